/*
 * Tests what the stored endless run holds after a pause, a level end, a game over, a quit or a
 * settled turn, and what a later start or LoadData brings back from it. A typical test puts a
 * small board in a GameHarness, fills the store with recognisable older values, performs one
 * operation on the GameMaster and compares copies of the store. The run's values live in static
 * fields of StaticStrings, shared by the harnesses in the process, so a test sets the ones it
 * depends on after starting its game. Level mode serves as the counter-case: there the same
 * operations must leave the store untouched.
 */
using Tarnwick.Engine.Store;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>The stored endless run: which keys each moment writes and erases, in both modes, and what a continue restores.</summary>
public class RunStoreTests
{
    /// <summary>
    /// The whole-number keys of a run. "Continue" and "StartLevel" are left out on purpose:
    /// clearing a run removes these keys, but sets the first of those two to 0 and leaves the
    /// second as it was.
    /// </summary>
    private static readonly string[] ValueKeys =
    [
        "CurrentScore", "CurrentTotalScore", "CurrentLevel", "CurrentLive", "CurrentFreeUndo", "CurrentFreeSuperCannon",
        "CurrentFreeTetraCannon", "CurrentFreeRangeCombat", "CurrentFreeEscape", "CurrentBlackKilled", "CurrentRedKilled",
        "CurrentBlueKilled", "CurrentGhostKilled", "CurrentTotalBlackKilled", "CurrentTotalRedKilled", "CurrentTotalBlueKilled",
        "CurrentTotalGhostKilled",
    ];

    /// <summary>
    /// The keys that hold the board as text, one for each kind of piece and one for the player's
    /// ship. A pause removes the key of a kind the board lacks, while a level end does not touch
    /// them.
    /// </summary>
    private static readonly string[] BoardKeys = ["Islands", "BlackShip", "RedShip", "BlueShip", "GhostShip", "Monsters", "Bomps", "PlayerSave"];

    /// <summary>A small board: the ship, a black ship, an island.</summary>
    private static readonly string[] Board = BoardPicture.Rows(('P', 0, -1), ('B', -3, -3), ('I', 2, 2));

    /// <summary>An endless run on the board above at a level, every run value distinct so a mix-up shows.</summary>
    private static GameHarness Endless(int level)
    {
        // The level and board are put in place after the start, and the run values come last, so
        // nothing the start does can overwrite them. The score of 420 stays below the first
        // thousand, so no extra life disturbs the 2 lives.
        var game = new GameHarness().StartFresh();
        StaticStrings.CURRENTLEVEL = level;
        BoardPicture.Build(game, Board);
        game.Tick();
        game.Master.ScoreValue = 420;
        StaticStrings.TOTALSCOREENDLESS = 1300;
        StaticStrings.CURRENTLIVESPLAYER = 2;
        StaticStrings.TOTALUNDO = 4;
        StaticStrings.TOTALSUPERCANNON = 1;
        StaticStrings.TOTALTETRACANNON = 2;
        StaticStrings.TOTALRANGECOMBAT = 3;
        StaticStrings.TOTALESCAPE = 6;
        StaticStrings.BLACKKILLED = 7;
        StaticStrings.REDKILLED = 8;
        StaticStrings.BLUEKILLED = 9;
        StaticStrings.GHOSTKILLED = 10;
        StaticStrings.TOTALBLACKKILLED = 11;
        StaticStrings.TOTALREDKILLED = 12;
        StaticStrings.TOTALBLUEKILLED = 13;
        StaticStrings.TOTALGHOSTKILLED = 14;
        return game;
    }

    /// <summary>The store's keys with their values, for comparing whole stores.</summary>
    private static Dictionary<string, StoredValue> Keys(GameHarness game) => new(game.Store.Snapshot);

    /// <summary>Fills the store with an older run and board, so what an operation writes and erases both show.</summary>
    private static void OlderSave(GameHarness game)
    {
        // No run value set by Endless is -1 and no board text reads "older", so a key that still
        // holds one of these was not written by the operation under test.
        foreach (var k in ValueKeys) game.Store.SetInt(k, -1);
        foreach (var k in BoardKeys) game.Store.SetString(k, "older");
        // Both flags start at 1 so that a change shows: a pause must bring StartLevel to 0, and
        // clearing the run must bring Continue to 0.
        game.Store.SetInt("Continue", 1);
        game.Store.SetInt("StartLevel", 1);
    }

    /// <summary>
    /// Turns the operation named in a test's data into the call. Three go to the GameMaster, while
    /// a quit goes through TarnwickGame with the world.
    /// </summary>
    private static void Run(GameHarness game, string operation)
    {
        switch (operation)
        {
            case "pause": game.Master.SaveData(); break;
            case "level end": game.Master.SaveDataWhenLevelComplate(); break;
            case "game over": game.Master.ClearData(); break;
            case "quit": TarnwickGame.Quit(game.World); break;
            // A misspelt name in the test data fails here instead of passing as an operation that
            // changed nothing.
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Compares the whole store rather than chosen keys, so a key that is added, erased or changed
    /// fails the test alike.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("level end")]
    [InlineData("game over")]
    [InlineData("quit")]
    public void Level_mode_stores_and_erases_no_run_key(string operation)
    {
        // OnBoard starts in level mode, where Endless would start an endless run. The older
        // endless save is written afterwards, so there is something to damage.
        var game = GameHarness.OnBoard(Board);
        OlderSave(game);
        var before = Keys(game);

        Run(game, operation);

        Assert.Equal(before, Keys(game));
    }

    /// <summary>
    /// The older save holds -1 for level and lives, so a restore that ignored the mode would show
    /// at once in the numbers, and a rebuilt board would show as a different ship object.
    /// </summary>
    [Fact]
    public void Level_mode_restores_nothing()
    {
        var game = GameHarness.OnBoard(Board);
        OlderSave(game);
        var ship = game.Ship;

        game.Master.LoadData();

        // Level mode is still on level 2 with its one life, and the ship is the very object that
        // was there before the call.
        Assert.Same(ship, game.Ship);
        Assert.Equal(2, StaticStrings.CURRENTLEVEL);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
    }

    /// <summary>
    /// A pause and a quit must leave the same result, so both run against one table of expected
    /// values. Since Endless gives the run values different numbers from the -1 of the older save,
    /// a key that was skipped shows.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void A_pause_or_a_quit_mid_level_stores_every_run_value_and_the_board_and_nothing_of_an_older_save(string operation)
    {
        var game = Endless(7);
        OlderSave(game);

        Run(game, operation);

        // Continue is 1 and StartLevel is 0 here: a run is stored, and with it a board in
        // mid-level. The level end test expects StartLevel 1 instead.
        var expected = new Dictionary<string, int>
        {
            ["CurrentScore"] = 420, ["CurrentTotalScore"] = 1300, ["CurrentLevel"] = 7, ["CurrentLive"] = 2,
            ["CurrentFreeUndo"] = 4, ["CurrentFreeSuperCannon"] = 1, ["CurrentFreeTetraCannon"] = 2,
            ["CurrentFreeRangeCombat"] = 3, ["CurrentFreeEscape"] = 6,
            ["CurrentBlackKilled"] = 7, ["CurrentRedKilled"] = 8, ["CurrentBlueKilled"] = 9, ["CurrentGhostKilled"] = 10,
            ["CurrentTotalBlackKilled"] = 11, ["CurrentTotalRedKilled"] = 12, ["CurrentTotalBlueKilled"] = 13, ["CurrentTotalGhostKilled"] = 14,
            ["Continue"] = 1, ["StartLevel"] = 0,
        };
        // The default int.MinValue separates a missing key from a stored 0, which matters for
        // StartLevel, whose expected value is 0.
        foreach (var (key, value) in expected) Assert.True(value == game.Store.GetInt(key, int.MinValue), $"{key}: {game.Store.GetInt(key, int.MinValue)}, not {value}");
        // Each listed piece begins with a slash and then its column and row: the black ship at
        // (-3, -3) and the island at (2, 2). The player's entry has no slash and starts with its
        // cell (0, -1).
        Assert.Equal("/-3|-3|1|2", game.Store.GetString("BlackShip"));
        Assert.Equal("/2|2|0", game.Store.GetString("Islands"));
        Assert.Equal("0|-1|2", game.Store.GetString("PlayerSave"));
        // The older save's lists of kinds this board does not have are gone.
        foreach (var k in new[] { "RedShip", "BlueShip", "GhostShip", "Monsters", "Bomps" }) Assert.False(game.Store.HasKey(k), k);
    }

    /// <summary>
    /// A level end stores the run as it enters the following level: level 7 becomes 8, and the
    /// level's score and kills become 0, while totals, lives and items keep their values.
    /// </summary>
    [Fact]
    public void A_level_end_stores_the_next_level_with_no_score_and_no_kills_of_the_level_and_leaves_the_older_board()
    {
        var game = Endless(7);
        OlderSave(game);
        // OlderSave left StartLevel at 1, the value expected below, so it is set to 0 first. Only
        // the level end can then have made it 1.
        game.Store.SetInt("StartLevel", 0);

        game.Master.SaveDataWhenLevelComplate();

        var expected = new Dictionary<string, int>
        {
            ["CurrentScore"] = 0, ["CurrentTotalScore"] = 1300, ["CurrentLevel"] = 8, ["CurrentLive"] = 2,
            ["CurrentFreeUndo"] = 4, ["CurrentFreeSuperCannon"] = 1, ["CurrentFreeTetraCannon"] = 2,
            ["CurrentFreeRangeCombat"] = 3, ["CurrentFreeEscape"] = 6,
            ["CurrentBlackKilled"] = 0, ["CurrentRedKilled"] = 0, ["CurrentBlueKilled"] = 0, ["CurrentGhostKilled"] = 0,
            ["CurrentTotalBlackKilled"] = 11, ["CurrentTotalRedKilled"] = 12, ["CurrentTotalBlueKilled"] = 13, ["CurrentTotalGhostKilled"] = 14,
            ["Continue"] = 1, ["StartLevel"] = 1,
        };
        foreach (var (key, value) in expected) Assert.True(value == game.Store.GetInt(key, int.MinValue), $"{key}: {game.Store.GetInt(key, int.MinValue)}, not {value}");
        // The old board texts may stay because StartLevel is now 1, with which the next level is
        // built fresh and does not read them, as the next test shows for a run that goes on.
        foreach (var k in BoardKeys) Assert.Equal("older", game.Store.GetString(k));
    }

    /// <summary>
    /// Follows the stored run through NextLevel: the level end writes level 8 with a score of 0,
    /// and the next level must take its values from there, not from what is still in memory.
    /// </summary>
    [Fact]
    public void After_a_level_end_the_next_endless_level_restores_the_stored_run_on_a_fresh_board()
    {
        // Level n is built from line n of the table. Seven equal lines lead up to the eighth,
        // "3-0-2-0-0-0", whose 3 islands, 0 black and 2 red ships differ from both the other lines
        // and the hand-built board.
        var game = new GameHarness(levelTable: string.Concat(Enumerable.Repeat("1-1-0-0-0-0\n", 7)) + "3-0-2-0-0-0\n").StartFresh();
        StaticStrings.CURRENTLEVEL = 7;
        BoardPicture.Build(game, Board);
        game.Tick();
        // These values must not survive into level 8 where the level end stores 0. The 2 lives
        // must, since they belong to the run.
        game.Master.ScoreValue = 420;
        StaticStrings.BLACKKILLED = 2;
        StaticStrings.CURRENTLIVESPLAYER = 2;
        game.Master.SaveDataWhenLevelComplate();

        game.Master.NextLevel();
        game.Tick();

        Assert.Equal(8, StaticStrings.CURRENTLEVEL);
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Equal(0, StaticStrings.BLACKKILLED);
        Assert.Equal(2, StaticStrings.CURRENTLIVESPLAYER);
        var board = game.Board;
        Assert.Equal((3, 0, 2), (board.Islands.Count, board.BlackShip.Count, board.RedShip.Count));
        // The hand-built board had the ship at (0, -1), so finding it at the origin shows that the
        // board is new.
        Assert.Equal(System.Numerics.Vector3.Zero, game.Ship.Position);
        Assert.True(game.Master.started);
    }

    /// <summary>
    /// ClearData is the single call under test. It removes the run's keys altogether instead of
    /// storing zeros, apart from the Continue flag.
    /// </summary>
    [Fact]
    public void Game_over_and_restart_erase_the_run_and_its_board_and_leave_StartLevel()
    {
        var game = Endless(7);
        OlderSave(game);

        game.Master.ClearData();

        foreach (var k in ValueKeys.Concat(BoardKeys)) Assert.False(game.Store.HasKey(k), k);
        // The default of -1 proves that Continue is stored as 0 and not merely missing.
        Assert.Equal(0, game.Store.GetInt("Continue", -1));
        Assert.Equal(1, game.Store.GetInt("StartLevel"));
    }

    /// <summary>
    /// Level 20 is a treasure hunt, which has no board to store in the middle. Only its end touches
    /// the run, storing level 21.
    /// </summary>
    [Fact]
    public void On_a_treasure_hunt_level_a_pause_a_quit_and_a_clear_store_nothing_but_its_end_stores_the_level_after()
    {
        var game = Endless(20);
        OlderSave(game);
        var before = Keys(game);

        // The three operations run one after another against a single snapshot, so a change by any
        // of them fails the comparison.
        game.Master.SaveData();
        TarnwickGame.Quit(game.World);
        game.Master.ClearData();
        Assert.Equal(before, Keys(game));

        game.Master.SaveDataWhenLevelComplate();
        Assert.Equal(21, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(1, game.Store.GetInt("StartLevel"));
    }

    /// <summary>
    /// Covers the states in which the board can no longer be played on. Storing it then would
    /// replace the good run, such as the one a level end has just written, with an unusable one.
    /// </summary>
    [Theory]
    [InlineData("the level is complete")]
    [InlineData("the game is over")]
    [InlineData("the ship has been rammed")]
    [InlineData("the ship is gone")]
    public void A_quit_or_pause_when_the_board_is_over_stores_nothing_so_the_run_stored_before_stands(string moment)
    {
        var game = Endless(7);
        OlderSave(game);
        switch (moment)
        {
            case "the level is complete": game.Master.isLevelComplete = true; break;
            case "the game is over": game.Master.isGameOver = true; break;
            case "the ship has been rammed": game.Master.playerDying = true; break;
            // The object is destroyed and the master's reference cleared together, so the save
            // meets a player that is null.
            default: game.World.Destroy(game.Ship.GameObject); game.Master.player = null; break;
        }
        // Taken after the state is set up, so the comparison covers only the quit and the pause.
        var before = Keys(game);

        TarnwickGame.Quit(game.World);
        game.Master.SaveData();

        Assert.Equal(before, Keys(game));
        // The unchanged store could also mean that nothing ran. The log line shows that the save
        // was reached and declined.
        Assert.Contains(game.World.Log.Recent, l => l.StartsWith("The run is not stored now", StringComparison.Ordinal));
    }

    /// <summary>Frames a turn may take to come to rest before a test gives up on it: a shot's phase, the answer, a replaced ship's whirl.</summary>
    private const int MaxTurnFrames = 600;

    /// <summary>Ticks until nothing of a turn is under way, and one frame more, whose frame step sees the board at rest.</summary>
    private static void RunUntilSettled(GameHarness game)
    {
        // Ticks before it looks at TurnBusy, so that a turn just asked for can get under way.
        // Looking first could take the rest before the turn for the rest after it.
        for (int i = 0; i < MaxTurnFrames; i++)
        {
            game.Tick();
            if (game.Master.TurnBusy) continue;
            game.Tick();
            return;
        }
        // Throws rather than returning, since assertions made on a board still in motion would
        // mislead.
        throw new InvalidOperationException("The turn never came to rest.");
    }

    /// <summary>The store holds what a pause on the board as it stands would store.</summary>
    private static void AssertStoredAsAPauseWould(GameHarness game)
    {
        // The first copy must be taken before SaveData, which writes over the store. Afterwards
        // the store holds the pause's own result, which is the same if the assertion passes.
        var stored = Keys(game);
        game.Master.SaveData();
        var paused = Keys(game);
        // Goes through the keys of both copies, so a key present in only one of them counts as a
        // difference as well as a changed value.
        var differ = paused.Keys.Union(stored.Keys).Where(k => !paused.TryGetValue(k, out var a) || !stored.TryGetValue(k, out var b) || a != b);
        Assert.True(!differ.Any(), $"stored apart from a pause: {string.Join(", ", differ.Select(k => $"{k} {stored.GetValueOrDefault(k)} / {paused.GetValueOrDefault(k)}"))}");
    }

    /// <summary>
    /// A settled turn stores the run unasked, so that a process killed between turns loses nothing.
    /// A second harness on the same store plays the part of the next start.
    /// </summary>
    [Theory]
    [InlineData("a step")]
    [InlineData("a shot")]
    [InlineData("an undo")]
    public void A_settled_turn_in_endless_stores_the_run_as_a_pause_would_and_a_new_start_continues_it(string turn)
    {
        var game = Endless(7);
        var ship = game.Ship;
        switch (turn)
        {
            case "a step":
                GameHarness.Step(ship, 2);
                break;
            case "a shot":
                ship.ShotCanon();
                break;
            default:
                // An undo needs turns to take back. Two settled steps bring the ship from (0, -1)
                // to (2, -1), and the undo returns it to (1, -1), the same cell the single step
                // reaches.
                GameHarness.Step(ship, 2);
                RunUntilSettled(game);
                GameHarness.Step(ship, 2);
                RunUntilSettled(game);
                break;
        }
        // Written after the preparing steps, whose own settled turns have stored a run. What is
        // found later must therefore come from the turn under test.
        OlderSave(game);
        if (turn == "an undo") game.Master.Undo();
        else
        {
            // Under way, the turn stores nothing yet.
            game.Tick();
            Assert.True(game.Master.TurnBusy);
            Assert.Equal("older", game.Store.GetString("PlayerSave"));
        }

        RunUntilSettled(game);

        AssertStoredAsAPauseWould(game);
        Assert.Equal(1, game.Store.GetInt("Continue"));
        Assert.Equal(0, game.Store.GetInt("StartLevel"));
        // A shot leaves the ship on its cell (0, -1), while the step and the undo both end on (1,
        // -1).
        Assert.Equal(turn == "a shot" ? "0|-1|2" : "1|-1|2", game.Store.GetString("PlayerSave"));

        // A kill now: the next start, on what the store holds, continues on this turn's board.
        var again = new GameHarness(5, store: game.Store).StartFresh();
        again.Tick();
        // The position alone could match by chance, so the level, the score and the log line are
        // checked too.
        Assert.Equal(GameHarness.Cell(ship.Position), GameHarness.Cell(again.Ship.Position));
        Assert.Equal((7, 420), (StaticStrings.CURRENTLEVEL, again.Master.ScoreValue));
        Assert.Contains(again.World.Log.Recent, l => l == "Level 7 continues on the stored board.");
    }

    [Fact]
    public void A_settled_turn_in_level_mode_stores_nothing()
    {
        var game = GameHarness.OnBoard(Board);
        OlderSave(game);
        var before = Keys(game);

        GameHarness.Step(game.Ship, 2);
        RunUntilSettled(game);
        game.Tick(10);

        // Proves that the step from (0, -1) was really taken, so the unchanged store is not due to
        // a turn that never happened.
        Assert.Equal((1, -1), GameHarness.Cell(game.Ship.Position));
        Assert.Equal(before, Keys(game));
    }

    /// <summary>
    /// Between the ramming and the replacement's arrival there is no sound board to store. The test
    /// watches the store at each tick of that time.
    /// </summary>
    [Fact]
    public void A_rammed_ship_stores_nothing_until_its_replacement_has_come_to_rest()
    {
        // The black ship's answer rams the ship that steps beside it.
        var game = Endless(7);
        // The step takes the ship from (0, 0) to (1, 0), next to the black ship at (2, 0).
        BoardPicture.Build(game, BoardPicture.Rows(('P', 0, 0), ('B', 2, 0), ('B', -4, 4)));
        game.Tick();
        OlderSave(game);

        GameHarness.Step(game.Ship, 2);
        // Waits in two stages, first for the loss and then for the end of the turn, each bounded
        // so a stuck turn fails instead of hanging.
        for (int i = 0; i < MaxTurnFrames && !game.Master.ShipLost; i++) game.Tick();
        Assert.True(game.Master.ShipLost, "the ship was never rammed");
        for (int i = 0; i < MaxTurnFrames && game.Master.TurnBusy; i++)
        {
            game.Tick();
            // The tick that settles the replacement's arrival may store it; none before may.
            if (game.Master.TurnBusy) Assert.Equal("older", game.Store.GetString("PlayerSave"));
        }
        RunUntilSettled(game);

        AssertStoredAsAPauseWould(game);
        // The run began with 2 lives and the ramming cost one, so the stored run must already
        // count the loss.
        Assert.Equal(1, game.Store.GetInt("CurrentLive"));
        Assert.Equal(1, game.Store.GetInt("Continue"));
    }

    /// <summary>
    /// With the panel open the board is at rest, which would otherwise be the moment to store a
    /// settled turn. Such a store would put back level 7 with StartLevel 0 over the level end's 8
    /// and 1.
    /// </summary>
    [Fact]
    public void While_the_level_complete_panel_is_open_the_run_the_level_end_stored_stands()
    {
        // The broadside of the ship facing right sinks the last black ship above it.
        var game = Endless(7);
        BoardPicture.Build(game, BoardPicture.Rows(('P', 0, 0), ('B', 0, 2)));
        game.Tick();
        OlderSave(game);

        game.Ship.ShotCanon();
        for (int i = 0; i < MaxTurnFrames && !game.Master.isLevelComplete; i++) game.Tick();
        Assert.True(game.Master.isLevelComplete, "the level never ended");
        var atTheEnd = Keys(game);
        // Three hundred more frames give a late store the time to happen.
        game.Tick(300);

        Assert.Equal(atTheEnd, Keys(game));
        Assert.Equal((8, 1), (game.Store.GetInt("CurrentLevel"), game.Store.GetInt("StartLevel")));
    }

    /// <summary>
    /// The check for a settled turn runs in each frame, so it must store once per turn and cost no
    /// memory while nothing happens.
    /// </summary>
    [Fact]
    public void Settled_frames_after_a_stored_turn_store_nothing_more_and_allocate_nothing()
    {
        var game = Endless(7);
        GameHarness.Step(game.Ship, 2);
        RunUntilSettled(game);
        // Lets the work that follows the turn finish, so that its allocations fall outside the
        // measured frames.
        game.Tick(60);
        OlderSave(game);
        var before = Keys(game);

        // The store was copied before this reading and is compared after the second one, because
        // both allocate. The counter covers the current thread alone.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        game.Tick(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(before, Keys(game));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// LoadData falls back to a default for each missing key. The fields are filled with other
    /// values first, since a default equal to what was already there would prove nothing.
    /// </summary>
    [Fact]
    public void Restoring_with_no_stored_keys_gives_level_one_three_lives_five_undos_and_zeros()
    {
        // A table of its own, so level 1's board is known: 4 islands, 2 black ships.
        var game = new GameHarness(levelTable: "4-2-0-0-0-0\n0-5-0-0-0-0\n", notices: true).StartFresh();
        // Values a run could have left behind in the process; the restore must replace each of them.
        StaticStrings.TOTALSUPERCANNON = StaticStrings.TOTALTETRACANNON = StaticStrings.TOTALESCAPE = StaticStrings.TOTALRANGECOMBAT = 9;
        StaticStrings.REDKILLED = StaticStrings.TOTALBLUEKILLED = StaticStrings.TOTALSCOREENDLESS = 9;
        StaticStrings.CURRENTLIVESPLAYER = StaticStrings.TOTALUNDO = 9;
        StaticStrings.CURRENTLEVEL = 4;
        game.Master.ScoreValue = 9;
        // The menu's new game wrote only "Continue" = 0 (beside the daily reward on offer, which its first spin chose): no run is stored.
        Assert.Equal([StaticStrings.CONTINUE], game.Store.Snapshot.Keys.Where(k => k != StaticStrings.RewardID));
        // Continue is present and 0, which the default of -1 tells apart from a missing key.
        Assert.Equal(0, game.Store.GetInt(StaticStrings.CONTINUE, -1));

        game.Master.LoadData();

        Assert.Equal((1, 3, 5), (StaticStrings.CURRENTLEVEL, StaticStrings.CURRENTLIVESPLAYER, StaticStrings.TOTALUNDO));
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.All(new[]
        {
            StaticStrings.TOTALSCOREENDLESS, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON, StaticStrings.TOTALESCAPE,
            StaticStrings.TOTALRANGECOMBAT, StaticStrings.REDKILLED, StaticStrings.TOTALBLUEKILLED,
        }, n => Assert.Equal(0, n));
        // No board is stored either: level 1 is built fresh from its line.
        Assert.True(game.Master.started);
        // The first line, "4-2-0-0-0-0", gives 4 islands and 2 black ships. The second line has
        // other counts, so reading the wrong level would show.
        Assert.Equal((4, 2), (game.Board.Islands.Count, game.Board.BlackShip.Count));
    }

    /// <summary>
    /// A score of 2500 contains two thousands whose lives were granted before the save. The restore
    /// must count them as paid, or the refreshes that follow would hand them out again.
    /// </summary>
    [Fact]
    public void A_continue_restores_the_run_and_its_lives_without_granting_the_stored_scores_extra_lives_again()
    {
        var game = Endless(7);
        game.Master.ScoreValue = 2500;
        StaticStrings.CURRENTLIVESPLAYER = 4;
        game.Master.SaveData();

        var again = new GameHarness(5, store: game.Store).StartFresh();
        again.Tick(5);
        // Adds no points but refreshes the panel, which is where an extra life is granted if the
        // score holds an unpaid thousand.
        again.Master.UpdateInfoPanel(0, default);

        Assert.Equal(2500, again.Master.ScoreValue);
        Assert.Equal(4, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal((7, 1300, 4, 6, 14), (StaticStrings.CURRENTLEVEL, StaticStrings.TOTALSCOREENDLESS, StaticStrings.TOTALUNDO,
            StaticStrings.TOTALESCAPE, StaticStrings.TOTALGHOSTKILLED));
        Assert.Equal("4", again.Master.livePlayer!.Text);
        Assert.Equal("2500", again.Master.Score!.Text);
        Assert.Equal("7", again.Master.level!.Text);
        // 500 more points are the third thousand: that life is earned now.
        again.Master.UpdateInfoPanel(500, default);
        // 2500 + 500 reaches 3000, one thousand beyond the two already paid, so the lives go from
        // 4 to 5.
        Assert.Equal(5, StaticStrings.CURRENTLIVESPLAYER);
    }
}
