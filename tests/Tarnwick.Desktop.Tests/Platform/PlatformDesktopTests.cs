/*
 * Pins down which desktop a session is given and what the one without X answers. Both tests pass a
 * lookup function in place of the process's environment, so the machine's own variables do not
 * sway them. The first compares the type IDesktop.ForThisSession picks; the second builds
 * PlainDesktop directly and expects empty answers from it, not exceptions.
 */
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Tests.Platform;

public class PlatformDesktopTests
{
    /// <summary>
    /// DISPLAY decides alone: ":0" gives X11Desktop even beside a Wayland display, and an empty
    /// DISPLAY counts as none.
    /// </summary>
    [Theory]
    [InlineData(":0", null, "X11Desktop")]
    [InlineData(":0", "wayland-0", "X11Desktop")] // XWayland
    [InlineData(null, "wayland-0", "PlainDesktop")]
    [InlineData("", null, "PlainDesktop")]
    [InlineData(null, null, "PlainDesktop")]
    public void The_desktop_is_X11_wherever_DISPLAY_names_one_and_the_plain_stand_in_elsewhere(string? display, string? wayland, string kind)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        using var desktop = IDesktop.ForThisSession(Env);

        Assert.Equal(kind, desktop.GetType().Name);
    }

    [Fact]
    public void Without_X_the_stand_in_does_without_what_only_X_gives_and_keeps_the_screen_awake_only_over_the_bus()
    {
        // The bus address is left out and the runtime folder does not exist, so no session bus can
        // be found through these variables, even on a machine that has one.
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "wayland-0", ["XDG_RUNTIME_DIR"] = "/nonexistent-runtime" };
        using var desktop = new PlainDesktop(name => env.GetValueOrDefault(name));
        var queue = new ButtonQueue();

        desktop.DrainButtons(queue);
        var log = new Log();
        using var awake = desktop.KeepAwake(log);
        awake.Apply(ScreenInfo.NeverSleep);

        Assert.Null(desktop.WindowId);
        Assert.False(desktop.SeesEveryClick);
        Assert.Equal(0, queue.Pending);
        Assert.Equal(default, desktop.Poll());
        Assert.Empty(desktop.Monitors(out var pointer));
        Assert.Null(pointer);
        Assert.Null(desktop.WorkArea());
        Assert.Null(desktop.Fullscreen);
        // No X display is asked for: the one way left is the session bus, and there is none here.
        Assert.False(awake.Inhibited);
        Assert.Single(log.Recent, l => l.Contains("no D-Bus session (DBUS_SESSION_BUS_ADDRESS is not set); no X display", StringComparison.Ordinal));
        // Our windowing library speaks X11 only, so a Wayland session without XWayland is told why.
        Assert.StartsWith("no display: DISPLAY is not set", desktop.DisplayProblem(out var hold));
        Assert.Null(hold);
    }
}
