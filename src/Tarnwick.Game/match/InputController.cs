using Tarnwick.Engine.Core;
using Tarnwick.Game.board;

namespace Tarnwick.Game.match;

/// <summary>
/// Turns the swipes of the detector on its object into step commands of its ship. Every player
/// ship carries its own, so a replacement ship brings working input and a destroyed ship takes
/// its input with it. The ship decides whether a step is allowed; nothing is checked or queued here.
/// </summary>
public sealed class InputController : Behaviour
{
    /// <summary>The ship to move (the one this controller sits on).</summary>
    public Player? OurPlayer;

    private SwipeManager? swipeManager;

    protected override void Awake()
    {
        // Before the first frame, so a stroke that ends in the ship's first frame is not lost.
        swipeManager = GameObject.GetBehaviour<SwipeManager>();
        if (swipeManager is null) return;
        swipeManager.onSwipe += HandleSwipe;
        swipeManager.onLongPress += HandleLongPress;
    }

    protected override void OnDestroy()
    {
        if (swipeManager is null) return;
        swipeManager.onSwipe -= HandleSwipe;
        swipeManager.onLongPress -= HandleLongPress;
    }

    /// <summary>Steps the ship in the swipe's direction; a stroke over an open dialog is the dialog's.</summary>
    public void HandleSwipe(SwipeAction swipe)
    {
        if (GameMaster.instance is { AnyDialogOpen: true }) return;
        Move(swipe.direction);
    }

    /// <summary>A long press has no effect beyond cancelling its stroke's swipe.</summary>
    public void HandleLongPress(SwipeAction swipe) => _ = swipe;

    /// <summary>Calls the ship's step command named like the direction; <see cref="SwipeDirection.None"/> does nothing.</summary>
    public void Move(SwipeDirection direction)
    {
        if (!Alive(OurPlayer)) return;
        StepCommand(OurPlayer!, direction)?.Invoke();
    }

    /// <summary>The ship's step command for a direction, matched by name; null for <see cref="SwipeDirection.None"/>.</summary>
    public static Action? StepCommand(Player ship, SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => ship.MovePlayerUp,
        SwipeDirection.UpRight => ship.MovePlayerUpRight,
        SwipeDirection.Right => ship.MovePlayerRight,
        SwipeDirection.DownRight => ship.MovePlayerDownRight,
        SwipeDirection.Down => ship.MovePlayerDown,
        SwipeDirection.DownLeft => ship.MovePlayerDownLeft,
        SwipeDirection.Left => ship.MovePlayerLeft,
        SwipeDirection.UpLeft => ship.MovePlayerUpLeft,
        _ => null,
    };
}
