using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.frontend;

public class TutorialTests
{
    /// <summary>Level 1 in level mode with the tutorial left running, as a new player sees it.</summary>
    private static GameHarness OnTutorial(ulong seed = 1) => new GameHarness(seed, tutorial: true).StartLevel(1);

    private static Tutorial Script(GameHarness game) => game.Tutorial ?? throw new InvalidOperationException("No tutorial.");

    /// <summary>Runs until the script starts step <paramref name="n"/> (as a step it has not been in just before).</summary>
    private static void RunToStep(GameHarness game, int n, int maxFrames = 2400)
    {
        var script = Script(game);
        for (int i = 0; i < maxFrames; i++)
        {
            int before = script.CurrentStep;
            game.Tick();
            if (script.CurrentStep == n && before != n) return;
        }
        throw new InvalidOperationException($"The script never reached step {n}.");
    }

    /// <summary>What a player sees of the script: each ship's cell, heading and visibility, and the wrecks' cells.</summary>
    private static string Layout(GameHarness game)
    {
        var script = Script(game);
        var parts = new List<string>();
        for (int i = 0; i <= 5; i++)
        {
            var o = script.objects[i];
            var p = o.GetBehaviour<Player>()!;
            parts.Add($"{o.Name} {GameHarness.Cell(o.Transform.Position)} h{p.currentDirect} {(o.ActiveSelf ? "shown" : "hidden")}");
        }
        parts.Add("wrecks " + string.Join(" ", Wrecks(game)));
        return string.Join("; ", parts);
    }

    private static IEnumerable<(int, int)> Wrecks(GameHarness game)
    {
        var group = Script(game).tntGroup;
        if (group is null || !group.ActiveSelf) return [];
        return group.Children
            .Where(c => !c.IsDestroyed && c.GetBehaviour<SpriteRenderer>() is { Sprite: SpriteNames.Wreck })
            .Select(c => GameHarness.Cell(c.Transform.Position));
    }

    /// <summary>The real board as the rules see it: every piece's kind and cell, the islands, the wrecks.</summary>
    private static string Board(GameHarness game)
    {
        var pieces = game.Pieces().Select(p => $"{p.typeAI} {GameHarness.Cell(p.Position)}{(p.IsSunk ? " sunk" : "")}").Order();
        var islands = game.Board.Islands.Select(i => $"island {GameHarness.Cell(i.Transform.Position)}").Order();
        var wrecks = game.Board.Bomps.Select(b => $"wreck {GameHarness.Cell(b)}");
        return string.Join("; ", pieces.Concat(islands).Concat(wrecks));
    }

    [Fact]
    public void Level_one_opens_on_the_tutorial_with_the_whirlpools_hidden_and_builds_no_board_until_it_is_skipped()
    {
        var game = OnTutorial();

        Assert.True(game.TutorialShown);
        Assert.Equal(1, Script(game).CurrentStep);
        Assert.False(game.Master.started);
        Assert.Null(game.Master.player);
        Assert.Null(game.Board.objects);
        Assert.Empty(game.World.FindAllWithTag(Tags.Respawn));
        Assert.Equal(TutorialScene.GuideTexts[0], Script(game).infoGuide!.Text);

        game.SkipTutorial();

        Assert.False(game.TutorialShown);
        Assert.True(game.Master.started);
        Assert.True(game.Master.HasLivePlayer);
        Assert.Equal(2, game.Board.BlackShip.Count);
        Assert.Equal(PlayGameScene.HoleCells.Length, game.World.FindAllWithTag(Tags.Respawn).Length);
    }

    /// <summary>When each step starts (seconds after the script's start), and what the board shows then.</summary>
    public static TheoryData<int, float, string> Steps => new()
    {
        { 2, 3.0f, "Player (1, 0) h2 shown; E1 (-3, 4) h3 shown; E2 (-3, -2) h1 shown; E3 (2, 3) h5 shown; E4 (1, 3) h4 shown; E5 (5, -3) h0 shown; wrecks " },
        // Step 3 follows the volley's pause at once and has no demonstration of its own.
        { 3, 5.8f, "Player (1, 0) h2 shown; E1 (-3, 4) h3 shown; E2 (-3, -2) h1 shown; E3 (2, 3) h5 shown; E4 (1, 3) h4 hidden; E5 (5, -3) h7 shown; wrecks (1, 3)" },
        { 4, 6.8f, "Player (1, 0) h2 shown; E1 (-2, 3) h3 shown; E2 (-2, -1) h1 shown; E3 (1, 2) h5 shown; E4 (1, 3) h4 hidden; E5 (4, -2) h7 shown; wrecks (1, 3)" },
        // E3 is on the island and still shown; half a second later it is gone, with no wreck.
        { 5, 9.8f, "Player (2, 0) h2 shown; E1 (-1, 2) h3 shown; E2 (-1, 0) h1 shown; E3 (2, 1) h3 shown; E4 (1, 3) h4 hidden; E5 (4, -1) h0 shown; wrecks (1, 3)" },
        { 6, 12.8f, "Player (3, 1) h1 shown; E1 (0, 1) h3 shown; E2 (0, 1) h1 shown; E3 (2, 1) h3 hidden; E4 (1, 3) h4 hidden; E5 (4, 0) h0 shown; wrecks (1, 3)" },
        { 7, 15.6f, "Player (3, 1) h1 shown; E1 (0, 1) h3 hidden; E2 (0, 1) h1 hidden; E3 (2, 1) h3 hidden; E4 (1, 3) h4 hidden; E5 (4, 0) h0 hidden; wrecks (1, 3) (0, 1) (4, 0)" },
        // Steps 7, 8 and 9 have no answer: each passes on as soon as the ship arrives.
        { 8, 17.6f, "Player (4, 2) h1 shown; E1 (0, 1) h3 hidden; E2 (0, 1) h1 hidden; E3 (2, 1) h3 hidden; E4 (1, 3) h4 hidden; E5 (4, 0) h0 hidden; wrecks (1, 3) (0, 1) (4, 0)" },
        { 9, 19.6f, "Player (5, 3) h1 shown; E1 (0, 1) h3 hidden; E2 (0, 1) h1 hidden; E3 (2, 1) h3 hidden; E4 (1, 3) h4 hidden; E5 (4, 0) h0 hidden; wrecks (1, 3) (0, 1) (4, 0)" },
        { 10, 21.6f, "Player (5, 4) h0 shown; E1 (0, 1) h3 hidden; E2 (0, 1) h1 hidden; E3 (2, 1) h3 hidden; E4 (1, 3) h4 hidden; E5 (4, 0) h0 hidden; wrecks (1, 3) (0, 1) (4, 0)" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_starts_on_time_on_the_layout_the_script_left(int step, float seconds, string layout)
    {
        var game = OnTutorial();
        double start = game.World.Time.Time;
        RunToStep(game, step);

        Assert.Equal(seconds, game.World.Time.Time - start, 0.05);
        Assert.Equal(layout, Layout(game));
    }

    [Fact]
    public void After_the_escape_the_script_starts_again_on_exactly_the_first_runs_layout()
    {
        var game = OnTutorial();
        var script = Script(game);
        string first = Layout(game);
        Assert.Equal("Player (0, 0) h2 shown; E1 (-4, 5) h3 shown; E2 (-4, -3) h1 shown; E3 (3, 4) h5 shown; E4 (1, 4) h4 shown; E5 (5, -4) h0 shown; wrecks ", first);

        RunToStep(game, 10);
        double tenth = game.World.Time.Time;
        // The escape: the ship whirls off the corner and surfaces on the far side before the rest.
        game.RunFor(2.6f);
        Assert.Equal((-4, 0), GameHarness.Cell(script.objects[Tutorial.PlayerIndex].Transform.Position));
        Assert.Equal(10, script.CurrentStep);

        RunToStep(game, 1);
        Assert.Equal(5.0, game.World.Time.Time - tenth, 0.05);
        Assert.Equal(first, Layout(game));
        Assert.Equal(TutorialScene.GuideTexts[0], script.infoGuide!.Text);
        // One wreck container, empty: the old one went with its wrecks.
        Assert.Single(script.GameObject.Children, c => c.Name == "TNTGROUP" && !c.IsDestroyed);
    }

    /// <summary>Seconds into each step at which it is skipped: mid-demonstration, mid-volley, mid-move; step 11 is the escape.</summary>
    public static TheoryData<int, float> SkipMoments => new()
    {
        { 1, 0.5f }, { 2, 1.5f }, { 3, 0.5f }, { 4, 1.6f }, { 5, 2.2f }, { 6, 1.3f }, { 6, 2.2f }, { 7, 1.5f }, { 8, 0.2f }, { 9, 1.9f }, { 10, 1.0f },
        { 11, 0.4f }, { 11, 1.2f }, { 11, 2.5f },
    };

    [Theory]
    [MemberData(nameof(SkipMoments))]
    public void A_skip_at_any_moment_starts_level_ones_seeded_board_and_nothing_of_the_tutorial_reaches_it(int step, float into)
    {
        const ulong seed = 7;
        var direct = new GameHarness(seed).StartLevel(1);
        string seeded = Board(direct);

        var game = OnTutorial(seed);
        var script = Script(game);
        RunToStep(game, Math.Min(step, 10));
        game.RunFor(step == 11 ? 2f + into : into);
        if (step == 11) Assert.True(game.World.Scheduler.RunningRoutines > 0, "the escape should be under way");
        game.SkipTutorial();

        Assert.False(game.TutorialShown);
        Assert.Equal(seeded, Board(game));
        // A ball in flight, a pending sinking or escape, the hand's calls: none of them changes the board later.
        game.RunFor(3f);
        Assert.False(game.TutorialShown);
        Assert.Equal(seeded, Board(game));
        Assert.True(game.Idle);
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Empty(game.Effects(EffectKinds.Explosion));
        Assert.Empty(game.Effects(EffectKinds.Splash));
        var balls = new List<Cannon>();
        game.World.FindObjectsOfType(balls);
        Assert.Empty(balls);
        Assert.Null(game.World.Find("Tutorial/TNTGROUP"));
        Assert.DoesNotContain(game.Pieces(), p => p.typeAI == AIType.NoAI);
        Assert.False(game.World.Tweens.IsTweening(script));
        Assert.Equal(0, game.World.Scheduler.RunningRoutines);
    }

    [Fact]
    public void The_hand_calls_due_after_a_skip_change_only_the_hidden_hand()
    {
        var game = OnTutorial();
        var script = Script(game);
        RunToStep(game, 2);
        // The double tap's four hand calls are all still to come.
        game.Tick();
        var hand = script.objects[Tutorial.HandIndex];
        Assert.True(hand.ActiveSelf);
        Assert.Equal(script.press, hand.GetBehaviour<SpriteRenderer>()!.Sprite);
        game.SkipTutorial();
        string board = Board(game);

        game.RunFor(0.3f);
        Assert.Equal(script.unPress, hand.GetBehaviour<SpriteRenderer>()!.Sprite);
        game.RunFor(1f);

        Assert.False(hand.ActiveSelf);
        Assert.False(game.TutorialShown);
        Assert.Equal(board, Board(game));
        Assert.Equal(2, script.CurrentStep);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void A_step_number_outside_one_to_ten_is_only_recorded_and_the_answer_only_hides_the_hand(int n)
    {
        var game = OnTutorial();
        var script = Script(game);
        game.SkipTutorial();
        var hand = script.objects[Tutorial.HandIndex];
        hand.SetActive(true);
        string layout = Layout(game);
        int routines = game.World.Scheduler.RunningRoutines, calls = game.World.Scheduler.PendingCalls;

        script.Action(n);
        script.ActionPlayer(n);
        Assert.True(hand.ActiveSelf);
        script.ActionEnemy(n);

        Assert.Equal(n, script.CurrentStep);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(layout, Layout(game));
        Assert.False(game.World.Tweens.IsTweening(script));
        Assert.Equal(routines, game.World.Scheduler.RunningRoutines);
        Assert.Equal(calls, game.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void While_the_tutorial_runs_the_pause_is_refused_and_the_board_takes_no_tap()
    {
        var game = OnTutorial();
        game.RunFor(0.5f);
        int sounds = game.World.Audio.Sources.Count;

        game.Master.ShowPause();
        game.Input.PressKey(Key.P);
        game.Tick();
        var centre = game.CanvasPoint(Vector3.Zero);
        game.Tap(centre);
        game.Tap(centre);

        Assert.False(game.Master.isPause);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(sounds, game.World.Audio.Sources.Count);
        Assert.False(game.Master.one_click);
        Assert.True(game.TutorialShown);
    }

    public static TheoryData<string> SkipKeys => new() { "Escape", "Enter", "Space", "pad A", "pad B" };

    [Theory]
    [MemberData(nameof(SkipKeys))]
    public void Escape_enter_space_and_the_pads_a_and_b_skip_and_take_no_other_action(string key)
    {
        var game = OnTutorial();
        game.RunFor(1.5f);
        switch (key)
        {
            case "pad A": game.Input.PressPad(PadButton.A); break;
            case "pad B": game.Input.PressPad(PadButton.B); break;
            default: game.Input.PressKey(Enum.Parse<Key>(key)); break;
        }
        game.Tick();
        Assert.False(game.TutorialShown);

        // The key that skipped neither fires on the new board nor opens the pause.
        game.RunFor(1f);
        Assert.True(game.Master.started);
        Assert.False(game.Master.AnyDialogOpen);
        Assert.True(game.Idle);
        Assert.Equal((0, 0), GameHarness.Cell(game.Ship.Position));
        Assert.Single(game.Ship.moves);
    }

    [Fact]
    public void A_move_key_skips_and_is_played_as_the_levels_first_move()
    {
        var game = OnTutorial();
        game.RunFor(4f);

        game.Input.PressKey(Key.Right);
        game.Tick();
        Assert.False(game.TutorialShown);
        game.RunFor(2f);

        Assert.Equal((1, 0), GameHarness.Cell(game.Ship.Position));
        Assert.Equal(2, game.Ship.currentDirect);
        Assert.True(game.Idle);
    }

    [Fact]
    public void A_skip_pressed_twice_in_one_frame_builds_one_board()
    {
        string seeded = Board(new GameHarness(3).StartLevel(1));
        var game = OnTutorial(3);
        game.SkipButton.Click();
        Script(game).SkiptTutorial();
        game.Tick();

        // A second build would have drawn a second board over the first.
        Assert.Equal(seeded, Board(game));
        Assert.Single(game.Pieces(), p => p.typeAI == AIType.Player);
        Assert.Single(game.World.FindAllWithTag(Tags.Player));
    }

    [Fact]
    public void Every_start_of_level_one_shows_the_tutorial_from_its_first_step_a_restart_and_next_after_the_last_hunt()
    {
        // Ten lines: the hunt is level 10, and the level after it is level 1 again.
        var game = new GameHarness(levelTable: string.Concat(Enumerable.Repeat("4-2-0-0-0-0\n", 10)), tutorial: true).StartLevel(1);
        RunToStep(game, 4);
        game.Master.Restart();
        game.RunUntilOpen();
        Assert.True(game.TutorialShown);
        Assert.Equal(1, Script(game).CurrentStep);

        game.SkipTutorial();
        StaticStrings.CURRENTLEVEL = 9;
        game.Master.NextLevel();
        Assert.True(game.Board.bonusLevel!.ActiveSelf);
        game.Master.NextLevel();

        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.False(game.Board.bonusLevel.ActiveSelf);
        Assert.True(game.TutorialShown);
        Assert.Equal(1, Script(game).CurrentStep);
        Assert.Null(game.Board.objects);
        Assert.DoesNotContain(game.Pieces(), p => p.typeAI != AIType.NoAI);
        game.SkipTutorial();
        Assert.Equal(2, game.Board.BlackShip.Count);
    }

    [Fact]
    public void A_run_continued_mid_level_one_goes_on_on_its_board_and_one_stored_at_level_ones_start_opens_on_the_tutorial()
    {
        var game = new GameHarness().StartFresh();
        game.Master.ShowPause();
        var ship = GameHarness.Cell(game.Ship.Position);
        string board = Board(game);

        var again = new GameHarness(store: game.Store, tutorial: true).StartFresh();
        Assert.False(again.TutorialShown);
        Assert.Equal(board, Board(again));
        Assert.Equal(ship, GameHarness.Cell(again.Ship.Position));

        // Stored at a level boundary (after the last hunt), the run begins level 1 on a new board.
        again.Store.SetInt(StaticStrings.STARTLEVEL, 1);
        var fresh = new GameHarness(store: again.Store, tutorial: true).StartFresh();
        Assert.True(fresh.TutorialShown);
        fresh.SkipTutorial();
        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.True(fresh.Master.started);
    }

    /// <summary>The effects of the script's staged play, by the clips real play has for each.</summary>
    private static readonly string[] StagedClips =
        [ClipNames.PlayerMove, ClipNames.EnemyMove, ClipNames.Bomp, ClipNames.Explode1, ClipNames.Explode2, ClipNames.EscapeOut, ClipNames.EscapeIn];

    [Fact]
    public void One_run_of_the_script_plays_the_clips_of_real_play_in_order_and_the_next_run_starts_them_again()
    {
        var sounds = new PlayedEffects();
        var game = new GameHarness(tutorial: true, audio: sounds).StartLevel(1);
        var heard = new List<(int Step, string Clip)>();
        var script = Script(game);
        int seen = 0;
        void Listen()
        {
            for (; seen < sounds.Clips.Count; seen++) heard.Add((script.CurrentStep, sounds.Clips[seen]));
        }

        // Frame by frame, each clip with the step the script is in when it starts, until the next run's first move.
        bool wrapped = false;
        double end = double.PositiveInfinity;
        for (int frame = 0; frame < 60 * 60 && game.World.Time.RealTime < end; frame++)
        {
            int was = script.CurrentStep;
            game.Tick();
            Listen();
            if (!wrapped && was == 10 && script.CurrentStep == 1)
            {
                wrapped = true;
                end = game.World.Time.RealTime + 1.2;
            }
        }
        Assert.True(wrapped, "the script never started again");

        string M = ClipNames.PlayerMove, E = ClipNames.EnemyMove, B = ClipNames.Bomp, X1 = ClipNames.Explode1, X2 = ClipNames.Explode2;
        (int, string)[] expected =
        [
            // Step 1: the ship's move, then the five enemies' answer.
            (1, M), (1, E), (1, E), (1, E), (1, E), (1, E),
            // Step 2: the volley, then its hit: the ship's blast and the ball's.
            (2, B), (2, X2), (2, X1),
            (3, E), (3, E), (3, E), (3, E),
            // Step 4: E3 runs onto the island a second into the answer, as the next step's hand comes up.
            (4, M), (4, E), (4, E), (4, E), (4, E), (5, X1),
            // Step 5: E1 and E2 collide.
            (5, M), (5, E), (5, E), (5, E), (6, X1),
            (6, B), (6, X2), (6, X1),
            (7, M), (8, M), (9, M),
            // Step 10: the last move, then the escape's two halves.
            (10, M), (10, ClipNames.EscapeOut), (10, ClipNames.EscapeIn),
            (1, M),
        ];
        Assert.Equal(expected, heard);
    }

    [Theory]
    // In step 2's volley (the hand taps for 0.95 s), with the balls in flight.
    [InlineData(2, 1.4f)]
    // In step 4's answer (after a second of the hand and one of the move), with E3's explosion pending.
    [InlineData(4, 2.5f)]
    // In step 5's answer, with the collision pending.
    [InlineData(5, 2.5f)]
    // In the escape's first half, its second pending.
    [InlineData(10, 2.2f)]
    public void After_a_skip_the_script_plays_nothing_more(int step, float into)
    {
        var sounds = new PlayedEffects();
        var game = new GameHarness(tutorial: true, audio: sounds).StartLevel(1);
        if (step > 1) RunToStep(game, step);
        game.RunFor(into);
        int before = sounds.Clips.Count;

        game.SkipTutorial();
        game.RunFor(6f);

        Assert.False(game.TutorialShown);
        // The skip button's click is all that is heard: the real level waits for the player's first move.
        Assert.Equal([ClipNames.Click], sounds.Clips.Skip(before));
        Assert.Contains(sounds.Clips.Take(before), StagedClips.Contains);
    }
}
