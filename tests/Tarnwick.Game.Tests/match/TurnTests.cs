/*
 * Plays short scenes on small boards and checks what the match controller's flags, timers and
 * positions hold after a given number of frames. A test builds a board from piece letters and
 * cells, starts a step, shot or tap, then runs the harness forward, because flags clear and pieces
 * land only as frames are ticked. The waits are part of each check: 0.35 s is long enough for one
 * enemy step to land, and a shot lasts about a second. The lives count is static, so the lost-ship
 * tests set it themselves before the ramming.
 */
using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>The match controller's frame step: the phase flags, the shot timers, the double tap, a lost ship.</summary>
public class TurnTests
{
    private static Vector3 V(int x, int y) => new(x, y, 0);

    /// <summary>An open cell of the sea where the taps go.</summary>
    private static readonly Vector3 TapCell = new(2, -2, 0);

    /// <summary>
    /// The ship is not quite alone: one enemy stands four diagonal steps away, so there is a piece
    /// to answer a turn but none close enough to ram within a test.
    /// </summary>
    private static GameHarness LoneShip() => GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', -4, -4)));

    [Theory]
    [InlineData(nameof(GameMaster.playerMoving))]
    [InlineData(nameof(GameMaster.EnemiesMoving))]
    [InlineData(nameof(GameMaster.playerShoting))]
    [InlineData(nameof(GameMaster.enemiesShoting))]
    [InlineData(nameof(GameMaster.playerDying))]
    public void A_step_command_while_a_phase_flag_is_set_is_dropped(string flag)
    {
        var game = LoneShip();
        // The flag is set by reflection from its name, so each one must stay a public field. As a
        // property, GetField would return null and the test would throw.
        typeof(GameMaster).GetField(flag)!.SetValue(game.Master, true);

        game.Ship.MovePlayerUp();
        game.RunFor(0.5f);

        Assert.Equal(V(0, 0), game.Ship.Position);
        Assert.Equal(2, game.Ship.currentDirect);
    }

    [Fact]
    public void A_step_command_while_the_enemies_answer_is_dropped_not_kept()
    {
        var game = LoneShip();
        game.Ship.MovePlayerUp();
        // By 0.35 s the ship's own step is over and the enemies' answer is under way, which is the
        // moment the second command has to hit.
        game.RunFor(0.35f);
        Assert.True(game.Master.EnemiesMoving);

        game.Ship.MovePlayerUp();
        game.RunFor(1f);

        // One cell up, not two: a command that had been kept would have run during the last second
        // and left the ship at (0, 2).
        Assert.Equal(V(0, 1), game.Ship.Position);
        Assert.True(game.Idle);
    }

    [Fact]
    public void The_enemy_flag_falls_when_the_first_enemy_lands()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', -4, -4), ('B', 4, 4)));
        var slow = game.At(4, 4);
        // With 0.6 in both fields this enemy is still under way at 0.35 s, when the other has
        // landed. A cleared EnemiesMoving therefore does not mean that every enemy is at rest.
        slow.speedMove = slow.speedBackUp = 0.6f;

        game.Master.MoveEnemies();
        Assert.True(game.Master.EnemiesMoving);
        game.RunFor(0.35f);

        Assert.False(game.Master.EnemiesMoving);
        Assert.True(slow.Stepping);
    }

    [Fact]
    public void The_players_shot_ends_after_more_than_a_second_puts_the_items_back_and_lets_the_enemies_answer()
    {
        var game = LoneShip();
        var black = game.At(-4, -4);
        // Both values start away from what the shot puts back (2 and 3), so the reset shows.
        game.Master.maxCannon = 4;
        game.Master.rangerCombat = 4;

        game.Master.ShotBallPlayer();
        Assert.True(game.Master.playerShoting);
        // At 60 frames a second, 59 frames are 0.98 s and the shot still runs; two more make 61,
        // or 1.02 s, and it is over.
        game.Tick(59);
        Assert.True(game.Master.playerShoting);
        Assert.Equal(4, game.Master.maxCannon);
        Assert.Equal(V(-4, -4), black.Position);

        game.Tick(2);
        Assert.False(game.Master.playerShoting);
        Assert.Equal(2, game.Master.maxCannon);
        Assert.Equal(3, game.Master.rangerCombat);
        Assert.True(black.Stepping);
        game.RunFor(0.35f);
        Assert.Equal(V(-3, -3), black.Position);
        Assert.True(game.Idle);
    }

    [Fact]
    public void An_enemy_shot_ends_after_a_second_with_no_enemy_turn()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('U', 4, 4), ('B', -4, -4)));
        var black = game.At(-4, -4);

        game.Master.MoveEnemies();
        game.RunFor(0.35f);
        Assert.True(game.Master.enemiesShoting);
        Assert.Equal(V(-3, -3), black.Position);

        // The flag is still up 1.25 s after the enemies set off and down by 1.4 s, as the shot
        // begins only after the step.
        game.RunFor(0.9f);
        Assert.True(game.Master.enemiesShoting);
        game.RunFor(0.15f);
        Assert.False(game.Master.enemiesShoting);
        // A further second would show an enemy turn set off by the shot's end; black stays on the
        // cell it reached before the shot.
        game.RunFor(1f);
        Assert.Equal(V(-3, -3), black.Position);
        Assert.True(game.Idle);
    }

    /// <summary>
    /// A cell is 60 px wide here, so 20 px is 0.33 cells and pairs, while 30 px is 0.5 cells and
    /// does not.
    /// </summary>
    [Theory]
    // frames between the presses, how far apart in canvas pixels (24 px is 0.4 cells), fires
    [InlineData(12, 0, true)]
    [InlineData(12, 20, true)]
    [InlineData(12, 30, false)]
    [InlineData(30, 0, true)]   // 0.5 s: still pending
    [InlineData(32, 0, false)]  // past 0.5 s: the first tap expired, the second starts a new pair
    public void Two_presses_close_in_time_and_place_fire_the_cannon(int frames, float pixels, bool fires)
    {
        var game = LoneShip();
        var at = game.CanvasPoint(TapCell);

        game.Tap(at);
        // The first tap uses two frames itself, so 12 frames between presses are 2 + 10.
        game.Tick(frames - 2);
        game.Tap(at + new Vector2(pixels, 0));

        Assert.Equal(fires, game.Master.playerShoting);
        Assert.Equal(fires ? 1 : 0, game.Effects(EffectKinds.Muzzle).Count);
        if (!fires && pixels == 0) Assert.True(game.Master.one_click);
    }

    [Fact]
    public void Presses_that_start_off_the_tap_layer_never_fire()
    {
        var game = LoneShip();
        var offBoard = new Vector2(360, 1262); // below the sea and below the item buttons

        for (int i = 0; i < 3; i++)
        {
            game.Tap(offBoard);
            game.Tick(4);
        }

        // No press is even remembered as the first of a pair; an odd count of accepted taps would
        // leave one_click set.
        Assert.False(game.Master.playerShoting);
        Assert.False(game.Master.one_click);
    }

    [Fact]
    public void Three_quick_presses_fire_once_and_the_third_starts_a_new_pair()
    {
        var game = LoneShip();
        var at = game.CanvasPoint(TapCell);

        for (int i = 0; i < 3; i++)
        {
            game.Tap(at);
            // The presses come a few frames apart, well inside the 0.5 s window, and the third
            // lands while the shot is still running.
            game.Tick(4);
        }

        Assert.True(game.Master.playerShoting);
        Assert.Single(game.Effects(EffectKinds.Muzzle));
        Assert.True(game.Master.one_click);
    }

    [Fact]
    public void A_double_tap_while_the_level_complete_panel_is_open_does_not_fire()
    {
        var game = LoneShip();
        game.Master.ShowLevelComplete();
        game.Tick();

        // The shot is asked for directly, with no taps sent, so the refusal checked is the one in
        // ShotBallPlayer itself.
        game.Master.ShotBallPlayer();

        Assert.False(game.Master.playerShoting);
    }

    /// <summary>
    /// Red steps from (1, 1) onto the ship, and black moves to (-3, -3) in the same turn. The lives
    /// given include the ship being lost: 2 leaves one more, 1 ends the game.
    /// </summary>
    private static GameHarness RammedWithLives(int lives)
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('B', -4, -4)));
        StaticStrings.CURRENTLIVESPLAYER = lives;
        game.Master.MoveEnemies();
        game.RunFor(0.35f);
        Assert.True(game.Master.playerDying);
        return game;
    }

    [Fact]
    public void With_two_lives_a_lost_ship_is_replaced_at_a_safe_cell_and_the_enemies_wait()
    {
        var game = RammedWithLives(2);
        // Kept before the wait, because game.Ship returns the replacement afterwards.
        var lost = game.Ship;
        var black = game.At(-3, -3);

        game.RunFor(0.8f);
        Assert.True(lost.GameObject.IsDestroyed);
        var ship = game.Ship;
        Assert.NotSame(lost, ship);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        Assert.False(game.Master.playerDying);
        Assert.True(ship.died);

        game.RunFor(BoardTemplates.EscapeHalfSeconds + 0.1f);
        Assert.False(ship.startingEscape);
        Assert.Equal(1, game.Master.notificationID);
        Assert.Equal(V(-3, -3), black.Position);
        Assert.True(Player.GetH(ship.Position, black.Position) > 1);
        Assert.Single(ship.moves);
        Assert.True(game.Idle);
        Assert.Equal("1", game.Master.livePlayer!.Text);
        // Waits on to show that no delayed enemy answer follows the new ship's arrival.
        game.RunFor(1f);
        Assert.Equal(V(-3, -3), black.Position);
    }

    [Fact]
    public void With_one_life_a_lost_ship_opens_the_game_over_panel()
    {
        var game = RammedWithLives(1);
        // No continue offer comes between: the player has switched videos off.
        game.Store.SetInt(StaticStrings.VIDEOS, 0);

        game.RunFor(0.8f);

        Assert.True(game.Master.isGameOver);
        Assert.True(game.Master.gameOver!.GameObject.ActiveSelf);
        Assert.False(game.Master.isShowVideo);
        Assert.False(game.Master.HasLivePlayer);
        // The panel sets a new run's values at once: one ship again, in level mode.
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        // Another second shows that the count of 1 does not bring a new ship in behind the panel.
        game.RunFor(1f);
        Assert.False(game.Master.HasLivePlayer);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
    }
}
