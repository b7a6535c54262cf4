using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PacketTiles.Client.Bench;

/// <summary>One frame a window presented: when it reached the X server, the rectangle it changed, and its pixels if they were grabbed.</summary>
sealed record PresentedFrame(double Ms, int X, int Y, int Width, int Height, WindowPixels? Pixels);

/// <summary>A window's pixels as the X server holds them: 0xXXRRGGBB, row after row.</summary>
sealed record WindowPixels(int Width, int Height, uint[] Argb);

/// <summary>
/// Watches the X server, on a connection and a thread of its own, for the window that a process opens (by its
/// _NET_WM_PID) and timestamps every frame that window presents, through XDamage: the moment the server has the
/// pixels is the moment a player's screen can show them. Frames within <see cref="GrabMs"/> of the first one are
/// also read back (XGetImage) while the server is grabbed, so the pixels read are the frame's and no later one's;
/// a frame followed so closely by another that the window may show the later one already is not read back.
/// </summary>
sealed unsafe class FrameMonitor : IDisposable
{
    readonly Stopwatch _clock;
    readonly nint _display;
    readonly nint _pidAtom;
    readonly int _damageEvent;
    readonly Thread _thread;
    readonly List<PresentedFrame> _frames = new();
    // windows of other programs on the same display, asked about once
    readonly HashSet<nint> _others = new();
    volatile bool _stopping;
    volatile int _pid;
    nint _window;
    bool _exposing;
    (int x0, int y0, int x1, int y1)? _pending;

    /// <summary>Starts watching; <paramref name="clock"/> gives every frame's time.</summary>
    public FrameMonitor(Stopwatch clock)
    {
        _clock = clock;
        XDamage.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
        // a busy server may turn a connection away for a moment
        for (var attempt = 0; attempt < 20 && (_display = XDamage.XOpenDisplay(null)) == 0; attempt++) Thread.Sleep(100);
        if (_display == 0) throw new InvalidOperationException($"the frame monitor cannot open the display {Environment.GetEnvironmentVariable("DISPLAY")}");
        if (XDamage.XDamageQueryExtension(_display, out _damageEvent, out _) == 0)
            throw new InvalidOperationException("the X server has no DAMAGE extension");
        _pidAtom = XDamage.XInternAtom(_display, "_NET_WM_PID", 0);
        XDamage.XSelectInput(_display, XDamage.XDefaultRootWindow(_display), (nint)XDamage.SubstructureNotifyMask);
        XDamage.XSync(_display, 0);
        _thread = new Thread(Watch) { IsBackground = true, Name = "frame monitor" };
        _thread.Start();
    }

    /// <summary>The process whose window is watched; windows opened before it is known are matched once it is.</summary>
    public int Pid
    {
        set => _pid = value;
    }

    /// <summary>Frames this long after the first are read back too; 0 for none.</summary>
    public double GrabMs { get; init; }

    /// <summary>The frames presented so far, in order.</summary>
    public List<PresentedFrame> Frames
    {
        get
        {
            lock (_frames) return [.. _frames];
        }
    }

    /// <summary>Frames presented from <paramref name="fromMs"/> to <paramref name="toMs"/>.</summary>
    public int CountBetween(double fromMs, double toMs)
    {
        lock (_frames) return _frames.Count(f => f.Ms >= fromMs && f.Ms < toMs);
    }

    /// <summary>The times between consecutive frames presented from <paramref name="fromMs"/> to <paramref name="toMs"/>, ms.</summary>
    public List<double> IntervalsBetween(double fromMs, double toMs)
    {
        lock (_frames)
        {
            var times = _frames.Where(f => f.Ms >= fromMs && f.Ms < toMs).Select(f => f.Ms).ToList();
            return times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        }
    }

    void Watch()
    {
        var fd = new PollFd { fd = XDamage.XConnectionNumber(_display), events = PollIn };
        var xevent = stackalloc byte[XDamage.EventSize];
        while (!_stopping)
        {
            if (XDamage.XPending(_display) == 0)
            {
                Poll(&fd, 1, 20);
                continue;
            }
            XDamage.XNextEvent(_display, xevent);
            var at = _clock.Elapsed.TotalMilliseconds;
            var type = ((XDamage.XAnyEvent*)xevent)->type;
            if (type == XDamage.CreateNotify)
            {
                // watched from its creation, so that no frame comes before its damage is recorded
                var window = ((XDamage.XCreateWindowEvent*)xevent)->window;
                XDamage.XDamageCreate(_display, window, XDamage.ReportRawRectangles);
            }
            else if (type == XDamage.MapNotify)
            {
                // mapping exposes the window: that damage shows what the screen held before, not a frame
                if (IsWatched(((XDamage.XMapEvent*)xevent)->window)) _exposing = true;
            }
            else if (type == _damageEvent)
            {
                var damage = (XDamage.XDamageNotifyEvent*)xevent;
                if (!IsWatched(damage->any.window)) continue;
                if (_exposing) _exposing = damage->more != 0;
                else Add(damage, at);
            }
        }
    }

    // one present reaches the server as one or more rectangles, the last without "more"
    void Add(XDamage.XDamageNotifyEvent* damage, double at)
    {
        var (x0, y0, x1, y1) = ((int)damage->x, (int)damage->y, damage->x + damage->width, damage->y + damage->height);
        if (_pending is { } p) (x0, y0, x1, y1) = (Math.Min(x0, p.x0), Math.Min(y0, p.y0), Math.Max(x1, p.x1), Math.Max(y1, p.y1));
        if (damage->more != 0)
        {
            _pending = (x0, y0, x1, y1);
            return;
        }
        _pending = null;
        WindowPixels? pixels = null;
        lock (_frames)
            if (GrabMs > 0 && (_frames.Count == 0 || at - _frames[0].Ms <= GrabMs)) pixels = Grab();
        lock (_frames) _frames.Add(new PresentedFrame(at, x0, y0, x1 - x0, y1 - y0, pixels));
    }

    bool IsWatched(nint window)
    {
        if (_window != 0) return window == _window;
        if (_pid == 0 || _others.Contains(window)) return false;
        var pid = WindowPid(window);
        if (pid != _pid)
        {
            // a window whose property is not set yet is asked about again
            if (pid != 0) _others.Add(window);
            return false;
        }
        _window = window;
        return true;
    }

    int WindowPid(nint window)
    {
        const nint cardinal = 6;
        if (XDamage.XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return 0;
        var pid = format == 32 && items == 1 ? (int)*(long*)data : 0;
        if (data != 0) XDamage.XFree(data);
        return pid;
    }

    // with the server grabbed, the window cannot present again while it is read; when an event came in after this
    // frame's, the window may show a later frame already, so this one goes without pixels (later ones have them)
    WindowPixels? Grab()
    {
        XDamage.XGrabServer(_display);
        try
        {
            XDamage.XSync(_display, 0);
            if (XDamage.XPending(_display) > 0) return null;
            XDamage.XWindowAttributes attributes;
            if (XDamage.XGetWindowAttributes(_display, _window, &attributes) == 0) return null;
            var image = XDamage.XGetImage(_display, _window, 0, 0, (uint)attributes.width, (uint)attributes.height, nuint.MaxValue, XDamage.ZPixmap);
            if (image == null) return null;
            var pixels = new uint[image->width * image->height];
            for (var row = 0; row < image->height; row++)
                new ReadOnlySpan<uint>(image->data + row * image->bytes_per_line, image->width).CopyTo(pixels.AsSpan(row * image->width));
            var grabbed = new WindowPixels(image->width, image->height, pixels);
            XDamage.XFree((nint)image->data);
            XDamage.XFree((nint)image);
            return grabbed;
        }
        finally
        {
            XDamage.XUngrabServer(_display);
            XDamage.XFlush(_display);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
        XDamage.XCloseDisplay(_display);
    }

    // a window that went away while it was read is not an error of the bench
    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", EntryPoint = "poll")]
    static extern int Poll(PollFd* fds, nuint count, int timeout);
}
