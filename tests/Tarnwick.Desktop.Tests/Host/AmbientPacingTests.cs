using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>The pacing of the real main menu, a headless world ticked at 60 a second: its own motion is ambient.</summary>
[Collection(InProcessCollection.Name)]
public class AmbientPacingTests
{
    private const float Tick = 1f / 60;

    [Fact]
    public void The_menus_pulses_are_drawn_at_the_ambient_rate_and_come_to_rest_with_the_sea()
    {
        // Not a first start, which would spin the reward wheel: its steps are timers, which wake the host.
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.RewardID, 2);
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 3, Store = store });
        TarnwickGame.Start(world, new GameStartOptions());
        var pacing = new FramePacing();
        var plans = new List<(double Time, FramePlan Plan, float Button, float Title)>();
        Transform? button = null, title = null;
        for (int i = 0; i < 12 * 60; i++)
        {
            world.Tick(Tick);
            button ??= world.Find("MainMenu/Page/Endless")?.Transform;
            title ??= world.Find("MainMenu/Title")?.Transform;
            double t = i * (double)Tick;
            plans.Add((t, pacing.Next(FrameSignals.Of(world.Demand, t, windowEvent: false)), button?.LocalScale.X ?? 0, title?.LocalScale.X ?? 0));
        }
        Assert.Equal(SceneNames.MainMenu, world.Scenes.Current);
        Assert.Contains(world.Objects, o => o.GetBehaviour<TweenAnimation>() is not null && o.Name == "Endless");

        // The loader's opening and the entrance are busy; once they are over, the pulses alone are not.
        int lastBusy = plans.FindLastIndex(p => p.Plan.Pace == FramePace.Busy);
        Assert.InRange(plans[lastBusy].Time, 1, 3);
        var after = plans.Skip(lastBusy + 1).ToList();
        var ambient = after.Where(p => p.Time < plans[lastBusy].Time + FramePacing.StillAfter - FramePacing.SettleSeconds).ToList();
        Assert.All(ambient, p => Assert.Equal(FramePace.Ambient, p.Plan.Pace));
        // Meanwhile both swell and shrink between their rest size and their pulse's.
        Assert.InRange(ambient.Max(p => p.Button), SceneMotion.PlayPulseScale - 0.005f, SceneMotion.PlayPulseScale);
        Assert.InRange(ambient.Min(p => p.Button), 1f, 1.005f);
        Assert.InRange(ambient.Max(p => p.Title) - 1, 0.5f * (SceneMotion.TitlePulseScale - 1), SceneMotion.TitlePulseScale - 1);
        double seconds = ambient[^1].Time - ambient[0].Time;
        Assert.InRange(ambient.Count(p => p.Plan.Draw) / seconds, FramePacing.DefaultAmbientRate * 0.9, FramePacing.DefaultAmbientRate * 1.1);

        // Then still, five seconds after the last busy frame, and nothing is drawn, though the pulses go on.
        int rest = plans.FindIndex(lastBusy, p => p.Plan.Pace == FramePace.Rest);
        Assert.True(rest > 0, "the menu never came to rest");
        Assert.InRange(plans[rest].Time - plans[lastBusy].Time, FramePacing.StillAfter - 0.1, FramePacing.StillAfter + Tick);
        var resting = plans.Skip(rest + 1).ToList();
        Assert.NotEmpty(resting);
        Assert.All(resting, p => Assert.False(p.Plan.Draw, $"drawn at rest at {p.Time:F2} s"));
        Assert.True(resting.Max(p => p.Button) - resting.Min(p => p.Button) > 0.01f, "the pulse stopped");
    }
}

/// <summary>Every screen, left alone, comes to rest: nothing it shows keeps the host drawing.</summary>
[Collection(InProcessCollection.Name)]
public class ScreenRestTests
{
    private const float Tick = 1f / 60;

    /// <summary>Seconds the scene gets to come up before the screen is opened on it.</summary>
    private const double OpenAt = 3;

    public static TheoryData<string> Screens() =>
    [
        "menu", "menu settings", "menu scores", "menu daily reward", "level select",
        "board", "pause", "shop", "help", "treasure hunt",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Left_alone_every_screen_comes_to_rest_five_seconds_after_its_last_busy_frame(string screen)
    {
        // Not a first start, whose reward wheel spins a while (its own test's business).
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.RewardID, 2);
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 5, Store = store });
        int? level = screen switch { "board" or "pause" or "shop" or "help" => 3, "treasure hunt" => 10, _ => null };
        TarnwickGame.Start(world, new GameStartOptions { Level = level });
        var pacing = new FramePacing();
        var plans = new List<(double Time, FramePlan Plan)>();
        bool opened = false;
        for (int i = 0; i < 16 * 60; i++)
        {
            double t = i * (double)Tick;
            if (!opened && t >= OpenAt)
            {
                opened = true;
                Open(world, screen);
            }
            world.Tick(Tick);
            plans.Add((t, pacing.Next(FrameSignals.Of(world.Demand, t, windowEvent: false))));
        }

        int lastBusy = plans.FindLastIndex(p => p.Plan.Pace == FramePace.Busy);
        Assert.True(plans[lastBusy].Time < OpenAt + 3, $"{screen}: still busy at {plans[lastBusy].Time:F2} s");
        int rest = plans.FindIndex(lastBusy, p => p.Plan.Pace == FramePace.Rest);
        Assert.True(rest > 0, $"{screen}: never came to rest");
        // A timer of the screen's own may wake it once more (the level select's does, a second on).
        Assert.InRange(plans[rest].Time - plans[lastBusy].Time, FramePacing.StillAfter - 0.1, FramePacing.StillAfter + 1.5);
        Assert.All(plans.Skip(rest + 1), p => Assert.False(p.Plan.Draw, $"{screen}: drawn at rest at {p.Time:F2} s"));
    }

    private static void Open(World world, string screen)
    {
        var menu = world.FindObjectOfType<MainMenu>();
        var master = GameMaster.instance;
        switch (screen)
        {
            case "menu settings": menu!.ShowSettings(); break;
            case "menu scores": menu!.ShowLeaderboard(); break;
            case "menu daily reward": menu!.ShowDailyReward(); break;
            case "level select": LoadingScreen.instance!.OpenLevel(SceneNames.LevelSelect); break;
            case "pause": master!.ShowPause(); break;
            case "shop": master!.ShowPause(); master.ShowShop(); break;
            case "help": master!.ShowHelp(); break;
        }
    }
}
