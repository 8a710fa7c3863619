using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.scenes;

/// <summary>
/// A widget tree written as data, the way a scene file holds a canvas: each node names its
/// object and says where it sits and what it shows, and <see cref="Build"/> makes the objects.
/// <code>
/// var canvas = new CanvasRoot("Dialogs") { SortOrder = 10 }.Build(world);
/// new Panel("Pause")
/// {
///     Size = PauseSize,
///     Children =
///     {
///         new Label("Title") { Text = "Paused", Anchor = Anchors.Top, Offset = new(0, 70), FontSize = 60 },
///         new TextButton("Resume") { Caption = "Resume", OnClick = master.ShowPause, Offset = new(0, -40) },
///     },
/// }.Build(world, canvas);
/// </code>
/// Positions are canvas pixels: <see cref="Offset"/> moves the node's centre from its anchor
/// point in the parent (y down).
/// </summary>
public abstract class Widget(string name)
{
    public string Name { get; } = name;

    /// <summary>The point of the parent the node is placed from (see <see cref="Anchors"/>).</summary>
    public Vector2 Anchor { get; init; } = Anchors.Centre;

    public Vector2 Offset { get; init; }

    public Vector2 Size { get; init; } = new(100, 100);

    /// <summary>Fills the parent instead of taking <see cref="Size"/>.</summary>
    public bool Fill { get; init; }

    /// <summary>Built inactive (a page, a panel that opens later).</summary>
    public bool Hidden { get; init; }

    public List<Widget> Children { get; } = [];

    /// <summary>Called with the object once it and its children are made, to keep a reference to it.</summary>
    public Action<GameObject>? Made { get; init; }

    /// <summary>Makes the node's object under <paramref name="parent"/> (at the root when null), then its children.</summary>
    public GameObject Build(World world, GameObject? parent) => BuildOn(world, world.CreateObject(Name, parent));

    /// <summary>Makes the node on an object that exists already (a template's object), then its children.</summary>
    public GameObject BuildOn(World world, GameObject o)
    {
        var rect = o.GetBehaviour<RectTransform>() ?? o.AddBehaviour<RectTransform>();
        if (Fill) rect.Stretch();
        else
        {
            rect.SetAnchor(Anchor);
            rect.AnchoredPosition = Offset;
            rect.SizeDelta = Size;
        }
        Dress(world, o);
        foreach (var child in Children) child.Build(world, o);
        if (Hidden) o.SetActive(false);
        Made?.Invoke(o);
        return o;
    }

    /// <summary>Adds what the node shows to its object.</summary>
    protected abstract void Dress(World world, GameObject o);
}

/// <summary>Anchor points of a parent rectangle (fractions of its size, y down).</summary>
public static class Anchors
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopRight = new(1f, 0f);
}

/// <summary>A root canvas covering the whole screen, drawn by <see cref="SortOrder"/> among the others.</summary>
public sealed class CanvasRoot : Widget
{
    public CanvasRoot(string name) : base(name) => Fill = true;

    public int SortOrder { get; init; }

    /// <summary>Makes the canvas at the root of the world.</summary>
    public GameObject Build(World world) => Build(world, null);

    protected override void Dress(World world, GameObject o) => o.AddBehaviour<UICanvas>().SortOrder = SortOrder;
}

/// <summary>A node that only groups and places its children.</summary>
public sealed class Group(string name) : Widget(name)
{
    protected override void Dress(World world, GameObject o) { }
}

/// <summary>A painted plate (the game's panels), which takes the pointer so nothing under it is pressed.</summary>
public sealed class Panel(string name) : Widget(name)
{
    public Color Color { get; init; } = UiColors.PanelColor;
    public string Sprite { get; init; } = "panel";

    /// <summary>Off: a plate only to look at (the play scene's info panel), which the board's taps go through.</summary>
    public bool TakesPointer { get; init; } = true;

    protected override void Dress(World world, GameObject o)
    {
        var image = o.AddBehaviour<UIImage>();
        image.Color = Color;
        image.Sprite = Sprite;
        image.RaycastTarget = TakesPointer;
    }
}

/// <summary>
/// A picture from the game's art, or a plain rectangle of its colour; it lets the pointer through.
/// A bar shows only <see cref="FillAmount"/> of itself (the loader's progress).
/// </summary>
public sealed class Picture(string name) : Widget(name)
{
    public string Sprite { get; init; } = "";
    public Color Color { get; init; } = Color.White;
    public bool TakesPointer { get; init; }
    public FillMethod FillMethod { get; init; } = FillMethod.Horizontal;
    public float FillAmount { get; init; } = 1f;

    /// <summary>Off: the image starts switched off while its object stays active (the fade panel, whose transition shows without it).</summary>
    public bool Shown { get; init; } = true;

    protected override void Dress(World world, GameObject o)
    {
        var image = o.AddBehaviour<UIImage>();
        image.Sprite = Sprite;
        image.Color = Color;
        image.RaycastTarget = TakesPointer;
        image.FillMethod = FillMethod;
        image.FillAmount = FillAmount;
        image.Enabled = Shown;
    }
}

/// <summary>A text; lines break where the text has line feeds, and between words with <see cref="Wrap"/>.</summary>
public sealed class Label(string name) : Widget(name)
{
    public string Text { get; init; } = "";
    public float FontSize { get; init; } = 32;
    public bool Bold { get; init; }
    public TextAlignment Alignment { get; init; } = TextAlignment.Center;
    public TextVerticalAlignment VerticalAlignment { get; init; } = TextVerticalAlignment.Middle;
    public Color Color { get; init; } = UiColors.TextColor;

    /// <summary>The edge round the letters; null for none (dark letters on a light cap).</summary>
    public Color? Outline { get; init; } = UiColors.TextOutline;

    /// <summary>Breaks lines between words to stay inside <see cref="Widget.Size"/>.</summary>
    public bool Wrap { get; init; }

    protected override void Dress(World world, GameObject o)
    {
        var label = o.AddBehaviour<UIText>();
        label.Text = Text;
        label.WordWrap = Wrap;
        label.VerticalAlignment = VerticalAlignment;
        label.FontSize = FontSize;
        label.Bold = Bold;
        label.Alignment = Alignment;
        label.Color = Color;
        label.Outline = Outline;
    }
}

/// <summary>
/// What every button node shares: the game's button (<see cref="ButtonEx"/>) with its press look,
/// the shrink and the click burst, and the action it runs. The action plays the click first.
/// </summary>
public abstract class ButtonNode(string name) : Widget(name)
{
    /// <summary>The burst's box in canvas pixels, and how long it shows (its copy is removed later, see <see cref="ButtonEx.EffectSeconds"/>).</summary>
    private static readonly Vector2 ClickBurstSize = new(160, 160);
    private const float ClickBurstSeconds = 0.45f;

    /// <summary>The burst a click leaves on the button: a copy plays at its centre over its canvas.</summary>
    public static readonly Template ClickBurst = new("ClickBurst", o =>
    {
        o.AddBehaviour<RectTransform>().SizeDelta = ClickBurstSize;
        o.AddBehaviour<UIEffect>();
        var marker = o.AddBehaviour<EffectMarker>();
        marker.Kind = EffectKinds.Click;
        marker.Lifetime = ClickBurstSeconds;
        marker.RealTime = true;
    });

    public Action? OnClick { get; init; }

    /// <summary>The button shrinks while held.</summary>
    public bool Shrinks { get; init; } = true;

    public Template? ClickEffect { get; init; } = ClickBurst;

    /// <summary>Puts the button on the object; <paramref name="caption"/> is its label, if it has one.</summary>
    protected ButtonEx AddButton(GameObject o, UIText? caption)
    {
        var button = o.AddBehaviour<ButtonEx>();
        button.canScaleAnimationButton = Shrinks;
        button.effectParticleClick = ClickEffect;
        if (caption is not null)
        {
            button.text = caption;
            button.unpressFont = new ButtonFont(caption.Color, caption.Bold);
            button.pressFont = new ButtonFont(UiColors.PressedTextColor with { A = caption.Color.A }, caption.Bold);
        }
        if (OnClick is { } click) button.onClick += click;
        return button;
    }
}

/// <summary>A button with a painted face and a caption.</summary>
public sealed class TextButton(string name) : ButtonNode(name)
{
    public string Caption { get; init; } = "";
    public float FontSize { get; init; } = 36;
    public Color Color { get; init; } = UiColors.ButtonColor;

    protected override void Dress(World world, GameObject o)
    {
        var face = o.AddBehaviour<UIImage>();
        face.Sprite = "button";
        face.Color = Color;
        var caption = Caption.Length > 0
            ? new Label("Text") { Text = Caption, FontSize = FontSize, Bold = true, Fill = true }.Build(world, o).GetBehaviour<UIText>()
            : null;
        AddButton(o, caption);
    }
}

/// <summary>A button that is only a picture (a close cross, a tick box, a switch).</summary>
public sealed class PictureButton(string name) : ButtonNode(name)
{
    public string Sprite { get; init; } = "";
    public Color Color { get; init; } = Color.White;

    protected override void Dress(World world, GameObject o)
    {
        var image = o.AddBehaviour<UIImage>();
        image.Sprite = Sprite;
        image.Color = Color;
        AddButton(o, null);
    }
}
