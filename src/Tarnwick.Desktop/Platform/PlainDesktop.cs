using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// The desktop where there is no X display: a Wayland session without XWayland (where GLFW's own
/// Wayland backend opens the window), or a system other than Linux. Raylib's messages are kept as
/// on X; the rest is done without: a click within one frame may be missed, exposures need no
/// redraw (a Wayland compositor keeps the window's pixels), fullscreen covers the monitor, the
/// icon comes from the desktop entry (Wayland lets no client set one), and the screen is kept
/// awake through the session's D-Bus service where there is one.
/// </summary>
internal sealed class PlainDesktop(Func<string, string?> getEnv) : IDesktop
{
    public string? WindowId => null;
    public bool SeesEveryClick => false;
    public bool? Fullscreen => null;

    public string? DisplayProblem(out IDisposable? hold)
    {
        hold = null;
        return OperatingSystem.IsLinux() ? DisplayCheck.WaylandProblem(getEnv("WAYLAND_DISPLAY"), getEnv("XDG_RUNTIME_DIR")) : null;
    }

    public void Install(Action<string> failedStart, Action<string> lostDisplay) => RaylibMessages.Install(failedStart);

    public IReadOnlyList<string> Attach(int width, int height)
    {
        RaylibMessages.WindowOpened();
        return ["pointer: a click within one frame may be missed: only the window's button state is read (no X display)"];
    }

    public void MoveMessagesTo(Action<LogLevel, string> write) => RaylibMessages.MoveTo(write);

    public DesktopEvents Poll() => default;

    public void DrainButtons(ButtonQueue queue)
    {
    }

    public IReadOnlyList<ScreenRect> Monitors(out (int X, int Y)? pointer)
    {
        pointer = null;
        return [];
    }

    public ScreenRect? WorkArea() => null;

    public void RequestFullscreen(bool on, bool hidden)
    {
    }

    public void SetIcon(Image[] icons) => WindowIcon.Release(icons);

    public ScreenSaverInhibitor KeepAwake(Log log) => new(log, x11Display: null, getEnv("DBUS_SESSION_BUS_ADDRESS"), preferBus: true);

    public void Dispose()
    {
    }
}
