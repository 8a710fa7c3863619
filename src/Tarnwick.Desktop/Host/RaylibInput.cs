using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Platform;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Host;

/// <summary>Fills the engine's input snapshot from the window each frame.</summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly PointerTracker pointer = new();
    private readonly TouchTracker touches = new();
    private readonly ButtonQueue buttons = new();
    private IDesktop? desktop;
    private int pad = -1;
    private string padName = "";

    /// <summary>Pads Raylib keeps track of (its MAX_GAMEPADS); the first one connected is read.</summary>
    private const int PadSlots = 4;

    /// <summary>Raylib's name for each of the pad's buttons (by place: RightFaceDown is A on an Xbox pad, Cross on a PlayStation one).</summary>
    public static readonly (GamepadButton Raylib, PadButton Pad)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown), (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        // Raylib turns the analogue triggers into these buttons.
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Select), (GamepadButton.MiddleRight, PadButton.Start),
    ];

    /// <summary>Where the canvas sits in the window; the host updates it on every resize.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit((int)Camera.CanvasWidth, (int)Camera.CanvasHeight);

    /// <summary>When set, every press and release handed to the game is told here (the hidden --log-pointer option).</summary>
    public Action<string>? PointerTrace { get; set; }

    /// <summary>
    /// Takes every press and release of the button from the desktop where it sees them, so that a
    /// click within one frame is not lost; without that, the window's button state is all there is.
    /// Call once the desktop has found the window.
    /// </summary>
    internal void Attach(IDesktop source)
    {
        desktop = source;
        buttons.Fed = source.SeesEveryClick;
    }

    public void Sample(InputSnapshot snapshot)
    {
        var lb = Letterbox;
        desktop?.DrainButtons(buttons);
        var button = buttons.Next(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition(), Raylib.IsCursorOnScreen());
        var state = pointer.Update(button.Window, button.Down, button.InWindow, lb);
        snapshot.Pointer = state;
        if (PointerTrace is { } trace && (state.Down || state.Up))
        {
            trace(string.Create(CultureInfo.InvariantCulture, $"pointer: {(state.Down ? "down" : "up")} at canvas ({state.Position.X:F0}, {state.Position.Y:F0})"));
        }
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
        SamplePad(snapshot);
    }

    /// <summary>A device's own name as the log may show it: no control character starts a line of its own.</summary>
    public static string PrintableName(string name) => string.Concat(name.Select(c => char.IsControl(c) ? ' ' : c));

    /// <summary>The first connected pad's buttons and left stick; the game maps them to its keys.</summary>
    private void SamplePad(InputSnapshot snapshot)
    {
        int first = -1;
        for (int i = 0; i < PadSlots && first < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) first = i;
        if (first != pad)
        {
            // Asked once per change: the name is a new string every call.
            pad = first;
            padName = pad >= 0 ? PrintableName(Raylib.GetGamepadName_(pad) ?? "") : "";
        }
        if (pad < 0) return;
        snapshot.PadConnected = true;
        snapshot.PadName = padName;
        var buttons = PadButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (rb, button) = buttons[i];
            if (Raylib.IsGamepadButtonPressed(pad, rb)) snapshot.SetPadDown(button);
            else if (Raylib.IsGamepadButtonDown(pad, rb)) snapshot.SetPadHeld(button);
        }
        snapshot.PadStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    public void Dispose()
    {
        // The desktop closes its own connections.
        desktop = null;
        buttons.Fed = false;
    }
}
