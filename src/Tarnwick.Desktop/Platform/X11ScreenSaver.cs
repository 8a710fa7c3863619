using System.Runtime.InteropServices;
using static Tarnwick.Desktop.Platform.Xlib;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// XScreenSaverSuspend on a display connection of its own. The server counts suspensions per
/// client and drops them when the client disconnects, so a crash never leaves the screen awake.
/// </summary>
internal sealed unsafe partial class X11ScreenSaver : IInhibitBackend
{
    private nint display;

    private X11ScreenSaver(nint display) => this.display = display;

    public string Name => "the X screen saver extension";

    /// <summary>Connects to the display and checks the extension can suspend (version 1.1 or later); null with a reason otherwise.</summary>
    public static X11ScreenSaver? TryOpen(string? displayName, List<string> reasons)
    {
        nint d = 0;
        try
        {
            d = OpenDisplay(displayName, out string reason);
            if (d == 0)
            {
                reasons.Add(reason);
                return null;
            }
            int eventBase, errorBase, major, minor;
            // Asking for an unsupported request would raise an X error, and Xlib's default handler ends the process.
            if (XScreenSaverQueryExtension(d, &eventBase, &errorBase) == 0 || XScreenSaverQueryVersion(d, &major, &minor) == 0
                || major < 1 || (major == 1 && minor < 1))
            {
                reasons.Add("the X server has no screen saver extension that can suspend");
                XCloseDisplay(d);
                return null;
            }
            return new X11ScreenSaver(d);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reasons.Add($"the X screen saver library is missing ({ex.Message})");
            if (d != 0) TryClose(d);
            return null;
        }
    }

    public bool Inhibit()
    {
        if (display == 0) return false;
        XScreenSaverSuspend(display, 1);
        XFlush(display);
        return true;
    }

    public void Release()
    {
        if (display == 0) return;
        XScreenSaverSuspend(display, 0);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    private static void TryClose(nint d)
    {
        try { XCloseDisplay(d); }
        catch (Exception) { /* the library went missing half-way: the process exit closes it */ }
    }

    private const string Xss = "libXss.so.1";

    [LibraryImport(Xss)]
    private static partial int XScreenSaverQueryExtension(nint display, int* eventBase, int* errorBase);

    [LibraryImport(Xss)]
    private static partial int XScreenSaverQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xss)]
    private static partial void XScreenSaverSuspend(nint display, int suspend);
}
