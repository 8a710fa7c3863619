namespace Tarnwick.Game.scenes;

/// <summary>Physics layers of the board's objects and the masks the pieces look through.</summary>
public static class BoardLayers
{
    /// <summary>The player's ship; one of the two ship layers that cannon fire sinks.</summary>
    public const int PlayerShip = 8;

    public const int Island = 9;

    /// <summary>Enemy ships; the other ship layer that cannon fire sinks.</summary>
    public const int EnemyShip = 10;

    /// <summary>Monsters stop cannonballs but are never sunk by them.</summary>
    public const int Monster = 11;

    public const int Wreck = 12;
    public const int Hole = 13;

    /// <summary>The sea under the board: where a double tap may start.</summary>
    public const int Tap = 14;

    /// <summary>The treasure hunt's tiles, which a tap's ray looks for.</summary>
    public const int HuntTile = 15;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>What a piece can land on.</summary>
    public static readonly int Landing = Mask(PlayerShip, EnemyShip, Monster, Island, Wreck, Hole);

    /// <summary>What the player's ship looks at before a step: ships, monsters, islands, wrecks (holes let it pass).</summary>
    public static readonly int PlayerMoveCheck = Mask(EnemyShip, Monster, Island, Wreck);

    /// <summary>What red, blue and ghost ships and monsters look at before a step: islands, wrecks and holes.</summary>
    public static readonly int EnemyMoveCheck = Mask(Island, Wreck, Hole);

    /// <summary>Black ships only ever look for holes.</summary>
    public static readonly int BlackMoveCheck = Mask(Hole);

    /// <summary>What a cannonball stops at.</summary>
    public static readonly int CannonShot = Mask(PlayerShip, EnemyShip, Monster, Island, Wreck);
}
