using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>The landing check: what a piece that ends its step on an occupied cell does to whom.</summary>
public class CollisionTests
{
    /// <summary>Long enough for every enemy step of a turn to land (a step is 0.3 s).</summary>
    private const float StepLanded = 0.35f;

    [Fact]
    public void Two_enemy_ships_ending_in_one_cell_both_sink_leaving_one_wreck()
    {
        // The red ship (listed first) claims (0, 1); the blind black ship heads there as well.
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            "....R.B....",
            "...........",
            ".....P.....",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        // Row 3 is y = 5 - 3 = 2 and columns 4 and 6 are x = -1 and x = 1, so (0, 1) is one
        // diagonal step from both ships.
        var red = game.At(-1, 2);
        var black = game.At(1, 2);

        game.Master.MoveEnemies();
        game.RunFor(StepLanded);

        Assert.True(red.IsSunk);
        Assert.True(black.IsSunk);
        Assert.Equal(new[] { new Vector3(0, 1, 0) }, game.Board.Bomps);
        // The list and the tagged objects are checked separately, because a second wreck object on
        // the same cell would not show in a list that held the cell once.
        Assert.Single(game.World.FindAllWithTag("Bomp"));
        Assert.Equal(2, game.Effects(EffectKinds.Explosion).Count);
        // 2 x 20 = 40: a collision pays the same for both kinds, whereas a shot pays 40 for a red
        // ship and 30 for a black one.
        Assert.Equal(40, game.Master.ScoreValue);
        Assert.Equal(1, StaticStrings.REDKILLED);
        Assert.Equal(1, StaticStrings.BLACKKILLED);
    }

    /// <summary>
    /// The middle ship comes straight down from (0, 2) and the outer two come diagonally from (-1,
    /// 2) and (1, 2), all onto (0, 1). The last arrival is the hard case: it must sink although the
    /// others are already sunk, without sinking them a second time.
    /// </summary>
    [Fact]
    public void Three_ships_meeting_in_one_cell_each_sink_and_score_once()
    {
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            "....BBB....",
            "...........",
            ".....P.....",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");

        game.Master.MoveEnemies();
        game.RunFor(StepLanded);

        Assert.All(game.Board.BlackShip, b => Assert.True(b.IsSunk));
        // 3 x 20 = 60. Paying again for a ship that was already sunk would bring this to 80 or
        // more.
        Assert.Equal(60, game.Master.ScoreValue);
        Assert.Equal(3, StaticStrings.BLACKKILLED);
        Assert.Equal(3, game.Effects(EffectKinds.Explosion).Count);
        Assert.Single(game.Board.Bomps);
    }

    /// <summary>
    /// A black ship does not steer round what lies in its way, so an ordinary turn runs it aground.
    /// The expected count is the total on the board: the W case starts with one wreck and must stay
    /// at one.
    /// </summary>
    [Theory]
    [InlineData('W', 1)] // a wreck: the ship sinks on it, no second wreck
    [InlineData('I', 0)] // an island: the ship sinks without a wreck
    public void A_black_ship_running_onto_an_obstacle_sinks_for_20_points(char obstacle, int wrecks)
    {
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            ".....B.....",
            "....." + obstacle + ".....",
            ".....P.....",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        var black = game.At(0, 2);

        game.Master.MoveEnemies();
        game.RunFor(StepLanded);

        Assert.True(black.IsSunk);
        // The ship completes its step and sinks on the obstacle's own cell; it is not held back at
        // (0, 2).
        Assert.Equal(new Vector3(0, 1, 0), black.Position);
        Assert.Equal(wrecks, game.Board.Bomps.Count);
        Assert.Equal(wrecks, game.World.FindAllWithTag("Bomp").Length);
        Assert.Equal(20, game.Master.ScoreValue);
        Assert.Equal(1, StaticStrings.BLACKKILLED);
        // The picture is hidden later than the sinking. The landing comes at about 0.3 s, so by
        // 0.35 + 0.8 = 1.15 s some 0.85 s have passed since then.
        game.RunFor(0.8f);
        Assert.False(black.Renderer!.Visible);
    }

    [Fact]
    public void An_enemy_ramming_the_players_ship_sinks_with_it_and_the_ship_leaves_the_board_after_0_8_s()
    {
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            "...........",
            "......R....",
            ".....P.....",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        var red = game.At(1, 1);
        var ship = game.Ship;

        game.Master.MoveEnemies();
        // Ticking frame by frame stops on the frame of the landing, so the removal delay below is
        // timed from there; running for StepLanded would overshoot it by about 0.05 s. The cap of
        // 60 frames keeps the loop from running for ever if the red ship does not sink.
        int frames = 0;
        while (!red.IsSunk && frames++ < 60) game.Tick();

        Assert.Equal(Vector3.Zero, red.Position);
        Assert.True(game.Master.playerDying);
        Assert.Equal(new[] { Vector3.Zero }, game.Board.Bomps);
        // Two ships sink, hence two explosions, yet they share one wreck and the turn brings 20
        // points, not the 40 of two enemies colliding.
        Assert.Equal(2, game.Effects(EffectKinds.Explosion).Count);
        Assert.Equal(20, game.Master.ScoreValue);
        Assert.Equal(1, StaticStrings.REDKILLED);

        // 0.78 s and then 0.78 + 0.04 = 0.82 s bracket the 0.8 s delay, so a removal that came
        // clearly too early or too late would fail.
        game.RunFor(0.78f);
        Assert.False(ship.GameObject.IsDestroyed);
        game.RunFor(0.04f);
        Assert.True(ship.GameObject.IsDestroyed);
        Assert.False(game.Master.HasLivePlayer);
    }

    [Fact]
    public void The_monster_sinks_the_ship_it_lands_on_without_a_wreck_or_a_kill()
    {
        // The hunting monster (listed first) and the blind black ship both make for (-1, 0); the
        // monster lands first and the black ship sinks under it.
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            "...........",
            "...M.......",
            ".....P.....",
            "...B.......",
            "...........",
            "...........",
            "...........",
            "...........");
        // From (-2, 1) the player's ship is about 2.24 away, inside the 2.5 within which the
        // monster hunts. Farther off it would wander, and the meeting on (-1, 0) would not be
        // certain.
        var monster = game.At(-2, 1);
        var black = game.At(-2, -1);

        game.Master.MoveEnemies();
        game.RunFor(StepLanded);

        Assert.Equal(new Vector3(-1, 0, 0), monster.Position);
        Assert.False(monster.IsSunk);
        Assert.True(black.IsSunk);
        Assert.Empty(game.Board.Bomps);
        Assert.Equal(20, game.Master.ScoreValue);
        // The points come without a kill, so the score and the kill counters cannot be worked out
        // from each other.
        Assert.Equal(0, StaticStrings.BLACKKILLED);
        game.RunFor(0.8f);
        Assert.False(black.Renderer!.Visible);
        Assert.True(monster.Renderer!.Visible);

        // The monster is still solid: the player's ship cannot sail onto it.
        game.Ship.MovePlayerLeft();
        // The step aims at (-1, 0), where the black ship has just sunk under the monster; sinking
        // one piece must not open the cell while the other still holds it.
        game.RunFor(StepLanded);
        Assert.Equal(Vector3.Zero, game.Ship.Position);
    }

    [Fact]
    public void A_black_ship_that_stops_on_a_hole_stays_afloat_and_within_reach_of_a_shot()
    {
        // Hole at (-4, 3): the black ship steps onto it; then the ship, facing Right, fires Up at it.
        var game = GameHarness.OnBoard(
            "...........",
            ".B.........",
            ".O.........",
            "...........",
            ".P.........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        var black = game.At(-4, 4);

        game.Master.MoveEnemies();
        game.RunFor(StepLanded);
        // The black ship simply stays on the hole's cell, whereas the player's ship would be
        // whirled away from it.
        Assert.Equal(new Vector3(-4, 3, 0), black.Position);
        Assert.False(black.IsSunk);
        Assert.Equal(0, game.Master.ScoreValue);

        // From (-4, 1) a range of 3 covers (-4, 2) to (-4, 4), so the hole's cell is two away. The
        // 30 points below are the price of a shot black ship; a collision would have paid 20.
        game.Ship.ShotCanon();
        game.RunFor(1f);
        Assert.True(black.IsSunk);
        Assert.Equal(30, game.Master.ScoreValue);
    }

    [Fact]
    public void The_monster_landing_on_the_players_ship_sinks_it_without_a_wreck()
    {
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            "...........",
            "......M....",
            ".....P.....",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        // At a distance of about 1.41 the monster hunts, and the player's own cell, one diagonal
        // step away, is the nearest it can choose.
        var monster = game.At(1, 1);
        var ship = game.Ship;

        game.Master.MoveEnemies();
        game.RunFor(StepLanded);

        Assert.Equal(Vector3.Zero, monster.Position);
        Assert.False(monster.IsSunk);
        Assert.True(game.Master.playerDying);
        Assert.True(ship.IsSunk);
        Assert.Empty(game.Board.Bomps);
        // The score rises although no enemy sank, unlike when a blue ship's broadside sinks the
        // player's ship, which brings nothing.
        Assert.Equal(20, game.Master.ScoreValue);
        game.RunFor(0.8f);
        Assert.True(ship.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The clock runs through the step onto the hole (0.3 s), the whirl out and the whirl in (up to
    /// 0.5 s each) and the enemies' step (0.3 s). The checks fall at 0.35, 0.85 and 1.7 s, each
    /// just after a phase has ended.
    /// </summary>
    [Fact]
    public void The_players_ship_on_a_hole_escapes_before_the_enemies_answer_and_the_hole_is_solid_again_after()
    {
        // Hole at (-4, 3); the ship steps Left onto it.
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            ".OP........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            ".........B.",
            "...........");
        // The hole and its collider are fetched before the move and kept, so the same collider can
        // be read while it is off and once it is on again.
        var hole = game.World.FindAllWithTag("Respawn").Single(h => h.Transform.Position == new Vector3(-4, 3, 0));
        var holeCollider = hole.GetBehaviour<Tarnwick.Engine.Physics.CircleCollider>()!;
        var black = game.At(4, -4);
        var ship = game.Ship;

        ship.MovePlayerLeft();
        game.RunFor(StepLanded);

        Assert.True(ship.startingEscape);
        Assert.False(holeCollider.Enabled);
        // The enemies' turn has to wait for the whole escape, not just for the step that led onto
        // the hole.
        Assert.Equal(new Vector3(4, -4, 0), black.Position);
        Assert.False(game.Master.EnemiesMoving);

        game.RunFor(0.5f); // the whirl out is over: the ship lands on its new cell
        Assert.True(holeCollider.Enabled);
        // The test counts on no particular landing cell, only on its not being the hole's.
        Assert.NotEqual(new Vector3(-4, 3, 0), ship.Position);
        Assert.Equal(new Vector3(4, -4, 0), black.Position);

        game.RunFor(0.5f + StepLanded); // the whirl in ends, then the enemies take their one turn
        Assert.False(ship.startingEscape);
        Assert.NotEqual(new Vector3(4, -4, 0), black.Position);
        var after = black.Position;
        // One more second is over three step lengths, enough for a wrongly started second enemy
        // turn to show as a change of cell.
        game.RunFor(1f);
        Assert.Equal(after, black.Position);
    }

    [Fact]
    public void An_enemy_sails_into_the_players_ship_after_an_escape_from_a_hole()
    {
        // After the escape the ship must be solid again, or the next enemy to reach it sails through.
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            ".OP........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "........R..");  // far off, so the level goes on
        var ship = game.Ship;
        ship.MovePlayerLeft();
        // 0.35 + 1.1 = 1.45 s outlasts the step and both whirls, 0.3 + 0.5 + 0.5 = 1.3 s.
        game.RunFor(StepLanded + 1.1f);
        Assert.False(ship.startingEscape);

        // A red ship next to the ship's new cell, then an enemy turn: it rams.
        var cell = ship.Position;
        // The neighbour is taken on the side towards the middle, so it stays on the board wherever
        // the ship landed: x = -5 gives -4, x = 0 gives -1 and x = 5 gives 4.
        var redCell = cell + new Vector3(cell.X < 0 ? 1 : -1, 0, 0);
        var red = game.World.Instantiate(game.Board.redShip!, redCell, game.Board.objects).GetBehaviour<Player>()!;
        // This ship was not drawn in the board's picture, so it is entered in the list by hand and
        // given one frame before the turn.
        game.Board.RedShip.Add(red);
        game.Tick();
        game.Master.MoveEnemies();
        game.RunFor(StepLanded);

        Assert.Equal(cell, red.Position);
        // Reaching the cell proves nothing alone, since a red ship sailing through a ship that is
        // not solid would end there too, but afloat.
        Assert.True(red.IsSunk);
        Assert.True(game.Master.playerDying);
    }

    /// <summary>
    /// In the first four cases the ship stands at (0, 4) and aims at (0, 5); in the last it stands
    /// at (0, 5) and aims off the board.
    /// </summary>
    [Theory]
    [InlineData(".....I.....", ".....P.....")]
    [InlineData(".....W.....", ".....P.....")]
    [InlineData(".....R.....", ".....P.....")]
    [InlineData(".....M.....", ".....P.....")]
    [InlineData(".....P.....", "...........")] // the edge
    public void The_players_ship_refused_a_step_stays_put_but_turns(string top, string second)
    {
        var game = GameHarness.OnBoard(
            top,
            second,
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            ".B.........",
            "...........");
        var ship = game.Ship;
        var before = game.Pieces().Select(p => p.Position).ToList();

        ship.MovePlayerUp();
        Assert.False(game.Master.playerMoving);
        game.RunFor(1f);

        // The black ship, and the red ship or monster where there is one, would have moved within
        // that second if the refused step had used up the turn.
        Assert.Equal(before, game.Pieces().Select(p => p.Position).ToList());
        Assert.Equal(0, ship.currentDirect);
        Assert.Equal("sail_right", ship.skeletonAnimation!.CurrentName);
        // A piece that has taken one turn has two entries in moves, so a single one means the
        // refused step was not recorded.
        Assert.Single(ship.moves);
    }

    [Fact]
    public void The_players_ship_may_sail_into_a_corner()
    {
        var game = GameHarness.OnBoard(
            "...........",
            ".........P.",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            ".B.........",
            "...........");

        // From (4, 4) this leads to the corner (5, 5), which is closed to enemies, so the player's
        // ship and the enemies cannot share one corner rule.
        game.Ship.MovePlayerUpRight();
        game.RunFor(StepLanded);

        Assert.Equal(new Vector3(5, 5, 0), game.Ship.Position);
    }

    [Theory]
    [InlineData('R')]
    [InlineData('U')]
    [InlineData('G')]
    [InlineData('M')]
    [InlineData('B')]
    public void No_enemy_passes_a_move_check_into_a_corner(char kind)
    {
        var game = GameHarness.OnBoard(
            "...........",
            "........." + kind + ".",
            "...........",
            "...........",
            "...........",
            ".....P.....",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        var enemy = game.At(4, 4);
        var upRight = enemy.directs[1];

        Assert.False(enemy.CheckDirectCanMove(upRight));
        Assert.False(enemy.CheckDirectCanMoveMonster(upRight));
        // An edge cell beside the corner is allowed, which shows that the refusals above come from
        // the corner and not from a ship that cannot move at all.
        Assert.True(enemy.CheckDirectCanMove(enemy.directs[0])); // (4, 5) is open sea
    }

    [Fact]
    public void A_sunk_ship_stays_out_of_reach_of_a_shot_fired_right_after_an_enemy_turn()
    {
        // The only enemy is sunk, so nothing slides and the player may fire at once; the sunk ship's
        // move checks during its decision must not leave it solid for that shot.
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            "...........",
            "...........",
            "...........",
            ".....P.R...",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        var red = game.At(2, 0);
        // Sinking the ship directly leaves the score, the kill counter and the wreck list at zero,
        // so a later change could only come from the turn or the shot. The 0.6 s outlasts the 0.5
        // s delay passed here.
        red.disableShip(red.GameObject, 0.5f);
        game.RunFor(0.6f);
        game.Ship.currentDirect = 0; // facing Up: the broadside fires Right, at the red ship's cell

        game.Master.MoveEnemies();
        // A sunk ship still takes part in the enemies' decisions, so its collider has to be off by
        // the time MoveEnemies returns, with no frame run in between.
        Assert.False(red.Collider!.Enabled);
        Assert.False(game.Master.EnemiesMoving);
        // At range 3 the balls cover (1, 0) to (3, 0), and the red ship lies at (2, 0). A hit
        // would show as 40 points, one kill and a wreck.
        game.Ship.ShotCanon();
        game.RunFor(1f);

        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Equal(0, StaticStrings.REDKILLED);
        Assert.Empty(game.Board.Bomps);
    }

    [Fact]
    public void A_ship_landing_on_the_players_ship_as_a_ball_sinks_it_sinks_too_and_never_sails_on_from_the_wreck()
    {
        // The blue ship steps Up and fires along row 1 at the player's ship; in the same frame the
        // red ship steps Up-Left onto it. A far red keeps the level going. Whirlpool at (4, 2).
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 4, 1), ('U', 1, 0), ('R', 5, 0), ('R', -4, -5)));
        StaticStrings.CURRENTLIVESPLAYER = 2;
        var ship = game.Ship;
        var blue = game.At(1, 0);
        var red = game.At(5, 0);

        blue.MovePlayerUp();
        red.MovePlayerUpLeft();
        game.RunFor(StepLanded);

        Assert.True(ship.IsSunk);
        Assert.Equal(new Vector3(4, 1, 0), red.Position);
        Assert.True(red.IsSunk);
        Assert.Equal(20, game.Master.ScoreValue);
        Assert.Equal(1, StaticStrings.REDKILLED);
        Assert.True(game.Master.playerDying);

        // The replacement ship arrives and fires once; the enemies answer.
        for (int i = 0; i < 600 && game.Master.TurnBusy; i++) game.Tick();
        Assert.NotSame(ship, game.Ship);
        game.Master.ShotBallPlayer();
        for (int i = 0; i < 600 && (game.Master.TurnBusy || !game.Idle); i++) game.Tick();

        Assert.Equal(new Vector3(4, 1, 0), red.Position);
        Assert.True(red.IsSunk);
        Assert.Equal(new[] { new Vector3(4, 1, 0) }, game.Board.Bomps);
    }

    [Fact]
    public void A_ship_a_ball_sinks_on_its_way_onto_the_players_ship_still_rams_it_and_leaves_no_wreck_under_a_ship_afloat()
    {
        // The red ship steps Down-Left onto the player's ship; the blue ship, facing Up, fires Left
        // along row 0 and its ball catches the red ship on the last part of its step.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('U', 3, 0), ('R', -4, -5)));
        StaticStrings.CURRENTLIVESPLAYER = 2;
        var ship = game.Ship;
        var red = game.At(1, 1);
        var blue = game.At(3, 0);
        blue.currentDirect = 0;

        red.MovePlayerDownLeft();
        for (int i = 0; i < 60 && red.Position.X > 0.3f; i++) game.Tick();
        blue.ShotCanon();
        Assert.True(red.IsSunk);
        game.RunFor(StepLanded);

        Assert.Equal(Vector3.Zero, red.Position);
        Assert.True(game.Master.playerDying);
        game.RunFor(0.8f);
        Assert.True(ship.GameObject.IsDestroyed);
        Assert.Equal(new[] { Vector3.Zero }, game.Board.Bomps);
        Assert.Equal(40, game.Master.ScoreValue);
        Assert.Equal(1, StaticStrings.REDKILLED);
    }
}
