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
        Assert.All(report.Rows, r => Assert.Equal(2, r.Plays));
        Assert.All(report.Rows, r => Assert.Equal(2, r.RandomPlays));
        var lv = LevelsReport.TableLines(null);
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
        StaticStrings.TOTALSUPERCANNON = 1;
        var look = new Lookahead(5);
        var action = new TurnAction(kind, direction);
        var before = BoardState.Capture(game.World, game.Board, game.Master);

        TurnOutcome tried;
        BoardState? after;
        using (look.Enter()) tried = look.Try(before, action, out after, out _);

        Assert.Same(game.Board, MapLoader.instance);
        Assert.Equal(1, StaticStrings.TOTALSUPERCANNON);
        Play(game, action);
        Assert.Equal(game.Master.ShipLost ? TurnOutcome.Lost : TurnOutcome.Open, tried);
        var real = BoardState.Capture(game.World, game.Board, game.Master);
        Assert.Equal(real.Ship, after!.Ship);
        Assert.Equal(real.Enemies, after.Enemies);
        Assert.Equal(real.Wrecks.Order(new CellOrder()), after.Wrecks.Order(new CellOrder()));
    }

    [Theory]
    // The ship faces Right and fires up and down: the ship to its left is reached only by turning
    // Up in place first (a swipe into the island above is refused but turns the ship).
    [InlineData(0, -3, 0)]
    // A ship on the diagonal: only the turn into the island at UpLeft aims along it (UpLeft's
    // broadsides run UpRight and DownLeft); every other facing it could take is a step.
    [InlineData(7, 2, 2)]
    public void The_bot_wins_a_board_only_a_turn_in_place_wins_by_swiping_into_the_block_then_firing(int blocked, int enemyX, int enemyY)
    {
        var stepped = Player.StepVectors[blocked];
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('I', (int)stepped.X, (int)stepped.Y), ('R', enemyX, enemyY)));
        var bot = new LookaheadBot(game, 3);
        Assert.Equal(2, game.Ship.currentDirect);

        Assert.True(bot.PlayTurn());
        for (int i = 0; i < 600 && !game.Master.isLevelComplete; i++) game.Tick();

        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), bot.ShipCell);
        Assert.Equal(blocked, game.Ship.currentDirect);
        Assert.True(game.Master.isLevelComplete, "the one ship was not sunk by the first turn");
        Assert.Equal(1, bot.Turns);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_shot_of_a_walled_in_ship_leaves_the_turn_to_the_game_when_the_ship_goes_under_in_its_input(int turnFirst)
    {
        // Walled in by wrecks with a red ship afloat out of reach, and no escape or undo to break
        // out: the game sinks the ship once the board has settled, which is during the frames of
        // the double tap, or of the turning swipe before it.
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "..R........",
            "...........",
            "....WWW....",
            "....WPW....",
            "....WWW....",
            "...........",
            "...........",
            "...........",
            "...........");
        StaticStrings.TOTALESCAPE = 0;
        StaticStrings.TOTALUNDO = 0;
        var bot = new LookaheadBot(game, 1);
        var state = BoardState.Capture(game.World, game.Board, game.Master);

        bot.Take(state, new TurnAction(TurnKind.Fire, turnFirst));
        game.RunFor(2);

        Assert.True(game.Master.ShipLost, "the walled-in ship was not lost");
        Assert.False(game.Master.playerShoting);
    }

    private static void Play(GameHarness game, TurnAction action)
    {
        switch (action.Kind)
        {
            case TurnKind.Move: GameHarness.Step(game.Ship, action.Direction); break;
            case TurnKind.Fire: game.Master.ShotBallPlayer(); break;
            default: game.Master.SuperCannon(); break;
        }
        for (int i = 0; i < 600 && game.Master.TurnBusy; i++) game.Tick();
    }

    private sealed class CellOrder : IComparer<System.Numerics.Vector3>
    {
        public int Compare(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a.X, a.Y).CompareTo((b.X, b.Y));
    }
}
