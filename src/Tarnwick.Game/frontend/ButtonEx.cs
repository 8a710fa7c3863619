using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>
/// A caption's look in one state of its button. The engine's texts have a colour and a weight, so
/// the press font is the same face in a darker ink: the letters sink with the plate.
/// </summary>
public sealed record ButtonFont(Color Color, bool Bold)
{
    public void ApplyTo(UIText label)
    {
        label.Color = Color;
        label.Bold = Bold;
    }
}

/// <summary>
/// The game's button: a button with press feedback. While held it shows the press look (the
/// caption's press font, and 0.85 of its own scale when <see cref="canScaleAnimationButton"/> is
/// set), drops it when the pointer leaves and shows it again when the pointer comes back. Only a
/// primary-button click counts; it may leave a click effect behind. A key or pad submit presses it
/// and shows the press look for <see cref="ColorFadeDuration"/> of real time.
/// </summary>
public class ButtonEx : UIButton
{
    /// <summary>The press look's scale, as a fraction of <see cref="currentScale"/>.</summary>
    public const float PressScale = 0.85f;

    /// <summary>Seconds a click effect's copy lives before it is removed.</summary>
    public const float EffectSeconds = 2f;

    /// <summary>The name under which a submit's return to the current look waits.</summary>
    private const string SubmitLookCall = "SubmitLook";

    public UIText? text;
    public ButtonFont? pressFont;
    public ButtonFont? unpressFont;
    public bool canScaleAnimationButton;
    public Vector3 currentScale = Vector3.One;
    public bool havePressed;
    public bool haveEnter;
    public Template? effectParticleClick;
    private Action? m_OnClick;

    /// <summary>The click event; <see cref="UIButton.OnClick"/> adds to the same handlers.</summary>
    public event Action? onClick
    {
        add => m_OnClick += value;
        remove => m_OnClick -= value;
    }

    /// <summary>Seconds of real time a submitted button shows its press look: the button's colour fade.</summary>
    public float ColorFadeDuration { get; set; } = 0.1f;

    /// <summary>The scale the press look set last.</summary>
    private Vector3 pressedScale;

    /// <summary>The press look is showing.</summary>
    public bool PressLookShown { get; private set; }

    protected override void Awake()
    {
        showCurrentLook = ShowCurrentLook;
        OnPointerDown += PointerDownLook;
        OnPointerUp += PointerUpLook;
        OnPointerEnter += PointerEnterLook;
        OnPointerExit += PointerExitLook;
    }

    protected override void Start() => currentScale = Transform.LocalScale;

    /// <summary>A look left showing when the button goes out of play would greet the player when it comes back.</summary>
    protected override void OnDisable()
    {
        CancelInvoke(SubmitLookCall);
        havePressed = false;
        haveEnter = false;
        if (PressLookShown) CustomPointerUp();
    }

    /// <summary>
    /// The press look: the press font, and the shrunk scale when the button scales. A press from
    /// rest takes the scale the button shows as <see cref="currentScale"/>: a button that an
    /// entrance grew after it started (the menu's small buttons grow from 0) shrinks from its size.
    /// </summary>
    public void CustomPointerDown()
    {
        if (text is not null && pressFont is not null) pressFont.ApplyTo(text);
        if (canScaleAnimationButton)
        {
            if (!PressLookShown) currentScale = Transform.LocalScale;
            pressedScale = currentScale * PressScale;
            Transform.LocalScale = pressedScale;
            RestScale = currentScale;
        }
        PressLookShown = true;
    }

    /// <summary>
    /// The release look: the release font and the button's own scale. The scale is put back only
    /// from the press look, so a hover never stops a button's entrance half grown.
    /// </summary>
    public void CustomPointerUp()
    {
        if (text is not null && unpressFont is not null) unpressFont.ApplyTo(text);
        // An animation that took the scale over meanwhile (an entrance ending) keeps it.
        if (canScaleAnimationButton && PressLookShown && Transform.LocalScale == pressedScale) Transform.LocalScale = currentScale;
        RestScale = null;
        PressLookShown = false;
    }

    private void PointerDownLook()
    {
        if (havePressed) return;
        CustomPointerDown();
        havePressed = true;
    }

    private void PointerUpLook()
    {
        havePressed = false;
        CustomPointerUp();
    }

    private void PointerExitLook()
    {
        if (!havePressed) return;
        CustomPointerUp();
        haveEnter = false;
    }

    private void PointerEnterLook()
    {
        if (haveEnter) return;
        if (havePressed)
        {
            haveEnter = true;
            CustomPointerDown();
        }
        else
        {
            haveEnter = false;
            CustomPointerUp();
        }
    }

    /// <summary>Only the primary button clicks; the effect plays before the button acts.</summary>
    protected override void PointerClick(PointerButton button)
    {
        if (button != PointerButton.Primary) return;
        if (effectParticleClick is not null) PlayClickEffect(effectParticleClick);
        Press();
    }

    /// <summary>Raises <see cref="onClick"/> when the button is active and interactable.</summary>
    public void Press() => Click();

    /// <summary>Presses the button, then shows the press look for <see cref="ColorFadeDuration"/> of real time.</summary>
    public override void Submit()
    {
        Press();
        if (!IsActiveAndEnabled || !Interactable) return;
        CustomPointerDown();
        CancelInvoke(SubmitLookCall);
        World.Scheduler.Schedule(this, SubmitLookCall, showCurrentLook ??= ShowCurrentLook, ColorFadeDuration, realTime: true);
    }

    // Made with the button: a key that presses an item makes nothing.
    private Action? showCurrentLook;

    /// <summary>Back to what the pointer says: pressed while a press on the button is held over it, else released.</summary>
    private void ShowCurrentLook()
    {
        if (havePressed && PointerInside) CustomPointerDown();
        else CustomPointerUp();
    }

    /// <summary>
    /// A copy of the effect at the button's centre, on top of the button's canvas (which covers
    /// the screen, as every root canvas does), playing from its start and removed after
    /// <see cref="EffectSeconds"/> of real time, so a dialog that stopped the game's time still clears it.
    /// </summary>
    private void PlayClickEffect(Template effect)
    {
        var root = GameObject;
        while (root.Parent is not null) root = root.Parent;
        var centre = Rect.GetCanvasRect().Center;
        var copy = World.Instantiate(effect, Vector3.Zero, root);
        var rect = copy.GetBehaviour<RectTransform>() ?? copy.AddBehaviour<RectTransform>();
        rect.SetAnchor(Vector2.Zero);
        rect.AnchoredPosition = centre;
        copy.GetBehaviour<EffectMarker>()?.Restart();
        World.Destroy(copy, EffectSeconds, realTime: true);
    }

    protected override void AddClick(Action? handler) => m_OnClick += handler;

    protected override void RemoveClick(Action? handler) => m_OnClick -= handler;

    protected override void RaiseClick() => m_OnClick?.Invoke();
}
