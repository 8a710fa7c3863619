using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Shows the <see cref="EffectMarker"/> of its object among the widgets (a button's click burst):
/// the host draws the effect by kind and age in the widget's box, in the widgets' draw order.
/// It never takes the pointer.
/// </summary>
public sealed class UIEffect : UIGraphic
{
    public UIEffect() => RaycastTarget = false;

    /// <summary>The effect to draw, or null when the object has none.</summary>
    public EffectMarker? Marker => GameObject.GetBehaviour<EffectMarker>();
}
