using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Brisolo.Desktop.Window.X11Native;

namespace Brisolo.Desktop.Window;

/// <summary>
/// The pointer of the app's own X11 window, event by event, through a second connection to the X server.
/// The window library only compares the button at two frame ends, so a press and release that arrive between them
/// (a touchpad tap) are lost there. XInput2 lets this connection select the window's pointer events next to the
/// library's core selection, but the server then hands each of them to this connection only: the queue therefore carries
/// all the pointer input the app uses, moves, the left button and the wheel, in the order the server sent them
/// (the other buttons, which the app does not use, no longer reach the library). The same connection also hears when
/// parts of the window were uncovered and lost their pixels (Expose, which every client may select), so the window
/// redraws an unchanged screen only then.
/// </summary>
internal sealed unsafe class X11PointerQueue : IWindowPointer, IDisposable
{
    private const int WheelUp = 4, WheelDown = 5;
    private static int failedRequests;

    private readonly nint display;
    private readonly int opcode;

    private X11PointerQueue(nint display, int opcode, nuint window)
    {
        this.display = display;
        this.opcode = opcode;
        Window = window;
    }

    public nuint Window { get; }

    /// <summary>Set when the server reported lost pixels since the flag was last taken (<see cref="TakeExposed"/>).</summary>
    private bool exposed;

    /// <summary>Whether parts of the window lost their pixels since the last call; read after <see cref="Read"/>.</summary>
    public bool TakeExposed()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    /// <summary>Connects to $DISPLAY, finds the window this process shows there and takes its pointer events;
    /// null with the reason when any of it is not possible.</summary>
    public static X11PointerQueue? TryOpen(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { reason = "no X11 on this system"; return null; }
        nint display = 0;
        try
        {
            display = XOpenDisplay(null);
            if (display == 0) { reason = "no X11 display"; return null; }
            var queue = TryTakePointer(display, out reason);
            if (queue == null) XCloseDisplay(display);
            return queue;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) XCloseDisplay(display);
            reason = $"libX11 or libXi missing ({e.Message})";
            return null;
        }
    }

    private static X11PointerQueue? TryTakePointer(nint display, out string reason)
    {
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) { reason = "the X server has no XInput extension"; return null; }
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != Success) { reason = $"the X server offers XInput {major}.{minor}, not 2"; return null; }

        // Xlib's default error handler ends the process; a window that vanishes while the tree is searched must not.
        var previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&CountError);
        try
        {
            var window = FindOwnWindow(display);
            if (window == 0) { reason = $"no window of process {Environment.ProcessId} on the display"; return null; }
            XSync(display, 0);
            failedRequests = 0; // windows that vanished during the search do not count against the selection
            SelectPointerEvents(display, window);
            XSelectInput(display, window, ExposureMask);
            XSync(display, 0);
            if (failedRequests > 0) { reason = $"the X server refused the pointer events of window 0x{window:x}"; return null; }
            reason = "";
            return new X11PointerQueue(display, opcode, window);
        }
        finally { XSetErrorHandler(previous); }
    }

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint error)
    {
        failedRequests++;
        return 0;
    }

    /// <summary>The window library names the process in _NET_WM_PID; under a window manager the window sits below a frame, so the whole tree is searched.</summary>
    private static nuint FindOwnWindow(nint display)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        var pending = new Stack<nuint>([XDefaultRootWindow(display)]);
        while (pending.Count > 0)
        {
            var window = pending.Pop();
            if (PidOf(display, window, pidAtom) == Environment.ProcessId) return window;
            if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) continue;
            for (uint i = 0; i < count; i++) pending.Push(children[i]);
            if (children != null) XFree(children);
        }
        return 0;
    }

    private static long PidOf(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out var data) != Success)
            return -1;
        try { return format == 32 && items == 1 ? *(nint*)data : -1; } // format 32 comes as C longs
        finally { if (data != null) XFree(data); }
    }

    private static void SelectPointerEvents(nint display, nuint window)
    {
        byte* bits = stackalloc byte[4];
        Unsafe.InitBlock(bits, 0, 4);
        foreach (var type in new[] { XIButtonPress, XIButtonRelease, XIMotion }) bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, window, &mask, 1);
    }

    /// <summary>Everything the server sent since the last call, oldest first, positions in window pixels. Moves in a row keep only the last.</summary>
    public void Read(List<WindowPointerEvent> events)
    {
        XEvent raw;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &raw);
            var cookie = (XGenericEventCookie*)&raw;
            if (cookie->Type == Expose) exposed = true;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var e = (XIDeviceEvent*)cookie->Data;
                if (Translate(cookie->EvType, e->Detail, new Vector2((float)e->EventX, (float)e->EventY)) is { } pointer) Append(events, pointer);
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    private static WindowPointerEvent? Translate(int type, int button, Vector2 at) => (type, button) switch
    {
        (XIMotion, _) => new WindowPointerEvent(WindowPointerKind.Move, at),
        (XIButtonPress, 1) => new WindowPointerEvent(WindowPointerKind.Down, at),
        (XIButtonRelease, 1) => new WindowPointerEvent(WindowPointerKind.Up, at),
        // The wheel comes as presses of buttons 4 and 5; their releases carry nothing new.
        (XIButtonPress, WheelUp) => new WindowPointerEvent(WindowPointerKind.Wheel, at, 1),
        (XIButtonPress, WheelDown) => new WindowPointerEvent(WindowPointerKind.Wheel, at, -1),
        _ => null,
    };

    private static void Append(List<WindowPointerEvent> events, WindowPointerEvent e)
    {
        if (e.Kind == WindowPointerKind.Move && events.Count > 0 && events[^1].Kind == WindowPointerKind.Move) events[^1] = e;
        else events.Add(e);
    }

    public void Dispose() => XCloseDisplay(display);
}
