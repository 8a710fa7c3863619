using System.Runtime.InteropServices;
using Tarnwick.Desktop.Platform;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>A test's own connection to an X display: it plays the desktop around the game (a panel's work area, another client destroying the window) and reads what the game set.</summary>
public sealed unsafe partial class X11Session : IDisposable
{
    private const nuint XaCardinal = 6;
    private const int PropModeReplace = 0;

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
    private static partial int XKillClient(nint display, nuint resource);

    [LibraryImport(X11)]
    private static partial byte* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);
}
