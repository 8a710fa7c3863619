using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

/// <summary>
/// Turns the swipes and clicks of the detector on its object into step commands of its ship. Every
/// player ship carries its own, so a replacement ship brings working input and a destroyed ship
/// takes its input with it. The ship decides whether a step is allowed; nothing is queued here.
/// <para>
/// A click (a tap: pressed and released on one cell, never dragged as far as a swipe, before a
/// long press) on one of the eight cells round the ship steps there through the same step command
/// a swipe calls. The click's press may be the first half of a double tap, which fires at the
/// second press and must not wait for anything; so the step waits until that press's double-tap
/// window has closed (<see cref="GameMaster.delay"/> of game time after it) and is dropped by any
/// press in the meantime. A click whose press opened no window (the second press of a pair,
/// whether it fired or not, a press a button took, one off the sea) or was held past it moves
/// nothing; so does a click on the ship, on a farther cell, or one pressed or released while the
/// board is not waiting for the player (a turn under way, a dialog open).
/// </para>
/// </summary>
public sealed class InputController : Behaviour
{
    /// <summary>The ship to move (the one this controller sits on).</summary>
    public Player? OurPlayer;

    private SwipeManager? swipeManager;

    // The click that waits for its press's double-tap window to close.
    private SwipeDirection pendingClick;
    private Vector3 pendingCell;
    private float pendingPress;

    // The board waited for the player when the stroke now followed went down.
    private bool pressWaiting;

    /// <summary>
    /// The cell round the ship a click would step to now, shown to the player as a light mark: the
    /// cell under the pointer (hovering, or pressed there as a click so far) while it is a legal
    /// step, or the cell of a click waiting for its double-tap window. Null while the board is not
    /// waiting for the player. The host draws it; a board cell, z 0.
    /// </summary>
    public Vector3? MarkedCell { get; private set; }

    /// <summary>A click waits for its double-tap window: the direction it will step, or None.</summary>
    public SwipeDirection PendingClick => pendingClick;

    // The handlers as subscribed, kept so that letting go of them (a lost ship) makes no new ones.
    private Action<SwipeAction>? onSwipe, onLongPress, onTap;

    protected override void Awake()
    {
        // Before the first frame, so a stroke that ends in the ship's first frame is not lost.
        swipeManager = GameObject.GetBehaviour<SwipeManager>();
        if (swipeManager is null) return;
        swipeManager.onSwipe += onSwipe = HandleSwipe;
        swipeManager.onLongPress += onLongPress = HandleLongPress;
        swipeManager.onTap += onTap = HandleTap;
    }

    protected override void OnDestroy()
    {
        if (swipeManager is null) return;
        swipeManager.onSwipe -= onSwipe;
        swipeManager.onLongPress -= onLongPress;
        swipeManager.onTap -= onTap;
    }

    protected override void Update()
    {
        var master = GameMaster.instance;
        bool waiting = BoardWaiting(master);
        if (PressedNow())
        {
            // A new press drops the click that waited: it is a second tap, or a gesture of its own.
            pendingClick = SwipeDirection.None;
            pressWaiting = waiting;
        }
        else if (pendingClick != SwipeDirection.None)
        {
            if (!waiting) pendingClick = SwipeDirection.None;
            else if (!TapWindowOpen(master!, pendingPress))
            {
                var direction = pendingClick;
                pendingClick = SwipeDirection.None;
                Move(direction);
                waiting = BoardWaiting(master);
            }
        }
        var marked = waiting ? Mark() : null;
        // A mark that comes or goes is drawn at once, also on a host that rests between inputs.
        if (marked != MarkedCell) World.Demand.KeepMoving();
        MarkedCell = marked;
    }

    /// <summary>Steps the ship in the swipe's direction; a stroke over an open dialog is the dialog's.</summary>
    public void HandleSwipe(SwipeAction swipe)
    {
        if (GameMaster.instance is { AnyDialogOpen: true }) return;
        Move(swipe.direction);
    }

    /// <summary>A long press has no effect beyond cancelling its stroke's swipe.</summary>
    public void HandleLongPress(SwipeAction swipe) => _ = swipe;

    /// <summary>A click on a cell round the ship: it steps there once its press can no longer be the first of a double tap.</summary>
    public void HandleTap(SwipeAction tap)
    {
        var master = GameMaster.instance;
        if (!pressWaiting || !BoardWaiting(master) || !TapWindowOpen(master!, tap.startTime)) return;
        var cell = CellAt(tap.endPosition);
        if (cell != CellAt(tap.startPosition)) return;
        var direction = DirectionTo(CellOf(OurPlayer!.Position), cell);
        if (direction == SwipeDirection.None) return;
        pendingClick = direction;
        pendingCell = cell;
        pendingPress = tap.startTime;
    }

    /// <summary>Calls the ship's step command named like the direction; <see cref="SwipeDirection.None"/> does nothing.</summary>
    public void Move(SwipeDirection direction)
    {
        if (!Alive(OurPlayer)) return;
        OurPlayer!.StepCommandFor(direction)?.Invoke();
    }

    /// <summary>The ship's step command for a direction, matched by name; null for <see cref="SwipeDirection.None"/>.</summary>
    public static Action? StepCommand(Player ship, SwipeDirection direction) => ship.StepCommandFor(direction);

    /// <summary>
    /// The screen direction from a board cell to one of the eight round it (board y up, screen up
    /// the same way), or None for the cell itself and every farther one.
    /// </summary>
    public static SwipeDirection DirectionTo(Vector3 from, Vector3 to)
    {
        return ((int)MathF.Round(to.X - from.X), (int)MathF.Round(to.Y - from.Y)) switch
        {
            (0, 1) => SwipeDirection.Up,
            (1, 1) => SwipeDirection.UpRight,
            (1, 0) => SwipeDirection.Right,
            (1, -1) => SwipeDirection.DownRight,
            (0, -1) => SwipeDirection.Down,
            (-1, -1) => SwipeDirection.DownLeft,
            (-1, 0) => SwipeDirection.Left,
            (-1, 1) => SwipeDirection.UpLeft,
            _ => SwipeDirection.None,
        };
    }

    /// <summary>
    /// The board takes a move from the player now: a board in play with this ship on it, nothing of
    /// a turn under way, no dialog open, no tutorial or treasure hunt over it.
    /// </summary>
    private bool BoardWaiting(GameMaster? master) =>
        master is { started: true, AnyDialogOpen: false, TurnBusy: false }
        && ReferenceEquals(master.player, OurPlayer)
        && MapLoader.instance?.Tutorial is not { ActiveInHierarchy: true }
        && !StaticStrings.IsTreasureHunt(StaticStrings.CURRENTLEVEL);

    /// <summary>The double-tap window the press at <paramref name="press"/> (game time) opened is still open.</summary>
    private static bool TapWindowOpen(GameMaster master, float press) =>
        master.one_click && master.timer_for_double_click == press;

    /// <summary>A press went down this frame, as the swipe detector sees presses.</summary>
    private bool PressedNow()
    {
        var touches = InputHelper.GetTouches(World);
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>What <see cref="MarkedCell"/> is while the board waits.</summary>
    private Vector3? Mark()
    {
        if (pendingClick != SwipeDirection.None) return pendingCell;
        var pointer = World.Input.Pointer;
        if (!pointer.Present || World.UI.PointerOverUi || swipeManager is null) return null;
        var cell = CellAt(pointer.Position);
        if (pointer.Held || pointer.Up)
        {
            // Pressed: marked only while letting go here would still be a click.
            var stroke = swipeManager.currentSwipeAction;
            if (!pressWaiting || stroke.longPress || !(stroke.longestDistance < swipeManager.minSwipeLength) || CellAt(stroke.startPosition) != cell)
                return null;
        }
        var from = CellOf(OurPlayer!.Position);
        if (DirectionTo(from, cell) == SwipeDirection.None) return null;
        // The ship's own move check, as its step command makes it: one short ray, only over a cell round the ship.
        return OurPlayer.CheckDirectCanMove(cell - from) ? cell : null;
    }

    private Vector3 CellAt(Vector2 canvas) => CellOf(World.Camera.ScreenToWorld(canvas));

    private static Vector3 CellOf(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), 0);
}
