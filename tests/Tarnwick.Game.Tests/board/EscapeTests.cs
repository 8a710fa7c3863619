using System.Numerics;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.board;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>The escape: where it may land, what follows it, and what it leaves of the undo history.</summary>
public class EscapeTests
{
    /// <summary>Each half of the whirl lasts 0.5 s.</summary>
    private const float Half = BoardTemplates.EscapeHalfSeconds;

    private static readonly string[] Crowded =
    [
        "...........",
        "..B.....R..",
        ".O.........",
        ".....I..W..",
        "...R.......",
        ".....P.....",
        "..M.....U..",
        "...........",
        "....G...O..",
        ".........R.",
        "...........",
    ];

    [Fact]
    public void An_escape_never_lands_next_to_an_enemy_afloat_or_sunk_nor_on_the_last_row_or_column()
    {
        var landed = new HashSet<(int, int)>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var game = GameHarness.OnBoard(seed, Crowded);
            var sunk = game.At(3, 4); // the red ship at the top right
            sunk.disableShip(sunk.GameObject, 0.1f);
            game.Board.AddTNT(sunk.Position, sunk.GameObject);
            game.Tick();
            var enemies = game.Pieces().Where(p => p.typeAI != AIType.Player).Select(p => GameHarness.Cell(p.Position)).ToList();
            var blocked = game.Board.Islands.Select(i => GameHarness.Cell(i.Transform.Position))
                .Concat(game.Board.Bomps.Select(GameHarness.Cell))
                .Concat(PlayGameScene.HoleCells.Select(GameHarness.Cell)).ToList();

            game.Ship.Escape();
            game.RunFor(Half + 0.05f);

            var (x, y) = GameHarness.Cell(game.Ship.Position);
            Assert.InRange(x, -5, 4);
            Assert.InRange(y, -5, 4);
            Assert.DoesNotContain((x, y), blocked);
            Assert.All(enemies, e => Assert.True(Math.Max(Math.Abs(e.Item1 - x), Math.Abs(e.Item2 - y)) > 1,
                $"seed {seed}: landed on ({x}, {y}) beside the enemy at {e}"));
            landed.Add((x, y));
        }
        Assert.True(landed.Count > 10, "the landing cell should be drawn at random");
    }

    [Fact]
    public void After_an_escape_the_enemies_take_one_turn_and_undo_finds_only_the_landing()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', -5, -5 + 1)));
        var black = game.At(-5, -4);
        var ship = game.Ship;
        ship.MovePlayerRight();
        game.RunFor(0.35f + 0.35f); // one turn: the ship's step and the black ship's answer
        var beforeEscape = black.Position;

        ship.Escape();
        game.RunFor(Half + Half - 0.05f);
        Assert.True(ship.startingEscape);
        Assert.Equal(beforeEscape, black.Position);

        game.RunFor(0.1f + 0.3f);
        Assert.False(ship.startingEscape);
        Assert.Equal(1, Player.GetH(beforeEscape, black.Position)); // one step, no more
        var afterTurn = black.Position;
        Assert.Equal(new[] { ship.Position }, ship.moves);

        ship.Undo();
        Assert.Equal(new[] { ship.Position }, ship.moves);
        game.RunFor(1f);
        Assert.Equal(afterTurn, black.Position);
        Assert.True(game.Idle);
    }

    [Fact]
    public void A_step_begun_during_the_whirl_out_does_not_leave_the_ship_stuck()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));
        var ship = game.Ship;

        ship.Escape();
        game.RunFor(0.4f);
        ship.MovePlayerUp(); // no flag holds off a swipe during an escape
        game.RunFor(0.2f + Half + 0.4f);

        Assert.False(ship.startingEscape);
        Assert.True(game.Idle);
        var landed = ship.Position;
        var open = Enumerable.Range(0, 8).First(d => ship.CheckDirectCanMove(ship.directs[d]));
        GameHarness.Step(ship, open);
        game.RunFor(0.35f);
        Assert.Equal(landed + ship.directs[open], ship.Position);
    }

    [Fact]
    public void With_every_cell_threatened_the_escape_still_lands_on_a_free_cell()
    {
        // Black ships every third cell threaten all 100 candidate cells.
        var pieces = new List<(char, int, int)> { ('P', 0, 0) };
        foreach (int x in new[] { -4, -1, 2, 5 })
            foreach (int y in new[] { -4, -1, 2, 5 })
                if (Math.Abs(x) != 5 || Math.Abs(y) != 5) pieces.Add(('B', x, y));
        pieces.Add(('B', 4, 4));
        var game = GameHarness.OnBoard(BoardPicture.Rows(pieces.ToArray()));
        game.Board.GetPosCanNotEscape();
        Assert.False(game.Board.HasSafeEscapeCell());

        game.Ship.Escape();
        game.RunFor(Half + 0.05f);

        var cell = game.Ship.Position;
        Assert.DoesNotContain(game.Pieces(), p => p.typeAI != AIType.Player && p.Position == cell);
        Assert.DoesNotContain(cell, PlayGameScene.HoleCells);
        Assert.InRange(cell.X, -5, 4);
        Assert.InRange(cell.Y, -5, 4);
    }

    /// <summary>
    /// A sea of islands over every cell an escape may draw (x and y from -5 to 4), leaving open the
    /// whirlpools and the given cells; the player's ship waits at (5, 2), beside the whirlpool at
    /// (4, 2), on the last column, which no escape draws.
    /// </summary>
    private static string[] IslandSea(Vector3[] open, params (char, int, int)[] pieces)
    {
        var all = new List<(char, int, int)>(pieces) { ('P', 5, 2) };
        for (int x = -5; x <= 4; x++)
            for (int y = -5; y <= 4; y++)
            {
                var cell = new Vector3(x, y, 0);
                if (!open.Contains(cell) && !PlayGameScene.HoleCells.Contains(cell) && !pieces.Any(p => p.Item2 == x && p.Item3 == y))
                    all.Add(('I', x, y));
            }
        return BoardPicture.Rows(all.ToArray());
    }

    /// <summary>Escapes by the item, or by sailing onto the whirlpool at (4, 2), whose collider the landing check switches off.</summary>
    private static void EscapeAndLand(GameHarness game, bool throughHole)
    {
        if (throughHole)
        {
            game.Ship.MovePlayerLeft();
            game.RunFor(0.35f);
            Assert.True(game.Ship.startingEscape);
            Assert.False(game.World.FindAllWithTag("Respawn").Single(h => h.Transform.Position == new Vector3(4, 2, 0))
                .GetBehaviour<CircleCollider>()!.Enabled);
        }
        else
        {
            game.Ship.Escape();
        }
        game.RunFor(Half + 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_escape_lands_on_the_one_open_cell_never_on_a_whirlpool_not_even_the_one_it_came_through(bool throughHole)
    {
        var open = new Vector3(0, 0, 0);
        for (ulong seed = 1; seed <= 8; seed++)
        {
            var game = GameHarness.OnBoard(seed, IslandSea([open], ('R', 5, -2)));

            EscapeAndLand(game, throughHole);

            Assert.Equal(open, game.Ship.Position);
            Assert.All(game.World.FindAllWithTag("Respawn"), h => Assert.True(h.GetBehaviour<CircleCollider>()!.Enabled));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_every_cell_threatened_the_escape_lands_on_a_free_cell_as_far_from_the_enemy_as_any(bool throughHole)
    {
        // Open water only around a black ship at (-3, -3): every cell that is not an island or a
        // whirlpool lies beside it. The whirlpools are farthest from it, but a ship never lands on one.
        var black = new Vector3(-3, -3, 0);
        var around = Player.StepVectors.Select(v => black + v).ToArray();
        for (ulong seed = 1; seed <= 5; seed++)
        {
            var game = GameHarness.OnBoard(seed, IslandSea(around, ('B', -3, -3)));
            game.Board.GetPosCanNotEscape();
            Assert.False(game.Board.HasSafeEscapeCell());

            EscapeAndLand(game, throughHole);

            var cell = game.Ship.Position;
            Assert.Contains(cell, around);
            Assert.Equal(MathF.Sqrt(2), Vector3.Distance(cell, black), 4);
        }
    }

    // ---- The fallback cell is the farthest, not the first; the firing lines follow the landing ----

    [Fact]
    public void With_every_cell_threatened_the_escape_takes_the_free_cell_farthest_from_any_ship_afloat_not_the_first_one()
    {
        // Open water beside a black ship at (-3, -3), where the first free cell lies, and round two
        // sunk red ships side by side at (3, 3) and (4, 3): sunk, they still make their neighbours
        // (each other's cells too) unsafe but are no threat, so (4, 4), the far corner of that
        // patch, is the farthest from the only ship afloat.
        var black = new Vector3(-3, -3, 0);
        var sunk = new[] { new Vector3(3, 3, 0), new Vector3(4, 3, 0) };
        var open = Player.StepVectors.Select(v => black + v).Concat(sunk.SelectMany(c => Player.StepVectors.Select(v => c + v))).Distinct().ToArray();
        var game = GameHarness.OnBoard(IslandSea(open, ('B', -3, -3), ('R', 3, 3), ('R', 4, 3)));
        foreach (var red in game.Board.RedShip.ToList()) red.disableShip(red.GameObject, 0.1f);
        game.RunFor(0.2f);
        game.Board.GetPosCanNotEscape();
        Assert.False(game.Board.HasSafeEscapeCell());

        game.Ship.Escape();
        game.RunFor(Half + 0.05f);

        Assert.Equal(new Vector3(4, 4, 0), game.Ship.Position);
    }

    [Fact]
    public void After_an_escape_the_firing_lines_are_the_new_cells_and_facings_and_the_ghost_ships_keep_off_them()
    {
        int withLines = 0;
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var game = GameHarness.OnBoard(seed, BoardPicture.Rows(('P', 0, 0), ('G', -3, 3), ('G', 3, -3), ('G', 4, 4)));
            // Facing a diagonal before: no firing lines, so any line afterwards comes from the landing.
            game.Ship.currentDirect = 1;
            game.Ship.GetPositionShot();
            Assert.Empty(game.Board.listPositionCanShot);

            game.Ship.Escape();
            game.RunFor(2 * Half + 0.5f);

            var ship = game.Ship;
            Assert.False(ship.startingEscape);
            var lines = new HashSet<Vector3>();
            if (ship.currentDirect % 2 == 0)
            {
                // The broadsides of a ship facing along a column sweep its row, and the other way round.
                var across = ship.currentDirect is 0 or 4 ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);
                for (int i = 1; i <= 3; i++) lines.UnionWith([ship.Position + across * i, ship.Position - across * i]);
                withLines++;
            }
            Assert.Equal(lines, game.Board.listPositionCanShot.ToHashSet());
            Assert.All(game.Board.GhostShip, g => Assert.DoesNotContain(g.Position, lines));
        }
        Assert.True(withLines > 0, "no escape landed facing along a row or column");
    }
}
