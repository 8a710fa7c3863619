using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Platform;

/// <summary>What the desktop said of the game's window since the last poll that Raylib does not pass on.</summary>
/// <param name="Exposed">Its pixels were lost under another window (no compositor kept them): draw again.</param>
/// <param name="Destroyed">Another client destroyed it: the game ends as on a close.</param>
internal readonly record struct DesktopEvents(bool Exposed, bool Destroyed);

/// <summary>
/// Everything the host asks of the desktop beyond Raylib, in the order it asks: before the window,
/// whether a display is there and where Raylib's messages, the desktop's errors and a lost display
/// go; once the window is open, where it is on the desktop; every tick, what happened to it and
/// every press of the button; and the window manager's fullscreen, monitors and icon, and the
/// screen kept awake. <see cref="X11Desktop"/> on an X display; <see cref="PlainDesktop"/>
/// elsewhere (Wayland without XWayland), which does without what only X gives.
/// </summary>
internal interface IDesktop : IDisposable
{
    /// <summary>
    /// Before the window: null when one can probably be opened, otherwise why not. What
    /// <paramref name="hold"/> holds (a connection keeping the display up) is disposed once the window is open.
    /// </summary>
    string? DisplayProblem(out IDisposable? hold);

    /// <summary>
    /// Before the window: Raylib's messages and the desktop's errors are kept for <see cref="MoveMessagesTo"/>
    /// instead of printed or fatal. Until <see cref="Attach"/>, a failed start calls <paramref name="failedStart"/>;
    /// a lost display, at any time, calls <paramref name="lostDisplay"/>. Both get the reason, and
    /// the process ends when they return.
    /// </summary>
    void Install(Action<string> failedStart, Action<string> lostDisplay);

    /// <summary>The window is open, hidden, at its first size: finds it on the desktop. What the log should say, a line each.</summary>
    IReadOnlyList<string> Attach(int width, int height);

    /// <summary>The window's id, as the desktop's tools name it; null where it was not found.</summary>
    string? WindowId { get; }

    /// <summary>Moves Raylib's messages and the desktop's errors that came since the last call into the log.</summary>
    void MoveMessagesTo(Action<LogLevel, string> write);

    /// <summary>What happened to the window since the last call; once a tick, after Raylib's poll. Allocates nothing.</summary>
    DesktopEvents Poll();

    /// <summary>Every press and release of the left button is seen (Raylib sees only its state once a frame).</summary>
    bool SeesEveryClick { get; }

    /// <summary>Queues the left button's presses and releases since the last call. Allocates nothing.</summary>
    void DrainButtons(ButtonQueue queue);

    /// <summary>The monitors, and the pointer on the screen; none where the desktop does not say (Raylib is asked then).</summary>
    IReadOnlyList<ScreenRect> Monitors(out (int X, int Y)? pointer);

    /// <summary>The screen less the panels on the current desktop, where the window manager says.</summary>
    ScreenRect? WorkArea();

    /// <summary>Whether the window manager holds the window fullscreen; null where none runs that does it for its windows.</summary>
    bool? Fullscreen { get; }

    /// <summary>Asks the window manager for fullscreen or out of it; while <paramref name="hidden"/>, for when it first maps the window.</summary>
    void RequestFullscreen(bool on, bool hidden);

    /// <summary>Gives the window its icon at the sizes painted, and unloads them.</summary>
    void SetIcon(Image[] icons);

    /// <summary>What keeps the screen awake on request on this desktop.</summary>
    ScreenSaverInhibitor KeepAwake(Log log);

    /// <summary>The desktop the game runs on: X11 where DISPLAY names a display (XWayland's too), the plain stand-in otherwise.</summary>
    static IDesktop ForThisSession(Func<string, string?> getEnv)
    {
        string? display = getEnv("DISPLAY");
        return OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display)
            ? new X11Desktop(display, getEnv("DBUS_SESSION_BUS_ADDRESS"), preferBus: !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")))
            : new PlainDesktop(getEnv);
    }
}
