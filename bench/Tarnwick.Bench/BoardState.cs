using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.board;
using Tarnwick.Game.match;

namespace Tarnwick.Bench;

/// <summary>One piece of a copied board: its kind, cell, facing and whether it is sunk.</summary>
public readonly record struct PieceState(AIType Kind, Vector3 Position, int Facing, bool Sunk);

/// <summary>
/// A settled board as data: every piece in the order its world lists them (the order the enemy
/// turn takes them, so claims fall the same way), the islands, the wrecks and the cannon items
/// in force. What the look-ahead copies from the real game and from one try to the next.
/// </summary>
public sealed class BoardState
{
    public required PieceState Ship { get; init; }
    public required PieceState[] Enemies { get; init; }
    public required Vector3[] Islands { get; init; }
    public required Vector3[] Wrecks { get; init; }
    public int RangerCombat { get; init; } = 3;
    public int MaxCannon { get; init; } = 2;

    /// <summary>The board of a world whose board and match controller are given (its statics need not be current).</summary>
    public static BoardState Capture(World world, MapLoader board, GameMaster master)
    {
        var pieces = new List<Player>();
        world.FindObjectsOfType(pieces);
        var ship = master.player!;
        return new BoardState
        {
            Ship = Of(ship),
            Enemies = pieces.Where(p => p != ship && p.typeAI != AIType.Player).Select(Of).ToArray(),
            Islands = board.Islands.Where(Behaviour.Alive).Select(i => i.Transform.Position).ToArray(),
            Wrecks = board.Bomps.ToArray(),
            RangerCombat = master.rangerCombat,
            MaxCannon = master.maxCannon,
        };
    }

    private static PieceState Of(Player p) => new(p.typeAI, p.Position, p.currentDirect, p.IsSunk);

    public IEnumerable<PieceState> Afloat => Enemies.Where(e => !e.Sunk);

    /// <summary>Enemy ships (not monsters) still afloat: the level is won when there are none.</summary>
    public int ShipsAfloat => Enemies.Count(e => !e.Sunk && e.Kind != AIType.Monster);

    private static readonly string[] FacingNames = ["Up", "UpRight", "Right", "DownRight", "Down", "DownLeft", "Left", "UpLeft"];

    /// <summary>
    /// The board as an 11 x 11 picture in the letters of the game tests' board pictures (top row
    /// y = 5), O for the holes, then the ship's facing: what a trace of the bot prints.
    /// </summary>
    public string Picture()
    {
        var grid = new char[11][];
        for (int r = 0; r < 11; r++) grid[r] = "...........".ToCharArray();
        void Put(Vector3 at, char c)
        {
            int x = (int)MathF.Round(at.X) + 5, y = 5 - (int)MathF.Round(at.Y);
            if (x is >= 0 and < 11 && y is >= 0 and < 11) grid[y][x] = c;
        }
        foreach (var hole in Tarnwick.Game.scenes.PlayGameScene.HoleCells) Put(hole, 'O');
        foreach (var w in Wrecks) Put(w, 'W');
        foreach (var i in Islands) Put(i, 'I');
        foreach (var e in Afloat)
            Put(e.Position, e.Kind switch { AIType.BlackEnemy => 'B', AIType.RedEnemy => 'R', AIType.BlueEnemy => 'U', AIType.GhostEnemy => 'G', _ => 'M' });
        Put(Ship.Position, 'P');
        string facing = Ship.Facing is >= 0 and < 8 ? FacingNames[Ship.Facing] : "none";
        return string.Join('\n', grid.Select(r => new string(r))) + $"\nfacing {facing}, range {RangerCombat}, barrels {MaxCannon}";
    }
}
