/*
 * Plays whole matches through scripted gamepad input and checks what reaches the ship, the cannon
 * and the pause dialog. Each test builds the lone-ship board from InputControllerTests, queues a
 * button or stick push on game.Input, then runs frames with Tick or RunFor so that the game can
 * react. Results are read from the master's flags, the ship's position and the focus of the
 * dialog's buttons.
 */
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.match;

/// <summary>A gamepad plays the match through the keys it stands for: the board, the items, the dialogs.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// Stick y grows downwards while board y grows upwards, so this push is the board step (-1,
    /// -1).
    /// </summary>
    private static readonly Vector2 DownLeft = new(-0.7f, 0.7f);

    [Fact]
    public void The_pad_steps_the_ship_straight_and_diagonally_one_step_a_push_typed_ahead_and_its_buttons_undo_and_fire()
    {
        var game = InputControllerTests.LoneShipBoard();
        var ship = game.Ship;
        var start = ship.Position;

        game.Input.PressPad(PadButton.DpadRight);
        // Three frames start the step right but don't finish it, so the next push arrives in a
        // busy turn.
        game.Tick(3);
        Assert.True(game.Master.TurnBusy);
        // Pushed while the ship still sails and the enemies answer: kept, and played once they are done.
        game.Input.MoveStick(DownLeft);
        game.RunFor(3f);
        // Right (1, 0) and down-left (-1, -1) add up to (0, -1). The stick stayed pushed for all
        // three seconds and still gave a single step.
        Assert.Equal(start + new Vector3(0, -1, 0), ship.Position);
        Assert.True(game.Idle);

        // Let go and pushed again: a second step; X takes it back.
        game.Input.MoveStick(Vector2.Zero);
        // A frame has to see the stick at rest, or the next push would count as the old one still
        // held.
        game.Tick();
        game.Input.MoveStick(DownLeft);
        game.RunFor(2f);
        Assert.Equal(start + new Vector3(-1, -2, 0), ship.Position);
        game.Input.MoveStick(Vector2.Zero);
        game.Input.PressPad(PadButton.X);
        game.RunFor(0.5f);
        Assert.Equal(start + new Vector3(0, -1, 0), ship.Position);

        game.Input.PressPad(PadButton.A);
        game.Tick();
        Assert.True(game.Master.playerShoting);
    }

    [Fact]
    public void Start_pauses_the_d_pad_and_stick_move_the_dialogs_focus_A_presses_it_and_B_is_the_back_key()
    {
        var game = InputControllerTests.LoneShipBoard();
        var ship = game.Ship.Position;

        game.Input.PressPad(PadButton.Start);
        game.RunFor(0.3f);
        Assert.True(game.Master.isPause);
        var resume = game.Master.pause!.GameObject.Find("Resume")!.GetBehaviour<UIButton>()!;
        var help = game.Master.pause.GameObject.Find("Help")!.GetBehaviour<UIButton>()!;
        // Resume has the focus as the dialog opens, so a step right must land on Help and a step
        // left must come back.
        Assert.True(resume.Focused);

        game.Input.PressPad(PadButton.DpadRight);
        game.RunFor(0.1f);
        Assert.True(help.Focused);
        game.Input.MoveStick(new Vector2(-1, 0));
        game.RunFor(0.1f);
        game.Input.MoveStick(Vector2.Zero);
        Assert.True(resume.Focused);

        game.Input.PressPad(PadButton.B);
        game.RunFor(0.3f);
        Assert.False(game.Master.isPause);
        // With the dialog closed the same button opens it again.
        game.Input.PressPad(PadButton.B);
        game.RunFor(0.3f);
        Assert.True(game.Master.isPause);

        game.Input.PressPad(PadButton.A);
        game.RunFor(0.3f);
        Assert.False(game.Master.isPause);
        // The D-pad and stick pushes made in the dialog must not have moved the ship, nor been
        // kept for it.
        Assert.Equal(ship, game.Ship.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_space_or_A_that_presses_the_pause_panels_resume_does_not_fire_the_ship_as_well(bool pad)
    {
        var game = InputControllerTests.LoneShipBoard();
        game.Master.ShowPause();
        game.RunFor(0.3f);

        if (pad) game.Input.PressPad(PadButton.A);
        else game.Input.PressKey(Key.Space);
        game.Tick();
        Assert.False(game.Master.isPause);
        // A fire press can be kept while the board is busy, so half a second is run to let a kept
        // one show itself.
        game.RunFor(0.5f);

        Assert.False(game.Master.playerShoting);
        // The board is the player's again from the next frame.
        game.Input.PressKey(Key.Space);
        // The same key now fires, which shows the earlier silence came from the dialog and not
        // from a ship unable to shoot.
        game.Tick();
        Assert.True(game.Master.playerShoting);
    }
}
