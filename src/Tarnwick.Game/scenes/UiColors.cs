using Tarnwick.Engine.Core;

namespace Tarnwick.Game.scenes;

/// <summary>Colours of the game's panels, buttons and letters. Panels are opaque: nothing behind one shows through its text.</summary>
public static class UiColors
{
    public static readonly Color PanelColor = Color.FromBytes(58, 36, 22);
    public static readonly Color ButtonColor = Color.FromBytes(196, 140, 52);
    public static readonly Color TextColor = Color.FromBytes(255, 244, 220);
    public static readonly Color Backdrop = Color.FromBytes(0, 0, 0, 166);

    /// <summary>The dark edge round the game's letters, so they read over the sea and the plates.</summary>
    public static readonly Color TextOutline = Color.FromBytes(30, 18, 10, 200);

    /// <summary>A caption's ink while its button is held: the letters sink with the plate.</summary>
    public static readonly Color PressedTextColor = Color.FromBytes(214, 198, 168);
}
