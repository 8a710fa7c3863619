using System.Globalization;
using System.Runtime.InteropServices;
using Tarnwick.Desktop.Host;
using static Tarnwick.Desktop.Platform.Xlib;
using static Tarnwick.Desktop.Platform.XLayout;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// What the host asks of the X desktop about its own window, on an X connection of its own: the
/// monitors and their work areas, the window manager's fullscreen (EWMH), and the events Raylib
/// does not pass on: the window exposed (its pixels lost under another window, with no compositor
/// to keep them) and the window destroyed from outside. Other clients may listen to a window's
/// exposure and structure events alongside its owner, so none of this takes anything from the
/// window's own connection. Part of <see cref="X11Desktop"/>.
/// </summary>
internal sealed unsafe partial class X11Window : IDisposable
{
    // Xlib's event types and masks (X.h).
    private const int Expose = 12, DestroyNotify = 17;
    private const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;
    private const long SubstructureNotifyMask = 1L << 19, SubstructureRedirectMask = 1L << 20;
    private const int ClientMessage = 33;
    private const nuint XaAtom = 4, XaCardinal = 6, XaWindow = 33;
    private const int PropModeReplace = 0;

    // _NET_WM_STATE's actions, and the source of the request: an application.
    private const int StateRemove = 0, StateAdd = 1, SourceApplication = 1;

    private nint display;
    private readonly nuint root;
    private readonly nuint window;
    private readonly nuint wmState, wmStateFullscreen;
    private bool exposed;

    private X11Window(nint display, nuint window)
    {
        this.display = display;
        this.window = window;
        root = XDefaultRootWindow(display);
        wmState = XInternAtom(display, "_NET_WM_STATE", 0);
        wmStateFullscreen = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 0);
    }

    /// <summary>The window was destroyed by another client (the loop ends as on a close).</summary>
    public bool Destroyed { get; private set; }

    /// <summary>
    /// Connects to the display and finds the game's window (see <see cref="X11PointerButtons.FindOwnWindow"/>:
    /// call while it is hidden, at its first size). Null, with the reason, where there is no X or no such window.
    /// </summary>
    public static X11Window? TryOpen(string? displayName, int width, int height, out string reason)
    {
        nint d = 0;
        try
        {
            d = OpenDisplay(displayName, out reason);
            if (d == 0) return null;
            nuint w = X11PointerButtons.FindOwnWindow(d, width, height, out int matches);
            if (w == 0)
            {
                reason = OwnWindowProblem(matches);
                XCloseDisplay(d);
                return null;
            }
            XSelectInput(d, w, ExposureMask | StructureNotifyMask);
            XFlush(d);
            return new X11Window(d, w);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"an X library is missing ({e.Message})";
            if (d != 0) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>The window's id, as the log and the X tools name it.</summary>
    public string WindowId => $"0x{window.ToString("x", CultureInfo.InvariantCulture)}";

    /// <summary>Reads the events that came since the last call; allocates nothing.</summary>
    public void Drain()
    {
        if (display == 0) return;
        byte* e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            int type = *(int*)(e + EventType);
            if (type == Expose && *(nuint*)(e + AnyEventWindow) == window) exposed = true;
            else if (type == DestroyNotify && *(nuint*)(e + DestroyedWindow) == window) Destroyed = true;
        }
    }

    /// <summary>Whether the window was exposed since the last call.</summary>
    public bool TakeExposed()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    /// <summary>
    /// A window manager runs that keeps windows fullscreen for them (EWMH's _NET_WM_STATE_FULLSCREEN):
    /// its check window names itself, and it lists the state among those it supports.
    /// </summary>
    public bool WindowManagerDoesFullscreen()
    {
        nuint check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 0);
        if (!TryReadFirst(root, check, XaWindow, out nuint wm) || wm == 0) return false;
        if (!TryReadFirst(wm, check, XaWindow, out nuint self) || self != wm) return false;
        return Contains(root, XInternAtom(display, "_NET_SUPPORTED", 0), wmStateFullscreen);
    }

    /// <summary>Whether the window manager holds the window fullscreen now, whoever asked for it.</summary>
    public bool IsFullscreen() => Contains(window, wmState, wmStateFullscreen);

    /// <summary>
    /// Asks the window manager to make the window fullscreen, or to leave fullscreen. While the
    /// window is hidden (before it is first shown), the state is written on the window for the
    /// window manager to take when it maps it, as EWMH has it.
    /// </summary>
    public void RequestFullscreen(bool on, bool hidden)
    {
        if (hidden)
        {
            nuint state = wmStateFullscreen;
            if (on) XChangeProperty(display, window, wmState, XaAtom, 32, PropModeReplace, (byte*)&state, 1);
            else XDeleteProperty(display, window, wmState);
            XFlush(display);
            return;
        }
        byte* e = stackalloc byte[EventSize];
        new Span<byte>(e, EventSize).Clear();
        *(int*)(e + EventType) = ClientMessage;
        *(nuint*)(e + AnyEventWindow) = window;
        *(nuint*)(e + ClientMessageType) = wmState;
        *(int*)(e + ClientMessageFormat) = 32;
        var data = (long*)(e + ClientMessageData);
        data[0] = on ? StateAdd : StateRemove;
        data[1] = (long)wmStateFullscreen;
        data[2] = 0;
        data[3] = SourceApplication;
        XSendEvent(display, root, 0, SubstructureRedirectMask | SubstructureNotifyMask, e);
        XFlush(display);
    }

    /// <summary>
    /// The monitors (RandR's, which include monitors set on one wide screen), or none where the
    /// server or the library lacks them; and the pointer's position on the screen.
    /// </summary>
    public (List<ScreenRect> Monitors, (int X, int Y)? Pointer) Monitors()
    {
        var list = new List<ScreenRect>(2);
        try
        {
            int eventBase, errorBase, major = 0, minor = 0;
            if (XRRQueryExtension(display, &eventBase, &errorBase) != 0 && XRRQueryVersion(display, &major, &minor) != 0
                && (major > 1 || (major == 1 && minor >= 5)))
            {
                int n;
                var monitors = XRRGetMonitors(display, root, 1, &n);
                if (monitors is not null)
                {
                    for (int i = 0; i < n; i++)
                    {
                        var m = monitors[i];
                        if (m.Width > 0 && m.Height > 0) list.Add(new ScreenRect(m.X, m.Y, m.Width, m.Height, m.Primary != 0));
                    }
                    XRRFreeMonitors(monitors);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An Xlib without RandR: the caller asks the windowing library instead.
        }
        nuint r, child;
        int x, y, wx, wy;
        uint mask;
        (int, int)? pointer = XQueryPointer(display, root, &r, &child, &x, &y, &wx, &wy, &mask) != 0 ? (x, y) : null;
        return (list, pointer);
    }

    /// <summary>The window manager's work area on the current desktop (the screen less its panels), if it says.</summary>
    public ScreenRect? WorkArea()
    {
        nuint desktop = 0;
        TryReadFirst(root, XInternAtom(display, "_NET_CURRENT_DESKTOP", 0), XaCardinal, out desktop);
        nuint type, items, after;
        int format;
        byte* value = null;
        nuint atom = XInternAtom(display, "_NET_WORKAREA", 0);
        if (XGetWindowProperty(display, root, atom, 0, 1024, 0, XaCardinal, &type, &format, &items, &after, &value) != 0) return null;
        try
        {
            // Four cardinals a desktop: x, y, width, height (format-32 properties come as C longs).
            if (value is null || format != 32 || items < (desktop + 1) * 4) return null;
            var v = (long*)value + (int)desktop * 4;
            return v[2] > 0 && v[3] > 0 ? new ScreenRect((int)v[0], (int)v[1], (int)v[2], (int)v[3], false) : null;
        }
        finally
        {
            if (value is not null) XFree(value);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    private bool TryReadFirst(nuint w, nuint property, nuint type, out nuint first)
    {
        first = 0;
        nuint actual, items, after;
        int format;
        byte* value = null;
        if (XGetWindowProperty(display, w, property, 0, 1, 0, type, &actual, &format, &items, &after, &value) != 0) return false;
        bool found = value is not null && format == 32 && items >= 1;
        if (found) first = *(nuint*)value;
        if (value is not null) XFree(value);
        return found;
    }

    private bool Contains(nuint w, nuint property, nuint atom)
    {
        nuint actual, items, after;
        int format;
        byte* value = null;
        if (XGetWindowProperty(display, w, property, 0, 1024, 0, XaAtom, &actual, &format, &items, &after, &value) != 0) return false;
        bool found = false;
        if (value is not null && format == 32)
            for (nuint i = 0; i < items && !found; i++) found = ((nuint*)value)[i] == atom;
        if (value is not null) XFree(value);
        return found;
    }

    private const string X11 = Xlib.Library;
    private const string Xrandr = "libXrandr.so.2";

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint w, long mask);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint w, int propagate, long mask, byte* e);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nuint w, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport(X11)]
    private static partial int XDeleteProperty(nint display, nuint w, nuint property);

    [LibraryImport(Xrandr)]
    private static partial int XRRQueryExtension(nint display, int* eventBase, int* errorBase);

    [LibraryImport(Xrandr)]
    private static partial int XRRQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xrandr)]
    private static partial XRRMonitorInfo* XRRGetMonitors(nint display, nuint window, int getActive, int* count);

    [LibraryImport(Xrandr)]
    private static partial void XRRFreeMonitors(XRRMonitorInfo* monitors);
}
