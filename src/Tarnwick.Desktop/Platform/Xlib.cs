using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// The Xlib calls our X clients share (the pointer's raw buttons, the window's own connection, the
/// screen saver, the error handlers), declared once (their structures' layout is <see cref="XLayout"/>), and the opening of a connection with the reason it failed. Each client
/// keeps a connection of its own: an X connection's events go to whoever reads them.
/// </summary>
internal static unsafe partial class Xlib
{
    public const string Library = "libX11.so.6";

    /// <summary>A connection to the display named, or 0 with the reason (no DISPLAY, or it would not open).</summary>
    /// <exception cref="DllNotFoundException">libX11 is not installed.</exception>
    public static nint OpenDisplay(string? displayName, out string reason)
    {
        if (string.IsNullOrEmpty(displayName))
        {
            reason = "no X display (DISPLAY is not set)";
            return 0;
        }
        nint d = XOpenDisplay(displayName);
        reason = d == 0 ? $"the X display {displayName} could not be opened" : "";
        return d;
    }

    /// <summary>Why the game's own window was not found, from how many windows matched (see <see cref="X11PointerButtons.FindOwnWindow"/>).</summary>
    public static string OwnWindowProblem(int matches) =>
        matches == 0 ? "the game's window was not found on the X display" : "more than one window of this process is on the X display";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nuint w, nuint property, nint offset, nint length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** value);

    [LibraryImport(Library)]
    public static partial int XQueryPointer(nint display, nuint w, nuint* root, nuint* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);

    [LibraryImport(Library)]
    public static partial int XFree(void* data);

    /// <summary>The process's handler of X errors (of every connection); returns the one before.</summary>
    [LibraryImport(Library)]
    public static partial delegate* unmanaged<nint, XErrorEvent*, int> XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);

    /// <summary>The process's handler of a broken connection; Xlib exits when it returns.</summary>
    [LibraryImport(Library)]
    public static partial delegate* unmanaged<nint, int> XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
