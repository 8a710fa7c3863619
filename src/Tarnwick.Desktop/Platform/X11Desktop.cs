using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Diagnostics;
using static Tarnwick.Desktop.Platform.Xlib;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// The X desktop: the display checked before the window, X errors logged instead of fatal, the
/// end on a lost display (<see cref="DisplayLoss"/>), and, once the window is open, two
/// connections of its own: one for the window (<see cref="X11Window"/>: exposures, an outside
/// destroy, the window manager's fullscreen, the monitors and the work area) and one for the
/// pointer's raw buttons (<see cref="X11PointerButtons"/>). Either may be missing (an X server
/// without XInput2, say); what it gives is then done without, as on the plain desktop.
/// </summary>
internal sealed unsafe class X11Desktop(string display, string? sessionBus, bool preferBus) : IDesktop
{
    // At most this many errors are described in the log; the rest are counted.
    private const int DescribedErrors = 5;

    // X errors seen since the last look; the handler is called inside Xlib, on any thread that calls it.
    private static readonly ConcurrentQueue<string> errors = new();
    private static int errorCount;
    private static bool handlerInstalled;

    private X11Window? window;
    private X11PointerButtons? buttons;

    public string? WindowId => window?.WindowId;
    public bool SeesEveryClick => buttons is not null;

    public string? DisplayProblem(out IDisposable? hold) => DisplayCheck.X11Problem(display, out hold);

    public void Install(Action<string> failedStart, Action<string> lostDisplay)
    {
        RaylibMessages.Install(failedStart);
        DisplayLoss.Install(lostDisplay);
        InstallErrorHandler();
    }

    public IReadOnlyList<string> Attach(int width, int height)
    {
        RaylibMessages.WindowOpened();
        var said = new List<string>(2);
        buttons = X11PointerButtons.TryOpen(display, width, height, out string noButtons);
        said.Add(buttons is { } b
            ? $"pointer: every click is seen (XInput2 raw button events, window {b.WindowId})"
            : $"pointer: a click within one frame may be missed: only the window's button state is read ({noButtons})");
        window = X11Window.TryOpen(display, width, height, out string noWindow);
        if (window is null) said.Add($"window: exposures and an outside destroy go unseen ({noWindow})");
        return said;
    }

    public void MoveMessagesTo(Action<LogLevel, string> write)
    {
        while (errors.TryDequeue(out var e)) write(LogLevel.Info, e);
        RaylibMessages.MoveTo(write);
    }

    public DesktopEvents Poll()
    {
        if (window is not { } w) return default;
        w.Drain();
        return new DesktopEvents(w.TakeExposed(), w.Destroyed);
    }

    public void DrainButtons(ButtonQueue queue) => buttons?.Drain(queue);

    public IReadOnlyList<ScreenRect> Monitors(out (int X, int Y)? pointer)
    {
        pointer = null;
        if (window is null) return [];
        var (monitors, at) = window.Monitors();
        pointer = at;
        return monitors;
    }

    public ScreenRect? WorkArea() => window?.WorkArea();

    public bool? Fullscreen => window is { } w && w.WindowManagerDoesFullscreen() ? w.IsFullscreen() : null;

    public void RequestFullscreen(bool on, bool hidden) => window?.RequestFullscreen(on, hidden);

    /// <summary>Through GLFW, which sets the window's _NET_WM_ICON.</summary>
    public void SetIcon(Image[] icons) => WindowIcon.Apply(icons);

    public ScreenSaverInhibitor KeepAwake(Log log) => new(log, display, sessionBus, preferBus);

    public void Dispose()
    {
        window?.Dispose();
        window = null;
        buttons?.Dispose();
        buttons = null;
    }

    /// <summary>
    /// Makes X errors of every connection of the process be logged instead of ending it. Xlib's
    /// default handler exits on the first one, and a window destroyed from outside gives one at the
    /// next swap (the software rasteriser's put-image to a window that is gone). Called before the
    /// window opens; handlers are the process's, and Xlib passes each error to the one installed.
    /// </summary>
    private static void InstallErrorHandler()
    {
        if (handlerInstalled) return;
        try
        {
            XSetErrorHandler(&OnError);
            handlerInstalled = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: no X connection will ever raise one.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint d, XErrorEvent* e)
    {
        int n = Interlocked.Increment(ref errorCount);
        if (n <= DescribedErrors)
            errors.Enqueue(string.Create(CultureInfo.InvariantCulture,
                $"X error {e->ErrorCode} (request {e->RequestCode}.{e->MinorCode}) on 0x{e->ResourceId:x}; carrying on"));
        else if (n == DescribedErrors + 1) errors.Enqueue("more X errors; no more are told");
        return 0;
    }
}
