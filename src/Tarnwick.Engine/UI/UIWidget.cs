using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.UI;

/// <summary>
/// Base of every widget the UI system keeps: images, texts, buttons and scroll areas. A widget
/// lays out by its object's <see cref="RectTransform"/> (added with the widget when the object
/// has none). A disabled widget, or one on an inactive object, is neither drawn nor hit.
/// </summary>
public abstract class UIWidget : Behaviour
{
    private RectTransform? rect;

    /// <summary>The widget takes the pointer: it is hit, blocks what lies below, and hands presses to the nearest button above it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect
    {
        get
        {
            if (rect is null || rect.IsDestroyed)
                rect = GameObject.GetBehaviour<RectTransform>() ?? GameObject.AddBehaviour<RectTransform>();
            return rect;
        }
    }

    internal override void OnRegister()
    {
        // Every widget lays out by a RectTransform; the scene normally adds it first.
        if (GameObject.GetBehaviour<RectTransform>() is null) GameObject.AddBehaviour<RectTransform>();
        World.UI.Register(this);
    }

    internal override void OnUnregister() => World.UI.Unregister(this);
}

/// <summary>A widget the host draws: an image or a text, tinted by <see cref="Color"/>.</summary>
public abstract class UIGraphic : UIWidget
{
    /// <summary>Tint with straight alpha; a fade animates the alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn in grey, the look of something that cannot be used now (it still takes the pointer).</summary>
    public bool Greyed { get; set; }

    private (Color Color, bool Greyed) builtLook;

    internal override void KeepBuiltState()
    {
        builtLook = (Color, Greyed);
        KeepBuiltGraphic();
    }

    internal override void RestoreBuiltState()
    {
        (Color, Greyed) = builtLook;
        RestoreBuiltGraphic();
    }

    private protected virtual void KeepBuiltGraphic() { }

    private protected virtual void RestoreBuiltGraphic() { }
}

/// <summary>
/// Marks a root widget object as a canvas. Canvases draw in <see cref="SortOrder"/> (lower first,
/// ties in creation order); a root without one draws as sort order 0.
/// </summary>
public sealed class UICanvas : Behaviour
{
    public int SortOrder { get; set; }
}

/// <summary>
/// Settings for a whole subtree of widgets. With <see cref="BlocksPointer"/> off, nothing at or
/// below this object takes the pointer: a panel on its way out still shows but can no longer be
/// pressed, and what lies under it can.
/// </summary>
public sealed class UIGroup : Behaviour
{
    public bool BlocksPointer { get; set; } = true;
}
