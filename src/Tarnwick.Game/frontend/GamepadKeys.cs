using System.Numerics;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;

namespace Tarnwick.Game.frontend;

/// <summary>
/// A gamepad as the game's own keys, mapped at the start of every frame before anything reads
/// input, so every screen that takes keys takes the pad too: the board's moves (typed ahead like
/// keys), the items, the dialogs' focus and press, the back key. The d-pad and the left stick step
/// in eight directions (the straight ones as the arrow keys, so they move a dialog's focus, the
/// diagonals as Q E Z C); A is Space and Enter, B the back key, X and Y and the shoulders the
/// item keys 1 to 5, Start the pause key.
/// <para>
/// A push steps once, however long it is held: the stick steps when it leans out past
/// <see cref="StickPush"/> and not again until it has come back under <see cref="StickRest"/>;
/// the d-pad steps when a direction goes down. The stick's direction is its sector, as a swipe's
/// is (<see cref="SwipeManager.GetSwipeDirection"/>); a d-pad direction waits up to
/// <see cref="DpadChordTime"/> for the other half of a diagonal, so a diagonal is one diagonal
/// step, never two straight ones.
/// </para>
/// </summary>
public sealed class GamepadKeys(Log log) : IInputMapping
{
    /// <summary>The buttons and the keys they stand for; a button may stand for several.</summary>
    public static readonly (PadButton Button, Key Key)[] ButtonKeys =
    [
        // Space fires on the board; a screen that presses its focused button takes Enter or Space.
        (PadButton.A, Key.Space), (PadButton.A, Key.Enter),
        (PadButton.B, Key.Escape),
        (PadButton.X, Key.D1), (PadButton.Y, Key.D2),
        (PadButton.LeftShoulder, Key.D3), (PadButton.RightShoulder, Key.D4), (PadButton.RightTrigger, Key.D5),
        (PadButton.Start, Key.P),
    ];

    /// <summary>How far the stick must lean (of its full throw) to step: past half way, so a resting stick's drift never steps.</summary>
    public const float StickPush = 0.5f;

    /// <summary>Under this lean the stick is back at rest; the gap to <see cref="StickPush"/> keeps a stick held near it from stepping again and again.</summary>
    public const float StickRest = 0.3f;

    /// <summary>
    /// Real seconds a lone d-pad direction waits for a second one before it steps straight: a
    /// thumb on a diagonal closes its two contacts a few milliseconds apart, often a frame apart.
    /// </summary>
    public const float DpadChordTime = 0.04f;

    private bool connected;
    private bool stickOut;
    private Key stickKey;
    private bool dpadWaiting;
    private float dpadWaited;
    private SwipeDirection dpadDirection;

    /// <summary>The key a step in a direction is typed with: the arrows for the straight ones, Q E Z C for the diagonals.</summary>
    public static Key DirectionKey(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => Key.Up,
        SwipeDirection.UpRight => Key.E,
        SwipeDirection.Right => Key.Right,
        SwipeDirection.DownRight => Key.C,
        SwipeDirection.Down => Key.Down,
        SwipeDirection.DownLeft => Key.Z,
        SwipeDirection.Left => Key.Left,
        SwipeDirection.UpLeft => Key.Q,
        _ => Key.None,
    };

    public void Map(InputSnapshot input, float unscaledDelta)
    {
        if (input.PadConnected != connected)
        {
            connected = input.PadConnected;
            log.Info(connected ? $"gamepad connected: {input.PadName}" : "gamepad disconnected");
            // Nothing half-pushed carries over to another pad, or out of an unplugged one.
            stickOut = false;
            dpadWaiting = false;
        }
        if (!connected) return;

        foreach (var (button, key) in ButtonKeys)
        {
            if (input.PadDown(button)) input.SetMappedKeyDown(key);
            else if (input.PadHeld(button)) input.SetKeyHeld(key);
        }
        Stick(input);
        Dpad(input, unscaledDelta);
    }

    private void Stick(InputSnapshot input)
    {
        var stick = input.PadStick;
        float lean = stick.Length();
        if (!stickOut && lean >= StickPush)
        {
            stickOut = true;
            stickKey = DirectionKey(SwipeManager.GetSwipeDirection(stick));
            input.SetMappedKeyDown(stickKey);
        }
        else if (stickOut && !(lean >= StickRest))
        {
            stickOut = false;
        }
        // Held out, it is a held key: the frame counts as input, and nothing steps again.
        else if (stickOut) input.SetKeyHeld(stickKey);
    }

    private void Dpad(InputSnapshot input, float unscaledDelta)
    {
        bool pressed = input.PadDown(PadButton.DpadUp) || input.PadDown(PadButton.DpadRight)
            || input.PadDown(PadButton.DpadDown) || input.PadDown(PadButton.DpadLeft);
        var held = DpadHeld(input);
        if (pressed && !dpadWaiting)
        {
            dpadWaiting = true;
            dpadWaited = 0;
            dpadDirection = SwipeDirection.None;
        }
        else if (dpadWaiting)
        {
            dpadWaited += unscaledDelta;
        }

        if (dpadWaiting)
        {
            if (held != SwipeDirection.None) dpadDirection = held;
            // It steps once it is a diagonal, once let go (a tap shorter than the wait), or once the wait is over.
            bool diagonal = dpadDirection is SwipeDirection.UpRight or SwipeDirection.DownRight or SwipeDirection.DownLeft or SwipeDirection.UpLeft;
            if (diagonal || held == SwipeDirection.None || dpadWaited >= DpadChordTime)
            {
                dpadWaiting = false;
                if (dpadDirection != SwipeDirection.None)
                {
                    input.SetMappedKeyDown(DirectionKey(dpadDirection));
                    return;
                }
            }
        }
        if (held != SwipeDirection.None) input.SetKeyHeld(DirectionKey(held));
    }

    /// <summary>The direction the held d-pad points to (opposite halves cancel), or None.</summary>
    private static SwipeDirection DpadHeld(InputSnapshot input)
    {
        int x = (input.PadHeld(PadButton.DpadRight) ? 1 : 0) - (input.PadHeld(PadButton.DpadLeft) ? 1 : 0);
        int y = (input.PadHeld(PadButton.DpadDown) ? 1 : 0) - (input.PadHeld(PadButton.DpadUp) ? 1 : 0);
        return x == 0 && y == 0 ? SwipeDirection.None : SwipeManager.GetSwipeDirection(new Vector2(x, y));
    }
}
