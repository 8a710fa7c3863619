/*
 * Checks how swipes and their directions become steps of the player's ship, from the choice of a
 * step command to a full mouse stroke on a running board. StepCommand is tested alone by
 * inspecting the delegate it returns; the other tests script pointer events and tick the game
 * between them, because a press, a drag and a release must fall in separate frames. LoneShipBoard
 * also serves the gamepad and keyboard tests, and ScreenVector turns a direction into canvas
 * pixels.
 */
using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

public class InputControllerTests
{
    /// <summary>
    /// The ship P stands in the middle, sixth row and sixth column, which the tests read as cell
    /// (0, 0). All eight neighbours are empty, so a step in any direction is free.
    /// </summary>
    private static readonly string[] LoneShip =
    [
        "...........",
        "...........",
        "...........",
        "...........",
        "...........",
        ".....P.....",
        "...........",
        "...........",
        "...........",
        "B..........",
        "...........",
    ];

    /// <summary>
    /// Starts a level, lays the picture over it and runs one frame, so callers script their input
    /// against a board that has already ticked.
    /// </summary>
    internal static GameHarness LoneShipBoard()
    {
        var game = new GameHarness().StartLevel(2);
        BoardPicture.Build(game, LoneShip);
        game.Tick();
        return game;
    }

    [Theory]
    [InlineData(SwipeDirection.Up, "MovePlayerUp")]
    [InlineData(SwipeDirection.UpRight, "MovePlayerUpRight")]
    [InlineData(SwipeDirection.Right, "MovePlayerRight")]
    [InlineData(SwipeDirection.DownRight, "MovePlayerDownRight")]
    [InlineData(SwipeDirection.Down, "MovePlayerDown")]
    [InlineData(SwipeDirection.DownLeft, "MovePlayerDownLeft")]
    [InlineData(SwipeDirection.Left, "MovePlayerLeft")]
    [InlineData(SwipeDirection.UpLeft, "MovePlayerUpLeft")]
    public void Each_direction_calls_the_step_command_of_the_same_name_on_its_own_ship(SwipeDirection direction, string command)
    {
        // A bare Player is enough because the command is inspected and not called. Wrapping the
        // step in a lambda would fail the name check.
        var ship = new Player();

        var step = InputController.StepCommand(ship, direction);

        Assert.NotNull(step);
        Assert.Equal(command, step.Method.Name);
        Assert.Same(ship, step.Target);
    }

    [Fact]
    public void No_direction_calls_nothing() => Assert.Null(InputController.StepCommand(new Player(), SwipeDirection.None));

    [Fact]
    public void Only_the_players_ship_carries_input_and_it_steers_itself()
    {
        var game = new GameHarness().StartLevel(2);

        var ship = game.Master.player!;
        var controller = ship.GameObject.GetBehaviour<InputController>();
        Assert.NotNull(ship.GameObject.GetBehaviour<SwipeManager>());
        Assert.NotNull(ship.GameObject.GetBehaviour<KeyboardControls>());
        Assert.NotNull(controller);
        Assert.Same(ship, controller.OurPlayer);
        // The input behaviours belong to the player's ship alone; on an enemy they would let the
        // same stroke steer that ship too.
        foreach (var enemy in game.Pieces().Where(p => p != ship))
        {
            Assert.Null(enemy.GameObject.GetBehaviour<SwipeManager>());
            Assert.Null(enemy.GameObject.GetBehaviour<InputController>());
            Assert.Null(enemy.GameObject.GetBehaviour<KeyboardControls>());
        }
    }

    [Theory]
    [InlineData(SwipeDirection.Up, 0)]
    [InlineData(SwipeDirection.UpRight, 1)]
    [InlineData(SwipeDirection.Right, 2)]
    [InlineData(SwipeDirection.DownRight, 3)]
    [InlineData(SwipeDirection.Down, 4)]
    [InlineData(SwipeDirection.DownLeft, 5)]
    [InlineData(SwipeDirection.Left, 6)]
    [InlineData(SwipeDirection.UpLeft, 7)]
    public void A_swipe_with_the_mouse_turns_the_ship_that_way(SwipeDirection direction, int facing)
    {
        var game = LoneShipBoard();
        var ship = game.Master.player!;
        // Starts the ship facing the opposite way, so the check can't pass without a turn: for
        // UpLeft, 7 + 4 = 11 and 11 % 8 = 3.
        ship.currentDirect = (facing + 4) % 8;
        var from = new Vector2(360, 640);
        // Normalising gives diagonals the same 150-pixel length as straight strokes. UpRight ends
        // near (466, 534).
        var to = from + Vector2.Normalize(ScreenVector(direction)) * 150;

        game.Input.PointerDown(from);
        game.Tick();
        game.Input.PointerMove(Vector2.Lerp(from, to, 0.5f));
        game.Tick();
        game.Input.PointerUp(to);
        game.Tick();

        Assert.Equal(facing, ship.currentDirect);
        game.RunFor(0.5f);
        // The ship began on cell (0, 0), so its new cell equals the step vector itself.
        var step = Player.StepVectors[facing];
        Assert.Equal(((int)step.X, (int)step.Y), GameHarness.Cell(ship.Position));
    }

    [Fact]
    public void A_swipe_while_the_enemies_move_is_dropped_not_kept_for_later()
    {
        var game = LoneShipBoard();
        var ship = game.Master.player!;
        ship.currentDirect = 4;
        // The flag is raised by hand, so the turn is held up for exactly the two frames of the
        // swipe.
        game.Master.EnemiesMoving = true;

        Swipe(game, new Vector2(360, 640), new Vector2(360, 440));
        game.Master.EnemiesMoving = false;
        // A swipe that had been kept would be played in this half second and turn the ship from 4
        // to 0. Keys differ here: one typed in a busy turn is kept.
        game.RunFor(0.5f);

        Assert.Equal(4, ship.currentDirect);
        Assert.Equal((0, 0), GameHarness.Cell(ship.Position));
    }

    [Fact]
    public void A_swipe_while_game_time_stands_still_reaches_the_ship_which_sails_once_time_runs_again()
    {
        var game = LoneShipBoard();
        var ship = game.Master.player!;
        // Frames still tick at scale 0 and input is still read, but the step's movement waits for
        // game time.
        game.World.Time.TimeScale = 0;

        Swipe(game, new Vector2(360, 640), new Vector2(360, 440));
        game.RunFor(0.5f);
        Assert.Equal(0, ship.currentDirect);
        Assert.Equal((0, 0), GameHarness.Cell(ship.Position));

        game.World.Time.TimeScale = 1;
        game.RunFor(0.5f);
        // No input was given since time resumed, so this step can come only from the swipe made
        // while time stood still.
        Assert.Equal((0, 1), GameHarness.Cell(ship.Position));
    }

    /// <summary>
    /// Makes a stroke with no drag in between: the whole distance arrives with the release. The
    /// tick after the press puts the two events in separate frames.
    /// </summary>
    private static void Swipe(GameHarness game, Vector2 from, Vector2 to)
    {
        game.Input.PointerDown(from);
        game.Tick();
        game.Input.PointerUp(to);
        game.Tick();
    }

    [Fact]
    public void A_long_press_then_a_drag_leaves_the_ship_as_it_was()
    {
        var game = LoneShipBoard();
        var ship = game.Master.player!;
        ship.currentDirect = 0;

        game.Input.PointerDown(new Vector2(360, 640));
        game.Tick();
        // Holding still for 0.6 seconds first is what disqualifies the stroke. The 300-pixel drag
        // that follows would otherwise turn the ship to 2 and carry it to (1, 0).
        game.RunFor(0.6f);
        game.Input.PointerMove(new Vector2(660, 640));
        game.Tick();
        game.Input.PointerUp(new Vector2(660, 640));
        game.Tick();

        Assert.Equal(0, ship.currentDirect);
        Assert.Equal((0, 0), GameHarness.Cell(ship.Position));
    }

    /// <summary>A canvas-pixel vector (y down) pointing in a screen direction.</summary>
    internal static Vector2 ScreenVector(SwipeDirection d) => d switch
    {
        SwipeDirection.Up => new(0, -1),
        SwipeDirection.UpRight => new(1, -1),
        SwipeDirection.Right => new(1, 0),
        SwipeDirection.DownRight => new(1, 1),
        SwipeDirection.Down => new(0, 1),
        SwipeDirection.DownLeft => new(-1, 1),
        SwipeDirection.Left => new(-1, 0),
        SwipeDirection.UpLeft => new(-1, -1),
        _ => Vector2.Zero,
    };
}
