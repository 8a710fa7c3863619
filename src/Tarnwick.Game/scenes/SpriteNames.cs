namespace Tarnwick.Game.scenes;

/// <summary>The pictures the game names; the host paints one for each.</summary>
public static class SpriteNames
{
    public const string Board = "board";
    public const string Island1 = "island1";
    public const string Island2 = "island2";
    public const string Hole = "hole";
    public const string Wreck = "wreck";
    public const string PlayerShip = "ship_player";
    public const string BlackShip = "ship_black";
    public const string RedShip = "ship_red";
    public const string BlueShip = "ship_blue";
    public const string GhostShip = "ship_ghost";
    public const string Monster = "monster";
    public const string Cannonball = "cannonball";

    /// <summary>The treasure hunt's tiles: covered sand, a dug empty spot, a dug grave, and what is placed on a tile.</summary>
    public const string HuntCovered = "hunt_covered";
    public const string HuntDug = "hunt_dug";
    public const string HuntGrave = "hunt_grave";
    public const string HuntTreasure = "hunt_treasure";
    public const string HuntSkull = "hunt_skull";

    /// <summary>Where the treasure lay, shown after a lost hunt.</summary>
    public const string HuntTreasureLost = "hunt_treasure_lost";

    /// <summary>The keyboard's cursor over the tiles.</summary>
    public const string HuntCursor = "hunt_cursor";

    /// <summary>The tutorial's hand, finger down on the glass and lifted.</summary>
    public const string HandPress = "hand_press";
    public const string HandUp = "hand_up";

    /// <summary>The sailing animation of each direction, Up first, clockwise.</summary>
    public static readonly string[] Sail =
        ["sail_up", "sail_upright", "sail_right", "sail_downright", "sail_down", "sail_downleft", "sail_left", "sail_upleft"];

    public const string EscapeOut = "escape_out";
    public const string EscapeIn = "escape_in";
}

/// <summary>The effect kinds the host draws.</summary>
public static class EffectKinds
{
    public const string Explosion = "explosion";
    public const string Splash = "splash";
    public const string Muzzle = "muzzle";
    public const string Wake = "wake";

    /// <summary>A button's click burst, drawn among the widgets.</summary>
    public const string Click = "click";
}
