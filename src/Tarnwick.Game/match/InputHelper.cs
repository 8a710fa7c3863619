using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.match;

/// <summary>
/// The touch list the swipe detector reads: the platform's real touches, then the mouse as one
/// stand-in touch, so a stroke with the mouse behaves like one with a finger. Real touches come
/// first, so the detector (which follows the first touch only) always prefers a finger.
/// </summary>
public static class InputHelper
{
    /// <summary>The mouse's stand-in touch of the last frame the list was made, or null while the button is up.</summary>
    public static TouchCreator? lastFakeTouch;

    // One list reused every frame; it is rebuilt once per frame of a world, so every reader in a
    // frame gets the same touches and the mouse delta is measured against the previous frame.
    private static readonly List<Touch> touches = new(4);
    private static World? listWorld;
    private static long listFrame = -1;

    /// <summary>
    /// This frame's touches. The list is reused: read it in the frame you asked for it and do not
    /// keep it.
    /// </summary>
    public static IReadOnlyList<Touch> GetTouches(World world)
    {
        if (ReferenceEquals(listWorld, world) && listFrame == world.Time.FrameCount) return touches;
        listWorld = world;
        listFrame = world.Time.FrameCount;

        touches.Clear();
        var input = world.Input;
        for (int i = 0; i < input.Touches.Count; i++) touches.Add(input.Touches[i]);

        var pointer = input.Pointer;
        if (!pointer.Down && !pointer.Up && !pointer.Held)
        {
            // Checked before the stand-in is made, so an idle frame allocates nothing.
            lastFakeTouch = null;
            return touches;
        }
        var fake = lastFakeTouch ??= FreshFakeTouch();
        fake.fingerId = 0;
        if (pointer.Down)
        {
            fake.phase = TouchPhase.Began;
            fake.deltaPosition = default;
            fake.position = pointer.Position;
        }
        else
        {
            // A held mouse is always Moved, never Stationary: the detector treats both alike.
            fake.phase = pointer.Up ? TouchPhase.Ended : TouchPhase.Moved;
            fake.deltaPosition = pointer.Position - fake.position;
            fake.position = pointer.Position;
        }
        touches.Add(fake.Create());
        return touches;
    }

    // The record of the last stroke, taken up again by the next one: a stroke allocates nothing.
    private static TouchCreator? spareFakeTouch;

    private static TouchCreator FreshFakeTouch()
    {
        var fake = spareFakeTouch ??= new TouchCreator();
        fake.position = default;
        fake.deltaPosition = default;
        fake.phase = default;
        return fake;
    }

    /// <summary>Forgets the mouse's touch and the cached list; a new world starts from nothing.</summary>
    public static void Reset()
    {
        lastFakeTouch = null;
        spareFakeTouch = null;
        touches.Clear();
        listWorld = null;
        listFrame = -1;
    }
}
