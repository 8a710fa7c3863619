/*
 * Runs whole game worlds frame by frame to check how the loader opens a scene, loads the next one
 * and reports progress on its panel. A load goes from OpenLevel or FadeIn through the panel and
 * bar to the scene switch, which destroys the old loader and wakes a new one. Loader reads a
 * static instance, so it follows the newest loader, even across harnesses; a test that watches the
 * old one must keep it in a local first. UpToTheSwitch stops before the opening has run, whereas
 * StartLevel is used where the opening does not matter. Times are counted in frames, and many
 * tests set the time scale to 0 to tell real time from game time.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.frontend;

public class LoadingScreenTests
{
    private const float Frame = GameHarness.Frame;

    /// <summary>Frames the opening holds the game still: its wait of timeFade + 0.02 s, whole frames rounded up.</summary>
    private static readonly int OpeningFrames = (int)MathF.Ceiling((LoadingScreen.DefaultTimeFade + LoadingScreen.SettleSeconds) / Frame);

    /// <summary>
    /// Looked up anew on each use, so the same expression can name a different loader after a
    /// switch or after another harness is started.
    /// </summary>
    private static LoadingScreen Loader => LoadingScreen.instance ?? throw new InvalidOperationException("No loader.");

    /// <summary>A scene of <paramref name="chunks"/> equal chunks and no loader of its own, so a load of it can be watched from the running scene.</summary>
    private static void RegisterSlow(World world, int chunks)
    {
        // Build is an iterator, so registering it creates nothing; its objects appear as a load
        // steps through it.
        world.Scenes.Register("Slow", Build);

        IEnumerable<float> Build(World w)
        {
            for (int i = 0; i < chunks; i++)
            {
                w.CreateObject("Slow" + i);
                // Reports the share done after each chunk: with 4 chunks 0.25, 0.5, 0.75 and 1.
                yield return (i + 1f) / chunks;
            }
        }
    }

    /// <summary>Starts the first scene and runs until its switch, the frame its loader wakes; the opening has not begun.</summary>
    private static GameHarness UpToTheSwitch(GameHarness game)
    {
        TarnwickGame.Start(game.World, new GameStartOptions { Level = 2 });
        // An empty current name means no scene has been switched to yet. The limit of 10 frames
        // makes a start that never switches fail at the assertion instead of hanging.
        for (int i = 0; i < 10 && game.World.Scenes.Current.Length == 0; i++) game.Tick();
        Assert.Equal(PlayGameScene.Name, game.World.Scenes.Current);
        return game;
    }

    [Fact]
    public void The_first_scene_opens_through_a_loader_its_panel_up_while_the_scene_loads_and_the_game_asks_for_60_frames()
    {
        var game = new GameHarness(seed: 2);
        TarnwickGame.Start(game.World, new GameStartOptions { Level = 2 });
        // Kept in a local because the switch two frames on replaces the static instance.
        var boot = Loader;

        game.Tick();
        Assert.True(boot.loadingPanel!.ActiveSelf);
        Assert.True(boot.isLoading);
        Assert.Equal("", game.World.Scenes.Current);
        // A loader whose scene is already leaving opens nothing: the game is not held still.
        Assert.Equal(1f, game.World.Time.TimeScale);

        // The first frame built the scene and this one switches to it: the boot loader goes and
        // the scene's own loader takes over with its panel down.
        game.Tick();
        Assert.Equal(PlayGameScene.Name, game.World.Scenes.Current);
        Assert.True(boot.GameObject.IsDestroyed);
        Assert.NotSame(boot, Loader);
        Assert.False(Loader.loadingPanel!.ActiveSelf);
        Assert.Equal(LoadingScreen.TargetFrameRate, game.World.Demand.TargetFrameRate);
        Assert.Contains(game.World.Log.Recent, l => l.Contains("Scene \"PlayGame\" loaded over 2 frames", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)] // a load reports 0.9 once built: the bar is full
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_bar_is_the_loads_progress_over_0_9(float loadProgress, float fill)
    {
        var game = new GameHarness().StartLevel(2);

        // Returns the fill as well as writing it to the bar. 0.45 / 0.9 gives 0.5, while 1 / 0.9
        // would be 1.11 and is held at 1; NaN counts as nothing loaded.
        Assert.Equal(fill, Loader.ShowProgress(loadProgress), 5);
        Assert.Equal(fill, Loader.barProcess!.FillAmount, 5);
    }

    [Theory]
    [InlineData(0.125f, false, "12")] // 12.5 goes to the even neighbour
    [InlineData(0.375f, false, "38")] // and 37.5 too
    [InlineData(0.125f, true, "12%")]
    [InlineData(0.375f, true, "38%")]
    [InlineData(0f, true, "0%")]
    [InlineData(1f, false, "100")]
    public void The_percent_is_rounded_halves_to_even_with_or_without_the_sign(float progress, bool withSign, string text)
    {
        // 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true halves and the rounding
        // rule alone decides between neighbours.
        Assert.Equal(text, LoadingScreen.PercentText(progress, withSign));
    }

    [Theory]
    [InlineData(true, new[] { "0%", "25%", "50%", "75%", "100%" })]
    [InlineData(false, new[] { "0", "25", "50", "75", "100" })]
    public void A_load_in_chunks_fills_the_bar_and_the_percent_frame_by_frame(bool canShowPercent, string[] texts)
    {
        var game = new GameHarness().StartLevel(2);
        RegisterSlow(game.World, 4);
        Loader.canShowPercent = canShowPercent;

        Loader.OpenLevel(3, "Slow");
        // Keeps the finished scene from switching, which would destroy this loader before its full
        // bar could be read in the fifth frame.
        game.World.Scenes.Loading!.AllowSceneActivation = false;
        // The loader reads the progress before the frame's chunk is built: each frame shows the chunks before it.
        var fills = new List<float>();
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            game.Tick();
            fills.Add(Loader.barProcess!.FillAmount);
            shown.Add(Loader.percent!.Text);
        }

        // The fills equal the chunk shares, 0.25 and not 0.278, so the load must report the first
        // chunk as 0.225 for the division by 0.9 to come out right. Rounding removes float noise.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], fills.Select(f => MathF.Round(f, 4)));
        Assert.Equal(texts, shown);
        Assert.True(Loader.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void The_wheel_turns_clockwise_turn_after_turn_on_real_time_while_the_panel_shows_and_stops_when_it_hides()
    {
        var game = new GameHarness().StartLevel(2);
        var panel = Loader.loadingPanel!;
        var wheel = panel.Find("Spinner")!;
        Assert.NotNull(wheel.GetBehaviour<TweenAnimation>());
        // With game time stopped, a wheel that still turns must be running on real time.
        game.World.Time.TimeScale = 0;
        panel.SetActive(true);

        var angles = new List<float>();
        // A count of frames, not of turns: as many as three turns take. The loop adds one more
        // sample.
        int turns = (int)MathF.Round(3 * SceneMotion.SpinnerSeconds / Frame);
        for (int i = 0; i < turns + 1; i++)
        {
            game.Tick();
            angles.Add(wheel.Transform.Rotation);
        }

        // Each turn runs 0 to -360 (clockwise), then the next starts again from 0: three turns, two wraps.
        var steps = angles.Zip(angles.Skip(1), (a, b) => b - a).ToList();
        // A wrap from near -360 back to near 0 shows as a large positive step, whereas ordinary
        // steps are zero or negative. Steps over 180 are therefore counted as wraps and left out
        // of the direction check.
        Assert.Equal(2, steps.Count(d => d > 180));
        Assert.All(steps.Where(d => d <= 180), d => Assert.True(d <= 0, $"turned back by {d}"));
        // The lowest angle must be the full turn exactly, so each turn may neither overshoot it
        // nor stop short throughout.
        Assert.Equal(SceneMotion.SpinnerTurn, angles.Min());

        panel.SetActive(false);
        float at = wheel.Transform.Rotation;
        game.RunFor(1f);
        Assert.Equal(at, wheel.Transform.Rotation);
    }

    [Fact]
    public void The_caption_cycles_every_half_second_of_real_time_and_hiding_it_stops_the_cycle_where_it_is()
    {
        var game = new GameHarness().StartLevel(2);
        var panel = Loader.loadingPanel!;
        var caption = panel.GetBehaviourInChildren<LoadingEffectText>()!;
        var text = caption.text!;
        // Real time: the cycle runs on while a dialog holds the game still.
        game.World.Time.TimeScale = 0;
        panel.SetActive(true);

        Assert.Equal("Loading...", text.Text);
        game.RunFor(0.48f);
        Assert.Equal("Loading...", text.Text);
        var seen = new List<string>();
        for (int k = 0; k < 5; k++)
        {
            // 0.48 + 0.27 puts the first sample at 0.75 s, the others at 1.25, 1.75, 2.25 and 2.75
            // s. Sampling mid-step keeps a frame of rounding from changing the text seen.
            game.RunFor(k == 0 ? 0.27f : 0.5f); // the middle of each half second
            seen.Add(text.Text);
        }
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading"], seen);

        panel.SetActive(false);
        game.RunFor(2f);
        Assert.Equal("Loading", text.Text);
        // Showing the panel again keeps the old text but starts a fresh half second: nothing has
        // changed after 0.25 s, and one step has been made after 0.75 s.
        panel.SetActive(true);
        game.RunFor(0.25f);
        Assert.Equal("Loading", text.Text);
        game.RunFor(0.5f);
        Assert.Equal("Loading.", text.Text);
    }

    [Fact]
    public void A_scene_that_loads_in_under_the_delay_is_shown_as_soon_as_it_is_loaded_and_a_second_request_is_ignored()
    {
        var game = new GameHarness().StartLevel(2);
        RegisterSlow(game.World, 2);
        var old = Loader;
        var oldMaster = game.Master;

        old.OpenLevel(3, PlayGameScene.Name);
        // Made while the first load is under way. It must not replace that load, which the missing
        // Slow0 object confirms below: no chunk of it was built.
        old.OpenLevel(3, "Slow");
        Assert.True(old.isLoading);
        int frames = 0;
        // Waits on the old loader's destruction, the sign of the switch; 600 frames is just a
        // guard against waiting forever.
        while (!old.GameObject.IsDestroyed && frames < 600)
        {
            game.Tick();
            frames++;
        }

        // One frame builds the scene, the next switches: far from the 3 seconds of the delay.
        Assert.Equal(2, frames);
        Assert.Equal(PlayGameScene.Name, game.World.Scenes.Current);
        Assert.NotSame(oldMaster, game.Master);
        Assert.Null(game.World.Find("Slow0"));
        Assert.False(Loader.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void A_scene_change_starts_at_time_scale_1_whatever_a_dialog_set_and_an_unknown_scene_changes_nothing()
    {
        var game = new GameHarness().StartLevel(2);
        game.World.Time.TimeScale = 0;

        Loader.OpenLevel(3, "NoSuchScene");
        // A refused request must leave the loader idle, otherwise the valid request below would be
        // ignored as a second one.
        Assert.False(Loader.isLoading);
        Assert.False(Loader.loadingPanel!.ActiveSelf);
        Assert.Contains(game.World.Log.Recent, l => l.Contains("NoSuchScene", StringComparison.Ordinal));

        Loader.OpenLevel(3, PlayGameScene.Name);
        // Checked before any frame runs, so OpenLevel itself must restore the time scale.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(Loader.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void The_opening_holds_game_time_still_for_the_fade_and_then_lets_it_run()
    {
        var game = UpToTheSwitch(new GameHarness());
        var world = game.World;
        // Covered and still from the frame the scene wakes, before its first Start.
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(Loader.IsOpening);

        double gameTime = world.Time.Time;
        int still = 0;
        while (world.Time.TimeScale == 0 && still < 600)
        {
            game.Tick();
            Assert.True(world.Demand.Busy);
            // The frame that lifts the hold is not counted, so the count covers those that ended
            // with the game still.
            if (world.Time.TimeScale == 0) still++;
        }

        Assert.Equal(OpeningFrames, still);
        // Even the frame that lifted the hold added no game time; the clock first moves in the
        // frame after.
        Assert.Equal(gameTime, world.Time.Time);
        Assert.False(Loader.IsOpening);
        Assert.False(Loader.isLoading);
        game.Tick();
        Assert.True(world.Time.Time > gameTime);
    }

    /// <summary>
    /// None means no word about the shader ever arrives, which must end the same way as a failed
    /// compile.
    /// </summary>
    public enum ShaderReport { None, Failed, Compiled }

    [Theory]
    [InlineData(ShaderReport.None)]
    [InlineData(ShaderReport.Failed)]
    [InlineData(ShaderReport.Compiled)]
    public void The_transition_runs_only_with_a_compiled_shader_and_the_scene_opens_either_way(ShaderReport report)
    {
        var game = new GameHarness();
        // Reported before the scene starts, so the answer is there when the opening begins.
        if (report != ShaderReport.None) game.World.Shaders.Report(ScreenTransitionImageEffect.ShaderName, report == ShaderReport.Compiled);
        UpToTheSwitch(game);
        var effect = Loader.Effect!;
        // The first drawn frame of the scene is covered already.
        Assert.Equal(1f, effect.material!.Value);

        var values = new List<float>();
        // One frame more than the hold lasts, so the loop includes the frame that ends the opening
        // and clears the effect.
        for (int i = 0; i < OpeningFrames + 1; i++)
        {
            game.Tick();
            // Counts a value only when the cover is really shown; the material alone exists for a
            // while even without a usable shader.
            if (effect.material is { IsShown: true } m) values.Add(m.Value);
        }

        if (report == ShaderReport.Compiled)
        {
            // Allows two frames of slack at the ends; the cover must still recede from over half
            // to almost nothing.
            Assert.True(values.Count >= OpeningFrames - 2, $"shown in {values.Count} frames");
            Assert.True(values.Zip(values.Skip(1)).All(p => p.Second <= p.First), "the cover only ever recedes");
            Assert.True(values[0] > 0.5f && values[^1] < 0.01f, $"from {values[0]} to {values[^1]}");
        }
        else
        {
            Assert.Empty(values);
            Assert.Contains(game.World.Log.Recent, l => l.Contains(ScreenTransitionImageEffect.ShaderName, StringComparison.Ordinal));
        }
        // Holds for all three reports: the effect is off, its material and MaskTransition are gone
        // and game time runs, so a missing shader costs the picture but not the opening.
        Assert.False(effect.Enabled);
        Assert.Null(effect.material);
        Assert.Null(effect.GameObject.GetBehaviour<MaskTransition>());
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void A_disabled_effect_stays_off_when_a_transition_switches_it_on_again()
    {
        var game = new GameHarness();
        game.World.Shaders.Report(ScreenTransitionImageEffect.ShaderName, false);
        UpToTheSwitch(game);
        // The opening has to finish first, so that the effect has already been turned off when
        // FadeLevel tries to use it.
        game.RunUntilOpen();

        Loader.FadeLevel();
        game.Tick();

        Assert.False(Loader.Effect!.Enabled);
        Assert.Null(Loader.Effect.material);
    }

    [Fact]
    public void FadeLevel_covers_the_screen_and_uncovers_it_again_within_the_scene()
    {
        var game = new GameHarness();
        game.World.Shaders.Report(ScreenTransitionImageEffect.ShaderName, true);
        UpToTheSwitch(game);
        game.RunUntilOpen();
        var master = game.Master;
        var effect = Loader.Effect!;

        Loader.FadeLevel();
        var values = new List<float>();
        // Length of one half, covering or uncovering; the whole fade takes two of these.
        int halfFrames = (int)MathF.Round(LoadingScreen.LevelFadeFactor * LoadingScreen.DefaultTimeFade / Frame);
        // Stops as soon as the material is dropped, with four spare frames as the limit.
        for (int i = 0; i < 2 * halfFrames + 4 && effect.material is not null; i++)
        {
            game.Tick();
            if (effect.material is { } shown) values.Add(shown.Value);
        }

        // First frame of full cover. It splits the values into a rising and a falling part, and
        // each is checked by comparing neighbours.
        int peak = values.IndexOf(values.Max());
        Assert.Equal(1f, values[peak]);
        Assert.InRange(peak, halfFrames - 2, halfFrames + 1);
        Assert.True(values.Take(peak + 1).Zip(values.Skip(1).Take(peak)).All(p => p.Second >= p.First), "covering only grows");
        Assert.True(values.Skip(peak).Zip(values.Skip(peak + 1)).All(p => p.Second <= p.First), "uncovering only shrinks");
        Assert.InRange(values.Count, 2 * halfFrames - 2, 2 * halfFrames + 2);
        Assert.False(effect.Enabled);
        Assert.Null(effect.material);
        // The same master object shows that no scene was loaded behind the cover.
        Assert.Same(master, game.Master);
    }

    [Fact]
    public void FadeIn_fades_the_panel_in_with_the_game_still_then_loads_the_scene()
    {
        var game = new GameHarness().StartLevel(2);
        var old = Loader;
        var fade = old.fadePanel!.GetBehaviour<UIImage>()!;

        old.FadeIn(PlayGameScene.Name);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Runs half the fade, so the panel should be at least half opaque but not yet full, and
        // the load not yet begun.
        game.RunFor(LoadingScreen.DefaultTimeFade * 0.5f);
        Assert.True(fade.Enabled);
        Assert.InRange(fade.Color.A, 0.5f, 0.999f);
        Assert.False(old.loadingPanel!.ActiveSelf);

        int frames = 0;
        while (!old.loadingPanel.ActiveSelf && frames++ < 60) game.Tick();
        // The remaining half of the fade, rounded up to whole frames, plus one for the hand-over
        // to the load.
        Assert.InRange(frames, 1, (int)MathF.Ceiling(LoadingScreen.DefaultTimeFade * 0.5f / Frame) + 1);
        Assert.True(old.isLoading);
        Assert.False(fade.Enabled);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // One frame builds the scene and the next switches to it.
        game.Tick(2);
        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal(PlayGameScene.Name, game.World.Scenes.Current);
    }

    [Fact]
    public void An_opening_that_ends_during_a_slow_load_leaves_the_load_running()
    {
        var game = UpToTheSwitch(new GameHarness());
        // At one chunk a frame the load takes three times as long as the opening, so the opening
        // surely ends in the middle of it.
        RegisterSlow(game.World, 3 * OpeningFrames);
        game.Tick(5);

        Loader.OpenLevel(3, "Slow");
        // The load sets game time running although the opening, five frames old, had been holding
        // it still.
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.Tick(OpeningFrames + 2);

        Assert.False(Loader.IsOpening);
        Assert.True(Loader.isLoading);
        Assert.True(Loader.loadingPanel!.ActiveSelf);
        float before = Loader.barProcess!.FillAmount;
        game.Tick();
        // A bar that still grows shows that the end of the opening did not stop the load, beyond
        // its flag staying set.
        Assert.True(Loader.barProcess.FillAmount > before);
    }

    [Fact]
    public void The_loader_stays_busy_for_its_delay_but_without_one_it_is_done_when_the_bar_is_full()
    {
        var game = new GameHarness().StartLevel(2);
        RegisterSlow(game.World, 1);
        Loader.OpenLevel(3, "Slow");
        // Holds back the switch, so the loader survives and its busy flag can be watched past the
        // moment the bar is full.
        game.World.Scenes.Loading!.AllowSceneActivation = false;
        game.RunFor(2.5f);
        Assert.True(Loader.isLoading);
        // Brings the total to 3.1 s, just past the delay of 3 passed to OpenLevel.
        game.RunFor(0.6f);
        Assert.False(Loader.isLoading);

        var other = new GameHarness().StartLevel(2);
        RegisterSlow(other.World, 1);
        // Loader now belongs to the second harness. This overload takes no delay, so two frames
        // are enough to finish.
        Loader.OpenLevel("Slow");
        other.World.Scenes.Loading!.AllowSceneActivation = false;
        other.Tick(2);
        Assert.False(Loader.isLoading);
        Assert.Equal(1f, Loader.barProcess!.FillAmount);
    }

    [Fact]
    public void The_mask_is_picked_at_random_from_the_listed_pictures_without_touching_the_boards_of_a_seed()
    {
        string[] masks = ["FadeScene/Masks/a", "FadeScene/Masks/b", "FadeScene/Masks/c", "FadeScene/Masks/d"];
        var picked = new HashSet<string>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            var resources = new EmbeddedResources();
            foreach (var m in masks) resources.AddPicture(m);
            var withMasks = new GameHarness(seed, resources: resources).StartLevel(5);
            // Must be read before the second harness starts, as Loader then names that world's
            // loader, whose list is empty.
            Assert.Equal(masks, Loader.listTextTures);
            Assert.Contains(Loader.Effect!.maskTexture, masks);
            picked.Add(Loader.Effect.maskTexture);
            var board = Cells(withMasks);

            var without = new GameHarness(seed).StartLevel(5);
            Assert.Empty(Loader.listTextTures);
            // Equal boards with and without pictures show that picking a mask takes no number from
            // the random sequence that lays the pieces.
            Assert.Equal(board, Cells(without));
        }
        // Eight seeds over four masks: a pick that ignored the seed would leave a single entry
        // here.
        Assert.True(picked.Count > 1, "every seed picked " + string.Join(", ", picked));

        static List<(int, int)> Cells(GameHarness game) => game.Pieces().Select(p => GameHarness.Cell(p.Position)).ToList();
    }

    [Theory]
    [InlineData("Assets/Scenes/PlayGame.unity", "PlayGame")]
    [InlineData("PlayGame", "PlayGame")]
    [InlineData("a.b/Menu", "Menu")]
    [InlineData("Scenes/Level.Select.scene", "Level.Select")]
    [InlineData("", "")]
    public void A_scene_paths_name_lies_after_its_last_slash_and_before_its_last_dot(string path, string name)
    {
        // The dot is sought after the last slash, so "a.b/Menu" gives "Menu". Just the last dot
        // cuts, so "Level.Select.scene" keeps its inner one.
        Assert.Equal(name, LoadingScreen.SceneNameOfPath(path));
    }

    [Fact]
    public void GetNameSceneByIndex_names_the_build_lists_scenes()
    {
        var game = new GameHarness().StartLevel(2);
        // Registered with a path, from which the name looked up at index 3 can be told.
        game.World.Scenes.Register("Menu", _ => { }, "Scenes/Menu.scene");

        // The game's scenes come first, in the order they are registered; then the one added here.
        Assert.Equal(PlayGameScene.Name, Loader.GetNameSceneByIndex(0));
        Assert.Equal(SceneNames.MainMenu, Loader.GetNameSceneByIndex(1));
        Assert.Equal(SceneNames.LevelSelect, Loader.GetNameSceneByIndex(2));
        Assert.Equal("Menu", Loader.GetNameSceneByIndex(3));
        // One past the last scene gives an empty name instead of throwing.
        Assert.Equal("", Loader.GetNameSceneByIndex(4));
    }
}
