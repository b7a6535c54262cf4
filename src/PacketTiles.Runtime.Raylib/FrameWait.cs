using System.Runtime.InteropServices;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Waits out the rest of a frame to a fraction of a millisecond with nanosleep: the frame cap is kept as closely
/// as Raylib's WaitTime keeps it, without the busy waiting that WaitTime does at the end of every frame.
/// </summary>
internal static partial class FrameWait
{
    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    public static void For(double seconds)
    {
        if (seconds <= 0) return;
        var wait = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
        // the runtime's own signals (a collection suspending threads) cut a sleep short; the rest is slept then
        while (NanoSleep(in wait, out var left) != 0 && Marshal.GetLastPInvokeError() == Interrupted) wait = left;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(in TimeSpec wait, out TimeSpec left);
}
