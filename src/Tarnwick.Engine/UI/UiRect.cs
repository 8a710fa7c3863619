using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas pixels: top-left corner, size; y grows down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Left and top edges belong to the rectangle, right and bottom ones do not, so neighbours never share a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect other)
    {
        float x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        float x1 = Math.Min(Right, other.Right), y1 = Math.Min(Bottom, other.Bottom);
        return new UiRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// Where a widget stands on the canvas, as both the host and the pointer dispatcher use it.
/// <see cref="Rect"/> is the widget's box with every scale applied but before rotation; the box
/// turns by <see cref="Rotation"/> degrees (counter-clockwise on screen) about <see cref="Pivot"/>.
/// Without rotation anywhere up the hierarchy, <see cref="Rect"/> is exactly what is seen.
/// A host drawing with a clockwise-degrees API draws Rect at Pivot with origin
/// Pivot − (Rect.X, Rect.Y) and rotation −Rotation.
/// </summary>
public readonly record struct WidgetGeometry(
    UiRect Rect,
    Vector2 Pivot,
    float Rotation,
    Vector2 Scale,
    Vector2 Size,
    Vector2 PivotFraction)
{
    /// <summary>The whole canvas as the parent of root widgets.</summary>
    public static WidgetGeometry Canvas(float width, float height) =>
        new(new UiRect(0, 0, width, height), Vector2.Zero, 0, Vector2.One, new Vector2(width, height), Vector2.Zero);

    /// <summary>True when the canvas point lies on the widget, rotation included.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (Rect.Width <= 0 || Rect.Height <= 0) return false;
        var p = Rotation == 0 ? canvasPoint : Pivot + Rotate(canvasPoint - Pivot, -Rotation);
        return Rect.Contains(p);
    }

    /// <summary>The axis-aligned box around the turned widget (equal to <see cref="Rect"/> without rotation).</summary>
    public UiRect Bounds
    {
        get
        {
            if (Rotation == 0) return Rect;
            var a = ToCanvas(new Vector2(Rect.X, Rect.Y));
            var b = ToCanvas(new Vector2(Rect.Right, Rect.Y));
            var c = ToCanvas(new Vector2(Rect.X, Rect.Bottom));
            var d = ToCanvas(new Vector2(Rect.Right, Rect.Bottom));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    private Vector2 ToCanvas(Vector2 unrotated) => Pivot + Rotate(unrotated - Pivot, Rotation);

    /// <summary>
    /// Maps a point of this widget's own unscaled frame (origin at its top-left corner, y down)
    /// to the canvas: children are laid out in this frame.
    /// </summary>
    public Vector2 LocalToCanvas(Vector2 local) => Pivot + Rotate((local - Size * PivotFraction) * Scale, Rotation);

    /// <summary>Turns a vector counter-clockwise on screen (y down) by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}
