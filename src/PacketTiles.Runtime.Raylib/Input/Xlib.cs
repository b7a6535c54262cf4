/*
 * Binds the native X11 calls through source-generated P/Invoke and mirrors the C structs they
 * fill. XOpenDisplay yields the connection handle the other display calls take, until
 * XCloseDisplay ends it. XInput2 events need XQueryExtension for the opcode, then XIQueryVersion,
 * then XISelectEvents. After that, XPending and XNextEvent fetch an event, and XGetEventData and
 * XFreeEventData bracket the use of its payload.
 */
using System.Runtime.InteropServices;

namespace PacketTiles.Runtime.Raylib;

/// <summary>The few Xlib and XInput2 calls the display probe, the pointer reader and the window's presents make.</summary>
internal static unsafe partial class Xlib
{
    /// <summary>
    /// Resolved at the first call, not at start; a missing library throws DllNotFoundException
    /// there, which XInputPointer.TryOpen turns into a reason.
    /// </summary>
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// Event numbers are also bit positions in the selection mask: bits 4, 5 and 6 give 16 + 32 +
    /// 64 = 112, which fits one mask byte.
    /// </summary>
    public const int XI_ButtonPress = 4;
    public const int XI_ButtonRelease = 5;
    public const int XI_Motion = 6;
    // Xlib's XEvent is a union of 24 longs
    public const int EventSize = 24 * 8;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] public static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] public static partial int XDefaultScreen(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] public static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    /// <summary>
    /// Returns 0 on success, unlike XQueryTree, where 0 means failure. The data belongs to the
    /// caller, who releases it with XFree.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport(X11)] public static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(X11)] public static partial int XFree(nint data);
    [LibraryImport(X11)] public static partial int XSync(nint display, int discard);
    /// <summary>
    /// XNextEvent blocks on an empty queue, so a frame loop asks this first.
    /// </summary>
    [LibraryImport(X11)] public static partial int XPending(nint display);
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, byte* xevent);
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    /// <summary>
    /// Xlib reads the bits through the pointer, so that memory must stay valid during
    /// XISelectEvents.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>The fields every generic (extension) event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEvent
    {
        /// <summary>
        /// Order and widths must match the C struct: on 64-bit, serial starts at byte 8 after
        /// padding and evtype at 36, 40 bytes in all.
        /// </summary>
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public XGenericEvent header;
        public uint cookie;
        public void* data;
    }

    /// <summary>The leading fields of XIDeviceEvent, as far as the pointer reader needs them.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIDeviceEvent
    {
        public XGenericEvent header;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// The button number for presses and releases, 1 being the left.
        /// </summary>
        public int detail;
        public nint root;
        public nint @event;
        public nint child;
        public double root_x;
        public double root_y;
        /// <summary>
        /// Relative to the window the events were selected on, unlike root_x.
        /// </summary>
        public double event_x;
        public double event_y;
        public int flags;
    }
}
