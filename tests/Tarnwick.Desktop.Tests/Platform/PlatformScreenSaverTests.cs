/*
 * Checks how the screen saver inhibitor behaves when it can reach no desktop, and when it is told
 * to allow sleep without having blocked it. Both tests judge it by its Inhibited flag and by the
 * lines left in a fresh log.
 */
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Tests.Platform;

public class PlatformScreenSaverTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":917", null)] // a display nobody runs
    [InlineData(null, "unix:path=/nonexistent/tarnwick-test-bus")]
    public void Without_a_desktop_to_ask_the_inhibitor_says_so_once_and_never_throws(string? display, string? bus)
    {
        var log = new Log();
        var world = new World();
        using var inhibitor = new ScreenSaverInhibitor(log, display, bus, preferBus: false);
        // From here each assignment to SleepTimeout reaches the inhibitor through this event, so
        // an exception in Apply would surface at the assignment.
        world.Screen.SleepTimeoutChanged += inhibitor.Apply;

        world.Screen.SleepTimeout = ScreenInfo.NeverSleep;
        Assert.False(inhibitor.Inhibited);
        world.Screen.SleepTimeout = ScreenInfo.SystemSetting;
        world.Screen.SleepTimeout = ScreenInfo.NeverSleep;
        Assert.False(inhibitor.Inhibit());

        // Single fails on zero matches as well as on two, so repeated failed requests must share
        // one message.
        Assert.Single(log.Recent, l => l.Contains("cannot keep the screen awake", StringComparison.Ordinal));
        // The using declaration disposes it again at the end, so a second Dispose must also pass
        // without throwing.
        inhibitor.Dispose();
        inhibitor.Apply(ScreenInfo.NeverSleep);
        Assert.False(inhibitor.Inhibited);
    }

    [Fact]
    public void Letting_the_screen_sleep_asks_for_nothing_when_it_was_never_kept_awake()
    {
        var log = new Log();
        using var inhibitor = new ScreenSaverInhibitor(log, null, null, preferBus: true);

        inhibitor.Apply(ScreenInfo.SystemSetting);

        Assert.False(inhibitor.Inhibited);
        Assert.Empty(log.Recent); // no desktop was looked for: nothing asked to keep it awake
    }
}
