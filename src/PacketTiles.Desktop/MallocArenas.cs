using System.Runtime.InteropServices;

namespace PacketTiles.Desktop;

/// <summary>
/// Keeps the C heap of the process to one arena. glibc gives threads that meet on the heap arenas of their own,
/// each keeping what it once held; the renderer's threads, the audio device and the workers of the start leave
/// about 2 MiB in arenas of their own at rest (the runtime's own threads have theirs before this runs), for allocations a single arena serves as fast at this game's rate.
/// </summary>
static class MallocArenas
{
    const int ArenaMax = -8;

    /// <summary>Before any worker allocates; where the C library is not glibc, nothing changes.</summary>
    public static void KeepToOne()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(ArenaMax, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: its own heap policy stands
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);
}
