using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;

namespace Tarnwick.Game.rewards;

/// <summary>
/// Desktop keys on the treasure hunt, beside its generator: the move keys of the board (arrows,
/// W A S D, the keypad, the diagonals; the gamepad's d-pad and stick arrive as them) move the
/// cursor over the tiles, Enter or Space (the pad's A) digs the tile under it, and once the hunt
/// is over the same keys press the continue button, as on every end panel. An open dialog has
/// the keys, and so has the frame in which it closed: the Enter that closed the welcome does not dig.
/// </summary>
public sealed class BonusLevelKeys : Behaviour
{
    private BonusLevelGen? gen;
    private bool dialogOpen;

    protected override void Awake() => gen = GameObject.GetBehaviour<BonusLevelGen>();

    protected override void Update()
    {
        bool dialog = GameMaster.instance is { AnyDialogOpen: true };
        bool dialogClosedNow = dialogOpen && !dialog;
        dialogOpen = dialog;
        if (gen?.objects is null || dialog || dialogClosedNow) return;
        var input = World.Input;
        if (KeyboardControls.ModifierHeld(input)) return;
        bool press = input.KeyDown(Key.Enter) || input.KeyDown(Key.Space);
        if (gen.IsOver)
        {
            if (press) gen.ContinueButton?.Submit();
            return;
        }
        var direction = KeyboardControls.PressedDirection(input);
        if (direction != SwipeDirection.None)
        {
            var (x, y) = Step(direction);
            gen.MoveCursor(x, y);
        }
        else if (press) gen.DigAtCursor();
    }

    /// <summary>The field step of a direction: +x east, +y north (up the screen).</summary>
    public static (int X, int Y) Step(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => (0, 1),
        SwipeDirection.UpRight => (1, 1),
        SwipeDirection.Right => (1, 0),
        SwipeDirection.DownRight => (1, -1),
        SwipeDirection.Down => (0, -1),
        SwipeDirection.DownLeft => (-1, -1),
        SwipeDirection.Left => (-1, 0),
        SwipeDirection.UpLeft => (-1, 1),
        _ => (0, 0),
    };
}
