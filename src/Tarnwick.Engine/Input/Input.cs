using System.Numerics;

namespace Tarnwick.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are canvas pixels, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The primary pointer (the mouse, or the first finger) in canvas pixels.</summary>
public record struct PointerState(Vector2 Position, bool Present, bool Down, bool Held, bool Up);

/// <summary>The keys the game and its desktop controls know. The platform's back key arrives as <see cref="Escape"/>.</summary>
public enum Key
{
    None,
    Escape, Space, Enter, Backspace, Tab,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PageUp, PageDown, Home, End,
    Count,
}

/// <summary>
/// What the player did this frame. The host fills it once per frame, before anything updates;
/// every reader in the frame sees the same snapshot.
/// </summary>
public sealed class InputSnapshot
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly List<Touch> touches = new(4);

    /// <summary>The platform's touch list (the mouse is not in it; see the game's touch helper).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public PointerState Pointer { get; set; }

    /// <summary>Vertical scroll of the wheel this frame, in notches.</summary>
    public float Scroll { get; set; }

    /// <summary>The key went down this frame.</summary>
    public bool KeyDown(Key key) => down[(int)key];

    /// <summary>The key is held this frame.</summary>
    public bool KeyHeld(Key key) => held[(int)key];

    /// <summary>Some key went down or is held this frame.</summary>
    public bool AnyKey => Array.IndexOf(held, true) >= 0;

    /// <summary>The back key went down this frame.</summary>
    public bool BackPressed => KeyDown(Key.Escape);

    public bool ShiftHeld => KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift);
    public bool ControlHeld => KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl);

    /// <summary>Forgets last frame's input; the pointer keeps its position.</summary>
    public void Clear()
    {
        Array.Clear(down);
        Array.Clear(held);
        touches.Clear();
        var p = Pointer;
        Pointer = p with { Down = false, Up = false, Held = false };
        Scroll = 0;
    }

    public void AddTouch(Touch touch) => touches.Add(touch);

    public void SetKeyDown(Key key)
    {
        down[(int)key] = true;
        held[(int)key] = true;
    }

    public void SetKeyHeld(Key key) => held[(int)key] = true;
}

/// <summary>Fills the input snapshot at the start of each frame: the host's window, or a test's script.</summary>
public interface IInputSource
{
    void Sample(InputSnapshot snapshot);
}

/// <summary>
/// Input queued by a test or a bot: what is queued before a tick appears in that tick's snapshot,
/// then is gone. The pointer is held across frames until released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Key> keys = new();
    private readonly List<Touch> touches = new();
    private Vector2 pointer;
    private bool press, release, held;
    private float scroll;

    public void PressKey(Key key) => keys.Add(key);

    /// <summary>The wheel turns by <paramref name="notches"/> this frame (positive: away from the player).</summary>
    public void Scroll(float notches) => scroll += notches;

    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>The pointer goes down at a canvas point this frame.</summary>
    public void PointerDown(Vector2 canvas) { pointer = canvas; press = true; held = true; }

    /// <summary>The pointer moves while held (or hovers).</summary>
    public void PointerMove(Vector2 canvas) => pointer = canvas;

    /// <summary>The pointer is released at a canvas point this frame.</summary>
    public void PointerUp(Vector2 canvas) { pointer = canvas; release = true; held = false; }

    public void Sample(InputSnapshot snapshot)
    {
        foreach (var k in keys) snapshot.SetKeyDown(k);
        foreach (var t in touches) snapshot.AddTouch(t);
        snapshot.Pointer = new PointerState(pointer, true, press, held || press, release);
        snapshot.Scroll = scroll;
        scroll = 0;
        keys.Clear();
        touches.Clear();
        press = release = false;
    }
}
