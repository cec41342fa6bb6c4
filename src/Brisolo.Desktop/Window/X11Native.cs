/*
 * Binds the native calls, event codes and struct layouts through which X11PointerQueue reads the
 * pointer over its own X connection. The structs mirror C memory that the libraries fill or read,
 * so field order and widths must match the C declarations; reordering or resizing a field shifts
 * what follows it. A connection is opened first, the input extension queried and its version
 * agreed, and only then are events selected. Each event is then fetched with XNextEvent, and its
 * payload exists only between XGetEventData and XFreeEventData.
 */
using System.Runtime.InteropServices;

namespace Brisolo.Desktop.Window;

/// <summary>The few Xlib and XInput2 calls the pointer queue needs. Xlib's "long" is pointer-sized on every Unix we run on.</summary>
internal static unsafe partial class X11Native
{
    /// <summary>
    /// The libraries load on the first call into them; a missing one raises DllNotFoundException
    /// there, which X11PointerQueue.TryOpen turns into a reason.
    /// </summary>
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    /// <summary>
    /// Only XIQueryVersion and XGetWindowProperty are compared with this; XQueryExtension,
    /// XQueryTree and XGetEventData report failure as 0 instead.
    /// </summary>
    public const int Success = 0;
    public const int GenericEvent = 35;
    public const int Expose = 12;
    public const nint ExposureMask = 1 << 15;
    public const nuint XaCardinal = 6;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// These types double as bit positions in the selection mask: 4, 5 and 6 set 16 + 32 + 64 = 112
    /// in its first byte.
    /// </summary>
    public const int XIButtonPress = 4, XIButtonRelease = 5, XIMotion = 6;

    /// <summary>Xlib's XEvent union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        /// <summary>
        /// XNextEvent writes a whole union, 24 × 8 = 192 bytes on 64-bit, so a smaller buffer would
        /// be overrun.
        /// </summary>
        public fixed long Pad[24];
    }

    /// <summary>
    /// Overlaid on an XEvent. Type may be read for any event, the other fields only for a
    /// GenericEvent, and Data only after XGetEventData succeeds.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The leading part of XIDeviceEvent, up to the flags; the button, valuator and modifier states behind it are not read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIDeviceEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        /// <summary>
        /// For presses and releases this is the button number.
        /// </summary>
        public int Detail;
        public nuint Root;
        public nuint Event;
        public nuint Child;
        /// <summary>
        /// EventX and EventY are relative to the selected window, RootX and RootY to the root
        /// window.
        /// </summary>
        public double RootX, RootY, EventX, EventY;
        public int Flags;
    }

    /// <summary>
    /// MaskLength counts bytes, so 4 covers event types 0 to 31. Mask points to memory the caller
    /// owns.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] public static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    /// <summary>
    /// Xlib allocates the children array; the caller releases it with XFree when it is not null.
    /// </summary>
    [LibraryImport(X11)] public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport(X11)] public static partial int XFree(void* data);
    [LibraryImport(X11)] public static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] public static partial int XSelectInput(nint display, nuint window, nint eventMask);
    [LibraryImport(X11)] public static partial int XPending(nint display);
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    /// <summary>
    /// Returns the handler that was set before, which the caller puts back when done; the setting
    /// holds for the whole process, not one display.
    /// </summary>
    [LibraryImport(X11)] public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
