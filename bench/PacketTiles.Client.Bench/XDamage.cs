using System.Runtime.InteropServices;

namespace PacketTiles.Client.Bench;

/// <summary>The Xlib, XDamage and XGetImage calls the presented-frame monitor makes, on a connection of its own.</summary>
static unsafe partial class XDamage
{
    const string X11 = "libX11.so.6";
    const string Damage = "libXdamage.so.1";

    public const int CreateNotify = 16;
    public const int MapNotify = 19;
    public const long SubstructureNotifyMask = 1L << 19;
    public const int ReportRawRectangles = 0;
    public const int ZPixmap = 2;
    // Xlib's XEvent is a union of 24 longs
    public const int EventSize = 24 * 8;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] public static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] public static partial int XSelectInput(nint display, nint window, nint mask);
    [LibraryImport(X11)] public static partial int XConnectionNumber(nint display);
    [LibraryImport(X11)] public static partial int XPending(nint display);
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, byte* xevent);
    [LibraryImport(X11)] public static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] public static partial int XFlush(nint display);
    [LibraryImport(X11)] public static partial int XGrabServer(nint display);
    [LibraryImport(X11)] public static partial int XUngrabServer(nint display);
    [LibraryImport(X11)] public static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] public static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport(X11)] public static partial int XGetWindowAttributes(nint display, nint window, XWindowAttributes* attributes);
    [LibraryImport(X11)] public static partial XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport(X11)] public static partial int XFree(nint data);
    [LibraryImport(Damage)] public static partial int XDamageQueryExtension(nint display, out int eventBase, out int errorBase);
    [LibraryImport(Damage)] public static partial nint XDamageCreate(nint display, nint drawable, int level);

    [StructLayout(LayoutKind.Sequential)]
    public struct XAnyEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nint window;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XCreateWindowEvent
    {
        public XAnyEvent any;
        public nint window;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XMapEvent
    {
        public XAnyEvent any;
        public nint window;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XDamageNotifyEvent
    {
        public XAnyEvent any;
        public nint damage;
        public int level;
        public int more;
        public nuint timestamp;
        public short x, y;
        public ushort width, height;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XImage
    {
        public int width, height, xoffset, format;
        public byte* data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        // the rest of the record, which the monitor does not read
        public fixed byte rest[120];
    }
}
