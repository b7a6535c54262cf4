using System.Runtime.InteropServices;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Loads the native libraries the window will need, on a worker, while the window's thread still reads the options
/// and opens the data folder: Raylib, the X extensions GLFW opens, GLX and Mesa's driver. Mapping and relocating them
/// (the driver links LLVM) is about 20 ms of the window's opening otherwise. It asks the display first, which loads
/// Xlib, so that the window's thread finds the answer made (see <see cref="DisplayProbe"/>). A library that is
/// missing here is left to the window's own loading, which reports it.
/// </summary>
public static class NativePreload
{
    // in the order the window loads them: Raylib first, since the backend calls into it before the window opens
    private static readonly string[] XLibraries =
    [
        "libXxf86vm.so.1", "libXext.so.6", "libXi.so.6", "libXrandr.so.2", "libXrender.so.1", "libXcursor.so.1",
        "libXfixes.so.3", "libXinerama.so.1", "libX11-xcb.so.1", "libGLX.so.0", "libGLX_mesa.so.0",
    ];

    // Mesa's drivers are one library under many names (hard links, or stubs of one libgallium): loading the
    // software one maps the code any of them runs
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];
    private const string Driver = "swrast_dri.so";

    /// <summary>Starts the loading; nothing waits for it (a library asked for meanwhile is loaded once).</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        // a thread of its own: the start's first pool thread is the one the game's making waits for
        new Thread(Load) { IsBackground = true, Name = "native preload" }.Start();
    }

    private static void Load()
    {
        DisplayProbe.CanOpenWindow(out _);
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
        foreach (var library in XLibraries) NativeLibrary.TryLoad(library, out _);
        foreach (var folder in DriverFolders)
            if (NativeLibrary.TryLoad(Path.Combine(folder, Driver), out _)) return;
    }
}
