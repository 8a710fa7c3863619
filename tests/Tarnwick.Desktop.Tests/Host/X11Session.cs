using System.Runtime.InteropServices;
using Tarnwick.Desktop.Platform;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>A test's own connection to an X display: it plays the desktop around the game (a panel's work area, another client destroying the window) and reads what the game set.</summary>
public sealed unsafe partial class X11Session : IDisposable
{
    private const nuint XaAtom = 4, XaCardinal = 6, XaWindow = 33;
    private const int PropModeReplace = 0;
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;

    private nint display;

    public X11Session(string displayName)
    {
        display = XOpenDisplay(displayName);
        Assert.True(display != 0, $"the test could not open the X display {displayName}");
    }

    private nuint Root => XDefaultRootWindow(display);

    /// <summary>Says, as a window manager does, that the panels leave this much of the screen (_NET_WORKAREA of one desktop).</summary>
    public void SetWorkArea(int x, int y, int width, int height)
    {
        long* area = stackalloc long[4];
        area[0] = x;
        area[1] = y;
        area[2] = width;
        area[3] = height;
        XChangeProperty(display, Root, XInternAtom(display, "_NET_WORKAREA", 0), XaCardinal, 32, PropModeReplace, (byte*)area, 4);
        XSync(display, 0);
    }

    /// <summary>An atom's number on the display.</summary>
    public nuint Atom(string name) => XInternAtom(display, name, 0);

    /// <summary>
    /// Plays a window manager that keeps windows fullscreen for them (EWMH): a check window that
    /// names itself, _NET_WM_STATE_FULLSCREEN among the states it supports, and an ear on what
    /// clients ask of the root window (see <see cref="StateRequests"/>). It moves no window itself.
    /// </summary>
    public void ActAsFullscreenWindowManager()
    {
        nuint check = XCreateSimpleWindow(display, Root, 0, 0, 1, 1, 0, 0, 0);
        nuint checkAtom = Atom("_NET_SUPPORTING_WM_CHECK");
        XChangeProperty(display, Root, checkAtom, XaWindow, 32, PropModeReplace, (byte*)&check, 1);
        XChangeProperty(display, check, checkAtom, XaWindow, 32, PropModeReplace, (byte*)&check, 1);
        nuint* supported = stackalloc nuint[2];
        supported[0] = Atom("_NET_WM_STATE");
        supported[1] = Atom("_NET_WM_STATE_FULLSCREEN");
        XChangeProperty(display, Root, Atom("_NET_SUPPORTED"), XaAtom, 32, PropModeReplace, (byte*)supported, 2);
        XSelectInput(display, Root, SubstructureNotifyMask);
        XSync(display, 0);
    }

    /// <summary>The _NET_WM_STATE requests sent to the root since the last call: the window, the action (0 remove, 1 add, 2 toggle) and the first state.</summary>
    public List<(nuint Window, long Action, nuint State)> StateRequests()
    {
        var requests = new List<(nuint, long, nuint)>();
        nuint wmState = Atom("_NET_WM_STATE");
        byte* e = stackalloc byte[XLayout.EventSize];
        XSync(display, 0);
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            if (*(int*)(e + XLayout.EventType) != ClientMessage || *(nuint*)(e + XLayout.ClientMessageType) != wmState) continue;
            var data = (long*)(e + XLayout.ClientMessageData);
            requests.Add((*(nuint*)(e + XLayout.AnyEventWindow), data[0], (nuint)data[1]));
        }
        return requests;
    }

    /// <summary>Destroys a window of another client, as xkill's gentler cousins do.</summary>
    public void DestroyWindow(nuint window)
    {
        XDestroyWindow(display, window);
        XSync(display, 0);
    }

    /// <summary>Closes the connection of the client that made <paramref name="resource"/>, as xkill does.</summary>
    public void KillClient(nuint resource)
    {
        XKillClient(display, resource);
        XSync(display, 0);
    }

    /// <summary>A format-32 property of a window as its values (C longs); empty when it has none.</summary>
    public long[] Property(nuint window, string name)
    {
        nuint type, items, after;
        int format;
        byte* value = null;
        if (XGetWindowProperty(display, window, XInternAtom(display, name, 0), 0, 1 << 20, 0, 0, &type, &format, &items, &after, &value) != 0) return [];
        try
        {
            return value is null || format != 32 ? [] : new ReadOnlySpan<long>(value, (int)items).ToArray();
        }
        finally
        {
            if (value is not null) XFree(value);
        }
    }

    /// <summary>Where a window is on the screen and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(nuint window)
    {
        nuint root, child;
        int x, y, rx, ry;
        uint w, h, border, depth;
        Assert.True(XGetGeometry(display, window, &root, &x, &y, &w, &h, &border, &depth) != 0, "no such window");
        XTranslateCoordinates(display, window, Root, 0, 0, &rx, &ry, &child);
        return (rx, ry, (int)w, (int)h);
    }

    /// <summary>A hash of the pixels the window shows now (it changes with every frame presented that looks different).</summary>
    public ulong Picture(nuint window)
    {
        var (_, _, w, h) = Geometry(window);
        byte* image = XGetImage(display, window, 0, 0, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
        Assert.True(image is not null, "the window's pixels could not be read");
        try
        {
            byte* data = *(byte**)(image + XLayout.ImageData);
            int stride = *(int*)(image + XLayout.ImageBytesPerLine);
            ulong hash = 14695981039346656037;
            foreach (byte b in new ReadOnlySpan<byte>(data, stride * h)) hash = (hash ^ b) * 1099511628211;
            return hash;
        }
        finally
        {
            // The image's own destroy function.
            ((delegate* unmanaged<byte*, int>)*(nint*)(image + XLayout.ImageDestroy))(image);
        }
    }

    private const int ZPixmap = 2;

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nuint w, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint w, nuint property, nint offset, nint length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** value);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, int* toX, int* toY, nuint* child);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint w);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint w, long mask);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    private static partial int XKillClient(nint display, nuint resource);

    [LibraryImport(X11)]
    private static partial byte* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);
}
