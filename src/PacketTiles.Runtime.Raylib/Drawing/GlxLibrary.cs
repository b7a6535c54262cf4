using System.Runtime.InteropServices;

namespace PacketTiles.Runtime.Raylib;

/// <summary>The GLX library GLFW draws through, and the GL and GLX functions Raylib does not wrap.</summary>
internal static unsafe class GlxLibrary
{
    // the libraries GLFW loads for GLX, in its order
    public static bool TryLoad(out nint glx) =>
        NativeLibrary.TryLoad("libGLX.so.0", out glx) || NativeLibrary.TryLoad("libGL.so.1", out glx);

    /// <summary>A GL or GLX function of the current context's driver; 0 when there is none by that name.</summary>
    public static nint ProcAddress(nint glx, string name)
    {
        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return ((delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(glx, "glXGetProcAddressARB"))(text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }
}
