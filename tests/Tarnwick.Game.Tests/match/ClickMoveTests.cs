using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>Clicks on the sea: a click on a cell round the ship steps there, a double click still fires, the rest does nothing.</summary>
public class ClickMoveTests
{
    // The ship in the middle, an island on its down-right neighbour, a black ship far off in a corner.
    private static GameHarness Board() => GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('I', 1, -1), ('B', -4, 4)));

    private static Vector3 V(int x, int y) => new(x, y, 0);

    private static Vector2 Canvas(GameHarness game, int x, int y) => game.CanvasPoint(V(x, y));

    /// <summary>Long enough for a click's double-tap window to close, its step and the enemies' answer.</summary>
    private const float Settle = 1.5f;

    [Theory]
    // where the click lands (the ship is on 0,0), where the ship ends up
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, -1, 0, -1)]
    [InlineData(-1, -1, -1, -1)]
    [InlineData(-1, 0, -1, 0)]
    [InlineData(-1, 1, -1, 1)]
    [InlineData(1, -1, 0, 0)]   // the island's cell: the ship's move check refuses it
    [InlineData(0, 0, 0, 0)]    // the ship itself
    [InlineData(2, 0, 0, 0)]    // two cells away: no step towards it
    [InlineData(2, 2, 0, 0)]
    public void A_click_on_a_cell_round_the_ship_steps_there_and_any_other_click_does_nothing(int x, int y, int toX, int toY)
    {
        var game = Board();

        game.Tap(Canvas(game, x, y));
        game.RunFor(Settle);

        Assert.Equal(V(toX, toY), game.Ship.Position);
        Assert.False(game.Master.playerShoting);
        Assert.Empty(game.Effects(EffectKinds.Muzzle));
    }

    [Fact]
    public void A_click_steps_only_once_its_double_tap_window_has_closed()
    {
        var game = Board();
        var ship = game.Ship;

        game.Tap(Canvas(game, 0, 1));
        // Within the window nothing has moved yet: a second press would still fire.
        game.RunFor(game.Master.delay - 0.1f);
        Assert.Equal(V(0, 0), ship.Position);
        Assert.False(game.Master.playerMoving);

        game.RunFor(0.15f);
        Assert.True(game.Master.playerMoving);
        game.RunFor(Settle);
        Assert.Equal(V(0, 1), ship.Position);
    }

    [Theory]
    [InlineData(0, 1)]   // on a cell round the ship
    [InlineData(0, 0)]   // on the ship
    [InlineData(3, 3)]   // on open sea farther off
    public void A_double_click_fires_at_once_wherever_it_lands_and_moves_nothing(int x, int y)
    {
        var game = Board();
        var at = Canvas(game, x, y);

        game.Tap(at);
        game.Tick(4);
        game.Input.PointerDown(at);
        game.Tick();

        // The shot is not held back by the click it began with.
        Assert.True(game.Master.playerShoting);
        Assert.Single(game.Effects(EffectKinds.Muzzle));
        game.Input.PointerUp(at);
        game.RunFor(Settle);
        Assert.Equal(V(0, 0), game.Ship.Position);
    }

    [Fact]
    public void A_second_click_too_late_for_a_double_click_is_a_click_of_its_own()
    {
        var game = Board();
        var at = Canvas(game, 0, 1);

        game.Tap(at);
        game.RunFor(game.Master.delay + 0.05f);
        // The first has stepped by now; the second comes while its step slides, and is dropped.
        Assert.True(game.Master.playerMoving);
        game.Tap(at);
        game.RunFor(Settle);

        Assert.Equal(V(0, 1), game.Ship.Position);
        Assert.False(game.Master.playerShoting);
        Assert.Empty(game.Effects(EffectKinds.Muzzle));

        // Once the turn is settled, a click is a move again: this time to (0, 2), round the ship where it is now.
        game.Tap(at);
        game.RunFor(Settle);
        Assert.Equal(V(0, 1), game.Ship.Position);
        game.Tap(Canvas(game, 0, 2));
        game.RunFor(Settle);
        Assert.Equal(V(0, 2), game.Ship.Position);
    }

    [Fact]
    public void A_click_pressed_during_the_enemies_answer_does_nothing_even_once_the_answer_is_over()
    {
        var game = Board();
        game.Ship.MovePlayerUp();
        while (!game.Master.EnemiesMoving) game.Tick();

        // Round the ship where it now is, pressed while the enemy still slides and let go once the turn is over.
        game.Input.PointerDown(Canvas(game, 1, 1));
        game.Tick();
        Assert.True(game.Master.TurnBusy);
        while (game.Master.TurnBusy) game.Tick();
        game.Input.PointerUp(Canvas(game, 1, 1));
        game.Tick();
        Assert.Empty(game.Effects(EffectKinds.Muzzle));
        game.RunFor(Settle);

        Assert.Equal(V(0, 1), game.Ship.Position);
    }

    [Fact]
    public void A_small_drag_that_stays_on_its_cell_is_a_click_and_one_that_leaves_it_is_nothing()
    {
        var game = Board();
        var at = Canvas(game, 1, 0);

        // 20 pixels is a third of a cell and a fifth of a swipe: still the cell pressed.
        game.Input.PointerDown(at - new Vector2(10, 0));
        game.Tick();
        game.Input.PointerMove(at + new Vector2(10, 0));
        game.Tick();
        game.Input.PointerUp(at + new Vector2(10, 0));
        game.Tick();
        game.RunFor(Settle);
        Assert.Equal(V(1, 0), game.Ship.Position);

        // Pressed on (2, 1), let go on (2, 0) (round the ship), short of a swipe: neither cell is taken.
        var from = Canvas(game, 2, 1);
        var to = Canvas(game, 2, 0);
        game.Input.PointerDown(from);
        game.Tick();
        game.Input.PointerMove(to);
        game.Tick();
        game.Input.PointerUp(to);
        game.Tick();
        game.RunFor(Settle);
        Assert.Equal(V(1, 0), game.Ship.Position);
    }

    [Fact]
    public void A_click_under_an_open_dialog_or_one_whose_wait_a_dialog_breaks_does_nothing()
    {
        var game = Board();
        game.Master.ShowPause();
        game.RunFor(0.3f);
        // The cell above the ship lies under the panel, between its two columns of buttons.
        game.Tap(Canvas(game, 0, 1));
        game.Master.ShowPause();
        game.RunFor(Settle);
        Assert.False(game.Master.isPause);
        Assert.Equal(V(0, 0), game.Ship.Position);

        game.Tap(Canvas(game, 0, 1));
        game.Input.PressKey(Key.P);
        game.RunFor(Settle);
        game.Input.PressKey(Key.P);
        game.RunFor(Settle);
        Assert.False(game.Master.isPause);
        Assert.Equal(V(0, 0), game.Ship.Position);
    }

    [Fact]
    public void The_cell_under_the_pointer_is_marked_while_it_is_a_legal_step_and_the_board_waits()
    {
        var game = Board();
        var controller = game.Ship.GameObject.GetBehaviour<InputController>()!;

        Vector3? Hover(int x, int y)
        {
            game.Input.PointerMove(Canvas(game, x, y));
            game.Tick();
            return controller.MarkedCell;
        }

        foreach (var (x, y) in new[] { (0, 1), (1, 1), (1, 0), (0, -1), (-1, -1), (-1, 0), (-1, 1) })
            Assert.Equal(V(x, y), Hover(x, y));
        Assert.Null(Hover(1, -1)); // the island
        Assert.Null(Hover(0, 0));  // the ship
        Assert.Null(Hover(2, 0));

        // Pressed on a cell round the ship it stays marked; dragged off it, it is no click any more.
        game.Input.PointerDown(Canvas(game, 1, 0));
        game.Tick();
        Assert.Equal(V(1, 0), controller.MarkedCell);
        game.Input.PointerMove(Canvas(game, 2, 0));
        game.Tick();
        Assert.Null(controller.MarkedCell);
        game.Input.PointerMove(Canvas(game, 1, 0));
        game.Tick();
        Assert.Equal(V(1, 0), controller.MarkedCell);
        game.Input.PointerUp(Canvas(game, 1, 0));
        game.Tick();

        // The click waits for its window: its cell stays marked wherever the pointer goes.
        Assert.Equal(SwipeDirection.Right, controller.PendingClick);
        Assert.Equal(V(1, 0), Hover(-1, 0));

        // Then the step and the enemies' answer: nothing is marked until the board waits again.
        for (var marked = Hover(-1, 0); !game.Master.playerMoving; marked = Hover(-1, 0)) Assert.Equal(V(1, 0), marked);
        Assert.Null(controller.MarkedCell);
        while (game.Master.TurnBusy) Assert.Null(Hover(0, 0));
        Assert.Equal(V(0, 0), Hover(0, 0));
    }

    [Fact]
    public void Nothing_is_marked_under_a_dialog_or_during_a_shot()
    {
        var game = Board();
        var controller = game.Ship.GameObject.GetBehaviour<InputController>()!;
        var cell = Canvas(game, 0, 1);
        game.Input.PointerMove(cell);
        game.Tick();
        Assert.NotNull(controller.MarkedCell);

        game.Master.ShowPause();
        game.Tick();
        Assert.Null(controller.MarkedCell);
        game.Master.ShowPause();
        game.RunFor(0.3f);
        Assert.NotNull(controller.MarkedCell);

        game.Input.PressKey(Key.Space);
        game.Tick(2);
        Assert.True(game.Master.playerShoting);
        Assert.Null(controller.MarkedCell);
    }
}
