/*
 * Checks which keys move and fire, and when the ship obeys them. The first tests call the static
 * functions of KeyboardControls on the input snapshot of a bare world, with no board at all. The
 * later ones press keys on the lone-ship board and follow them through the ship's behaviour,
 * including keys typed while a turn is under way, which wait until it settles.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;

namespace Tarnwick.Game.Tests.match;

public class KeyboardControlsTests
{
    private readonly ScriptedInput input = new();
    private readonly World world;

    public KeyboardControlsTests() => world = TarnwickGame.CreateWorld(new WorldOptions { Input = input });

    /// <summary>
    /// Puts all the given keys down in one frame and returns that frame's input. Called with no
    /// keys, it just runs a frame in which nothing new is pressed.
    /// </summary>
    private InputSnapshot Press(params Key[] keys)
    {
        foreach (var k in keys) input.PressKey(k);
        world.Tick(1f / 60f);
        return world.Input;
    }

    [Theory]
    [InlineData(Key.Up, SwipeDirection.Up)]
    [InlineData(Key.Down, SwipeDirection.Down)]
    [InlineData(Key.Left, SwipeDirection.Left)]
    [InlineData(Key.Right, SwipeDirection.Right)]
    [InlineData(Key.W, SwipeDirection.Up)]
    [InlineData(Key.A, SwipeDirection.Left)]
    [InlineData(Key.S, SwipeDirection.Down)]
    [InlineData(Key.D, SwipeDirection.Right)]
    [InlineData(Key.Q, SwipeDirection.UpLeft)]
    [InlineData(Key.E, SwipeDirection.UpRight)]
    [InlineData(Key.Z, SwipeDirection.DownLeft)]
    [InlineData(Key.C, SwipeDirection.DownRight)]
    [InlineData(Key.Kp7, SwipeDirection.UpLeft)]
    [InlineData(Key.Kp8, SwipeDirection.Up)]
    [InlineData(Key.Kp9, SwipeDirection.UpRight)]
    [InlineData(Key.Kp4, SwipeDirection.Left)]
    [InlineData(Key.Kp6, SwipeDirection.Right)]
    [InlineData(Key.Kp1, SwipeDirection.DownLeft)]
    [InlineData(Key.Kp2, SwipeDirection.Down)]
    [InlineData(Key.Kp3, SwipeDirection.DownRight)]
    [InlineData(Key.H, SwipeDirection.Left)]
    [InlineData(Key.J, SwipeDirection.Down)]
    [InlineData(Key.K, SwipeDirection.Up)]
    [InlineData(Key.L, SwipeDirection.Right)]
    [InlineData(Key.Y, SwipeDirection.UpLeft)]
    [InlineData(Key.U, SwipeDirection.UpRight)]
    [InlineData(Key.B, SwipeDirection.DownLeft)]
    [InlineData(Key.N, SwipeDirection.DownRight)]
    [InlineData(Key.Space, SwipeDirection.None)]
    [InlineData(Key.F, SwipeDirection.None)]
    [InlineData(Key.Kp5, SwipeDirection.None)]
    [InlineData(Key.X, SwipeDirection.None)]
    [InlineData(Key.Escape, SwipeDirection.None)]
    public void Each_move_key_stands_for_one_direction(Key key, SwipeDirection expected)
    {
        // Arrows, the letters around S, the number pad and the H-J-K-L group lead to the same
        // eight directions. Keys beside them, such as X and the pad's 5, must give None.
        Assert.Equal(expected, KeyboardControls.PressedDirection(Press(key)));
    }

    [Theory]
    [InlineData(SwipeDirection.Up, Key.D, Key.W, Key.Q)]
    [InlineData(SwipeDirection.UpRight, Key.Left, Key.U)]
    [InlineData(SwipeDirection.DownRight, Key.B, Key.Kp3)]
    [InlineData(SwipeDirection.Down, Key.H, Key.Z, Key.J)]
    public void Of_several_move_keys_in_one_frame_the_first_clockwise_from_up_wins(SwipeDirection expected, params Key[] keys)
    {
        // The order is Up, UpRight, Right, DownRight, Down, DownLeft, Left, UpLeft, whatever the
        // order of typing. D, W and Q stand for places 2, 0 and 7, so W wins with Up. In each row
        // the winner is not the first key listed.
        Assert.Equal(expected, KeyboardControls.PressedDirection(Press(keys)));
    }

    [Fact]
    public void A_key_held_from_an_earlier_frame_does_not_move_again()
    {
        Press(Key.Up);
        // No key goes down in this second frame, so a direction here could come only from the
        // earlier press.
        var next = Press();

        Assert.Equal(SwipeDirection.None, KeyboardControls.PressedDirection(next));
    }

    [Theory]
    [InlineData(Key.Space, true)]
    [InlineData(Key.F, true)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Up, false)]
    public void Space_and_F_fire(Key key, bool fires)
    {
        Assert.Equal(fires, KeyboardControls.FirePressed(Press(key)));
    }

    [Theory]
    [InlineData(Key.LeftControl, true)]
    [InlineData(Key.RightControl, true)]
    [InlineData(Key.LeftAlt, true)]
    [InlineData(Key.RightAlt, true)]
    [InlineData(Key.LeftShift, false)]
    [InlineData(Key.None, false)]
    public void Ctrl_and_Alt_silence_the_keys(Key modifier, bool silenced)
    {
        // Z goes down with each modifier, and in the Key.None row it stands alone, which shows
        // that a move key by itself doesn't count as a modifier.
        Assert.Equal(silenced, KeyboardControls.ModifierHeld(Press(modifier, Key.Z)));
    }

    [Theory]
    [InlineData(Key.Up, 0)]
    [InlineData(Key.Kp9, 1)]
    [InlineData(Key.L, 2)]
    [InlineData(Key.C, 3)]
    [InlineData(Key.S, 4)]
    [InlineData(Key.B, 5)]
    [InlineData(Key.A, 6)]
    [InlineData(Key.Y, 7)]
    public void A_move_key_turns_the_ship_through_its_step_command(Key key, int facing)
    {
        var game = InputControllerTests.LoneShipBoard();
        var ship = game.Master.player!;
        // Facing the opposite way first means the check needs a real turn: for Kp9, facing 1, the
        // ship starts at 5.
        ship.currentDirect = (facing + 4) % 8;

        game.Input.PressKey(key);
        game.Tick();

        // The turn shows after a single frame, while the sailing itself takes longer and isn't
        // checked here.
        Assert.Equal(facing, ship.currentDirect);
    }

    [Theory]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.RightAlt)]
    public void A_move_key_with_ctrl_or_alt_leaves_the_ship_alone(Key modifier)
    {
        var game = InputControllerTests.LoneShipBoard();
        var ship = game.Master.player!;
        // Up would turn the ship to 0, so a facing that stays 4 shows the key was ignored.
        ship.currentDirect = 4;

        game.Input.PressKey(modifier);
        game.Input.PressKey(Key.Up);
        game.Tick();

        Assert.Equal(4, ship.currentDirect);
    }

    [Fact]
    public void Space_fires_the_players_cannon_on_an_idle_board()
    {
        var game = InputControllerTests.LoneShipBoard();

        game.Input.PressKey(Key.Space);
        game.Tick();

        Assert.True(game.Master.playerShoting);
    }

    [Fact]
    public void Keys_typed_while_the_turn_is_busy_are_kept_one_at_a_time_and_the_newest_is_played_once_the_turn_settles()
    {
        var game = InputControllerTests.LoneShipBoard();
        var ship = game.Master.player!;
        var start = ship.Position;

        game.Input.PressKey(Key.Up);
        // Each key gets a frame of its own. Typed in one frame, Up and Right would be settled by
        // the clockwise rule and Up would win, hiding the rule tested here, that the newest key
        // replaces the one waiting.
        game.Tick();
        Assert.True(ship.Stepping);
        game.Input.PressKey(Key.Up);
        game.Tick();
        game.Input.PressKey(Key.Right);
        game.Tick();
        game.RunFor(2f);

        // Up, then the Right typed ahead; the second Up was replaced by it.
        Assert.Equal(start + new System.Numerics.Vector3(1, 1, 0), ship.Position);
        // The waiting move is cleared once played, otherwise it would be repeated after each turn.
        Assert.Equal(SwipeDirection.None, ship.GameObject.GetBehaviour<KeyboardControls>()!.PendingMove);
    }

    [Fact]
    public void A_fire_key_typed_during_the_enemies_answer_fires_once_they_are_done()
    {
        var game = InputControllerTests.LoneShipBoard();
        game.Input.PressKey(Key.Up);
        game.Tick();
        // Long enough for the ship's own step to land, so what still keeps the turn busy is the
        // enemies' answer.
        game.RunFor(0.4f);
        Assert.True(game.Master.TurnBusy);

        game.Input.PressKey(Key.F);
        game.Tick();
        // The key must neither fire at once nor be lost: the flag stays down now and goes up
        // during the second that follows.
        Assert.False(game.Master.playerShoting);
        game.RunFor(1f);

        // The flag is read while the shot is still under way, so the wait above has to outlast the
        // enemies' answer without outlasting the shot.
        Assert.True(game.Master.playerShoting);
    }
}
