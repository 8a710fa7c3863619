using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.scenes;

/// <summary>Builders for widget trees: what a scene file would hold as its canvas.</summary>
public static class UiKit
{
    /// <summary>Colours of the game's panels and buttons. Panels are opaque: nothing behind one shows through its text.</summary>
    public static readonly Color PanelColor = Color.FromBytes(58, 36, 22);
    public static readonly Color ButtonColor = Color.FromBytes(196, 140, 52);
    public static readonly Color TextColor = Color.FromBytes(255, 244, 220);
    public static readonly Color Backdrop = Color.FromBytes(0, 0, 0, 166);

    /// <summary>The dark edge round the game's letters, so they read over the sea and the plates.</summary>
    public static readonly Color TextOutline = Color.FromBytes(30, 18, 10, 200);

    /// <summary>A root canvas covering the whole screen.</summary>
    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var o = world.CreateObject(name);
        o.AddBehaviour<UICanvas>().SortOrder = sortOrder;
        o.AddBehaviour<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty rect, anchored at <paramref name="anchor"/> (0..1 of the parent, y down), offset and sized in canvas pixels.</summary>
    public static GameObject Rect(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        var r = o.AddBehaviour<RectTransform>();
        r.SetAnchor(anchor);
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A full-parent image, such as a dimming backdrop.</summary>
    public static UIImage Fill(World world, string name, GameObject parent, Color color, string sprite = "")
    {
        var o = world.CreateObject(name, parent);
        o.AddBehaviour<RectTransform>().Stretch();
        var image = o.AddBehaviour<UIImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static UIImage Image(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string sprite = "")
    {
        var o = Rect(world, name, parent, anchor, offset, size);
        var image = o.AddBehaviour<UIImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static UIText Label(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string text,
        float fontSize = 32, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var o = Rect(world, name, parent, anchor, offset, size);
        var label = o.AddBehaviour<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Color = TextColor;
        label.Outline = TextOutline;
        return label;
    }

    /// <summary>A button with a painted face and a caption; every button plays the click before it acts.</summary>
    public static UIButton Button(World world, string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Action onClick)
    {
        var o = Rect(world, name, parent, anchor, offset, size);
        var face = o.AddBehaviour<UIImage>();
        face.Sprite = "button";
        face.Color = ButtonColor;
        var button = o.AddBehaviour<UIButton>();
        button.PressedScale = 0.94f;
        button.OnClick += onClick;
        // A picture-only button (the item buttons) needs no caption label.
        if (caption.Length > 0) Label(world, "Text", o, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, 36, bold: true).RaycastTarget = false;
        return button;
    }
}
