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
        // Raylib counts no touches for the mouse on desktop (it only mirrors its position), so
        // these are real fingers only.
        for (int i = 0; i < count; i++) touches.Add(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        touches.End(snapshot, lb);

        // Raylib's queue keeps a tap that went down and up within one frame, which the key
        // state alone would miss.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyMap.FromRaylib(code) is var key and not Key.None) snapshot.SetKeyDown(key);
        }
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            var (rk, key) = pairs[i];
            if (Raylib.IsKeyPressed(rk)) snapshot.SetKeyDown(key);
            else if (Raylib.IsKeyDown(rk)) snapshot.SetKeyHeld(key);
        }
    }
}
