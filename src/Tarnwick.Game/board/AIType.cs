namespace Tarnwick.Game.board;

/// <summary>The kind of a piece: who steers it and how it collides.</summary>
public enum AIType
{
    Player = 0,
    BlackEnemy = 1,
    BlueEnemy = 2,
    RedEnemy = 3,
    GhostEnemy = 4,
    Monster = 5,
    NoAI = 6,
}
