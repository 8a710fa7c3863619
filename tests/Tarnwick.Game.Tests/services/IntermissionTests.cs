using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.services;

/// <summary>The desktop's own rewarded video: its load, its showing over everything, closed early or watched to the end.</summary>
public class IntermissionTests
{
    private static PluginService Facade => PluginService.INSTANCE!;

    private static Intermission Screen(GameHarness game) => game.World.FindObjectOfType<Intermission>()!;

    private static int Coins(GameHarness game) => game.Store.GetInt(StaticStrings.COINS, 0);

    /// <summary>A level's board with the intermission loaded (its first load takes a moment of real time after the scene is made).</summary>
    private static GameHarness Loaded()
    {
        var game = new GameHarness().StartLevel(2);
        game.RunFor(Intermission.LoadSeconds);
        Assert.True(Facade.CheckVideoReadyShow());
        return game;
    }

    [Fact]
    public void It_is_ready_only_once_its_load_has_taken_its_moment_of_real_time()
    {
        var game = new GameHarness();
        TarnwickGame.Start(game.World, new GameStartOptions { Level = 2 });
        // The scene is built over its first frames; the video component asks for its load as it wakes.
        for (int i = 0; i < 300 && PluginService.INSTANCE?.ads is null; i++) game.Tick();
        Assert.False(Facade.CheckVideoReadyShow());
        // Real time, not game time: a dialog holding the game still does not hold the load.
        game.World.Time.TimeScale = 0;
        game.RunFor(Intermission.LoadSeconds - 0.2f);
        Assert.False(Facade.CheckVideoReadyShow());
        game.RunFor(0.3f);
        Assert.True(Facade.CheckVideoReadyShow());
    }

    public static TheoryData<string> CloseWays() => new() { "button", "a tap on the button", "escape", "pad B", "enter on the focused close" };

    [Theory]
    [MemberData(nameof(CloseWays))]
    public void Closed_early_it_earns_nothing_and_is_not_ready_again_until_it_has_reloaded(string way)
    {
        var game = Loaded();
        Facade.ShowVideoReward(RewardKind.ShopCoins);
        game.Tick();
        var screen = Screen(game);
        Assert.True(screen.Showing);
        Assert.True(screen.panel!.ActiveInHierarchy);
        game.RunFor(2f);

        switch (way)
        {
            case "button": screen.closeButton!.Click(); break;
            case "a tap on the button":
                var r = screen.closeButton!.GameObject.GetBehaviour<RectTransform>()!.GetCanvasRect();
                game.Tap(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
                break;
            case "escape": game.Input.PressKey(Key.Escape); break;
            case "pad B": game.Input.PressPad(PadButton.B); break;
            default: game.Input.PressKey(Key.Enter); break;
        }
        game.Tick(2);

        Assert.False(screen.Showing);
        Assert.False(screen.panel.ActiveInHierarchy);
        Assert.Equal(0, Coins(game));
        Assert.Equal(0, screen.Watched);
        Assert.False(Facade.CheckVideoReadyShow());
        // The Escape that closed it did not also reach the board (its pause panel).
        Assert.False(game.Master.isPause);
        game.RunFor(Intermission.LoadSeconds + 0.1f);
        Assert.True(Facade.CheckVideoReadyShow());
        Assert.Contains("Rewarded ad full screen content closed.", game.World.Log.Recent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_games_music_waits_while_it_plays_and_goes_on_after(bool watched)
    {
        var game = Loaded();
        var music = SoundManager.instance!.aSrc!;
        Assert.True(music.IsPlaying);

        Facade.ShowVideoReward(RewardKind.ShopCoins);
        game.Tick();
        Assert.True(music.IsPaused);
        if (watched) game.RunFor(Intermission.Seconds + 0.1f);
        else
        {
            game.RunFor(1f);
            Screen(game).CloseEarly();
        }
        game.Tick();

        Assert.False(Screen(game).Showing);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Watched_to_the_end_it_counts_down_grants_once_closes_and_is_not_ready_again_until_reloaded()
    {
        var game = Loaded();
        Facade.ShowVideoReward(RewardKind.ShopCoins);
        game.Tick();
        var screen = Screen(game);
        var countdown = new List<string>();
        for (int i = 0; i < 400 && screen.Showing; i++)
        {
            game.Tick();
            if (countdown.Count == 0 || countdown[^1] != screen.countdown!.Text) countdown.Add(screen.countdown!.Text);
        }

        Assert.Equal(["5", "4", "3", "2", "1"], countdown);
        Assert.False(screen.panel!.ActiveInHierarchy);
        game.Tick();
        Assert.Equal(PluginService.VideoCoins, Coins(game));
        Assert.Equal(1, screen.Watched);
        Assert.False(Facade.CheckVideoReadyShow());

        // Asked again before the reload: nothing shows, nothing more is granted.
        Facade.ShowVideoReward(RewardKind.ShopCoins);
        game.RunFor(Intermission.Seconds + 0.5f);
        Assert.Equal(PluginService.VideoCoins, Coins(game));
        Assert.True(Facade.CheckVideoReadyShow());
    }

    [Fact]
    public void While_it_plays_it_takes_all_input_and_runs_on_real_time_with_the_game_held_still()
    {
        var game = Loaded();
        var board = game.Master.player!.Position;
        game.World.Time.TimeScale = 0;
        Facade.ShowVideoReward(RewardKind.ShopCoins);
        game.Tick();
        var screen = Screen(game);

        // The board's move and pause keys, and a tap where the board's pause button is, reach nothing under it.
        game.Input.PressKey(Key.Up);
        game.Input.PressKey(Key.P);
        game.Tick();
        game.Tap(new System.Numerics.Vector2(360, 700));
        Assert.Same(screen.panel!.GetBehaviour<UIImage>(), game.World.UI.HitTest(new System.Numerics.Vector2(360, 700)));
        Assert.False(game.Master.isPause);
        Assert.Equal(board, game.Master.player!.Position);
        Assert.True(screen.Showing);

        game.RunFor(Intermission.Seconds);
        Assert.False(screen.Showing);
        // Its ships sailed in the meantime: each one is somewhere else than where it was made.
        Assert.All(screen.fleet, f => Assert.NotEqual(-200f, f.Ship.AnchoredPosition.X));
        // Given back, the keys are the board's again.
        game.World.Time.TimeScale = 1;
        game.Input.PressKey(Key.P);
        game.Tick();
        Assert.True(game.Master.isPause);
    }

    [Fact]
    public void The_continue_offer_closed_early_stays_open_and_watched_to_the_end_sails_on_with_one_ship()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('B', -4, -4)));
        game.RunFor(Intermission.LoadSeconds);
        game.Master.MoveEnemies();
        game.RunFor(1.5f);
        Assert.True(game.Master.isShowVideo);

        game.Master.YesVideoAsk();
        game.RunFor(1f);
        game.Input.PressKey(Key.Escape);
        game.Tick(2);
        Assert.True(game.Master.isShowVideo);
        Assert.False(game.Master.isGameOver);
        Assert.Equal(0, StaticStrings.CURRENTLIVESPLAYER);

        game.RunFor(Intermission.LoadSeconds + 0.1f);
        // The offer's Watch by the keyboard: its default button.
        game.Input.PressKey(Key.Enter);
        game.Tick();
        Assert.True(Screen(game).Showing);
        game.RunFor(Intermission.Seconds + 1f);

        Assert.False(game.Master.isShowVideo);
        Assert.True(game.Master.HasLivePlayer);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        Assert.False(game.Master.isGameOver);
    }
}
