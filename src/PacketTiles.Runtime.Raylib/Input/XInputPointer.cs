using System.Numerics;
using System.Runtime.InteropServices;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// The mouse of the game's own window, event by event, through XInput2 on an X connection of its own.
/// Raylib samples the button once a frame, so a touchpad tap whose press and release fall between two frames
/// never reaches it; these events keep every press and release in order, each where it happened. X hands
/// the window's button and motion events to this reader instead of GLFW, so Raylib's own mouse state stands
/// still while it reads them.
/// </summary>
internal sealed unsafe class XInputPointer : IDisposable
{
    private const int LeftButton = 1;

    // X errors during the set-up are counted, not left to Xlib's default handler, which ends the process
    [ThreadStatic] private static int _setUpErrors;

    private readonly nint _display;
    private readonly int _opcode;
    private bool _down;

    private XInputPointer(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The reader for this process's window, or null with the reason when X11 or XInput2 is not there.</summary>
    public static XInputPointer? TryOpen(out string reason)
    {
        try
        {
            return Open(out reason);
        }
        catch (DllNotFoundException e)
        {
            reason = e.Message;
            return null;
        }
    }

    private static XInputPointer? Open(out string reason)
    {
        var display = Xlib.XOpenDisplay(null);
        if (display == 0)
        {
            reason = "a second connection to the X display was refused";
            return null;
        }
        var previous = Xlib.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&CountError);
        _setUpErrors = 0;
        try
        {
            reason = SelectEvents(display, out var opcode);
            Xlib.XSync(display, 0);
            if (reason == "" && _setUpErrors > 0) reason = "the X server refused the event selection";
            if (reason == "") return new XInputPointer(display, opcode);
        }
        finally
        {
            Xlib.XSetErrorHandler(previous);
        }
        Xlib.XCloseDisplay(display);
        return null;
    }

    private static string SelectEvents(nint display, out int opcode)
    {
        if (Xlib.XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return "the X server has no XInput extension";
        int major = 2, minor = 0;
        if (Xlib.XIQueryVersion(display, ref major, ref minor) != 0) return "the X server has no XInput 2";
        var window = WindowOfProcess(display, Xlib.XDefaultRootWindow(display), Xlib.XInternAtom(display, "_NET_WM_PID", 0), Environment.ProcessId);
        if (window == 0) return "the game's window was not found";

        var bits = stackalloc byte[1];
        bits[0] = 1 << Xlib.XI_ButtonPress | 1 << Xlib.XI_ButtonRelease | 1 << Xlib.XI_Motion;
        var mask = new Xlib.XIEventMask { deviceid = Xlib.XIAllMasterDevices, mask_len = 1, mask = bits };
        return Xlib.XISelectEvents(display, window, &mask, 1) == 0 ? "" : "the event selection failed";
    }

    // GLFW names its window's process in _NET_WM_PID; the window sits below the window manager's frame
    private static nint WindowOfProcess(nint display, nint window, nint pidAtom, int pid)
    {
        const nint cardinal = 6;
        if (Xlib.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) == 0 && data != 0)
        {
            // 32-bit properties come as C longs
            var owner = format == 32 && items == 1 ? *(nint*)data : -1;
            Xlib.XFree(data);
            if (owner == pid) return window;
        }
        if (Xlib.XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (WindowOfProcess(display, ((nint*)children)[i], pidAtom, pid) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != 0) Xlib.XFree(children);
        }
    }

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint error)
    {
        _setUpErrors++;
        return 0;
    }

    /// <summary>Adds the events since the last call, in order; <paramref name="scale"/> turns window pixels into logical ones.</summary>
    public void Read(List<PointerReading> readings, float scale)
    {
        var xevent = stackalloc byte[Xlib.EventSize];
        while (Xlib.XPending(_display) > 0)
        {
            Xlib.XNextEvent(_display, xevent);
            var cookie = (Xlib.XGenericEventCookie*)xevent;
            if (cookie->header.type != Xlib.GenericEvent || cookie->header.extension != _opcode || Xlib.XGetEventData(_display, cookie) == 0) continue;
            var e = (Xlib.XIDeviceEvent*)cookie->data;
            // the wheel and the other buttons come as buttons too; only the left one is the finger
            if (e->header.evtype == Xlib.XI_Motion || e->detail == LeftButton)
            {
                if (e->header.evtype != Xlib.XI_Motion) _down = e->header.evtype == Xlib.XI_ButtonPress;
                readings.Add(new PointerReading(new Vector2((float)e->event_x, (float)e->event_y) * scale, _down));
            }
            Xlib.XFreeEventData(_display, cookie);
        }
    }

    public void Dispose() => Xlib.XCloseDisplay(_display);
}
