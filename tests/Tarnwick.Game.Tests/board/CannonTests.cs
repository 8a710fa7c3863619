using System.Globalization;
using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>Broadsides, the balls' flight, what a hit does and scores, and the firing-line cells.</summary>
public class CannonTests
{
    /// <summary>Past the 0.4 s flight, before the splash (0.6 s) or the ball (0.5 s) is gone.</summary>
    private const float BallsLanded = 0.45f;

    private static Vector3 V(int x, int y) => new(x, y, 0);

    /// <summary>"x,y;x,y" in order.</summary>
    private static Vector3[] Cells(string list) => list.Length == 0 ? [] : list.Split(';')
        .Select(c => c.Split(',').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray())
        .Select(a => new Vector3(a[0], a[1], 0)).ToArray();

    private static Vector3[] SplashCells(GameHarness game) =>
        game.Effects(EffectKinds.Splash).Select(e => e.Transform.Position).ToArray();

    [Theory]
    // facing, barrels, where the balls fall into the sea from (0, 0), in firing order
    [InlineData(0, 2, "3,0;-3,0")]   // Up: Right then Left
    [InlineData(2, 2, "0,-3;0,3")]   // Right: Down then Up
    [InlineData(4, 2, "-3,0;3,0")]   // Down: Left then Right
    [InlineData(7, 2, "3,3;-3,-3")]  // UpLeft: UpRight then DownLeft
    [InlineData(0, 4, "3,0;-3,0;0,3;0,-3")]                            // super cannon: then ahead and astern
    [InlineData(0, 8, "0,3;3,3;3,0;3,-3;0,-3;-3,-3;-3,0;-3,3")]        // tetra cannon: every direction in index order
    [InlineData(3, 8, "0,3;3,3;3,0;3,-3;0,-3;-3,-3;-3,0;-3,3")]
    [InlineData(0, 3, "")]                                             // no such barrel count: nothing fires
    public void The_players_shot_fires_its_lines_in_order(int facing, int barrels, string expected)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0)));
        game.Ship.currentDirect = facing;
        game.Master.maxCannon = barrels;

        game.Ship.ShotCanon();
        game.RunFor(BallsLanded);

        Assert.True(game.Master.playerShoting);
        Assert.Equal(Cells(expected), SplashCells(game));
        Assert.Single(game.Effects(EffectKinds.Muzzle));
    }

    [Theory]
    // where the ship stands (facing Up, so it fires Right then Left), its range, where the balls fall
    [InlineData(0, 4, "4,0;-4,0")]  // range combat
    [InlineData(4, 3, "5,0;1,0")]   // the Right ball is cut short at the edge
    [InlineData(5, 3, "2,0")]       // no Right ball at all from the last column
    [InlineData(-3, 4, "1,0;-5,0")]
    public void A_ball_aimed_past_the_edge_falls_in_the_last_cell_or_is_not_fired(int x, int range, string expected)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', x, 0)));
        game.Ship.currentDirect = 0;
        game.Master.rangerCombat = range;

        game.Ship.ShotCanon();
        game.Tick();
        Assert.Equal(Cells(expected).Length, game.World.Objects.Count(o => o.ActiveInHierarchy && o.GetBehaviour<Cannon>() is not null));
        game.RunFor(BallsLanded);

        Assert.Equal(Cells(expected), SplashCells(game));
    }

    [Theory]
    [InlineData('M')]
    [InlineData('I')]
    [InlineData('W')]
    public void A_monster_island_or_wreck_stops_the_ball_unharmed_and_shelters_the_ship_behind(char shelter)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), (shelter, 2, 0), ('R', 3, 0)));
        game.Ship.currentDirect = 0;

        game.Ship.ShotCanon();
        game.RunFor(BallsLanded);

        Assert.Equal(new[] { V(2, 0) }, game.Effects(EffectKinds.Explosion).Select(e => e.Transform.Position));
        Assert.Equal(new[] { V(-3, 0) }, SplashCells(game));
        Assert.All(game.Pieces(), p => Assert.False(p.IsSunk));
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Equal(shelter == 'W' ? 1 : 0, game.Board.Bomps.Count);
    }

    [Theory]
    [InlineData('B', 30)]
    [InlineData('R', 40)]
    [InlineData('U', 50)]
    [InlineData('G', 60)]
    public void A_ball_sinks_an_enemy_ship_for_the_points_of_its_kind(char kind, int points)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), (kind, -3, 0)));
        var enemy = game.At(-3, 0);
        game.Ship.currentDirect = 0;

        game.Ship.ShotCanon();
        Assert.True(enemy.IsSunk); // at once, before the ball arrives
        Assert.False(enemy.Collider!.Enabled);
        game.RunFor(BallsLanded);

        Assert.Equal(points, game.Master.ScoreValue);
        int kills = kind switch
        {
            'B' => StaticStrings.BLACKKILLED,
            'R' => StaticStrings.REDKILLED,
            'U' => StaticStrings.BLUEKILLED,
            _ => StaticStrings.GHOSTKILLED,
        };
        Assert.Equal(1, kills);
        Assert.Equal(1, StaticStrings.BLACKKILLED + StaticStrings.REDKILLED + StaticStrings.BLUEKILLED + StaticStrings.GHOSTKILLED);
        Assert.Equal(new[] { V(-3, 0) }, game.Board.Bomps);
        Assert.Same(game.Board.t, enemy.MakeBompAfterDie);
        Assert.True(enemy.Renderer!.Visible);
        game.RunFor(0.5f);
        Assert.False(enemy.Renderer!.Visible);
    }

    [Theory]
    // facing Up fires along the row; range 3 sees cells 1 to 3 and not the fourth
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(-4, false)]
    public void A_ball_reaches_exactly_its_range(int x, bool sinks)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', x, 0)));
        game.Ship.currentDirect = 0;

        game.Ship.ShotCanon();
        game.RunFor(BallsLanded);

        Assert.Equal(sinks, game.At(x, 0).IsSunk);
    }

    [Fact]
    public void A_blue_ships_broadside_sinks_the_players_ship_for_no_points()
    {
        // The islands leave the blue ship one best step, Right onto (4, 3); facing Right it fires
        // Down, over the hole at (4, 2), at the ship on (4, 0).
        var game = GameHarness.OnBoard(
            "...........",
            "...........",
            ".......IU..",
            ".......II..",
            "...........",
            ".........P.",
            "...........",
            "...........",
            "...........",
            "...........",
            "...........");
        var blue = game.At(3, 3);
        var ship = game.Ship;

        game.Master.MoveEnemies();
        game.RunFor(0.3f + BallsLanded);

        Assert.Equal(V(4, 3), blue.Position);
        Assert.True(game.Master.enemiesShoting);
        Assert.True(game.Master.playerDying);
        Assert.True(ship.IsSunk);
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Equal(new[] { V(4, 0) }, game.Board.Bomps);
        Assert.False(ship.GameObject.IsDestroyed);
        game.RunFor(0.5f);
        Assert.True(ship.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(6, 3, "0,1;0,-1;0,2;0,-2;0,3;0,-3")] // facing Left
    [InlineData(0, 4, "1,0;-1,0;2,0;-2,0;3,0;-3,0;4,0;-4,0")]
    [InlineData(7, 3, "")]                              // a diagonal: none
    public void The_firing_line_cells_follow_the_facing_and_the_range(int facing, int range, string expected)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0)));
        game.Ship.currentDirect = facing;
        game.Master.rangerCombat = range;

        game.Ship.GetPositionShot();

        Assert.Equal(Cells(expected), game.Board.listPositionCanShot);
    }
}
