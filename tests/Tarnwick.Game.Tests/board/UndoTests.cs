using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>The piece side of undo: one step back on every piece takes the board back one turn.</summary>
public class UndoTests
{
    private static Vector3 V(int x, int y) => new(x, y, 0);

    private static void UndoEveryPiece(GameHarness game)
    {
        foreach (var p in game.Pieces()) p.Undo();
        game.Tick();
    }

    private static void AssertAfloatAt(Player p, Vector3 cell)
    {
        Assert.Equal(cell, p.Position);
        Assert.False(p.IsSunk);
        Assert.True(p.Renderer!.Visible);
        Assert.True(p.Collider!.Enabled);
        Assert.True(p.currentDirect >= 0);
    }

    [Fact]
    public void Undo_after_two_ships_sank_in_a_collision_brings_both_back_and_removes_the_wreck()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, -1), ('R', -1, 2), ('B', 1, 2)));
        var red = game.At(-1, 2);
        var black = game.At(1, 2);
        game.Ship.MovePlayerUp();
        game.RunFor(0.35f + 0.35f + 1f);
        Assert.True(red.IsSunk && black.IsSunk);
        Assert.False(red.Renderer!.Visible);
        Assert.Single(game.Board.Bomps);

        UndoEveryPiece(game);

        AssertAfloatAt(red, V(-1, 2));
        AssertAfloatAt(black, V(1, 2));
        Assert.Equal(V(0, -1), game.Ship.Position);
        Assert.Empty(game.Board.Bomps);
        Assert.Empty(game.World.FindAllWithTag("Bomp"));
        Assert.Null(red.MakeBompAfterDie);
    }

    [Fact]
    public void Undo_after_a_ball_sank_a_ship_brings_it_back_and_leaves_the_player_where_it_fired()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 2, 0), ('B', -4, -4)));
        var red = game.At(2, 0);
        var black = game.At(-4, -4);
        game.Ship.currentDirect = 0; // facing Up: fires Right at the red ship
        game.Master.ShotBallPlayer();
        game.RunFor(1.1f + 0.35f); // the shot, then the enemies' answer
        Assert.True(red.IsSunk);
        Assert.Equal(V(-3, -3), black.Position);

        UndoEveryPiece(game);

        AssertAfloatAt(red, V(2, 0));
        AssertAfloatAt(black, V(-4, -4));
        Assert.Equal(V(0, 0), game.Ship.Position);
        Assert.Empty(game.Board.Bomps);
        Assert.Empty(game.World.FindAllWithTag("Bomp"));

        // Afloat for good: the frame guard leaves it solid, and a second shot sinks it again.
        game.RunFor(0.2f);
        Assert.True(red.Collider!.Enabled);
        game.Ship.currentDirect = 0;
        game.Master.ShotBallPlayer();
        game.RunFor(0.5f);
        Assert.True(red.IsSunk);
    }

    [Fact]
    public void Undo_to_a_record_of_a_sunk_piece_leaves_it_sunk_with_facing_minus_one()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', 0, 2), ('I', 0, 1), ('R', 4, -4)));
        var black = game.At(0, 2);
        game.Master.MoveEnemies();    // the black ship sinks on the island
        game.RunFor(1.2f);
        game.Master.MoveEnemies();    // sunk: it records that it did not move
        game.RunFor(0.4f);

        black.Undo();

        Assert.True(black.IsSunk);
        Assert.Equal(-1, black.currentDirect);
        Assert.False(black.Collider!.Enabled);
        Assert.False(black.Renderer!.Visible);
    }

    [Fact]
    public void A_piece_with_a_single_record_ignores_undo()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 1, 1), ('R', 4, -4)));
        game.Ship.currentDirect = 5;
        game.Ship.ResetUndo();

        game.Ship.Undo();

        Assert.Equal(V(1, 1), game.Ship.Position);
        Assert.Equal(5, game.Ship.currentDirect);
        Assert.Single(game.Ship.moves);
    }

    [Theory]
    // where the black ship starts, the direction of its one step towards the player's ship at (0, 0),
    // and the facing whose broadside then reaches it
    [InlineData(0, -4, 0, 2)] // Up: a record of direction 0 is afloat too
    [InlineData(0, 4, 4, 2)]
    [InlineData(4, 0, 6, 0)]
    public void A_ship_sunk_after_a_step_comes_back_afloat_facing_that_step_whichever_way_it_went(int x, int y, int step, int facing)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', x, y), ('B', -4, -4)));
        var black = game.At(x, y);
        var stepped = black.Position + black.directs[step];
        game.Master.MoveEnemies();
        game.RunFor(0.35f);
        Assert.Equal(stepped, black.Position);

        game.Ship.currentDirect = facing;
        game.Master.ShotBallPlayer();
        game.RunFor(1.1f + 0.35f); // the shot, then the enemies' answer (the sunk ship records -1)
        Assert.True(black.IsSunk);
        Assert.Equal(-1, black.directions[^1]);

        UndoEveryPiece(game);

        AssertAfloatAt(black, stepped);
        Assert.Equal(step, black.currentDirect);
        Assert.Equal(black.speedBackUp, black.speedMove);
        Assert.DoesNotContain(stepped, game.Board.Bomps);
        Assert.Empty(game.World.FindAllWithTag("Bomp"));
    }

    [Fact]
    public void A_ship_sunk_on_the_players_cell_still_records_each_turn_so_an_undo_keeps_the_board_in_step()
    {
        // A red ship a ball sank as it sailed onto the ship's cell; a black ship far off.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));
        var red = game.World.Instantiate(game.Board.redShip!, Vector3.Zero, game.Board.objects).GetBehaviour<Player>()!;
        game.Board.RedShip.Add(red);
        game.Tick();
        red.disableShip(red.GameObject, 0.1f);
        var black = game.At(-4, -4);

        for (int turn = 0; turn < 2; turn++)
        {
            game.Master.MoveEnemies();
            game.RunFor(0.4f);
        }

        Assert.Equal(black.moves.Count, red.moves.Count);
        Assert.All(red.directions.Skip(1), d => Assert.Equal(-1, d));
    }

    // ---- Undo through the item, across an escape and twice in a row: each piece from its own right record ----

    /// <summary>
    /// Black ships that sink on islands, one in the first turn after the ship steps Down and one in
    /// the second after it steps Right; a red ship far off keeps the level going.
    /// </summary>
    private static GameHarness TwoSinkingTurns() =>
        GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', 0, 3), ('I', 0, 2), ('B', 4, 3), ('I', 2, 1), ('R', -5, -5)));

    private static void AssertSunk(Player p)
    {
        Assert.True(p.IsSunk);
        Assert.False(p.Renderer!.Visible);
        Assert.False(p.Collider!.Enabled);
    }

    [Fact]
    public void Two_undos_after_two_turns_take_every_piece_back_to_each_records_cell_facing_and_afloat_state()
    {
        var game = TwoSinkingTurns();
        var gm = game.Master;
        var first = game.At(0, 3);
        var second = game.At(4, 3);
        int shipFacing = game.Ship.currentDirect, firstFacing = first.currentDirect, secondFacing = second.currentDirect;

        game.Ship.MovePlayerDown();
        game.RunFor(1.5f);
        game.Ship.MovePlayerRight();
        game.RunFor(1.5f);
        Assert.True(first.IsSunk && second.IsSunk);
        Assert.Equal(V(1, -1), game.Ship.Position);

        gm.Undo();
        game.Tick();
        AssertAfloatAt(second, V(3, 2));
        Assert.Equal(5, second.currentDirect); // it went DownLeft in the first turn
        AssertSunk(first);
        Assert.Equal(V(0, -1), game.Ship.Position);
        Assert.Equal(4, game.Ship.currentDirect);
        Assert.Equal(20, gm.ScoreValue); // the first ship's end on its island, not the second's

        gm.Undo();
        game.Tick();
        AssertAfloatAt(first, V(0, 3));
        AssertAfloatAt(second, V(4, 3));
        Assert.Equal((firstFacing, secondFacing), (first.currentDirect, second.currentDirect));
        Assert.Equal(Vector3.Zero, game.Ship.Position);
        Assert.Equal(shipFacing, game.Ship.currentDirect);
        Assert.Equal(0, gm.ScoreValue);
        Assert.Empty(game.Board.Bomps);
    }

    [Theory]
    [InlineData(false)] // the escape item
    [InlineData(true)]  // a lost ship, replaced by an escape
    public void An_undo_of_the_first_turn_after_an_escape_goes_back_to_where_it_landed_and_leaves_ships_sunk_before_it_sunk(bool lostShip)
    {
        var game = TwoSinkingTurns();
        var gm = game.Master;
        var first = game.At(0, 3);
        var red = game.At(-5, -5);
        StaticStrings.CURRENTLIVESPLAYER = 2;
        StaticStrings.TOTALESCAPE = 1;
        game.Ship.MovePlayerDown();
        game.RunFor(1.5f);
        AssertSunk(first);

        if (lostShip) game.World.Destroy(game.Ship.GameObject);
        else gm.Escape();
        game.RunFor(3f);
        Assert.True(game.Idle);
        var ship = game.Ship;
        Assert.False(ship.startingEscape);
        var landed = ship.Position;
        int facing = ship.currentDirect;
        var redAtLanding = red.Position;
        int score = gm.ScoreValue;

        // A turn the other way than the ship faces, so the facing shows which record an undo took.
        int step = Enumerable.Range(0, 8).First(d => d != facing && ship.CheckDirectCanMove(ship.directs[d]));
        GameHarness.Step(ship, step);
        game.RunFor(1.5f);
        Assert.Equal(landed + ship.directs[step], ship.Position);
        Assert.NotEqual(redAtLanding, red.Position);

        gm.Undo();
        game.Tick();

        Assert.Equal(landed, ship.Position);
        Assert.Equal(facing, ship.currentDirect);
        Assert.Equal(redAtLanding, red.Position);
        AssertSunk(first);
        Assert.Equal(-1, first.currentDirect);
        Assert.Equal(score, gm.ScoreValue);

        // Nothing older than the escape: a second undo changes nothing.
        gm.Undo();
        game.Tick();
        Assert.Equal(landed, ship.Position);
        AssertSunk(first);
    }
}
