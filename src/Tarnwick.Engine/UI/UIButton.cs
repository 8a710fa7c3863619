using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>What a button looks like now; the host picks tints or pictures by it.</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A pressable widget. It takes the pointer over its own rectangle, and presses on raycast
/// targets below it in the hierarchy (its label, its icon) come to it too. A click is a press and
/// a release over the same button with no drag in between. A button that is not
/// <see cref="Interactable"/> still blocks the pointer but hears nothing.
/// Events fire during the UI step of the frame, after Start and before Update.
/// </summary>
public class UIButton : UIWidget
{
    /// <summary>Off: the button shows <see cref="ButtonState.Disabled"/>, blocks the pointer and raises no new events. A press or hover already under way still gets its closing up or exit, so press looks never stick.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// While a press look has changed the button's scale, the scale it rests at; hit-tests lay the
    /// button out at this scale, so a shrinking button never flickers under the finger. Null: the
    /// button's own scale.
    /// </summary>
    public Vector3? RestScale { get; set; }

    private Action? clicked;

    /// <summary>Raised by a click, a key that submits the focused button and scripted presses.</summary>
    public event Action? OnClick
    {
        add => AddClick(value);
        remove => RemoveClick(value);
    }
    public event Action? OnPointerDown;
    public event Action? OnPointerUp;
    public event Action? OnPointerEnter;
    public event Action? OnPointerExit;

    /// <summary>The keyboard's focus is on this button: Enter presses it. The host draws a ring round it.</summary>
    public bool Focused { get; set; }

    /// <summary>The pointer is over this button (it is the nearest button of the topmost hit).</summary>
    public bool PointerInside { get; internal set; }

    /// <summary>A press that began on this button is still held and has not turned into a drag.</summary>
    public bool PointerDown { get; internal set; }

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : PointerDown && PointerInside ? ButtonState.Pressed
        : PointerInside ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>Raises <see cref="OnClick"/> as a tap would, when the button is active and interactable (keyboard and scripted presses).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // A toast the press shows stands by this button.
        var toasts = World.Toasts;
        var outer = toasts.Asker;
        toasts.Asker = this;
        try
        {
            RaiseClick();
        }
        finally
        {
            toasts.Asker = outer;
        }
    }

    /// <summary>A pointer click (press and release over this button) by the mouse's <paramref name="button"/>; a plain button takes any.</summary>
    protected internal virtual void PointerClick(PointerButton button) => Click();

    /// <summary>The keyboard or the pad submits this button while it has the focus.</summary>
    public virtual void Submit() => Click();

    /// <summary>Where <see cref="OnClick"/> keeps its handlers; a button with its own click event keeps them there.</summary>
    protected virtual void AddClick(Action? handler) => clicked += handler;

    protected virtual void RemoveClick(Action? handler) => clicked -= handler;

    protected virtual void RaiseClick() => clicked?.Invoke();

    /// <summary>An enter went out and its exit has not yet.</summary>
    internal bool EnterSent { get; set; }

    internal void RaiseDown() => OnPointerDown?.Invoke();
    internal void RaiseUp() => OnPointerUp?.Invoke();
    internal void RaiseEnter() => OnPointerEnter?.Invoke();
    internal void RaiseExit() => OnPointerExit?.Invoke();
}
