namespace Tarnwick.Game.board;

/// <summary>The tags of the board's objects; the move, landing and escape checks look for these.</summary>
public static class Tags
{
    public const string Player = "Player";

    /// <summary>Enemy ships and monsters.</summary>
    public const string Enemies = "Enemies";

    public const string Island = "Island";

    /// <summary>Wrecks.</summary>
    public const string Bomp = "Bomp";

    /// <summary>Holes (the whirlpools): the player's ship that ends a step on one is carried off.</summary>
    public const string Respawn = "Respawn";
}
