using System.Runtime.InteropServices;

namespace PacketTiles.Client.Bench;

/// <summary>The kernel's clocks, in nanoseconds: the calling thread's CPU time, the whole process's, and a monotonic wall clock.</summary>
static partial class CpuClock
{
    const int Monotonic = 1;
    const int ProcessCpu = 2;
    const int ThreadCpu = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static long Thread() => Read(ThreadCpu);
    public static long Process() => Read(ProcessCpu);
    public static long Wall() => Read(Monotonic);

    static long Read(int clock)
    {
        if (ClockGetTime(clock, out var time) != 0) throw new InvalidOperationException("clock_gettime failed");
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }
}
