using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Turns the raw mouse (window position, left button) into the engine's primary pointer.
/// A press counts only when it starts on the canvas: clicks in the letterbox bars are not
/// the game's. A press that started on the canvas is followed to its release wherever the
/// mouse goes, so a drag off the canvas still ends.
/// </summary>
public sealed class PointerTracker
{
    private bool wasDown;
    private bool pressOnCanvas;

    public PointerState Update(Vector2 window, bool buttonDown, bool cursorInWindow, in Letterbox letterbox)
    {
        var canvas = letterbox.WindowToCanvas(window, out bool onCanvas);
        onCanvas &= cursorInWindow;
        bool pressed = buttonDown && !wasDown;
        bool released = !buttonDown && wasDown;
        wasDown = buttonDown;

        bool down = false, up = false;
        if (pressed)
        {
            pressOnCanvas = onCanvas;
            down = onCanvas;
        }
        bool held = buttonDown && pressOnCanvas;
        if (released)
        {
            up = pressOnCanvas;
            pressOnCanvas = false;
        }
        return new PointerState(canvas, onCanvas || held || up, down, held, up);
    }
}

/// <summary>
/// Follows touch points from frame to frame by finger id and gives each its phase
/// (Began, Moved, Stationary, and one Ended frame after it lifts) and its movement.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> last = new(8);
    private readonly Dictionary<int, Vector2> current = new(8);
    private readonly List<int> lifted = new(8);

    /// <summary>Starts a frame's list of points (window pixels).</summary>
    public void Begin() => current.Clear();

    public void Add(int fingerId, Vector2 window) => current[fingerId] = window;

    /// <summary>Writes this frame's touches, in canvas pixels, into the snapshot.</summary>
    public void End(InputSnapshot snapshot, in Letterbox letterbox)
    {
        foreach (var (id, pos) in current)
        {
            var canvas = letterbox.WindowToCanvas(pos, out _);
            if (last.TryGetValue(id, out var before))
            {
                var delta = canvas - letterbox.WindowToCanvas(before, out _);
                snapshot.AddTouch(new Touch(id, canvas, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                snapshot.AddTouch(new Touch(id, canvas, Vector2.Zero, TouchPhase.Began));
            }
        }
        lifted.Clear();
        foreach (var (id, pos) in last)
        {
            if (current.ContainsKey(id)) continue;
            snapshot.AddTouch(new Touch(id, letterbox.WindowToCanvas(pos, out _), Vector2.Zero, TouchPhase.Ended));
            lifted.Add(id);
        }
        last.Clear();
        foreach (var (id, pos) in current) last[id] = pos;
    }
}
