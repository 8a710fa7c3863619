using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>
/// The turn's one interlock: while anything of a turn is under way no step, shot or item is
/// taken, and whatever is under way ends by itself, so the board always comes back to the player.
/// </summary>
public class InterlockTests
{
    private static Vector3 V(int x, int y) => new(x, y, 0);

    private const float StepLanded = 0.35f;
    private const float Whirl = BoardTemplates.EscapeHalfSeconds;

    /// <summary>Runs until the player may act again, failing if that never comes.</summary>
    private static void Settle(GameHarness game, float seconds = 6f)
    {
        for (int i = 0; i < seconds * 60 && game.Master.TurnBusy; i++) game.Tick();
        Assert.False(game.Master.TurnBusy, $"the turn never settled: {Flags(game.Master)}");
    }

    private static string Flags(GameMaster m) =>
        $"playerMoving {m.playerMoving}, EnemiesMoving {m.EnemiesMoving}, playerShoting {m.playerShoting}, " +
        $"enemiesShoting {m.enemiesShoting}, playerDying {m.playerDying}, ship {(m.HasLivePlayer ? m.player!.Position.ToString() : "none")}";

    [Fact]
    public void A_second_enemy_shot_restarts_the_shot_phase_and_the_ship_it_sinks_is_replaced_and_sails()
    {
        // Two blue ships fire 0.75 s apart, the second along row 0 through the player's ship.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('U', 3, 4), ('U', 3, 0), ('R', -5, -4)));
        StaticStrings.CURRENTLIVESPLAYER = 2;
        var first = game.At(3, 4);
        var second = game.At(3, 0);
        first.currentDirect = 0;  // broadsides Right and Left along row 4: nothing there
        second.currentDirect = 0; // broadsides along row 0: the player's ship, three cells off
        var ship = game.Ship;

        first.ShotCanon();
        game.RunFor(0.75f);
        second.ShotCanon();
        Assert.True(ship.IsSunk);

        // Past a second after the first shot: the phase still runs, and the hit ship does not sail.
        game.RunFor(0.3f);
        Assert.True(game.Master.enemiesShoting);
        ship.MovePlayerUp();
        Assert.False(game.Master.playerMoving);

        game.RunFor(2f);
        Settle(game);
        var replacement = game.Ship;
        Assert.NotSame(ship, replacement);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        var from = replacement.Position;
        int open = Enumerable.Range(0, 8).First(d => replacement.CheckDirectCanMove(replacement.directs[d]));
        GameHarness.Step(replacement, open);
        game.RunFor(StepLanded);
        Assert.Equal(from + replacement.directs[open], replacement.Position);
    }

    /// <summary>The ship rammed with two lives; returns once the replacement has begun its whirl-in.</summary>
    private static GameHarness ReplacementWhirling(string[] rows)
    {
        var game = GameHarness.OnBoard(rows);
        StaticStrings.CURRENTLIVESPLAYER = 2;
        StaticStrings.TOTALESCAPE = 1;
        var lost = game.Ship;
        game.Master.MoveEnemies();
        for (int i = 0; i < 120 && game.Master.player == lost; i++) game.Tick();
        Assert.NotSame(lost, game.Master.player);
        Assert.True(game.Ship.startingEscape);
        return game;
    }

    private static readonly string[] RammedNextToBlack = BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('B', -5, -4));

    [Fact]
    public void An_escape_during_the_replacement_ships_whirl_in_is_refused_and_no_enemy_turn_follows_the_lost_life()
    {
        var game = ReplacementWhirling(RammedNextToBlack);
        var black = game.Board.BlackShip[0];
        var blackCell = black.Position;

        game.Master.Escape();
        Assert.Equal(1, StaticStrings.TOTALESCAPE);

        game.RunFor(3 * Whirl);
        Settle(game);
        Assert.Equal(blackCell, black.Position);
        Assert.False(game.Ship.startingEscape);
    }

    [Fact]
    public void A_step_during_the_whirl_in_is_refused_so_an_undo_after_it_leaves_the_ship_on_a_whole_cell()
    {
        var game = ReplacementWhirling(RammedNextToBlack);
        var ship = game.Ship;
        game.Tick(); // the jump has put it on its new cell
        var landing = ship.Position;

        for (int d = 0; d < 8; d++) GameHarness.Step(ship, d);
        Assert.False(game.Master.playerMoving);
        game.RunFor(2 * Whirl);
        Settle(game);
        game.Master.Undo();
        game.Tick();

        Assert.Equal(landing, ship.Position);
        var (x, y) = GameHarness.Cell(ship.Position);
        Assert.Equal(V(x, y), ship.Position);
    }

    /// <summary>What holds a turn up.</summary>
    public enum Hold { PlayerMoving, EnemiesMoving, PlayerShoting, EnemiesShoting, PlayerDying, EnemyStillSliding, BallInTheAir, ShipWhirling, LevelComplete }

    public enum Act { Step, Shot, Undo, Escape, RangeCombat, SuperCannon, TetraCannon }

    public static IEnumerable<object[]> HoldsAndActs() =>
        from h in Enum.GetValues<Hold>() from a in Enum.GetValues<Act>() select new object[] { h, a };

    [Theory]
    [MemberData(nameof(HoldsAndActs))]
    public void While_a_turn_is_held_up_no_step_shot_or_item_is_taken_and_nothing_is_spent(Hold hold, Act act)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 4, 4), ('B', -4, -4)));
        // A turn played, so that an undo has something to take back.
        game.Ship.MovePlayerLeft();
        game.RunFor(1f);
        Settle(game);
        StaticStrings.TOTALUNDO = StaticStrings.TOTALESCAPE = StaticStrings.TOTALRANGECOMBAT = StaticStrings.TOTALSUPERCANNON = StaticStrings.TOTALTETRACANNON = 1;
        var master = game.Master;
        var ship = game.Ship;

        switch (hold)
        {
            case Hold.PlayerMoving: master.playerMoving = true; break;
            case Hold.EnemiesMoving: master.EnemiesMoving = true; break;
            case Hold.PlayerShoting: master.playerShoting = true; break;
            case Hold.EnemiesShoting: master.enemiesShoting = true; break;
            case Hold.PlayerDying: master.playerDying = true; break;
            case Hold.EnemyStillSliding:
                // The first enemy to land lowers the shared flag while a slower one still slides.
                var slow = game.Board.RedShip[0];
                slow.speedMove = slow.speedBackUp = 0.9f;
                master.MoveEnemies();
                game.RunFor(StepLanded);
                Assert.False(master.EnemiesMoving);
                Assert.True(slow.Stepping);
                break;
            case Hold.BallInTheAir:
                var blue = game.World.Instantiate(game.Board.blueShip!, V(-1, 3), game.Board.objects).GetBehaviour<Player>()!;
                game.Board.BlueShip.Add(blue);
                game.Tick();
                blue.currentDirect = 0; // broadsides along row 3, where nothing stands: the balls fly to the sea
                blue.ShotCanon();
                master.enemiesShoting = false; // only the ball holds the turn now
                game.Tick();
                break;
            case Hold.ShipWhirling:
                ship.Escape();
                StaticStrings.TOTALESCAPE = 1;
                game.Tick();
                break;
            case Hold.LevelComplete: master.ShowLevelComplete(); break;
        }
        Assert.True(master.TurnBusy);
        var cell = ship.Position;
        var counts = Counts();

        switch (act)
        {
            case Act.Step: ship.MovePlayerRight(); break;
            case Act.Shot: master.ShotBallPlayer(); break;
            case Act.Undo: master.Undo(); break;
            case Act.Escape: master.Escape(); break;
            case Act.RangeCombat: master.AddRangeCombat(); break;
            case Act.SuperCannon: master.SuperCannon(); break;
            case Act.TetraCannon: master.TetraSuperCannon(); break;
        }

        Assert.Equal(counts, Counts());
        Assert.Equal(cell, ship.Position);
        Assert.False(ship.Stepping);
        if (hold != Hold.PlayerShoting) Assert.False(master.playerShoting);
        if (hold != Hold.ShipWhirling) Assert.False(ship.startingEscape);
    }

    private static int[] Counts() =>
        [StaticStrings.TOTALUNDO, StaticStrings.TOTALESCAPE, StaticStrings.TOTALRANGECOMBAT, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON];

    [Fact]
    public void A_sunk_ship_whose_ball_is_still_in_the_air_neither_sails_nor_fires()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('U', 0, 3), ('R', -5, -4)));
        var blue = game.At(0, 3);
        blue.currentDirect = 2; // broadsides Down and Up: the ship, three cells below
        blue.ShotCanon();
        game.Master.enemiesShoting = false;

        game.Ship.MovePlayerRight();
        game.Master.ShotBallPlayer();

        Assert.True(game.Ship.IsSunk);
        Assert.False(game.Master.playerMoving);
        Assert.False(game.Master.playerShoting);
    }

    // Walled in: the eight neighbours are wrecks, a red ship that can never cross them is afloat.
    private static readonly string[] WalledIn =
    [
        "...........",
        "..R........",
        "...........",
        "...........",
        "....WWW....",
        "....WPW....",
        "....WWW....",
        "...........",
        "...........",
        "...........",
        "...........",
    ];

    /// <summary>The walled-in board, with the run's escapes, undos and lives set before its first frame.</summary>
    private static GameHarness WalledInWith(int escapes, int undos, int lives)
    {
        var game = new GameHarness().StartLevel(2);
        StaticStrings.TOTALESCAPE = escapes;
        StaticStrings.TOTALUNDO = undos;
        StaticStrings.CURRENTLIVESPLAYER = lives;
        BoardPicture.Build(game, WalledIn);
        game.Tick();
        return game;
    }

    [Fact]
    public void A_ship_walled_in_with_an_escape_left_is_told_how_to_break_out_and_loses_nothing()
    {
        var game = WalledInWith(escapes: 1, undos: 0, lives: 2);
        game.RunFor(0.5f);

        Assert.Equal(GameMaster.StrandedWarning, game.World.Toasts.Current);
        Assert.True(game.Master.HasLivePlayer);
        Assert.False(game.Master.playerDying);
        Assert.Equal(2, StaticStrings.CURRENTLIVESPLAYER);

        game.Master.Escape();
        game.RunFor(3 * Whirl);
        Settle(game);
        Assert.False(game.Master.IsStranded(game.Ship));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_ship_walled_in_with_no_escape_and_no_undo_is_lost_like_a_rammed_one(int lives, bool gameOver)
    {
        var game = WalledInWith(escapes: 0, undos: 0, lives);
        var walled = game.Ship;

        game.RunFor(2f);

        Assert.Equal(GameMaster.StrandedLoss, game.World.Toasts.Current);
        Assert.True(walled.GameObject.IsDestroyed);
        Assert.Equal(gameOver, game.Master.isGameOver);
        // Game over sets a new run's values at once (one ship, in level mode).
        Assert.Equal(gameOver ? 1 : lives - 1, StaticStrings.CURRENTLIVESPLAYER);
        if (!gameOver)
        {
            Settle(game);
            Assert.False(game.Master.IsStranded(game.Ship));
        }
    }

    [Theory]
    // Only a black ship left: it runs onto the walls, so the board still ends.
    [InlineData("..B........", false)]
    // A red ship beside the walls is no threat; one beside the ship could still ram it.
    [InlineData("..R........", true)]
    public void Walled_in_counts_only_while_an_enemy_that_never_crosses_wrecks_is_afloat(string topRow, bool stranded)
    {
        var rows = (string[])WalledIn.Clone();
        rows[1] = topRow;
        var game = GameHarness.OnBoard(rows);
        Assert.Equal(stranded, game.Master.IsStranded(game.Ship));

        var beside = (string[])rows.Clone();
        beside[4] = "....WRW....";
        var near = GameHarness.OnBoard(beside);
        Assert.False(near.Master.IsStranded(near.Ship));
    }

    // ---- What counts as a way out of the walls: bought escapes do, undos with no turn to take back do not ----

    [Theory]
    // free and bought escapes, free and bought undos (no turn made yet), whether the walled ship is lost
    [InlineData(0, 2, 0, 0, false)]
    [InlineData(0, 0, 3, 0, true)]
    public void A_walled_in_ship_breaks_out_with_a_bought_escape_but_not_with_an_undo_that_has_no_turn_to_take_back(
        int escapes, int boughtEscapes, int undos, int boughtUndos, bool lost)
    {
        var game = new GameHarness().StartLevel(2);
        StaticStrings.TOTALESCAPE = escapes;
        StaticStrings.TOTALUNDO = undos;
        StaticStrings.CURRENTLIVESPLAYER = 2;
        game.Store.SetInt(GameMaster.EscapeKey, boughtEscapes);
        game.Store.SetInt(GameMaster.UndoKey, boughtUndos);
        BoardPicture.Build(game, WalledIn);
        game.Tick();
        var walled = game.Ship;

        game.RunFor(2f);

        Assert.Equal(lost ? GameMaster.StrandedLoss : GameMaster.StrandedWarning, game.World.Toasts.Current);
        Assert.Equal(lost, walled.GameObject.IsDestroyed);
        Assert.Equal(lost ? 1 : 2, StaticStrings.CURRENTLIVESPLAYER);
    }

    [Fact]
    public void A_pause_while_the_ship_whirls_out_of_a_whirlpool_stores_no_board_with_the_ship_on_the_whirlpool()
    {
        var game = new GameHarness().StartFresh();
        BoardPicture.Build(game, BoardPicture.Rows(('P', -3, 3), ('R', 4, -5)));
        game.Tick();
        game.Ship.MovePlayerLeft(); // onto the whirlpool at (-4, 3)
        for (int i = 0; i < 60 && !game.Ship.startingEscape; i++) game.Tick();
        Assert.True(game.Ship.startingEscape);

        game.Master.ShowPause();
        Assert.NotEqual(1, game.Store.GetInt(StaticStrings.CONTINUE, 0));
        game.Master.ShowPause();
        Settle(game);
        game.Master.ShowPause();

        Assert.Equal(1, game.Store.GetInt(StaticStrings.CONTINUE, 0));
        var stored = game.Store.GetString(StaticStrings.PlayerSaveKey, "").Split('|');
        Assert.Equal(game.Ship.Position, new Vector3(float.Parse(stored[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(stored[1], System.Globalization.CultureInfo.InvariantCulture), 0));
        Assert.NotEqual(V(-4, 3), game.Ship.Position);
    }
}
