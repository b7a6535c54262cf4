using System.Runtime.InteropServices;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Presents a rectangle of the back buffer without swapping, through GLX_MESA_copy_sub_buffer: since nothing
/// swaps, the back buffer keeps every frame, so a frame that changed in part is drawn and copied only there.
/// Mesa's software renderer copies with XPutImage, so a present costs what its area does.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferPresent(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>For the window whose GL context is current on this thread; none where GLX or the extension is missing.</summary>
    public static SubBufferPresent? ForCurrentWindow()
    {
        if (!GlxLibrary.TryLoad(out var glx)) return null;
        var display = ((delegate* unmanaged<nint>)NativeLibrary.GetExport(glx, "glXGetCurrentDisplay"))();
        var drawable = ((delegate* unmanaged<nint>)NativeLibrary.GetExport(glx, "glXGetCurrentDrawable"))();
        if (display == 0 || drawable == 0) return null;
        var screen = Xlib.XDefaultScreen(display);
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)NativeLibrary.GetExport(glx, "glXQueryExtensionsString"))(display, screen));
        if (extensions?.Split(' ').Contains(Extension) != true) return null;
        var copy = GlxLibrary.ProcAddress(glx, "glXCopySubBufferMESA");
        return copy == 0 ? null : new SubBufferPresent(display, drawable, copy);
    }

    /// <summary>Copies a rectangle of the back buffer to the window: framebuffer pixels, top-left origin, inside the framebuffer.</summary>
    public void Present(int x, int y, int width, int height, int framebufferHeight)
    {
        if (width <= 0 || height <= 0) return;
        // GL counts rows from the bottom
        _copy(_display, _drawable, x, framebufferHeight - y - height, width, height);
    }
}
