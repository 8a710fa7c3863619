using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Tarnwick.Desktop.Host;
using static Tarnwick.Desktop.Platform.Xlib;
using static Tarnwick.Desktop.Platform.XLayout;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// Every press and release of the left button, from XInput2's raw button events on an X
/// connection of its own. Raw events come for every click on the screen, whatever window it is
/// for and whoever holds a grab, and they are not taken from the window's own connection (an
/// ordinary button selection would be: the server gives a window's button events to one client
/// only). So each press is checked against the game's window: it counts when the pointer is on
/// the window and no other window covers it there.
/// </summary>
internal sealed unsafe partial class X11PointerButtons : IDisposable
{
    // XInput2's protocol numbers (XI2.h) and Xlib's (X.h).
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int XaCardinal = 6;
    private const int LeftButton = 1;

    // Windows nest a few deep under a window manager's frames; this is a guard, not a limit met.
    private const int MaxDepth = 8;

    private static int xErrors;

    private nint display;
    private readonly nuint root;
    private readonly nuint window;
    private readonly int opcode;
    private byte[] leftButtons;

    private X11PointerButtons(nint display, nuint root, nuint window, int opcode, byte[] leftButtons)
    {
        this.display = display;
        this.root = root;
        this.window = window;
        this.opcode = opcode;
        this.leftButtons = leftButtons;
    }

    /// <summary>The game's window, as the log names it.</summary>
    public string WindowId => $"0x{window.ToString("x", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Connects to the display and finds the game's window: the top-level window of this process
    /// (its _NET_WM_PID) at the given size. Must be called while the window is still hidden, before
    /// a window manager has put it in a frame. Null, with the reason, where any of it is missing.
    /// </summary>
    public static X11PointerButtons? TryOpen(string? displayName, int width, int height, out string reason)
    {
        nint d = 0;
        try
        {
            d = OpenDisplay(displayName, out reason);
            if (d == 0) return null;
            var found = Find(d, width, height, out reason);
            if (found is null) XCloseDisplay(d);
            return found;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"a library of the X input extension is missing ({e.Message})";
            if (d != 0) XCloseDisplay(d);
            return null;
        }
    }

    private static X11PointerButtons? Find(nint d, int width, int height, out string reason)
    {
        int opcode, firstEvent, firstError;
        // Asking for a request the server lacks raises an X error, and Xlib's default handler ends the process.
        if (XQueryExtension(d, "XInputExtension", &opcode, &firstEvent, &firstError) == 0)
        {
            reason = "the X server has no input extension";
            return null;
        }
        int major = 2, minor = 2;
        // 2.1 is the first to deliver raw events while a client holds a grab, as the window's own press makes one.
        if (XIQueryVersion(d, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            reason = $"the X server's input extension is older than 2.1 ({major}.{minor})";
            return null;
        }
        nuint root = XDefaultRootWindow(d);
        var previous = XSetErrorHandler(&OnXError);
        nuint window;
        int matches;
        try
        {
            xErrors = 0;
            window = FindOwnWindow(d, width, height, out matches);
            if (matches == 1)
            {
                byte* mask = stackalloc byte[4];
                new Span<byte>(mask, 4).Clear();
                mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
                mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
                var select = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
                XISelectEvents(d, root, &select, 1);
            }
            XSync(d, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (matches != 1)
        {
            reason = OwnWindowProblem(matches);
            return null;
        }
        if (xErrors > 0)
        {
            reason = "the X server refused the request for raw button events";
            return null;
        }
        reason = "";
        return new X11PointerButtons(d, root, window, opcode, LeftButtons(d));
    }

    /// <summary>
    /// The top-level window of this process (its _NET_WM_PID) at the given size, on connection
    /// <paramref name="d"/>; 0 unless exactly one matches (<paramref name="matches"/> says how many
    /// did). Call while the window is hidden, before a window manager puts it in a frame, with an
    /// error handler that returns (a window can go away while it is asked about).
    /// </summary>
    internal static nuint FindOwnWindow(nint d, int width, int height, out int matches)
    {
        nuint window = 0;
        matches = 0;
        nuint pidAtom = XInternAtom(d, "_NET_WM_PID", 0);
        nuint rootReturn, parent;
        nuint* children = null;
        uint n = 0;
        if (XQueryTree(d, XDefaultRootWindow(d), &rootReturn, &parent, &children, &n) != 0)
        {
            for (uint i = 0; i < n; i++)
            {
                if (!IsOurs(d, children[i], pidAtom, width, height)) continue;
                window = children[i];
                matches++;
            }
            if (children is not null) XFree(children);
        }
        return matches == 1 ? window : 0;
    }

    /// <summary>The physical buttons that act as the left one (raw events come before the pointer's button mapping).</summary>
    private static byte[] LeftButtons(nint d)
    {
        byte* map = stackalloc byte[256];
        int n = XGetPointerMapping(d, map, 256);
        var left = new List<byte>(1);
        for (int i = 0; i < n; i++)
        {
            if (map[i] == LeftButton) left.Add((byte)(i + 1));
        }
        return left.Count > 0 ? [.. left] : [LeftButton];
    }

    private static bool IsOurs(nint d, nuint w, nuint pidAtom, int width, int height)
    {
        nuint type, items, after;
        int format;
        byte* value = null;
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &value) != 0) return false;
        // Format-32 properties come as C longs.
        bool pid = value is not null && format == 32 && items == 1 && *(long*)value == Environment.ProcessId;
        if (value is not null) XFree(value);
        if (!pid) return false;
        nuint r;
        int x, y;
        uint w2, h2, border, depth;
        // Another process of the same id (from another host or container) would rarely have the same size too.
        return XGetGeometry(d, w, &r, &x, &y, &w2, &h2, &border, &depth) != 0 && w2 == width && h2 == height;
    }

    /// <summary>Queues every left-button press on the window and every release since the last call; allocates nothing.</summary>
    public void Drain(ButtonQueue queue)
    {
        if (display == 0) return;
        byte* e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            // Every client is told when the buttons are remapped (a left-handed mouse, say).
            int kind = *(int*)(e + EventType);
            if (kind == MappingNotify && *(int*)(e + MappingRequest) == MappingPointer) leftButtons = LeftButtons(display);
            if (kind != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, e) == 0) continue;
            int type = *(int*)(e + CookieEvtype);
            int button = *(int*)(*(byte**)(e + CookieData) + RawEventDetail);
            XFreeEventData(display, e);
            if ((type != XIRawButtonPress && type != XIRawButtonRelease) || Array.IndexOf(leftButtons, (byte)button) < 0) continue;
            var (position, inWindow) = Pointer();
            queue.Add(new ButtonEdge(type == XIRawButtonPress, position, inWindow));
        }
    }

    /// <summary>
    /// Where the pointer is in the window, and whether the window is what it is over: the
    /// deepest window under it, found by following the pointer down from the root.
    /// </summary>
    private (Vector2 Position, bool InWindow) Pointer()
    {
        nuint r, child;
        int rx, ry, wx = 0, wy = 0;
        uint mask;
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            xErrors = 0;
            // A window on the way down can go away between two questions; that is an X error, not a crash.
            nuint under = root, deepest = 0;
            for (int depth = 0; depth < MaxDepth && under != 0; depth++)
            {
                if (XQueryPointer(display, under, &r, &child, &rx, &ry, &wx, &wy, &mask) == 0) break;
                deepest = under;
                under = child;
            }
            // The last answer was relative to the deepest window; for any other, ask the game's window.
            bool inWindow = deepest == window && xErrors == 0;
            if (!inWindow) XQueryPointer(display, window, &r, &child, &rx, &ry, &wx, &wy, &mask);
            return (new Vector2(wx, wy), inWindow);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint d, XErrorEvent* errorEvent)
    {
        xErrors++;
        return 0;
    }

    private const string X11 = Xlib.Library;
    private const string Xi = "libXi.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint w, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint w, XIEventMask* masks, int count);
}
