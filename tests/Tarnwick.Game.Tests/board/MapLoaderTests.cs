/*
 * Checks how a board is built from a line of the level table, and what the board then answers
 * about its cells, wrecks, notices and cleared enemies. Each test makes its own GameHarness,
 * optionally with a seed or a level table, and starts a level through it; some then replace the
 * pieces with a drawn board. Line n of the table serves level n and holds six counts: islands,
 * black, red, blue, ghost, monsters. Delayed effects show only after the harness runs game time,
 * so the order of calls, ticks and assertions matters.
 */
using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

public class MapLoaderTests
{
    [Fact]
    public void Level_one_builds_its_board_like_any_other_once_the_tutorial_is_skipped()
    {
        var game = new GameHarness().StartLevel(1);

        Assert.False(game.Board.Tutorial!.ActiveSelf);
        Assert.True(game.Master.started);
        Assert.True(game.Master.HasLivePlayer);
        Assert.Equal(2, game.Board.BlackShip.Count);
    }

    [Fact]
    public void A_fresh_process_opens_endless_mode_at_level_one()
    {
        // A table of its own: the board must be line 1's, whatever the game's table holds.
        var game = new GameHarness(levelTable: "4-2-0-0-0-0\n0-5-0-0-0-0\n").StartFresh();

        Assert.True(StaticStrings.EndlessMode);
        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Master.started);
        Assert.Equal(2, game.Board.BlackShip.Count);
        Assert.Equal(4, game.Board.Islands.Count);
    }

    [Fact]
    public void A_treasure_hunt_level_shows_the_bonus_field_instead_of_a_board()
    {
        var game = new GameHarness().StartLevel(20);

        Assert.True(game.Board.bonusLevel!.ActiveSelf);
        Assert.Empty(game.Pieces());
    }

    /// <summary>
    /// Runs three seeds through many levels on one harness each, reloading the board in place, so
    /// the placement rules must also hold when a new board follows an old one.
    /// </summary>
    [Fact]
    public void Placement_never_uses_the_start_block_the_last_row_and_column_a_corner_a_hole_or_a_used_cell()
    {
        var holes = PlayGameScene.HoleCells.Select(GameHarness.Cell).ToHashSet();
        foreach (ulong seed in new ulong[] { 1, 7, 12345 })
        {
            var game = new GameHarness(seed).StartLevel(2);
            // Adding 2 after a level ending in 9 skips the multiples of ten: 9 goes to 11, 19 to
            // 21. Level 20, for one, shows the bonus field and has no pieces to check.
            for (int level = 2; level <= 129; level += level % 10 == 9 ? 2 : 1)
            {
                game.Board.LoadLevel(level);
                // Made anew for each level, since a cell may be used again by the next board.
                var used = new HashSet<(int, int)>();
                // The player's ship is left out because it stands inside the start block, where
                // the other pieces may not go; its own cell is checked after the loop.
                var placed = game.Board.Islands.Select(i => i.Transform.Position)
                    .Concat(new[] { game.Board.BlackShip, game.Board.RedShip, game.Board.BlueShip, game.Board.GhostShip, game.Board.Monsters }
                        .SelectMany(k => k).Select(p => p.Transform.Position));
                foreach (var pos in placed)
                {
                    var (x, y) = GameHarness.Cell(pos);
                    // Comparing with the whole-number cell proves that the piece sits exactly on
                    // the grid with z at 0, not merely near a cell.
                    Assert.Equal(new Vector3(x, y, 0), pos);
                    Assert.InRange(x, -5, 4);
                    Assert.InRange(y, -5, 4);
                    // The start block is the 5 by 5 square from -2 to 2 on both axes: (2, -2) is
                    // inside it, (3, 0) is not.
                    Assert.False(Math.Abs(x) < 3 && Math.Abs(y) < 3, $"level {level}: ({x}, {y}) is in the start block");
                    // The range checks above already rule out the other three corners, as each has
                    // a coordinate of 5.
                    Assert.NotEqual((-5, -5), (x, y));
                    Assert.DoesNotContain((x, y), holes);
                    Assert.True(used.Add((x, y)), $"level {level}: ({x}, {y}) used twice");
                }
                Assert.Equal(Vector3.Zero, game.Master.player!.Transform.Position);
            }
        }
    }

    [Fact]
    public void The_same_seed_builds_the_same_board()
    {
        // Joins kind and position in list order, so two layouts match only if the pieces also come
        // in the same order.
        static string Layout(ulong seed)
        {
            var game = new GameHarness(seed).StartLevel(35);
            return string.Join(";", game.Pieces().Select(p => $"{p.typeAI}@{p.Transform.Position}")
                .Concat(game.Board.Islands.Select(i => $"{i.Name}@{i.Transform.Position}")));
        }

        Assert.Equal(Layout(9), Layout(9));
        // Guards against a layout that ignores the seed, which would pass the equality above.
        Assert.NotEqual(Layout(9), Layout(10));
    }

    /// <summary>
    /// Read together, the rows fix the order: 0 goes with blue ships, 1 with monsters, 2 with ghost
    /// ships. A dismissed notice gives way to the next kind on the board, and black and red ships
    /// bring none. An expected value of -1 means that no notice appears.
    /// </summary>
    [Theory]
    // islands-black-red-blue-ghost-monsters, the notices already dismissed, the notice shown
    [InlineData("0-1-0-1-0-1", "", 0)]
    [InlineData("0-1-0-1-0-1", "0", 1)]
    [InlineData("0-1-0-1-1-1", "0,1", 2)]
    [InlineData("0-1-0-0-1-1", "", 1)]
    [InlineData("0-1-0-0-1-0", "", 2)]
    [InlineData("0-1-0-1-1-1", "0,1,2", -1)]
    [InlineData("0-3-2-0-0-0", "", -1)]
    public void At_most_one_new_enemy_notice_is_shown_in_the_fixed_order(string line, string dismissed, int expected)
    {
        var game = new GameHarness(levelTable: "1-1-0-0-0-0\n" + line + "\n", notices: true);
        // The dismissals must be stored before the level starts, because the notice is chosen
        // while the board is built. An empty string yields no ids and stores nothing.
        foreach (var id in dismissed.Split(',', StringSplitOptions.RemoveEmptyEntries))
            game.Store.SetInt("UnshowBeward_" + id, 1);

        game.StartLevel(2);

        Assert.Equal(expected >= 0, game.Master.isShowBeward);
        if (expected >= 0) Assert.Equal(expected, game.Master.typeBeward);
    }

    [Fact]
    public void A_board_of_monsters_alone_passes_one_second_after_the_first_check()
    {
        var game = new GameHarness(levelTable: "0-1-0-0-0-0\n2-0-0-0-0-2\n").StartLevel(2);
        Assert.Equal(2, game.Board.Monsters.Count);

        game.Board.CheckpassLevel();
        // The two runs straddle the one-second mark: nothing at 0.95 s, one request by 1.05 s.
        game.RunFor(0.95f);
        Assert.Equal(0, game.Master.levelCompleteRequests);
        game.RunFor(0.1f);
        Assert.Equal(1, game.Master.levelCompleteRequests);
    }

    [Fact]
    public void A_second_check_within_the_second_postpones_it_and_only_one_level_complete_follows()
    {
        var game = new GameHarness(levelTable: "0-1-0-0-0-0\n0-0-0-0-0-1\n").StartLevel(2);

        game.Board.CheckpassLevel();
        game.RunFor(0.6f);
        // Restarts the wait at 0.6 s. The first check alone would have fired at 1.0 s, yet at 1.2
        // s there is still no request; the second is due at 1.6 s and has come by 1.7 s.
        game.Board.CheckpassLevel();
        game.RunFor(0.6f);
        Assert.Equal(0, game.Master.levelCompleteRequests);
        game.RunFor(0.5f);
        Assert.Equal(1, game.Master.levelCompleteRequests);
        game.RunFor(3f);
        Assert.Equal(1, game.Master.levelCompleteRequests);
    }

    [Fact]
    public void The_level_pass_check_holds_while_the_game_is_paused()
    {
        var game = new GameHarness(levelTable: "0-1-0-0-0-0\n0-0-0-0-0-1\n").StartLevel(2);

        game.Board.CheckpassLevel();
        // With a time scale of 0 the three seconds run below add no game time, so the whole second
        // is still to be waited out once the scale is back at 1.
        game.World.Time.TimeScale = 0;
        game.RunFor(3f);
        Assert.Equal(0, game.Master.levelCompleteRequests);
        game.World.Time.TimeScale = 1;
        game.RunFor(1.1f);
        Assert.Equal(1, game.Master.levelCompleteRequests);
    }

    [Fact]
    public void Enemies_are_cleared_only_when_every_enemy_ship_is_sunk_whatever_the_monsters_do()
    {
        var game = new GameHarness().StartLevel(2);
        // The drawing covers x from -5 to 5, left to right, and y from 5 down to -5. The B in the
        // third row and third column is therefore at (-3, 3), and the P in the middle at (0, 0).
        BoardPicture.Build(game,
            "...........",
            "...........",
            "..B........",
            "...........",
            "...........",
            ".....P.....",
            "...........",
            ".........M.",
            "....R......",
            "...........",
            "...........");
        game.Tick();

        Assert.False(game.Board.CheckEnemiesCleared());
        // Writing the marker into speedMove is enough to count a ship as sunk; it stays in its
        // list, so the check has to look at the ship's state and not at the list's length.
        game.Board.BlackShip[0].speedMove = Player.SunkMarker;
        Assert.False(game.Board.CheckEnemiesCleared());
        game.Board.RedShip[0].speedMove = Player.SunkMarker;
        Assert.True(game.Board.CheckEnemiesCleared());
    }

    [Fact]
    public void A_wreck_is_placed_once_per_cell_and_linked_to_its_ship()
    {
        var game = new GameHarness().StartLevel(2);
        BoardPicture.Build(game,
            "...........",
            "...........",
            "..B........",
            "...........",
            "...........",
            ".....P.....",
            "...........",
            ".........M.",
            "...I.......",
            "...........",
            "...........");
        var ship = game.Board.BlackShip[0];
        var cell = new Vector3(1, 1, 0);

        game.Board.AddTNT(cell, ship.GameObject);
        // Kept before the further calls, so that the link checked below is shown to be still the
        // first wreck.
        var wreck = game.Board.t;
        game.Board.AddTNT(cell, ship.GameObject);   // a cell holds one wreck
        game.Board.AddTNT(new Vector3(4, -2, 0), ship.GameObject); // a monster stands there
        game.Board.AddTNT(new Vector3(-2, -3, 0), ship.GameObject); // an island stands there
        game.Tick();

        Assert.Equal(new[] { cell }, game.Board.Bomps);
        Assert.Same(wreck, ship.MakeBompAfterDie);
        Assert.Single(game.World.FindAllWithTag("Bomp"));
        Assert.Equal(cell, wreck!.Transform.Position);
    }

    [Fact]
    public void A_wreck_for_the_rammed_player_is_linked_to_no_piece()
    {
        var game = new GameHarness().StartLevel(2);
        // The owner passed here is the container that holds the pieces, not a ship, so there is no
        // piece to receive the link.
        game.Board.AddTNT(Vector3.Zero, game.Board.objects);

        Assert.Equal(new[] { Vector3.Zero }, game.Board.Bomps);
        Assert.All(game.Pieces(), p => Assert.Null(p.MakeBompAfterDie));
    }

    [Fact]
    public void Positions_are_available_except_corners_pieces_and_holes_but_wrecks_and_the_player_do_not_count()
    {
        var game = new GameHarness().StartLevel(2);
        BoardPicture.Build(game,
            "...........",
            "...........",
            "..B........",
            "...........",
            "...........",
            ".....P.....",
            "...........",
            "...........",
            "...I.....W.",
            "...........",
            "...........");
        var board = game.Board;

        Assert.False(board.posAvailable(new Vector3(-5, -5, 0)));
        Assert.False(board.posAvailable(new Vector3(5, 5, 0)));
        Assert.False(board.posAvailable(new Vector3(-3, 3, 0)));    // black ship
        Assert.False(board.posAvailable(new Vector3(-2.05f, -3, 0))); // within 0.1 of the island
        Assert.False(board.posAvailable(PlayGameScene.HoleCells[0]));
        Assert.True(board.posAvailable(new Vector3(4, -3, 0)));     // a wreck
        Assert.True(board.posAvailable(Vector3.Zero));              // the player's ship
        // An edge cell right beside the corner (-5, 5) is available: the corners are barred, not
        // the whole border.
        Assert.True(board.posAvailable(new Vector3(-5, 4, 0)));
    }

    [Fact]
    public void Reset_clears_the_board_and_every_list()
    {
        var game = new GameHarness().StartLevel(35);
        var board = game.Board;
        // The start block never holds a placed piece, so a wreck can always go there.
        var wreckCell = new Vector3(1, 1, 0);
        board.AddTNT(wreckCell, board.objects);
        Assert.Equal(new[] { wreckCell }, board.Bomps);
        var wreck = Assert.Single(game.World.FindAllWithTag("Bomp"));
        Assert.Equal(wreckCell, wreck.Transform.Position);
        // The lists are filled before the reset, as finding them empty afterwards would otherwise
        // prove nothing.
        board.listPosMoveNext.Add(Vector3.One);
        game.Ship.GetPositionShot();
        Assert.NotEmpty(board.listPositionCanShot);
        board.GetPosCanNotEscape();
        Assert.NotEmpty(board.listPositionCanNotEsCape);
        Assert.NotEmpty(board.Islands);
        // Held here so that the old container itself can be asked, after the reset, whether it was
        // destroyed.
        var container = board.objects!;

        board.ResetLevel();
        game.Tick();

        Assert.True(container.IsDestroyed);
        Assert.True(wreck.IsDestroyed);
        Assert.Empty(game.World.FindAllWithTag("Bomp"));
        Assert.Empty(game.Pieces());
        Assert.Empty(board.Islands);
        Assert.Empty(board.BlackShip);
        Assert.Empty(board.Monsters);
        Assert.Empty(board.Bomps);
        Assert.Empty(board.listPosMoveNext);
        Assert.Empty(board.listPositionCanShot);
        Assert.Empty(board.listPositionCanNotEsCape);
        // The whirlpools belong to the scene and not to a level, so a reset must leave one for
        // each hole cell.
        Assert.Equal(PlayGameScene.HoleCells.Length, game.World.FindAllWithTag("Respawn").Length);
    }

    [Fact]
    public void Building_the_next_level_in_the_same_frame_leaves_only_the_new_board()
    {
        var game = new GameHarness().StartLevel(2);
        // No tick comes between the two builds, so the pieces of level 2 are cleared and those of
        // level 3 created within one frame; leftovers would show as a second player or a foreign
        // parent.
        game.Board.LoadLevel(3);
        game.Tick();

        Assert.Single(game.Pieces(), p => p.typeAI == AIType.Player);
        Assert.Equal(game.Board.BlackShip.Count + 1, game.Pieces().Count);
        Assert.All(game.Pieces(), p => Assert.Same(game.Board.objects, p.GameObject.Parent));
    }

    [Fact]
    public void Pieces_record_their_start_and_face_their_heading()
    {
        var game = new GameHarness().StartLevel(3);
        game.Tick();

        foreach (var p in game.Pieces())
        {
            // The history starts with the cell the piece stands on, not empty, and the heading
            // history likewise starts with 2, which goes with the sail_right animation.
            Assert.Equal(new[] { p.Transform.Position }, p.moves);
            Assert.Equal(new[] { 2 }, p.directions);
            Assert.Equal("sail_right", p.skeletonAnimation!.CurrentName);
            Assert.Equal(p.speedMove, p.speedBackUp);
        }
    }

    [Theory]
    // the level played, its line of the table: islands-black-red-blue-ghost-monsters
    [InlineData(2, "3-2-1-1-1-1")]
    [InlineData(3, "0-0-0-4-0-0")]
    [InlineData(5, "5-0-3-0-2-1")]
    [InlineData(13, "8-4-4-4-4-4")]
    public void The_board_of_a_level_holds_exactly_the_pieces_its_line_asks_for(int level, string line)
    {
        // Every other line asks for seven black ships, so reading the wrong line shows.
        var table = string.Join("\n", Enumerable.Range(1, 13).Select(l => l == level ? line : "0-7-0-0-0-0"));
        var game = new GameHarness(levelTable: table + "\n").StartLevel(level);
        game.Tick();
        var counts = line.Split('-').Select(int.Parse).ToArray();
        var board = game.Board;

        // Counts pieces found in the world, leaving out sunk ones; the last assertion compares the
        // board's own lists with the same line, so the two views must agree.
        int Afloat(AIType kind) => game.Pieces().Count(p => p.typeAI == kind && !p.IsSunk);
        Assert.Equal(counts[0], game.World.FindAllWithTag("Island").Length);
        Assert.Equal(counts[1], Afloat(AIType.BlackEnemy));
        Assert.Equal(counts[2], Afloat(AIType.RedEnemy));
        Assert.Equal(counts[3], Afloat(AIType.BlueEnemy));
        Assert.Equal(counts[4], Afloat(AIType.GhostEnemy));
        Assert.Equal(counts[5], Afloat(AIType.Monster));
        Assert.Equal(1, Afloat(AIType.Player));
        Assert.Equal(counts, new[] { board.Islands.Count, board.BlackShip.Count, board.RedShip.Count, board.BlueShip.Count, board.GhostShip.Count, board.Monsters.Count });
    }
}
