using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.frontend;

/// <summary>
/// Keeps a panel inside the screen's safe area (clear of notches): when created and whenever the
/// safe area changes, the panel's anchors are set to the area's corners as fractions of the
/// screen. Both are canvas pixels from the top left, as the anchors are. On a desktop the safe
/// area is the whole canvas.
/// </summary>
public sealed class SafeArea : Behaviour
{
    /// <summary>The object's own rectangle, taken when it is created.</summary>
    public RectTransform? Panel;

    /// <summary>The area applied last; empty until the first.</summary>
    public (float X, float Y, float Width, float Height) LastSafeArea;

    protected override void Awake()
    {
        Panel = GameObject.GetBehaviour<RectTransform>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var screen = World.Screen;
        var area = screen.SafeArea;
        if (area == LastSafeArea) return;
        LastSafeArea = area;
        if (Panel is null || screen.Width <= 0 || screen.Height <= 0) return;
        var size = new Vector2(screen.Width, screen.Height);
        var at = new Vector2(area.X, area.Y);
        Panel.AnchorMin = at / size;
        Panel.AnchorMax = (at + new Vector2(area.Width, area.Height)) / size;
    }
}
