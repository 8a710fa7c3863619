using Raylib_cs;
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The game's window on the desktop. Opened hidden, so it never shows at a guessed size; sized and
/// placed on one monitor's work area; shown; then given its icon. F11 is the window's own (it
/// watches each tick's input, <see cref="IFrameObserver"/>): it asks the window manager for
/// fullscreen on the window's monitor, or leaves whichever fullscreen is on; with no window
/// manager to ask, the window itself covers its monitor. It also tells the loop what Raylib
/// does not: the window exposed, or destroyed from outside. What it asks of the desktop goes
/// through <see cref="IDesktop"/>.
/// </summary>
internal sealed class DesktopWindow : IFrameObserver
{
    /// <summary>The window's title, and with it its WM_CLASS ("Tarnwick", as the desktop entry's StartupWMClass says).</summary>
    public const string Title = "Tarnwick";

    // Smaller than this the board is unreadable; the window manager is held to it.
    private const int MinWidth = 90, MinHeight = 160;

    private readonly IDesktop desktop;
    private readonly Log log;

    // Where the window was before it covered its monitor, when there is no window manager to ask.
    private ScreenRect? beforeCovering;

    private DesktopWindow(IDesktop desktop, Log log)
    {
        this.desktop = desktop;
        this.log = log;
    }

    /// <summary>The window was destroyed by another client: the loop ends as on a close.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>
    /// Opens the window (the caller closes it) and puts the connections it keeps onto
    /// <paramref name="loaded"/>; null (the log says why) when there is no window to be had.
    /// </summary>
    public static DesktopWindow? Open(HostOptions options, IDesktop desktop, RaylibInput input, DisposalStack loaded, Log log)
    {
        if (desktop.DisplayProblem(out var checkConnection) is { } noDisplay)
        {
            log.Error($"could not open a window: {noDisplay}");
            return null;
        }
        using var held = checkConnection;
        if (SoftwareGl.LimitThreads() is { Length: > 0 } gl) log.Info($"software GL, if used: {gl}");
        // Hidden until sized, so it never flashes at a guessed size. AlwaysRun keeps the game
        // ticking while minimized (Raylib would otherwise block waiting for events).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        var (w0, h0) = options.WindowSize ?? ((int)Camera.CanvasWidth / 2, (int)Camera.CanvasHeight / 2);
        Raylib.InitWindow(w0, h0, Title);
        held?.Dispose();
        desktop.MoveMessagesTo(log.Write);
        if (!Raylib.IsWindowReady())
        {
            log.Error("could not open a window (see Raylib's messages above)");
            return null;
        }
        // Looked for while the window is hidden and at its first size, before a window manager frames it.
        foreach (string line in desktop.Attach(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) log.Info(line);
        input.Attach(desktop);
        loaded.Push(input);
        loaded.Push(desktop);

        var window = new DesktopWindow(desktop, log);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(0); // the loop paces itself (see FramePacing)
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var place = WindowPlacement.Place(window.Area(), options.WindowSize);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        if (options.Fullscreen) window.SetFullscreen(hidden: true);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var at = Raylib.GetWindowPosition();
        log.Info($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {at.X:F0},{at.Y:F0}{(options.Fullscreen ? " (fullscreen)" : "")}"
            + (desktop.WindowId is { } id ? $", X window {id}" : ""));
        return window;
    }

    /// <summary>Reads the window's events that Raylib does not pass on; once a tick, after Raylib's poll. True when the window was exposed (its pixels need drawing again).</summary>
    public bool Poll()
    {
        var events = desktop.Poll();
        if (events.Destroyed) Destroyed = true;
        return events.Exposed;
    }

    /// <summary>F11 is the window's: read in the tick's input, while the window is shown.</summary>
    public void TickEnded(World world, bool shown)
    {
        if (shown && world.Input.KeyDown(Key.F11)) ToggleFullscreen();
    }

    /// <summary>F11: fullscreen if the window is not, and out of whichever fullscreen it is in if it is.</summary>
    private void ToggleFullscreen()
    {
        if (desktop.Fullscreen is bool on)
        {
            // Asked of the window manager by its state on the window, which is also how it keeps its own fullscreen.
            desktop.RequestFullscreen(!on, hidden: false);
            log.Info(on ? "fullscreen: leaving" : "fullscreen: asked of the window manager");
            return;
        }
        if (beforeCovering is { } before)
        {
            Raylib.SetWindowSize(before.Width, before.Height);
            Raylib.SetWindowPosition(before.X, before.Y);
            beforeCovering = null;
            log.Info("fullscreen: left; the window is back where it was");
            return;
        }
        SetFullscreen(hidden: false);
    }

    /// <summary>Makes the window fullscreen: by the window manager where one runs, else by covering the monitor.</summary>
    private void SetFullscreen(bool hidden)
    {
        if (desktop.Fullscreen is not null)
        {
            desktop.RequestFullscreen(true, hidden);
            if (!hidden) log.Info("fullscreen: asked of the window manager");
            return;
        }
        var pos = Raylib.GetWindowPosition();
        var current = new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = MonitorOf(current);
        beforeCovering = current;
        Raylib.SetWindowPosition(monitor.X, monitor.Y);
        Raylib.SetWindowSize(monitor.Width, monitor.Height);
        log.Info($"fullscreen: no window manager to ask; the window covers its monitor ({monitor.Width}x{monitor.Height})");
    }

    /// <summary>The usable area of the monitor the first window opens on.</summary>
    private ScreenRect Area()
    {
        if (WindowPlacement.Monitor(desktop.Monitors(out var pointer), pointer) is { } monitor) return WindowPlacement.Usable(monitor, desktop.WorkArea());
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw > 0 && mh > 0) return new ScreenRect((int)origin.X, (int)origin.Y, mw, mh);
        return new ScreenRect(0, 0, (int)Camera.CanvasWidth / 2, (int)Camera.CanvasHeight / 2);
    }

    /// <summary>The monitor the window is on: the one under its centre, else the primary one.</summary>
    private ScreenRect MonitorOf(ScreenRect window)
    {
        int cx = window.X + window.Width / 2, cy = window.Y + window.Height / 2;
        if (WindowPlacement.Monitor(desktop.Monitors(out _), (cx, cy)) is { } monitor) return monitor;
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        return new ScreenRect((int)origin.X, (int)origin.Y, Math.Max(1, Raylib.GetMonitorWidth(m)), Math.Max(1, Raylib.GetMonitorHeight(m)));
    }
}
