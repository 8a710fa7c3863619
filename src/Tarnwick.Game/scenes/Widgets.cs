using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.scenes;

/// <summary>
/// A widget tree written as data, the way a scene file holds a canvas: each node names its
/// object and says where it sits and what it shows, and <see cref="Build"/> makes the objects.
/// <code>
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

    public GameObject Build(World world, GameObject parent)
    {
        var o = world.CreateObject(Name, parent);
        var rect = o.AddBehaviour<RectTransform>();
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

/// <summary>A node that only groups and places its children.</summary>
public sealed class Group(string name) : Widget(name)
{
    protected override void Dress(World world, GameObject o) { }
}

/// <summary>A painted plate (the game's panels), which takes the pointer so nothing under it is pressed.</summary>
public sealed class Panel(string name) : Widget(name)
{
    public Color Color { get; init; } = UiKit.PanelColor;
    public string Sprite { get; init; } = "panel";

    protected override void Dress(World world, GameObject o)
    {
        var image = o.AddBehaviour<UIImage>();
        image.Color = Color;
        image.Sprite = Sprite;
    }
}

/// <summary>A picture from the game's art, or a plain rectangle of its colour; it lets the pointer through.</summary>
public sealed class Picture(string name) : Widget(name)
{
    public string Sprite { get; init; } = "";
    public Color Color { get; init; } = Color.White;
    public bool TakesPointer { get; init; }

    protected override void Dress(World world, GameObject o)
    {
        var image = o.AddBehaviour<UIImage>();
        image.Sprite = Sprite;
        image.Color = Color;
        image.RaycastTarget = TakesPointer;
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
    public Color Color { get; init; } = UiKit.TextColor;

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
        label.Outline = UiKit.TextOutline;
    }
}

/// <summary>A button with a painted face and a caption; every button plays the click before it acts (the action does).</summary>
public sealed class TextButton(string name) : Widget(name)
{
    public string Caption { get; init; } = "";
    public float FontSize { get; init; } = 36;
    public Color Color { get; init; } = UiKit.ButtonColor;
    public Action? OnClick { get; init; }

    protected override void Dress(World world, GameObject o)
    {
        var face = o.AddBehaviour<UIImage>();
        face.Sprite = "button";
        face.Color = Color;
        var button = o.AddBehaviour<UIButton>();
        button.PressedScale = 0.94f;
        if (OnClick is { } click) button.OnClick += click;
        if (Caption.Length > 0)
            new Label("Text") { Text = Caption, FontSize = FontSize, Bold = true, Fill = true }.Build(world, o);
    }
}

/// <summary>A button that is only a picture (a close cross, a tick box, a switch).</summary>
public sealed class PictureButton(string name) : Widget(name)
{
    public string Sprite { get; init; } = "";
    public Color Color { get; init; } = Color.White;
    public Action? OnClick { get; init; }

    protected override void Dress(World world, GameObject o)
    {
        var image = o.AddBehaviour<UIImage>();
        image.Sprite = Sprite;
        image.Color = Color;
        var button = o.AddBehaviour<UIButton>();
        button.PressedScale = 0.92f;
        if (OnClick is { } click) button.OnClick += click;
    }
}
