/*
 * Tests where the game's reference time comes from, with a real HTTP client talking to a small
 * local server. MenuAgainst builds a game pointed at that server, and RunUntilAnswered starts it
 * and steps frames until EZ_TimeInitialize is ready. Two clocks are in play: game time moves only
 * with ticks, while the server answers in real time, so the tests wait for the server between
 * frames. The source is reached through a static INSTANCE, which a return to the menu must leave
 * unchanged.
 */
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Time;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.rewards;

/// <summary>The network time against a real web server on the loopback: what each answer gives, the time-out, one fetch a run.</summary>
public class NetworkTimeTests
{
    /// <summary>The device's clock in these tests: far from any server's date, so the two cannot be mistaken.</summary>
    private static readonly DateTime Device = new(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// The server's address goes in through the settings, and the clock is handed back for the test
    /// that moves the device's date during the wait.
    /// </summary>
    private static GameHarness MenuAgainst(string url, out ManualWallClock clock)
    {
        clock = new ManualWallClock(Device);
        return new GameHarness(http: new SystemHttpClient(), clock: clock, settings: new Dictionary<string, string> { [ServiceSettings.SERVER] = url });
    }

    /// <summary>Starts the menu and runs it until the time source is ready; while the request is out, waits for its answer between frames, so the game's own time-out never fires first.</summary>
    private static EZ_TimeInitialize RunUntilAnswered(GameHarness game, LocalTimeServer server)
    {
        TarnwickGame.Start(game.World, new GameStartOptions());
        for (int i = 0; i < 600; i++)
        {
            game.Tick();
            if (EZ_TimeInitialize.INSTANCE is { isReady: true } ready) return ready;
            if (EZ_TimeInitialize.INSTANCE is { Asking: true })
                SpinWait.SpinUntil(() => game.World.PostedWaiting > 0, TimeSpan.FromSeconds(10));
        }
        throw new InvalidOperationException("the time source never became ready");
    }

    /// <summary>
    /// A null date means the source must report no network. The 404 and 503 rows carry a perfectly
    /// good date, so there the status alone has to rule it out; the later rows answer 200, and
    /// there the header decides.
    /// </summary>
    public static TheoryData<string, string, DateTime?> Answers() => new()
    {
        { "a good date", LocalTimeServer.Response("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT"), new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc) },
        { "404", LocalTimeServer.Response("404 Not Found", "Date: Tue, 15 Nov 1994 08:12:31 GMT"), null },
        { "a server error", LocalTimeServer.Response("503 Service Unavailable", "Date: Tue, 15 Nov 1994 08:12:31 GMT"), null },
        { "no date header", LocalTimeServer.Response("200 OK"), null },
        { "an empty date header", LocalTimeServer.Response("200 OK", "Date: "), null },
        { "an unreadable date header", LocalTimeServer.Response("200 OK", "Date: yesterday at noon"), null },
        { "the older form of HTTP date", LocalTimeServer.Response("200 OK", "Date: Tuesday, 15-Nov-94 08:12:31 GMT"), null },
        { "a day name the date does not have", LocalTimeServer.Response("200 OK", "Date: Mon, 15 Nov 1994 08:12:31 GMT"), null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_date_header_of_a_good_answer_is_the_reference_time_and_every_other_answer_means_no_network_and_the_device_clock(string what, string response, DateTime? expected)
    {
        using var server = new LocalTimeServer(response);
        var game = MenuAgainst(server.Url, out _);

        var source = RunUntilAnswered(game, server);

        Assert.True(source.isReady, what);
        Assert.Equal(expected is null, source.noInternet);
        // The fallback equals Device exactly because the manual clock is not moved in this test.
        Assert.Equal(expected ?? Device, source.myDateTime);
        Assert.Equal(DateTimeKind.Utc, source.myDateTime.Kind);
        // A bad answer is final: the source becomes ready without asking a second time.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_leaves_the_source_ready_without_network_after_three_seconds_while_the_menu_is_used_meanwhile()
    {
        using var server = new LocalTimeServer(null);
        var game = MenuAgainst(server.Url, out var clock);
        TarnwickGame.Start(game.World, new GameStartOptions());
        for (int i = 0; i < 600 && EZ_TimeInitialize.INSTANCE is not { Asking: true }; i++) game.Tick();
        // The frame whose start sent the request.
        double asked = game.World.Time.RealTime;
        var source = EZ_TimeInitialize.INSTANCE!;
        // This waits in real time for the request to arrive; no tick runs meanwhile, so none of
        // the three seconds are used up.
        Assert.True(SpinWait.SpinUntil(() => server.Requests > 0, TimeSpan.FromSeconds(10)), "the request never came");
        game.RunUntilOpen();
        // Less than a second for the opening and two half-second runs below keep the test under 2
        // s, well before the check made 0.1 s short of the time-out.
        Assert.True(game.World.Time.RealTime - asked < 1, "the menu took longer to open than this test leaves itself");

        // The menu answers at once: the chest opens the reward's dialog, which waits for the answer.
        game.Menu.ShowDailyReward();
        game.RunFor(0.5f);
        var reward = game.World.FindObjectOfType<DailyReward>()!;
        Assert.True(reward.dialog!.IsOpen);
        game.Menu.ShowDailyReward();
        game.Menu.ShowSettings();
        game.RunFor(0.5f);
        Assert.True(game.Menu.isSettings);
        // The device's date moves while the request is still out. The source must end up with the
        // later date, which shows that it reads the clock when it gives up and not when it asks.
        clock.UtcNow = Device.AddHours(1);
        while (game.World.Time.RealTime - asked < EZ_TimeInitialize.TimeOut - 0.1) game.Tick();
        Assert.False(source.isReady);

        // The remaining tenth of a second, and one frame more so that a tick falls past the limit.
        game.RunFor(0.1f + GameHarness.Frame);

        Assert.True(source.isReady);
        Assert.True(source.noInternet);
        Assert.Equal(Device.AddHours(1), source.myDateTime);
        Assert.Equal(DailyReward.CantCheck, reward.inforTime!.Text);
        Assert.Equal(DailyReward.CantCheck, reward.claim!.Text);
    }

    [Fact]
    public void A_return_to_the_menu_finds_the_first_source_ready_at_once_with_the_time_of_its_one_fetch()
    {
        using var server = new LocalTimeServer(LocalTimeServer.Response("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT"));
        var game = MenuAgainst(server.Url, out _);
        var first = RunUntilAnswered(game, server);
        game.RunUntilOpen();

        game.Menu.LevelSelect();
        for (int i = 0; i < 400 && game.World.Scenes.Current != SceneNames.LevelSelect; i++) game.Tick();
        game.RunUntilOpen();
        game.World.Scenes.LoadAsync(SceneNames.MainMenu);
        for (int i = 0; i < 400 && game.World.Scenes.Current != SceneNames.MainMenu; i++) game.Tick();
        game.Tick();

        // The source outlives the change of scenes: the object found after the return is the very
        // one that made the fetch, still holding its date.
        Assert.Same(first, EZ_TimeInitialize.INSTANCE);
        // The new menu's own source removed itself.
        Assert.Single(game.World.Objects, o => o.GetBehaviour<EZ_TimeInitialize>() is not null);
        Assert.True(first.isReady);
        Assert.Equal(new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc), first.myDateTime);
        Assert.Equal(1, server.Requests);
        // The new menu's reward read it in its first frame.
        Assert.True(game.World.FindObjectOfType<DailyReward>()!.readyGetTime);
    }

    [Fact]
    public void A_world_given_no_network_is_ready_without_it_in_the_menus_first_frames()
    {
        // No HTTP client is passed, and the log must carry the offline client's reason, so being
        // ready here comes from a refused request and not from a time-out.
        var game = new GameHarness().StartAtMenu();

        Assert.True(EZ_TimeInitialize.INSTANCE!.isReady);
        Assert.True(EZ_TimeInitialize.INSTANCE.noInternet);
        Assert.Contains(game.World.Log.Recent, l => l.Contains(OfflineHttpClient.Why, StringComparison.Ordinal));
    }
}
