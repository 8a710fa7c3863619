using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.frontend;

/// <summary>
/// One modal panel, opened and closed the same way for every dialog of the game, on the panel's
/// own object. Opening shows the panel at scale 0 and grows it to 1 while the shared dark
/// backdrop fades from 0 to <see cref="BackdropOpacity"/>; closing runs both back and then hides
/// them. Both take <see cref="StaticStrings.TIMEEFECT"/> seconds of real time, so they play while
/// the game stands still. A dialog that opens <see cref="Over"/> another uses no backdrop: it
/// shrinks that one to nothing as it grows (the one under it stays shown) and gives it back as it
/// closes.
/// <para>
/// The backdrop is shared: it stays while any open dialog holds it, so closing the shop over the
/// pause panel leaves the board dimmed, and fades out with the last one. The game stands still
/// (time scale 0) while any open dialog that <see cref="PausesGame"/> is open; closing one sets
/// the time scale back to 1 only when no other is.
/// </para>
/// </summary>
public sealed class Dialog : Behaviour
{
    /// <summary>Opacity of the dark backdrop behind an open dialog.</summary>
    public const float BackdropOpacity = 0.65f;

    /// <summary>The shared dark backdrop (an image over the whole canvas); null for a dialog that opens over another.</summary>
    public UIImage? Backdrop;

    /// <summary>How dark the backdrop grows behind this dialog.</summary>
    public float BackdropAlpha = BackdropOpacity;

    /// <summary>The game stands still while this dialog is open.</summary>
    public bool PausesGame = true;

    /// <summary>The dialog this one opens over, or null.</summary>
    public Dialog? Over;

    /// <summary>Grows and shrinks; off, it shows and hides at once (the help pages).</summary>
    public bool Animated = true;

    /// <summary>The button Enter and Space press while no other has the focus; null: the first one.</summary>
    public UIButton? DefaultButton;

    public bool IsOpen { get; private set; }

    /// <summary>Grows with every opening: the open dialog with the highest is the topmost.</summary>
    public long OpenOrder { get; private set; }

    /// <summary>Raised when the dialog has opened or begun closing.</summary>
    public event Action<bool>? Toggled;

    // The opening's and closing's callbacks, made with the dialog: a panel opening in play (the
    // level's end) makes none. The backdrop they fade is the one the last opening or closing took.
    private Action<float>? setScale, fade;
    private Action? grown, shrunk, hide, dimmed, cleared;
    private UIImage? fading;
    private float fadeTo;

    protected override void Awake() => MakeCalls();

    // Also on a first use before the object ever woke (a panel built hidden and closed at once).
    private void MakeCalls()
    {
        if (setScale is not null) return;
        setScale = SetScale;
        grown = () => SetScale(1);
        shrunk = () => SetScale(0);
        hide = Hide;
        fade = a => { if (fading is not null) fading.Color = Color.Black with { A = a }; };
        dimmed = () => { if (fading is not null) fading.Color = Color.Black with { A = fadeTo }; };
        cleared = () => fading?.GameObject.SetActive(false);
    }

    public void Toggle() => Show(!IsOpen);

    public void Show(bool open)
    {
        if (open) Open();
        else Close();
    }

    public void Open()
    {
        MakeCalls();
        Over?.MakeCalls();
        IsOpen = true;
        // Later frames open over earlier ones; within a frame, each opening counts the ones open already.
        OpenOrder = World.Time.FrameCount * 64 + CountOpen();
        if (PausesGame) World.Time.TimeScale = 0;
        World.Tweens.StopOwner(this);
        GameObject.SetActive(true);
        Group.BlocksPointer = true;
        float seconds = StaticStrings.TIMEEFECT;
        if (!Animated) SetScale(1);
        else
        {
            SetScale(0);
            World.Tweens.Value(this, 0f, 1f, seconds, setScale!).SetRealTime().OnComplete(grown!).Recycle();
        }
        if (Over is { } under)
        {
            World.Tweens.StopOwner(under);
            if (Animated) World.Tweens.Value(under, 1f, 0f, seconds, under.setScale!).SetRealTime().OnComplete(under.shrunk!).Recycle();
            else under.SetScale(0);
        }
        else if (Backdrop is { } backdrop)
        {
            World.Tweens.StopOwner(backdrop);
            // Already dimmed by another open dialog, it stays dimmed rather than flashing to clear.
            float from = AnotherHolding(backdrop) && backdrop.GameObject.ActiveSelf ? backdrop.Color.A : 0f;
            backdrop.GameObject.SetActive(true);
            backdrop.RaycastTarget = true;
            backdrop.Color = Color.Black with { A = from };
            fading = backdrop;
            fadeTo = BackdropAlpha;
            World.Tweens.Value(backdrop, from, fadeTo, seconds, fade!).SetRealTime().OnComplete(dimmed!).Recycle();
        }
        Toggled?.Invoke(true);
    }

    public void Close()
    {
        MakeCalls();
        Over?.MakeCalls();
        IsOpen = false;
        if (PausesGame && !AnotherPausing()) World.Time.TimeScale = 1;
        World.Tweens.StopOwner(this);
        // On its way out it still shows, but the board under it is the player's again at once.
        Group.BlocksPointer = false;
        float seconds = StaticStrings.TIMEEFECT;
        if (!Animated) Hide();
        else World.Tweens.Value(this, 1f, 0f, seconds, setScale!).SetRealTime().OnComplete(hide!).Recycle();
        if (Over is { } under)
        {
            World.Tweens.StopOwner(under);
            if (Animated) World.Tweens.Value(under, 0f, 1f, seconds, under.setScale!).SetRealTime().OnComplete(under.grown!).Recycle();
            else under.SetScale(1);
        }
        else if (Backdrop is { } backdrop && !AnotherHolding(backdrop))
        {
            World.Tweens.StopOwner(backdrop);
            backdrop.RaycastTarget = false;
            float from = backdrop.Color.A;
            fading = backdrop;
            World.Tweens.Value(backdrop, from, 0f, seconds, fade!).SetRealTime().OnComplete(cleared!).Recycle();
        }
        Toggled?.Invoke(false);
    }

    private UIGroup Group => GameObject.GetBehaviour<UIGroup>() ?? GameObject.AddBehaviour<UIGroup>();

    private void Hide()
    {
        SetScale(0);
        GameObject.SetActive(false);
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1);

    private readonly List<Dialog> others = new(16);

    /// <summary>An open dialog of the world holds the game still: what ends a pause of its own (the scene's opening) leaves the time scale to it.</summary>
    public static bool AnyOpenPausing(World world)
    {
        foreach (var o in world.Objects)
        {
            var list = o.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Dialog { IsOpen: true, PausesGame: true }) return true;
        }
        return false;
    }

    private int CountOpen()
    {
        World.FindObjectsOfType(others, includeInactive: true);
        int n = 0;
        for (int i = 0; i < others.Count; i++)
            if (others[i].IsOpen) n++;
        return n;
    }

    /// <summary>Another open dialog dims the board with <paramref name="backdrop"/>: it is not this one's to take away.</summary>
    private bool AnotherHolding(UIImage backdrop)
    {
        World.FindObjectsOfType(others, includeInactive: true);
        for (int i = 0; i < others.Count; i++)
            if (others[i] != this && others[i].IsOpen && others[i].Over is null && ReferenceEquals(others[i].Backdrop, backdrop)) return true;
        return false;
    }

    private bool AnotherPausing()
    {
        World.FindObjectsOfType(others, includeInactive: true);
        for (int i = 0; i < others.Count; i++)
            if (others[i] != this && others[i].IsOpen && others[i].PausesGame) return true;
        return false;
    }

    /// <summary>Every button of the dialog that can be pressed now, in the order the panel lists them.</summary>
    public void Buttons(List<UIButton> into)
    {
        into.Clear();
        Collect(GameObject, into);
    }

    private static void Collect(GameObject o, List<UIButton> into)
    {
        if (!o.ActiveSelf) return;
        if (o.GetBehaviour<UIButton>() is { Interactable: true } b) into.Add(b);
        for (int i = 0; i < o.Children.Count; i++) Collect(o.Children[i], into);
    }
}
