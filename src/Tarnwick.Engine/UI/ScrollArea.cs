using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.UI;

/// <summary>One step of a drag: the pointer now, its movement since the last event, and where the press began (canvas pixels).</summary>
public readonly record struct ScrollDragEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>
/// A viewport (this widget's own rectangle) over a larger <see cref="Content"/> rectangle that the
/// player drags. A press inside the area that moves further than <see cref="UiSystem.DragThreshold"/>
/// becomes a drag: the button under it is released without a click and the content follows the
/// pointer's movement since the press on the allowed axes. The content never leaves the viewport's edges while
/// <see cref="Clamped"/>. After a drag the content glides on with <see cref="Inertia"/>, and
/// <see cref="SnapTo"/> eases it to a chosen position (pages). Motion runs in real time, so a
/// paused game still scrolls. Children draw and take the pointer only inside the viewport while
/// <see cref="Clip"/> is on.
/// </summary>
public sealed class ScrollArea : UIWidget
{
    private RectTransform? content;
    private Vector2 snapTarget;

    /// <summary>The dragged rectangle; the first child with a RectTransform when the scene sets none.</summary>
    public RectTransform? Content
    {
        get
        {
            if (content is { IsDestroyed: false }) return content;
            content = null;
            var children = GameObject.Children;
            for (int i = 0; i < children.Count && content is null; i++)
                if (!children[i].IsDestroyed) content = children[i].GetBehaviour<RectTransform>();
            return content;
        }
        set => content = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Keep the content covering the viewport (or, when smaller, placed in it by its pivot).</summary>
    public bool Clamped { get; set; } = true;

    public bool Clip { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Share of the remaining distance a snap covers per second (capped at all of it in one frame).</summary>
    public float SnapRate { get; set; } = 10f;

    /// <summary>Glide speed of the content in its own units (anchored position) per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; internal set; }

    public bool IsSnapping { get; private set; }

    public Vector2 SnapTarget => snapTarget;

    /// <summary>Raised when a press turns into a drag; Delta is the whole movement since the press.</summary>
    public event Action<ScrollDragEvent>? OnBeginDrag;

    /// <summary>Raised for every frame the pointer moves during a drag (the first one right after the begin), after the content moved.</summary>
    public event Action<ScrollDragEvent>? OnDrag;

    public event Action<ScrollDragEvent>? OnEndDrag;

    /// <summary>The content's anchored position; setting it clamps (while <see cref="Clamped"/>).</summary>
    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Content is not { } c) return;
            c.AnchoredPosition = value;
            if (Clamped) ClampContent();
        }
    }

    /// <summary>Stops gliding and snapping; the content stays where it is.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        IsSnapping = false;
    }

    /// <summary>Eases the content to <paramref name="target"/> (an anchored position), ending exactly on it.</summary>
    public void SnapTo(Vector2 target)
    {
        snapTarget = target;
        IsSnapping = true;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content back inside the viewport on the scrolling axes; the glide stops on an axis that hit an edge.</summary>
    public void ClampContent()
    {
        if (Content is not { } c) return;
        var view = Rect.GetGeometry().Rect;
        var geometry = c.GetGeometry();
        var box = geometry.Rect;
        var parentScale = c.ParentGeometry().Scale;
        var position = c.AnchoredPosition;
        var velocity = Velocity;
        if (Horizontal && parentScale.X != 0)
        {
            float dx = Correction(view.X, view.Width, box.X, box.Width, c.Pivot.X);
            if (dx != 0) { position.X += dx / parentScale.X; velocity.X = 0; }
        }
        if (Vertical && parentScale.Y != 0)
        {
            float dy = Correction(view.Y, view.Height, box.Y, box.Height, c.Pivot.Y);
            if (dy != 0) { position.Y += dy / parentScale.Y; velocity.Y = 0; }
        }
        c.AnchoredPosition = position;
        Velocity = velocity;
    }

    /// <summary>How far (canvas pixels) the content must move along one axis to sit inside the viewport.</summary>
    private static float Correction(float view, float viewSize, float box, float boxSize, float pivot)
    {
        if (boxSize <= viewSize) return view + (viewSize - boxSize) * pivot - box;
        float min = view + viewSize - boxSize, max = view;
        return box < min ? min - box : box > max ? max - box : 0;
    }

    internal void BeginDrag(in ScrollDragEvent e)
    {
        IsDragging = true;
        StopMovement();
        OnBeginDrag?.Invoke(e);
    }

    internal void Drag(in ScrollDragEvent e, float unscaledDelta)
    {
        if (Content is { } c)
        {
            var parentScale = c.ParentGeometry().Scale;
            var move = new Vector2(
                Horizontal && parentScale.X != 0 ? e.Delta.X / parentScale.X : 0,
                Vertical && parentScale.Y != 0 ? e.Delta.Y / parentScale.Y : 0);
            c.AnchoredPosition += move;
            if (unscaledDelta > 0)
            {
                // Smoothed so that one jittery frame at release does not fling the content.
                float k = Math.Min(1f, 10f * unscaledDelta);
                Velocity = Vector2.Lerp(Velocity, move / unscaledDelta, k);
            }
            if (Clamped) ClampContent();
        }
        OnDrag?.Invoke(e);
    }

    internal void EndDrag(in ScrollDragEvent e)
    {
        IsDragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
        OnEndDrag?.Invoke(e);
    }

    protected override void Update()
    {
        if (IsDragging || Content is not { } c) return;
        float dt = World.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (IsSnapping)
        {
            var position = c.AnchoredPosition;
            var remaining = snapTarget - position;
            position += remaining * Math.Min(1f, SnapRate * dt);
            if (Vector2.DistanceSquared(position, snapTarget) < 0.25f)
            {
                position = snapTarget;
                IsSnapping = false;
            }
            c.AnchoredPosition = position;
            return;
        }
        if (Velocity == Vector2.Zero) return;
        c.AnchoredPosition += Velocity * dt;
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
        if (Clamped) ClampContent();
    }
}
