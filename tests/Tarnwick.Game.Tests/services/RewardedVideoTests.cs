/*
 * Drives rewarded videos through PluginService with a fake video service whose loaded videos the
 * test itself can earn, close or make fail. ShowVideoReward notes the kind of reward and shows the
 * loaded video; the earned report is queued and granted on the next frame, after which the kind
 * returns to None. That is why the tests call Tick between Earn and their checks on coins or
 * lives. The facade and the count of lives are static, so they belong to whichever game was built
 * last. The remaining tests cover toasts, the online check and the stored switch that turns videos
 * off.
 */
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.services;

/// <summary>The facade's rewarded videos: the reward kinds, the video component's flow and log, the reward from another thread, the videos switch.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Looked up at each use, so it is the facade of the game the running test has built; using it
    /// before a game is built fails on null.
    /// </summary>
    private static PluginService Facade => PluginService.INSTANCE!;

    /// <summary>A level-2 board of <paramref name="rows"/> in a world whose video service is <paramref name="video"/>.</summary>
    private static GameHarness Board(FakeRewardedVideo video, params string[] rows)
    {
        var game = new GameHarness(services: video.AsServices()).StartLevel(2);
        BoardPicture.Build(game, rows);
        // Seeded after the board is laid out, so the random draws from here on are the same in
        // each run.
        game.World.Random.Reseed(1);
        game.Tick();
        return game;
    }

    /// <summary>The player's last ship rammed; the continue offer opens (a video is loaded).</summary>
    private static GameHarness OfferOpen(FakeRewardedVideo video)
    {
        // One enemy stands diagonally next to the player, within reach of a single move.
        // MoveEnemies is called directly, without a player's turn, and the 1.5 seconds let the
        // ramming play out before the offer opens.
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('B', -4, -4)));
        game.Master.MoveEnemies();
        game.RunFor(1.5f);
        Assert.True(game.Master.isShowVideo);
        return game;
    }

    private static int Coins(GameHarness game) => game.Store.GetInt(StaticStrings.COINS, 0);

    [Fact]
    public void The_video_component_loads_at_start_and_logs_each_step_of_the_design()
    {
        var video = new FakeRewardedVideo();
        var game = new GameHarness(services: video.AsServices()).StartLevel(2);

        // The full list fixes the order, initialize before load, and shows that starting a level
        // loads just one video.
        Assert.Equal(["initialize", "load " + ServiceSettings.DefaultAdUnitId], video.Calls);
        Assert.Contains("Loading the rewarded ad.", game.World.Log.Recent);
        Assert.Contains("Rewarded ad loaded with response : fake response", game.World.Log.Recent);
        Assert.True(Facade.CheckVideoReadyShow());

        // A showing that ends, closed, brings a new load; the spent video is let go.
        var first = video.Loaded[0];
        // Closed without Earn: the reload depends on the showing ending, not on a reward.
        Facade.ShowVideoReward(RewardKind.ShopCoins);
        first.Close();
        game.Tick(2);
        Assert.Contains("Rewarded ad full screen content closed.", game.World.Log.Recent);
        Assert.Equal(2, video.Loaded.Count);
        Assert.True(first.Destroyed);
        // The component must hold the new video, since the old one is destroyed and could not be
        // shown again.
        Assert.Same(video.Loaded[1], Facade.ads!._rewardedAd);

        // A failure to open does the same, logged as an error.
        video.Loaded[1].FailToOpen("screen busy");
        game.Tick(2);
        Assert.Contains("Error: Rewarded ad failed to open full screen content with error : screen busy", game.World.Log.Recent);
        // One load at the start, one after the close and one after the failure to open.
        Assert.Equal(3, video.Loaded.Count);
    }

    [Fact]
    public void A_load_that_fails_is_logged_and_not_tried_again_so_no_video_is_ready()
    {
        // The error is set before the game is built, because the load is made as the level starts.
        var video = new FakeRewardedVideo { LoadError = "no fill" };
        var game = new GameHarness(services: video.AsServices()).StartLevel(2);
        // Three seconds give a retry the time to show itself; the single "load" call below proves
        // there was none.
        game.RunFor(3f);

        Assert.Contains("Error: Rewarded ad failed to load an ad with error : no fill", game.World.Log.Recent);
        Assert.Single(video.Calls, c => c.StartsWith("load", StringComparison.Ordinal));
        Assert.False(Facade.CheckVideoReadyShow());
    }

    [Fact]
    public void A_watched_continue_sets_two_lives_closes_the_offer_and_play_goes_on_with_one_ship()
    {
        var video = new FakeRewardedVideo();
        var game = OfferOpen(video);

        game.Master.YesVideoAsk();
        // The kind is remembered from the showing until the reward, and it is what decides what a
        // report grants.
        Assert.Equal(RewardKind.Continue, Facade.type);
        video.Loaded[0].Earn();
        video.Loaded[0].Close();
        // Still zero although the video is earned and closed: the reports wait for the next frame.
        Assert.Equal(0, StaticStrings.CURRENTLIVESPLAYER);
        game.Tick();

        // The reward's two lives, of which the same frame's check took one for the new ship.
        Assert.False(game.Master.isShowVideo);
        Assert.Equal(RewardKind.None, Facade.type);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        game.RunFor(1f);
        Assert.True(game.Master.HasLivePlayer);
        // A second later it is still one, so the new ship took a life once and not on each frame.
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        // Play must be running at normal speed again once the offer is gone.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void A_continue_reported_after_its_offer_was_declined_gives_no_lives_and_the_game_over_comes()
    {
        var video = new FakeRewardedVideo();
        var game = OfferOpen(video);
        game.Master.YesVideoAsk();

        // "No" pressed in the moment between the end of the video and its report.
        game.Master.CloseVideoAsk();
        // The report comes after the decline. Were it still honoured, two lives would be set and a
        // ship would appear under the game-over panel.
        video.Loaded[0].Earn();
        game.RunFor(1f);

        // No replacement ship came under the game-over panel.
        Assert.True(game.Master.isGameOver);
        Assert.False(game.Master.HasLivePlayer);
        Assert.Equal(RewardKind.None, Facade.type);
    }

    [Fact]
    public void A_continue_watched_with_no_match_only_sets_the_lives()
    {
        var video = new FakeRewardedVideo();
        var game = new GameHarness(services: video.AsServices()).StartAtMenu();
        // The count is static and may hold another test's value, so it is set to zero here.
        StaticStrings.CURRENTLIVESPLAYER = 0;

        Facade.ShowVideoReward(RewardKind.Continue);
        video.Loaded[0].Earn();
        game.Tick();

        // Two, where the same reward on a board ends at one: at the menu there is no match to take
        // a life for a new ship.
        Assert.Equal(2, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(RewardKind.None, Facade.type);
    }

    [Theory]
    [InlineData(RewardKind.ShopCoins, "You got free 50 coins. Thank you!")]
    [InlineData(RewardKind.ExtraSpin, "You got bonus 50 coins. Thank you!")]
    public void A_coin_video_watched_on_the_board_with_neither_shop_nor_wheel_open_adds_fifty_coins_with_its_toast(RewardKind kind, string toast)
    {
        var video = new FakeRewardedVideo();
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));
        // Starting from 7 shows that the coins are added, 7 + 50 = 57, and not simply set to 50.
        game.Store.SetInt(StaticStrings.COINS, 7);

        Facade.ShowVideoReward(kind);
        video.Loaded[0].Earn();
        game.Tick();

        Assert.Equal(57, Coins(game));
        Assert.Equal(toast, game.World.Toasts.Current);
        Assert.Equal(RewardKind.None, Facade.type);
    }

    [Fact]
    public void The_extra_spin_watched_at_the_menu_spins_the_wheel_and_adds_the_coins()
    {
        var video = new FakeRewardedVideo();
        // The date comes from a canned HTTP answer, so the wheel does not depend on a real
        // network.
        var game = new GameHarness(services: video.AsServices(), http: new DateAnswer(new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc))).StartAtMenu();
        game.RunFor(6f); // the first spin, if any, is over
        var wheel = game.World.FindObjectOfType<DailyReward>()!;
        // The wheel has to be at rest first, or the unfinished spin found at the end could be the
        // earlier one.
        Assert.True(wheel.spinFinished);

        wheel.ResetButton();
        video.Loaded[0].Earn();
        game.Tick();

        // One frame after the report the wheel is turning again, while the coins have already been
        // added.
        Assert.False(wheel.spinFinished);
        Assert.Equal(PluginService.VideoCoins, Coins(game));
        Assert.Equal("You got bonus 50 coins. Thank you!", game.World.Toasts.Current);
    }

    [Fact]
    public void A_stray_second_report_of_the_same_video_grants_nothing()
    {
        var video = new FakeRewardedVideo();
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));

        Facade.ShowVideoReward(RewardKind.ShopCoins);
        video.Loaded[0].Earn();
        game.Tick();
        // The first report was granted and the kind cleared, so this one finds nothing to give.
        // ResultReward is then called directly to try the same without a video; the coins stay at
        // one video's worth.
        video.Loaded[0].Earn();
        game.Tick();
        Facade.ResultReward();

        Assert.Equal(PluginService.VideoCoins, Coins(game));
    }

    [Fact]
    public void A_video_asked_while_none_is_loaded_shows_nothing_grants_nothing_and_leaves_no_kind_waiting()
    {
        // With the load failing there is no video to show, and the list of loaded videos stays
        // empty.
        var video = new FakeRewardedVideo { LoadError = "no fill" };
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));

        Facade.ShowVideoReward(RewardKind.ShopCoins);
        Assert.Equal(PluginService.VideoNotReady, game.World.Toasts.Current);
        // A kind left waiting would turn the next stray report into coins.
        Assert.Equal(RewardKind.None, Facade.type);
        // A report nobody watched for grants nothing.
        Facade.ResultReward();
        // A frame passes so that a grant put off to the main loop would show in the coins.
        game.Tick();

        Assert.Equal(0, Coins(game));
        Assert.Empty(video.Loaded);
    }

    [Fact]
    public void A_video_service_that_throws_while_showing_is_caught_and_grants_nothing()
    {
        var video = new FakeRewardedVideo();
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));
        video.Loaded[0].Throws = true;

        Facade.ShowVideoReward(RewardKind.ShopCoins);
        // The exception must not surface here or from the call above, since either would end the
        // test before its checks.
        game.RunFor(0.5f);

        Assert.Equal(0, Coins(game));
        Assert.Contains(game.World.Log.Recent, l => l.StartsWith("Error: Rewarded ad could not be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void The_earned_report_from_another_thread_is_granted_on_the_next_frame_of_the_main_loop()
    {
        var video = new FakeRewardedVideo();
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));
        Facade.ShowVideoReward(RewardKind.ShopCoins);
        int mainThread = Environment.CurrentManagedThreadId;
        int grantedOn = -1;

        var service = new Thread(() => video.Loaded[0].Earn());
        service.Start();
        // Join makes sure the report has been made before the coins are read. As no frame has run
        // since, they are still zero and the grant is waiting in the posted queue.
        service.Join();
        Assert.Equal(0, Coins(game));
        Assert.True(game.World.PostedWaiting >= 1);

        // Posted behind the grant and run by the same Tick, so the thread it records is the one
        // that works through the queue.
        game.World.Post(() => grantedOn = Environment.CurrentManagedThreadId);
        game.Tick();

        Assert.Equal(PluginService.VideoCoins, Coins(game));
        Assert.Equal(mainThread, grantedOn);
    }

    [Fact]
    public void Two_toasts_within_three_seconds_show_only_the_first()
    {
        var game = new GameHarness().StartLevel(2);
        // Toasts left from the start of the level are removed, so that "first" is the one being
        // shown.
        game.World.Toasts.Clear();

        Facade.ShowToastIOSAndAndroid("first");
        game.RunFor(2.5f);
        // The two toast methods share one limit. At 2.5 seconds "second" is dropped, not queued;
        // at 3.5 seconds "third" is shown.
        Facade.ShowToast("second");
        Assert.Equal("first", game.World.Toasts.Current);

        game.RunFor(1f);
        Facade.ShowToast("third");
        Assert.Equal("third", game.World.Toasts.Current);
    }

    [Fact]
    public void The_online_check_answers_true_with_no_network()
    {
        // The game is built only for its side effect, which is to set the static facade used on
        // the next line.
        new GameHarness().StartLevel(2);
        Assert.True(Facade.isOnline());
    }

    // ---- The videos switch ----

    [Fact]
    public void Switched_off_no_video_is_ready_no_continue_offer_comes_and_the_coin_videos_say_so()
    {
        var video = new FakeRewardedVideo();
        var game = Board(video, BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('B', -4, -4)));
        game.Store.SetInt(StaticStrings.VIDEOS, 0);
        // A video was already loaded when the level started, so the answer is false because of the
        // switch, which is read from the store at the time of the call.
        Assert.False(Facade.CheckVideoReadyShow());

        Facade.ShowVideoReward(RewardKind.ShopCoins);
        Assert.Equal(PluginService.VideosOffNote, game.World.Toasts.Current);
        Assert.Equal(0, video.Loaded[0].Shown);

        game.Master.MoveEnemies();
        // The same ramming and the same wait as in OfferOpen, but with videos off it leads
        // straight to the game over.
        game.RunFor(1.5f);
        Assert.False(game.Master.isShowVideo);
        Assert.True(game.Master.isGameOver);
    }

    [Fact]
    public void Switched_off_in_the_menus_settings_the_daily_rewards_video_says_so_and_spins_nothing()
    {
        var video = new FakeRewardedVideo();
        var game = new GameHarness(services: video.AsServices(), http: new DateAnswer(new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc))).StartAtMenu();
        game.RunFor(6f);
        game.Menu.ShowSettings();
        game.RunFor(0.5f);
        var videos = game.World.Find("MainMenu/Settings/Videos/Switch")!;
        Assert.Equal("switch_on", videos.GetBehaviour<UIImage>()!.Sprite);

        videos.GetBehaviour<UIButton>()!.Click();
        // Cleared after the switch is clicked, so the note found below can only come from the
        // wheel's button.
        game.World.Toasts.Clear();
        var wheel = game.World.FindObjectOfType<DailyReward>()!;
        wheel.ResetButton();

        // The fallback here is 1, so reading 0 proves that the click stored the setting.
        Assert.Equal(0, game.Store.GetInt(StaticStrings.VIDEOS, 1));
        Assert.Equal("switch_off", videos.GetBehaviour<UIImage>()!.Sprite);
        Assert.Equal(PluginService.VideosOffNote, game.World.Toasts.Current);
        Assert.True(wheel.spinFinished);
        Assert.Equal(0, video.Loaded[0].Shown);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void A_stored_switch_out_of_range_reads_as_on(int stored, int read)
    {
        // No level or menu is started, so it is the store's own read that turns -1 and 2 into 1
        // and leaves a valid 0 alone.
        var game = new GameHarness();
        game.Store.SetInt(StaticStrings.VIDEOS, stored);
        Assert.Equal(read, game.Store.GetInt(StaticStrings.VIDEOS, StaticStrings.VideosDefault));
    }
}
