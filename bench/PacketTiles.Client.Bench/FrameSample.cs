namespace PacketTiles.Client.Bench;

/// <summary>
/// A run of frames: the main thread's CPU time, the whole process's CPU time (the renderer's threads included),
/// wall time and managed allocation, per frame, with each frame's wall time kept for percentiles.
/// </summary>
sealed class FrameSample
{
    readonly List<double> _frameMs = new();
    long _threadNanoseconds;
    long _processNanoseconds;
    long _wallNanoseconds;
    long _bytes;
    long _maxBytes;

    public int Frames { get; private set; }
    public int Presented { get; set; }
    public double ThreadMicroseconds => PerFrame(_threadNanoseconds) / 1000;
    public double ProcessMicroseconds => PerFrame(_processNanoseconds) / 1000;
    public double WallMicroseconds => PerFrame(_wallNanoseconds) / 1000;

    /// <summary>Cores the whole process kept busy: its CPU time over the wall time.</summary>
    public double Cores => _wallNanoseconds == 0 ? 0 : (double)_processNanoseconds / _wallNanoseconds;

    public double BytesPerFrame => PerFrame(_bytes);
    public long MaxBytes => _maxBytes;
    public double FrameMsPercentile(double p) => Stats.Percentile(_frameMs, p);

    /// <summary>Runs one frame and adds what it cost.</summary>
    public void Measure(Action frame)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var (thread, process, wall) = (CpuClock.Thread(), CpuClock.Process(), CpuClock.Wall());
        frame();
        var elapsed = CpuClock.Wall() - wall;
        // read before the sample's own list grows
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _threadNanoseconds += CpuClock.Thread() - thread;
        _processNanoseconds += CpuClock.Process() - process;
        _wallNanoseconds += elapsed;
        _frameMs.Add(elapsed / 1e6);
        _bytes += allocated;
        _maxBytes = Math.Max(_maxBytes, allocated);
        Frames++;
    }

    double PerFrame(long total) => Frames == 0 ? 0 : (double)total / Frames;
}
