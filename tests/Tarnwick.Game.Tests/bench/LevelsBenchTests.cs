/*
 * Runs the levels bench in small inside the test's own process, and checks that the board copy
 * used for trying turns agrees with the game. The first test takes the bench's path from parsed
 * options through jobs and their result lines to the report. The second captures the board, tries
 * a turn with Lookahead, then plays the same turn in the real game and compares both ends. Game
 * and copy share static state, so the try must be over and the statics checked before the real
 * turn is played.
 */
using Tarnwick.Bench;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.bench;

/// <summary>The levels bench's bot and its copy of the board, kept from rotting: a short form of the bench and the copy's faithfulness.</summary>
public class LevelsBenchTests
{
    [Fact]
    public void A_short_levels_bench_plays_every_job_and_prints_a_row_a_level_and_the_survival_curve()
    {
        var options = LevelsOptions.Parse(["--levels", "1-2", "--seeds", "2", "--runs", "1", "--endless-to", "2", "--no-plot"]);
        var jobs = LevelJobs.Jobs(options);
        var lines = jobs.Select(j => LevelJobs.RunJob(j, options)).ToList();
        var report = LevelsReport.From(lines, options);
        var text = new StringWriter();
        report.Print(text, options, TimeSpan.Zero, 1);

        Assert.Empty(report.Errors);
        Assert.Equal(new[] { 1, 2 }, report.Rows.Select(r => r.Level));
        // Two seeds on each level make two plays, for the bot and for the random player alike.
        Assert.All(report.Rows, r => Assert.Equal(2, r.Plays));
        Assert.All(report.Rows, r => Assert.Equal(2, r.RandomPlays));
        var lv = LevelsReport.TableLines(null);
        // The table is zero-based while levels count from 1.
        Assert.All(report.Rows, r => Assert.Equal(lv[r.Level - 1], r.Line));
        // Two ships on an open sea: the bot sinks both, whatever the seed.
        Assert.Equal(2, report.Rows[0].Won);
        Assert.True(report.Rows[0].MedianTurns >= 1);
        var run = Assert.Single(report.Runs);
        Assert.True(run.LastLevel >= 2, $"the endless run ended on level {run.LastLevel}");
        Assert.Contains("    1  " + lv[0], text.ToString());
        Assert.Contains("survival curve", text.ToString());
    }

    [Theory]
    [InlineData(TurnKind.Move, 6)]
    [InlineData(TurnKind.Move, 1)]
    [InlineData(TurnKind.Fire, -1)]
    [InlineData(TurnKind.SuperCannon, -1)]
    public void A_tried_turn_ends_on_the_board_the_game_ends_it_on_and_leaves_the_real_run_as_it_was(TurnKind kind, int direction)
    {
        // Black ships draw nothing at random, so the copy and the game must agree cell for cell: the
        // one at the bottom runs onto the wreck, the one below the ship is in its broadside.
        var game = GameHarness.OnBoard(
            "...........",
            "..B......B.",
            "...........",
            "....I......",
            "...........",
            ".....P..B..",
            "...........",
            "...........",
            ".....B.....",
            "...W.......",
            "..B........");
        // One super cannon is in stock, so a try that used up the real one would show below, where
        // the count must still be 1.
        StaticStrings.TOTALSUPERCANNON = 1;
        var look = new Lookahead(5);
        var action = new TurnAction(kind, direction);
        var before = BoardState.Capture(game.World, game.Board, game.Master);

        TurnOutcome tried;
        BoardState? after;
        // The try runs within the scope that Enter opens; once it is disposed, MapLoader.instance
        // must be the game's own board again.
        using (look.Enter()) tried = look.Try(before, action, out after, out _);

        Assert.Same(game.Board, MapLoader.instance);
        Assert.Equal(1, StaticStrings.TOTALSUPERCANNON);
        Play(game, action);
        Assert.Equal(game.Master.ShipLost ? TurnOutcome.Lost : TurnOutcome.Open, tried);
        var real = BoardState.Capture(game.World, game.Board, game.Master);
        Assert.Equal(real.Ship, after!.Ship);
        Assert.Equal(real.Enemies, after.Enemies);
        // Wrecks are sorted first, so the order in which the two boards added them does not count.
        // Enemies are compared in list order.
        Assert.Equal(real.Wrecks.Order(new CellOrder()), after.Wrecks.Order(new CellOrder()));
    }

    private static void Play(GameHarness game, TurnAction action)
    {
        switch (action.Kind)
        {
            case TurnKind.Move: GameHarness.Step(game.Ship, action.Direction); break;
            case TurnKind.Fire: game.Master.ShotBallPlayer(); break;
            default: game.Master.SuperCannon(); break;
        }
        // A turn plays out over many ticks, and the board is comparable only once it is over. The
        // limit of 600 keeps a turn that never ends from hanging the test.
        for (int i = 0; i < 600 && game.Master.TurnBusy; i++) game.Tick();
    }

    private sealed class CellOrder : IComparer<System.Numerics.Vector3>
    {
        /// <summary>
        /// Vector3 has no order of its own, so cells are sorted by x, then y; z is left out.
        /// </summary>
        public int Compare(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a.X, a.Y).CompareTo((b.X, b.Y));
    }
}
