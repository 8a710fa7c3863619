using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The layout of a widget inside its parent's rectangle. All values are canvas pixels with the
/// origin at the top left and y growing down, anchors and pivot included: anchor (0, 0) is the
/// parent's top-left corner, (1, 1) its bottom-right one.
/// <para>
/// The parent rectangle is the nearest ancestor's RectTransform, or the whole canvas
/// (<see cref="ScreenInfo.Width"/> × <see cref="ScreenInfo.Height"/>) for a root. The anchors
/// span a part of it; the widget's size is that span plus <see cref="SizeDelta"/>; its pivot sits
/// <see cref="AnchoredPosition"/> away from the point between the anchors that the pivot
/// fraction picks. Scale and rotation turn the widget and its children about the pivot.
/// </para>
/// Scale and rotation are the object's own <see cref="Transform.LocalScale"/> and
/// <see cref="Transform.Rotation"/>, so animations written against the transform move widgets too.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget that <see cref="AnchoredPosition"/> places, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchor span; with both anchors at one point it is the size itself.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2 Scale, float Rotation) built;

    internal override void KeepBuiltState() => built = (AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, LocalScale, Rotation);

    internal override void RestoreBuiltState() => (AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, LocalScale, Rotation) = built;

    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Degrees, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Sets both anchors to one point of the parent, the usual fixed-size layout.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Anchors at all four corners of the parent: the widget fills it, less or plus <see cref="SizeDelta"/>.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The unscaled size in the current parent; setting it adjusts <see cref="SizeDelta"/> and keeps the anchors.</summary>
    public Vector2 Size
    {
        get => (AnchorMax - AnchorMin) * ParentGeometry().Size + SizeDelta;
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentGeometry().Size;
    }

    /// <summary>The nearest ancestor that has a RectTransform, or null at the root of the layout.</summary>
    public RectTransform? ParentRect => FindParentRect(GameObject);

    /// <summary>Where the widget stands on the canvas now (see <see cref="WidgetGeometry"/>).</summary>
    public WidgetGeometry GetGeometry() => Layout(ParentGeometry(), Vector2.One);

    /// <summary>Shorthand for the scaled, unrotated box of <see cref="GetGeometry"/>.</summary>
    public UiRect GetCanvasRect() => GetGeometry().Rect;

    /// <summary>The geometry of the rectangle this widget is laid out in: its parent's, or the canvas.</summary>
    public WidgetGeometry ParentGeometry() =>
        ParentRect is { } p ? p.GetGeometry() : WidgetGeometry.Canvas(World.Screen.Width, World.Screen.Height);

    internal static RectTransform? FindParentRect(GameObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetBehaviour<RectTransform>() is { } r) return r;
        return null;
    }

    /// <summary>
    /// Lays this widget out in <paramref name="parent"/>. <paramref name="extraScale"/> multiplies the
    /// widget's own scale (a hit-test undoing a press look, see <see cref="UIButton.RestScale"/>).
    /// </summary>
    internal WidgetGeometry Layout(in WidgetGeometry parent, Vector2 extraScale)
    {
        var anchorMin = AnchorMin * parent.Size;
        var anchorMax = AnchorMax * parent.Size;
        // A negative size (a delta larger than the span) shows nothing rather than a flipped box.
        var size = Vector2.Max(Vector2.Zero, anchorMax - anchorMin + SizeDelta);
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        var pivotCanvas = parent.LocalToCanvas(reference + AnchoredPosition);
        var scale = parent.Scale * LocalScale * extraScale;
        float rotation = parent.Rotation + Rotation;

        // A negative scale mirrors the box about the pivot, so take the extents both ways.
        float ex0 = -Pivot.X * size.X * scale.X, ex1 = (1 - Pivot.X) * size.X * scale.X;
        float ey0 = -Pivot.Y * size.Y * scale.Y, ey1 = (1 - Pivot.Y) * size.Y * scale.Y;
        var rect = new UiRect(
            pivotCanvas.X + Math.Min(ex0, ex1),
            pivotCanvas.Y + Math.Min(ey0, ey1),
            Math.Abs(ex1 - ex0),
            Math.Abs(ey1 - ey0));
        return new WidgetGeometry(rect, pivotCanvas, rotation, scale, size, Pivot);
    }
}
