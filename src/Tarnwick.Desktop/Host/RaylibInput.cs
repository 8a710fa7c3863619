using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Host;

/// <summary>Fills the engine's input snapshot from the window each frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private readonly PointerTracker pointer = new();
    private readonly TouchTracker touches = new();

    /// <summary>Where the canvas sits in the window; the host updates it on every resize.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit((int)Camera.CanvasWidth, (int)Camera.CanvasHeight);

    public void Sample(InputSnapshot snapshot)
    {
        var lb = Letterbox;
        var mouse = Raylib.GetMousePosition();
        bool button = Raylib.IsMouseButtonDown(MouseButton.Left);
        snapshot.Pointer = pointer.Update(mouse, button, Raylib.IsCursorOnScreen(), lb);
        snapshot.Scroll = Raylib.GetMouseWheelMove();

        touches.Begin();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var pos = Raylib.GetTouchPosition(i);
            // Raylib mirrors the held mouse as touch 0 on desktop; the mouse is already the pointer.
            if (button && pos == mouse) continue;
            touches.Add(Raylib.GetTouchPointId(i), pos);
        }
        touches.End(snapshot, lb);

        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            var (rk, key) = pairs[i];
            if (Raylib.IsKeyPressed(rk)) snapshot.SetKeyDown(key);
            else if (Raylib.IsKeyDown(rk)) snapshot.SetKeyHeld(key);
        }
    }
}
