using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>The turn decision of each enemy kind and the cells they claim.</summary>
public class EnemyRulesTests
{
    private static Vector3 V(int x, int y) => new(x, y, 0);

    [Theory]
    // red ship at (x, y), the player's ship at (0, 0), a cell claimed earlier (or none), the direction taken
    [InlineData(1, 1, false, 5)]  // the player's cell is free: it rams (h = 0)
    [InlineData(1, 1, true, 4)]   // claimed: the straight neighbours (1, 0) and (0, 1) tie, Down (4) before Left (6)
    [InlineData(2, 0, false, 6)]  // h = 1 everywhere it can go: (1, 0) straight beats both diagonals
    [InlineData(-2, 0, false, 2)]
    [InlineData(2, 1, false, 5)]  // (1, 0) straight, not (1, 1) diagonal
    public void A_chasing_ship_rams_or_takes_the_nearest_cell_beside_the_player(int x, int y, bool playerCellClaimed, int expected)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', x, y)));
        var red = game.At(x, y);
        if (playerCellClaimed) game.Board.listPosMoveNext.Add(Vector3.Zero);

        int d = red.GetDirectMoveNext();

        Assert.Equal(expected, d);
        Assert.Equal(red.Position + red.directs[expected], game.Board.listPosMoveNext[^1]);
    }

    [Fact]
    public void Two_red_ships_beside_the_player_in_one_turn_take_different_cells()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('R', 1, 0)));

        game.Master.MoveEnemies();

        Assert.Equal(new[] { V(0, 0), V(0, -1) }, game.Board.listPosMoveNext);
    }

    [Fact]
    public void Chasing_ships_never_choose_the_same_cell_in_one_turn()
    {
        // A table of its own: a crowd of chasers on level 58, whatever the game's table holds there.
        var table = string.Join("\n", Enumerable.Range(1, 58).Select(l => l == 58 ? "6-3-2-2-2-1" : "0-1-0-0-0-0")) + "\n";
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var game = new GameHarness(seed, table).StartLevel(58);
            for (int turn = 0; turn < 3 && game.Master.HasLivePlayer; turn++)
            {
                game.Master.MoveEnemies();
                var chasers = game.Pieces().Where(p => p.typeAI is AIType.RedEnemy or AIType.BlueEnemy or AIType.GhostEnemy && !p.IsSunk).ToList();
                Assert.True(chasers.Count > 3);
                var targets = chasers.Select(p => p.Position + p.directs[p.currentDirect]).ToList();
                Assert.Equal(targets.Count, targets.Distinct().Count());
                game.RunFor(1.5f);
            }
        }
    }

    [Fact]
    public void A_black_ship_farther_than_10_from_the_player_in_every_direction_steps_up()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 5, 5), ('B', -4, -5)));
        var black = game.At(-4, -5);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(0, black.currentDirect);
        Assert.Equal(new[] { V(-4, -4) }, game.Board.listPosMoveNext);
        Assert.Equal(V(-4, -4), black.Position);
    }

    [Fact]
    public void A_boxed_in_chasing_ship_steps_up_without_a_check_and_sinks_on_the_island()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', -3, -3),
            ('I', -4, -2), ('I', -3, -2), ('I', -2, -2), ('I', -4, -3), ('I', -2, -3), ('I', -4, -4), ('I', -3, -4), ('I', -2, -4)));
        var red = game.At(-3, -3);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(-3, -2), red.Position);
        Assert.True(red.IsSunk);
        Assert.Empty(game.Board.Bomps);
        Assert.Equal(20, game.Master.ScoreValue);
    }

    [Fact]
    public void A_boxed_in_chasing_ship_whose_unchecked_step_is_a_whirlpool_keeps_its_cell_and_records_the_turn()
    {
        // Whirlpool at (4, 2), straight above the red ship; islands on its seven other sides.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', -3, -3), ('R', 4, 1),
            ('I', 3, 2), ('I', 5, 2), ('I', 3, 1), ('I', 5, 1), ('I', 3, 0), ('I', 4, 0), ('I', 5, 0)));
        var red = game.At(4, 1);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(4, 1), red.Position);
        Assert.False(red.IsSunk);
        Assert.Equal(2, red.moves.Count);
        Assert.Equal(V(4, 1), game.Board.listPosMoveNext[^1]);
        Assert.False(game.Master.EnemiesMoving);
    }

    [Fact]
    public void A_ship_left_afloat_on_a_wreck_looks_past_it_and_chases_on()
    {
        // A ship that did not move while another sank onto its cell stays afloat on the wreck;
        // its move checks see the neighbouring cells, not the wreck beneath it.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', -2, -2), ('R', 2, 2)));
        var red = game.At(2, 2);
        game.Board.AddTNT(red.Position, game.Board.objects);

        Assert.True(red.CheckDirectCanMove(red.directs[5]));
        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(1, 1), red.Position);
        Assert.False(red.IsSunk);
    }

    [Fact]
    public void A_sunk_ship_claims_a_cell_every_turn_and_records_it_did_not_move()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 3, 0)));
        var red = game.At(3, 0);
        red.disableShip(red.GameObject, 0.5f);
        game.RunFor(0.6f);

        game.Master.MoveEnemies();

        // Its chase's choice, drawn among the three cells two king moves from the player's ship.
        Assert.Contains(Assert.Single(game.Board.listPosMoveNext), new[] { V(2, -1), V(2, 0), V(2, 1) });
        Assert.False(game.Master.EnemiesMoving);
        game.RunFor(0.35f);
        Assert.Equal(V(3, 0), red.Position);
        Assert.Equal(V(3, 0), red.moves[^1]);
        Assert.Equal(-1, red.directions[^1]);
    }

    [Theory]
    // kind, the player's facing, the cell taken from (2, 1) with the player's ship at (0, 0)
    [InlineData('R', 0, 1, 0)]
    [InlineData('G', 0, 1, 1)] // facing Up the broadsides cover (±1..3, 0): the ghost keeps off them
    [InlineData('G', 1, 1, 0)] // facing a diagonal there are no firing lines: like a red ship
    [InlineData('G', 7, 1, 0)]
    public void A_ghost_ship_keeps_off_the_players_firing_lines(char kind, int facing, int x, int y)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), (kind, 2, 1)));
        game.Ship.currentDirect = facing;
        game.Ship.GetPositionShot();

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(x, y), game.Pieces().Single(p => p.typeAI != AIType.Player).Position);
    }

    [Fact]
    public void A_ghost_ship_never_picks_a_firing_line_cell_among_equally_good_ones_where_a_red_ship_does()
    {
        // From (1, 3) the cells at king distance 2 are (2, 2), (1, 2) and (0, 2); facing Right the
        // ship's broadsides cover x = 0, so (0, 2) is on a firing line.
        var redChoices = new HashSet<Vector3>();
        var ghostChoices = new HashSet<Vector3>();
        for (ulong seed = 1; seed <= 30; seed++)
        {
            foreach (var (kind, choices) in new[] { ('R', redChoices), ('G', ghostChoices) })
            {
                var game = GameHarness.OnBoard(seed, BoardPicture.Rows(('P', 0, 0), (kind, 1, 3)));
                game.Ship.currentDirect = 2;
                game.Ship.GetPositionShot();
                var enemy = game.At(1, 3);
                choices.Add(enemy.Position + enemy.directs[enemy.GetDirectMoveNext()]);
            }
        }

        Assert.Equal(new[] { V(0, 2), V(1, 2), V(2, 2) }.ToHashSet(), redChoices);
        Assert.Equal(new[] { V(1, 2), V(2, 2) }.ToHashSet(), ghostChoices);
    }

    [Theory]
    // where the player's ship stands (the monster is at (0, 2)), and whether the monster hunts
    [InlineData(0f, 0f, true)]     // 2 away
    [InlineData(-1.5f, 0f, true)]  // exactly 2.5
    [InlineData(-2f, 0f, false)]   // 2.83
    [InlineData(0f, -1f, false)]   // 3
    public void The_monster_hunts_within_2_5_and_wanders_beyond(float px, float py, bool hunts)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('M', 0, 2)));
        game.Ship.Transform.Position = new Vector3(px, py, 0);
        var monster = game.At(0, 2);

        int d = monster.GetDirectNextMoveMonster();

        // Hunting is the nearest step, which claims its cell; the random walk claims nothing.
        if (hunts) Assert.Equal(new[] { monster.Position + monster.directs[d] }, game.Board.listPosMoveNext);
        else Assert.Empty(game.Board.listPosMoveNext);
    }

    [Fact]
    public void The_wandering_monster_goes_any_open_way_even_into_claimed_cells()
    {
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var game = GameHarness.OnBoard(seed, BoardPicture.Rows(('P', -5, -5), ('M', 2, 2), ('I', 2, 3), ('I', 3, 3)));
            var monster = game.At(2, 2);
            for (int i = 0; i < 8; i++) game.Board.listPosMoveNext.Add(monster.Position + monster.directs[i]);

            int d = monster.GetDirectNextMoveMonster();

            Assert.NotEqual(V(2, 3), monster.Position + monster.directs[d]);
            Assert.NotEqual(V(3, 3), monster.Position + monster.directs[d]);
            seen.Add(d);
        }
        Assert.True(seen.Count >= 4, $"only {seen.Count} directions in 20 draws");
    }

    [Fact]
    public void A_boxed_in_monster_keeps_its_cell_and_still_records_the_turn()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('M', -4, 4),
            ('I', -5, 4), ('I', -3, 4), ('I', -5, 3), ('I', -3, 3), ('I', -3, 5), ('I', -4, 5)));
        var monster = game.At(-4, 4);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(-4, 4), monster.Position);
        Assert.False(monster.IsSunk);
        Assert.Equal(2, monster.moves.Count);
        Assert.False(game.Master.EnemiesMoving);
    }

    [Theory]
    // kind and cell of a lone enemy, and the cell it steps to, with the player's ship off-centre at (2, 1)
    [InlineData('B', -2, 1, -1, 1)]  // black, far to the left: straight on
    [InlineData('B', 2, -4, 2, -3)]  // black, far below
    [InlineData('B', 5, 4, 4, 3)]    // black, up and to the right
    [InlineData('R', -1, -2, 0, -1)] // red on the diagonal below left: the one cell a king-move nearer
    [InlineData('R', 4, 1, 3, 1)]    // red two to the right: the straight neighbour of the player
    [InlineData('U', 2, 3, 2, 2)]    // blue two above
    [InlineData('U', 5, -2, 4, -1)]  // blue on the diagonal below right
    [InlineData('G', -1, 4, 0, 3)]   // ghost on the diagonal above left
    [InlineData('G', 0, 1, 1, 1)]    // ghost two to the left
    [InlineData('M', 4, 1, 3, 1)]    // monster two to the right: it hunts, though far from the centre
    [InlineData('M', 2, -1, 2, 0)]   // monster two below
    public void Every_kind_steps_towards_a_player_who_is_off_the_centre_from_whichever_side(char kind, int x, int y, int toX, int toY)
    {
        var player = V(2, 1);
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', (int)player.X, (int)player.Y), (kind, x, y)));
        var enemy = game.At(x, y);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(new Vector2(player.X - x, player.Y - y), enemy.directToPlayer);
        Assert.Equal(V(toX, toY), enemy.Position);
        Assert.Equal(player, game.Ship.Position);
    }

    [Theory]
    // two cells and the king-move distance between them
    [InlineData(2, 1, -1, -2, 3)]
    [InlineData(2, 1, 4, 1, 2)]
    [InlineData(-3, 4, 1, 2, 4)]
    [InlineData(3, -2, 3, 2, 4)]
    public void The_king_move_distance_counts_the_longer_side_wherever_the_cells_are(int ax, int ay, int bx, int by, int h)
    {
        Assert.Equal(h, Player.GetH(V(ax, ay), V(bx, by)));
        Assert.Equal(h, Player.GetH(V(bx, by), V(ax, ay)));
    }

    [Fact]
    public void A_cell_claimed_last_turn_is_free_to_take_this_turn()
    {
        // Two red ships on one diagonal chase the player's ship: the rear one takes, this turn, the
        // cell the front one claimed last turn and is now leaving.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 4, 4), ('R', 3, 3)));
        var rear = game.At(4, 4);
        var front = game.At(3, 3);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);
        Assert.Equal(V(3, 3), rear.Position);
        Assert.Equal(V(2, 2), front.Position);
        Assert.Contains(V(2, 2), game.Board.listPosMoveNext);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(2, 2), rear.Position);
        Assert.Equal(V(1, 1), front.Position);
        Assert.Equal(new[] { V(2, 2), V(1, 1) }, game.Board.listPosMoveNext);
        Assert.False(rear.IsSunk || front.IsSunk);
    }

    [Theory]
    // the player's turn from (0, 0), last facing Right (firing lines on x = 0), and two ghost ships
    // with the cells they take once the lines follow the ship's new facing and cell
    [InlineData("step up", -1, 3, 0, 2, -2, 2, -1, 2)]     // now facing Up at (0, 1): lines on y = 1
    [InlineData("step right", -1, 2, 0, 1, 2, 2, 2, 1)]    // facing Right at (1, 0): lines on x = 1
    [InlineData("shot facing up", -1, 2, 0, 1, 2, -1, 1, -1)] // facing Up at (0, 0): lines on y = 0
    public void Ghost_ships_keep_off_the_firing_lines_of_the_ships_new_facing_and_cell_not_the_old(
        string turn, int ax, int ay, int aToX, int aToY, int bx, int by, int bToX, int bToY)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('G', ax, ay), ('G', bx, by)));
        var a = game.At(ax, ay);
        var b = game.At(bx, by);
        game.Ship.currentDirect = 2;
        game.Ship.GetPositionShot(); // the lines of the last turn

        switch (turn)
        {
            case "step up": game.Ship.MovePlayerUp(); break;
            case "step right": game.Ship.MovePlayerRight(); break;
            default:
                game.Ship.currentDirect = 0;
                game.Master.ShotBallPlayer();
                game.RunFor(1.1f);
                break;
        }
        game.RunFor(0.35f + 0.35f);

        Assert.Equal(V(aToX, aToY), a.Position);
        Assert.Equal(V(bToX, bToY), b.Position);
        Assert.DoesNotContain(a.Position, game.Board.listPositionCanShot);
        Assert.DoesNotContain(b.Position, game.Board.listPositionCanShot);
    }

    [Fact]
    public void A_hunting_monster_with_no_acceptable_step_keeps_its_cell_instead_of_running_aground()
    {
        // The player's ship two cells below; every step of the monster is an island, a wreck or
        // the edge, so its hunt falls back to Up, onto an island.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 2), ('M', 0, 4),
            ('I', -1, 5), ('I', 0, 5), ('I', 1, 5), ('I', -1, 4), ('I', 1, 4), ('W', -1, 3), ('W', 0, 3), ('W', 1, 3)));
        var monster = game.At(0, 4);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);

        Assert.Equal(V(0, 4), monster.Position);
        Assert.False(monster.IsSunk);
        Assert.Equal(2, monster.moves.Count);
    }

    // ---- The top row, the edge and an island in the way ----

    [Fact]
    public void A_black_ship_on_the_top_row_far_from_the_player_steps_up_off_the_board_and_so_stays_afloat_where_it_is()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', -5, -4), ('B', 4, 5)));
        var black = game.At(4, 5);

        game.Master.MoveEnemies();
        game.RunFor(0.5f);

        Assert.Equal(0, black.currentDirect);
        Assert.Equal(new[] { V(4, 6) }, game.Board.listPosMoveNext);
        Assert.Equal(V(4, 5), black.Position);
        Assert.False(black.IsSunk);
        Assert.True(black.Renderer!.Visible);
        Assert.Equal(-1, black.directions[^1]);
        Assert.True(game.Idle);
    }

    [Fact]
    public void A_hunting_monster_steps_round_an_island_between_it_and_the_player()
    {
        // Down is the nearest cell but an island; of the two diagonals beside it, DownRight (3) comes first.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('M', 0, 2), ('I', 0, 1), ('R', -4, -4)));
        var monster = game.At(0, 2);

        game.Master.MoveEnemies();
        game.RunFor(0.5f);

        Assert.Equal(3, monster.currentDirect);
        Assert.Equal(V(1, 1), monster.Position);
        Assert.False(monster.IsSunk);
    }

    [Fact]
    public void The_wandering_monster_at_the_edge_beside_a_corner_takes_every_open_way_and_never_the_edge_or_the_corner()
    {
        var open = new[] { V(4, 5), V(4, 4), V(4, 3), V(5, 3) };
        var seen = new HashSet<Vector3>();
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var game = GameHarness.OnBoard(seed, BoardPicture.Rows(('P', -4, -4), ('M', 5, 4)));
            var monster = game.At(5, 4);

            game.Master.MoveEnemies();
            game.RunFor(0.5f);

            Assert.Contains(monster.Position, open);
            seen.Add(monster.Position);
        }
        Assert.Equal(open.Length, seen.Count);
    }
}
