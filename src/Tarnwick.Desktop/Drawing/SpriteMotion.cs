using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Drawing;

/// <summary>The ambient motions the renderer gives a sprite of its own accord, beside what the game moves.</summary>
[Flags]
internal enum Motion
{
    /// <summary>Drawn as the game places it.</summary>
    None = 0,

    /// <summary>Rides the swell: grows and shrinks a little, rocks and lifts (see <see cref="ShipPose.Bob"/>).</summary>
    Bob = 1,

    /// <summary>Arms that sway against a still body (see <see cref="ShipPose.Tentacles"/>).</summary>
    Sway = 2,

    /// <summary>Turns round and round at <see cref="SpriteMotion.WhirlDegreesPerSecond"/>.</summary>
    Whirl = 4,

    /// <summary>Flames that flicker over it and smoke that curls up from it.</summary>
    Flicker = 8,
}

/// <summary>
/// Which sprite moves how, looked up by name the way the art library finds a painter; a name
/// not in the table does not move of its own accord.
/// </summary>
internal static class SpriteMotion
{
    /// <summary>How fast a whirlpool turns, clockwise on the screen.</summary>
    public const float WhirlDegreesPerSecond = 75;

    private static readonly Dictionary<string, Motion> Table = new(StringComparer.Ordinal)
    {
        [SpriteNames.Board] = Motion.None,
        [SpriteNames.Island1] = Motion.None,
        [SpriteNames.Island2] = Motion.None,
        [SpriteNames.Cannonball] = Motion.None,
        [SpriteNames.HuntCovered] = Motion.None,
        [SpriteNames.HuntDug] = Motion.None,
        [SpriteNames.HuntGrave] = Motion.None,
        [SpriteNames.HuntTreasure] = Motion.None,
        [SpriteNames.HuntSkull] = Motion.None,
        [SpriteNames.HuntTreasureLost] = Motion.None,
        [SpriteNames.HuntCursor] = Motion.None,
        [SpriteNames.HandPress] = Motion.None,
        [SpriteNames.HandUp] = Motion.None,
        [SpriteNames.Hole] = Motion.Whirl,
        [SpriteNames.Wreck] = Motion.Flicker,
        [SpriteNames.PlayerShip] = Motion.Bob,
        [SpriteNames.BlackShip] = Motion.Bob,
        [SpriteNames.RedShip] = Motion.Bob,
        [SpriteNames.BlueShip] = Motion.Bob,
        [SpriteNames.GhostShip] = Motion.Bob,
        [SpriteNames.Monster] = Motion.Bob | Motion.Sway,
    };

    /// <summary>The sprite names the table knows.</summary>
    public static IEnumerable<string> Names => Table.Keys;

    public static Motion Of(string sprite) => Table.GetValueOrDefault(sprite);
}
