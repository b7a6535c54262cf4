namespace PacketTiles.Client.Bench;

/// <summary>Main-thread CPU time and managed allocation of a run of frames, averaged per frame.</summary>
sealed class FrameSample
{
    long _cpuNanoseconds;
    long _bytes;
    long _maxBytes;

    public int Frames { get; private set; }
    public double CpuMicroseconds => Frames == 0 ? 0 : _cpuNanoseconds / 1000.0 / Frames;
    public double BytesPerFrame => Frames == 0 ? 0 : (double)_bytes / Frames;
    public long MaxBytes => _maxBytes;

    /// <summary>Runs one frame and adds what it cost.</summary>
    public void Measure(Action frame)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadCpu.Nanoseconds();
        frame();
        _cpuNanoseconds += ThreadCpu.Nanoseconds() - cpu;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _bytes += allocated;
        _maxBytes = Math.Max(_maxBytes, allocated);
        Frames++;
    }
}
