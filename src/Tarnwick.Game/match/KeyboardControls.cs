using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.match;

/// <summary>
/// Desktop keys on top of the gestures (never instead of them), on the player's ship beside its
/// input controller: a key move goes through the same step command a swipe would, so every
/// refusal rule still applies, and the keys come and go with the ship as the swipe input does.
/// Arrows, W A S D and keypad 8 2 4 6 step straight; Q E Z C and keypad 7 9 1 3 diagonally;
/// the vi keys h j k l y u b n cover all eight. Space or F fires. Nothing happens while Ctrl or
/// Alt is held, so those chords stay free for commands such as undo.
/// <para>
/// A desktop player types ahead: a move or fire key pressed while the turn is busy is kept (one
/// at a time, the newest wins) and played as soon as the turn is settled. An end panel drops it:
/// there Enter and Space press the panel's button instead. Swipes are not kept.
/// </para>
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    /// <summary>
    /// Move keys in the order they are tried: by direction clockwise from up, so when several go
    /// down in one frame the first direction in that order wins (up before up-right before right ...).
    /// </summary>
    public static readonly (Key Key, SwipeDirection Direction)[] MoveKeys =
    [
        (Key.Up, SwipeDirection.Up), (Key.W, SwipeDirection.Up), (Key.Kp8, SwipeDirection.Up), (Key.K, SwipeDirection.Up),
        (Key.E, SwipeDirection.UpRight), (Key.Kp9, SwipeDirection.UpRight), (Key.U, SwipeDirection.UpRight),
        (Key.Right, SwipeDirection.Right), (Key.D, SwipeDirection.Right), (Key.Kp6, SwipeDirection.Right), (Key.L, SwipeDirection.Right),
        (Key.C, SwipeDirection.DownRight), (Key.Kp3, SwipeDirection.DownRight), (Key.N, SwipeDirection.DownRight),
        (Key.Down, SwipeDirection.Down), (Key.S, SwipeDirection.Down), (Key.Kp2, SwipeDirection.Down), (Key.J, SwipeDirection.Down),
        (Key.Z, SwipeDirection.DownLeft), (Key.Kp1, SwipeDirection.DownLeft), (Key.B, SwipeDirection.DownLeft),
        (Key.Left, SwipeDirection.Left), (Key.A, SwipeDirection.Left), (Key.Kp4, SwipeDirection.Left), (Key.H, SwipeDirection.Left),
        (Key.Q, SwipeDirection.UpLeft), (Key.Kp7, SwipeDirection.UpLeft), (Key.Y, SwipeDirection.UpLeft),
    ];

    /// <summary>Keys that fire the ship's cannons.</summary>
    public static readonly Key[] FireKeys = [Key.Space, Key.F];

    private InputController? controller;
    private bool dialogOpen;

    /// <summary>The move kept for when the turn is settled, or None.</summary>
    public SwipeDirection PendingMove { get; private set; }

    /// <summary>A shot kept for when the turn is settled.</summary>
    public bool PendingFire { get; private set; }

    protected override void Awake() => controller = GameObject.GetBehaviour<InputController>();

    protected override void Update()
    {
        var input = World.Input;
        // An open dialog has the keyboard: its arrows move the focus, Space presses. So has the
        // frame in which it closed: the Space that pressed its button must not fire as well.
        bool dialog = GameMaster.instance is { AnyDialogOpen: true };
        bool dialogClosedNow = dialogOpen && !dialog;
        dialogOpen = dialog;
        if (dialog || dialogClosedNow)
        {
            Keep(SwipeDirection.None, fire: false);
            return;
        }
        if (!ModifierHeld(input))
        {
            // One action per key frame: a move goes first, and the shot it would block anyway is not kept.
            var direction = PressedDirection(input);
            if (direction != SwipeDirection.None) Keep(direction, fire: false);
            else if (FirePressed(input)) Keep(SwipeDirection.None, fire: true);
        }
        if (PendingMove == SwipeDirection.None && !PendingFire) return;

        var master = GameMaster.instance;
        if (master is null || master.MatchEnded)
        {
            Keep(SwipeDirection.None, fire: false);
            return;
        }
        if (master.TurnBusy)
        {
            World.Demand.KeepMoving();
            return;
        }
        var move = PendingMove;
        bool fire = PendingFire;
        Keep(SwipeDirection.None, fire: false);
        if (move != SwipeDirection.None) controller?.Move(move);
        else if (fire) master.ShotBallPlayer();
    }

    /// <summary>Keeps a move as a key pressed now would be kept: the key that skipped the tutorial is the level's first move.</summary>
    public void TypeAhead(SwipeDirection move) => Keep(move, fire: false);

    private void Keep(SwipeDirection move, bool fire)
    {
        PendingMove = move;
        PendingFire = fire;
    }

    /// <summary>The direction of the first move key (in <see cref="MoveKeys"/> order) that went down this frame, or None.</summary>
    public static SwipeDirection PressedDirection(InputSnapshot input)
    {
        foreach (var (key, direction) in MoveKeys)
            if (input.KeyDown(key)) return direction;
        return SwipeDirection.None;
    }

    /// <summary>A fire key went down this frame.</summary>
    public static bool FirePressed(InputSnapshot input)
    {
        foreach (var key in FireKeys)
            if (input.KeyDown(key)) return true;
        return false;
    }

    /// <summary>Ctrl or Alt is held (or went down this frame).</summary>
    public static bool ModifierHeld(InputSnapshot input) =>
        input.ControlHeld || input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt);
}
