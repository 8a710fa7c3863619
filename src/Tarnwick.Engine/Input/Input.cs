using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are canvas pixels, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Which mouse button a press came from; a finger is the primary one.</summary>
public enum PointerButton { Primary, Secondary, Middle }

/// <summary>The primary pointer (the mouse, or the first finger) in canvas pixels.</summary>
public record struct PointerState(Vector2 Position, bool Present, bool Down, bool Held, bool Up)
{
    /// <summary>The mouse button behind the press being held, or the one just released.</summary>
    public PointerButton Button { get; init; }
}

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
/// The buttons of a gamepad, by their place on an Xbox-style pad: <see cref="A"/> is the bottom
/// face button (Cross on a PlayStation pad), <see cref="B"/> the right one, <see cref="X"/> the
/// left, <see cref="Y"/> the top; the shoulders are the front buttons, the triggers the back ones.
/// </summary>
public enum PadButton
{
    DpadUp, DpadRight, DpadDown, DpadLeft,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start,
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
    private readonly bool[] typed = new bool[(int)Key.Count];
    private readonly bool[] padDown = new bool[(int)PadButton.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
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

    /// <summary>
    /// The key went down on the keyboard itself this frame, not as a gamepad's button (see
    /// <see cref="SetMappedKeyDown"/>). For typing, such as a level number, where the pad's item
    /// buttons must not count as digits.
    /// </summary>
    public bool KeyTyped(Key key) => typed[(int)key];

    /// <summary>Some key went down or is held this frame.</summary>
    public bool AnyKey => Array.IndexOf(held, true) >= 0;

    /// <summary>A gamepad is connected this frame (the first one the platform has).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The connected gamepad's name as the platform gives it; kept from frame to frame.</summary>
    public string PadName { get; set; } = "";

    /// <summary>The gamepad's left stick: each axis from -1 to 1, x to the right, y down (as canvas pixels run).</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>The gamepad's button went down this frame.</summary>
    public bool PadDown(PadButton button) => padDown[(int)button];

    /// <summary>The gamepad's button is held this frame (it went down now or earlier).</summary>
    public bool PadHeld(PadButton button) => padHeld[(int)button];

    /// <summary>The back key went down this frame.</summary>
    public bool BackPressed => KeyDown(Key.Escape);

    public bool ShiftHeld => KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift);
    public bool ControlHeld => KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl);

    /// <summary>Forgets last frame's input; the pointer keeps its position.</summary>
    public void Clear()
    {
        Array.Clear(down);
        Array.Clear(held);
        Array.Clear(typed);
        Array.Clear(padDown);
        Array.Clear(padHeld);
        PadConnected = false;
        PadStick = Vector2.Zero;
        touches.Clear();
        var p = Pointer;
        Pointer = p with { Down = false, Up = false, Held = false };
        Scroll = 0;
    }

    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>The key went down on the keyboard this frame.</summary>
    public void SetKeyDown(Key key)
    {
        SetMappedKeyDown(key);
        typed[(int)key] = true;
    }

    /// <summary>The key went down this frame as something else's stand-in (a gamepad's button): not <see cref="KeyTyped"/>.</summary>
    public void SetMappedKeyDown(Key key)
    {
        down[(int)key] = true;
        held[(int)key] = true;
    }

    public void SetKeyHeld(Key key) => held[(int)key] = true;

    public void SetPadDown(PadButton button)
    {
        padDown[(int)button] = true;
        padHeld[(int)button] = true;
    }

    public void SetPadHeld(PadButton button) => padHeld[(int)button] = true;

    /// <summary>
    /// Moves this frame's keys, gamepad, touches and wheel into <paramref name="into"/> (cleared
    /// first) and leaves none of them here, for a screen that takes all input for itself. The
    /// pointer stays, for the widgets, and so do the function keys, which belong to the window
    /// and the development tools, not to a screen.
    /// </summary>
    public void MoveTo(InputSnapshot into)
    {
        into.Clear();
        for (int k = 0; k < (int)Key.Count; k++)
        {
            if (IsFunctionKey((Key)k)) continue;
            into.down[k] = down[k];
            into.held[k] = held[k];
            into.typed[k] = typed[k];
            down[k] = held[k] = typed[k] = false;
        }
        Array.Copy(padDown, into.padDown, padDown.Length);
        Array.Copy(padHeld, into.padHeld, padHeld.Length);
        Array.Clear(padDown);
        Array.Clear(padHeld);
        into.PadConnected = PadConnected;
        into.PadName = PadName;
        into.PadStick = PadStick;
        PadStick = Vector2.Zero;
        into.touches.AddRange(touches);
        touches.Clear();
        into.Pointer = Pointer;
        into.Scroll = Scroll;
        Scroll = 0;
    }

    private static bool IsFunctionKey(Key key) => key is >= Key.F1 and <= Key.F12;
}

/// <summary>
/// A screen that takes the whole frame's input for itself while it shows (an overlay over
/// everything): run after the mapping, before anything else reads the input (see <see cref="World.InputGrab"/>).
/// </summary>
public interface IInputGrab
{
    /// <summary>Whether it takes this frame's input.</summary>
    bool Grabbing { get; }

    /// <summary>Takes what it wants of <paramref name="snapshot"/>; what it leaves there, the rest of the game sees.</summary>
    void Grab(InputSnapshot snapshot);
}

/// <summary>Fills the input snapshot at the start of each frame: the host's window, or a test's script.</summary>
public interface IInputSource
{
    void Sample(InputSnapshot snapshot);
}

/// <summary>
/// Turns the sampled input into what the game reads, once per frame right after sampling and
/// before anything reads it (see <see cref="World.InputMapping"/>): a gamepad's buttons into keys.
/// </summary>
public interface IInputMapping
{
    /// <param name="unscaledDelta">Real seconds since the last frame, for a mapping that waits.</param>
    void Map(InputSnapshot snapshot, float unscaledDelta);
}

/// <summary>
/// Input queued by a test or a bot: what is queued before a tick appears in that tick's snapshot,
/// then is gone. The pointer is held across frames until released; so are a gamepad's held
/// buttons and its stick, which stays where it was put. The pad is connected from its first use.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Key> keys = new();
    private readonly List<Touch> touches = new();
    private readonly List<PadButton> padPressed = new();
    private readonly List<PadButton> padHeld = new();
    private Vector2 pointer, stick;
    private bool press, release, held, pad;
    private PointerButton button;
    private float scroll;

    public void PressKey(Key key) => keys.Add(key);

    /// <summary>The wheel turns by <paramref name="notches"/> this frame (positive: away from the player).</summary>
    public void Scroll(float notches) => scroll += notches;

    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>The pointer goes down at a canvas point this frame, by the mouse's <paramref name="with"/> button.</summary>
    public void PointerDown(Vector2 canvas, PointerButton with = PointerButton.Primary)
    {
        pointer = canvas;
        press = true;
        held = true;
        button = with;
    }

    /// <summary>The pointer moves while held (or hovers).</summary>
    public void PointerMove(Vector2 canvas) => pointer = canvas;

    /// <summary>The pointer is released at a canvas point this frame.</summary>
    public void PointerUp(Vector2 canvas) { pointer = canvas; release = true; held = false; }

    /// <summary>The pad's button goes down this frame and is up again the next (a tap).</summary>
    public void PressPad(PadButton button)
    {
        pad = true;
        padPressed.Add(button);
    }

    /// <summary>The pad's button goes down this frame (unless it is held already) and stays down until <see cref="ReleasePad"/>.</summary>
    public void HoldPad(PadButton button)
    {
        pad = true;
        if (padHeld.Contains(button)) return;
        padHeld.Add(button);
        padPressed.Add(button);
    }

    public void ReleasePad(PadButton button) => padHeld.Remove(button);

    /// <summary>Puts the pad's left stick at a position (each axis -1 to 1, y down); it stays there.</summary>
    public void MoveStick(Vector2 position)
    {
        pad = true;
        stick = position;
    }

    /// <summary>The pad is unplugged: nothing of it is held any more.</summary>
    public void DisconnectPad()
    {
        pad = false;
        padPressed.Clear();
        padHeld.Clear();
        stick = Vector2.Zero;
    }

    public void Sample(InputSnapshot snapshot)
    {
        foreach (var k in keys) snapshot.SetKeyDown(k);
        foreach (var t in touches) snapshot.AddTouch(t);
        snapshot.Pointer = new PointerState(pointer, true, press, held || press, release) { Button = button };
        if (pad)
        {
            snapshot.PadConnected = true;
            foreach (var b in padHeld) snapshot.SetPadHeld(b);
            foreach (var b in padPressed) snapshot.SetPadDown(b);
            snapshot.PadStick = stick;
        }
        snapshot.Scroll = scroll;
        scroll = 0;
        keys.Clear();
        touches.Clear();
        padPressed.Clear();
        press = release = false;
    }
}
