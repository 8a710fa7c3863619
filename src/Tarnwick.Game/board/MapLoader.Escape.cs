/*
 * Works out where the player's ship may escape to on the current board. GetPosCanNotEscape gathers
 * the blocked and threatened cells in listPositionCanNotEsCape, and HasSafeEscapeCell only reads
 * that list, so the rebuild has to run first after pieces move. FarthestFromEnemies ignores the
 * list and its threatened neighbour cells: it tests the pieces themselves, yet still uses the
 * Holes array as last refreshed. Cells are compared by exact coordinates, so a piece between two
 * cells matches no candidate.
 */
using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Game.board;

// The cells an escape may not land on.
public sealed partial class MapLoader
{
    /// <summary>Rebuilds the unsafe cells: holes, islands, afloat enemies, every enemy's neighbours, wrecks.</summary>
    public void GetPosCanNotEscape()
    {
        listPositionCanNotEsCape.Clear();
        RefreshHoles();
        for (int i = 0; i < Holes.Length; i++) AddUnsafe(Holes[i].Transform.Position);
        for (int i = 0; i < Islands.Count; i++)
            if (Alive(Islands[i])) AddUnsafe(Islands[i].Transform.Position);
        AddThreats(BlackShip);
        AddThreats(RedShip);
        AddThreats(BlueShip);
        AddThreats(GhostShip);
        AddThreats(Monsters);
        for (int i = 0; i < Bomps.Count; i++) AddUnsafe(Bomps[i]);
    }

    private readonly List<GameObject> foundHoles = new(32);

    /// <summary>The holes as the board has them now; a new array only when they changed (they stand still in play).</summary>
    private void RefreshHoles()
    {
        World.FindAllWithTag(Tags.Respawn, foundHoles);
        // Order counts as well as content: the same holes found in another sequence also give a
        // new array. The count is compared first, which keeps the index into foundHoles in range.
        bool same = foundHoles.Count == Holes.Length;
        for (int i = 0; same && i < Holes.Length; i++) same = ReferenceEquals(foundHoles[i], Holes[i]);
        if (!same) Holes = foundHoles.ToArray();
    }

    private void AddThreats(List<Player> kind)
    {
        // This shortens the board's own list, so the scans below that test only IsSunk no longer
        // meet the removed pieces.
        kind.RemoveAll(p => !Alive(p));
        for (int i = 0; i < kind.Count; i++)
        {
            var p = kind[i];
            if (!p.IsSunk) AddUnsafe(p.Position);
            // Runs for sunk pieces too: their own cell stays open, but the cells around them are
            // still marked.
            for (int d = 0; d < 8; d++) AddUnsafe(p.Position + p.directs[d]);
        }
    }

    private void AddUnsafe(Vector3 cell)
    {
        // Neighbouring enemies share cells, so the test keeps each cell in the list once.
        if (!listPositionCanNotEsCape.Contains(cell)) listPositionCanNotEsCape.Add(cell);
    }

    /// <summary>Is any candidate cell (x and y from -5 to 4) left out of the unsafe cells?</summary>
    public bool HasSafeEscapeCell()
    {
        for (int x = -BoardHalf; x < BoardHalf; x++)
            for (int y = -BoardHalf; y < BoardHalf; y++)
                if (!listPositionCanNotEsCape.Contains(new Vector3(x, y, 0))) return true;
        return false;
    }

    /// <summary>The candidate cell not standing on a hole, island, wreck or afloat enemy that is farthest from its nearest enemy.</summary>
    public Vector3 FarthestFromEnemies()
    {
        var best = Vector3.Zero;
        // Below any real distance, so the first unoccupied cell is always taken; Vector3.Zero
        // comes back only when every candidate is occupied.
        float bestDistance = -1;
        for (int x = -BoardHalf; x < BoardHalf; x++)
        {
            for (int y = -BoardHalf; y < BoardHalf; y++)
            {
                var cell = new Vector3(x, y, 0);
                if (IsOccupied(cell)) continue;
                float nearest = float.MaxValue;
                NearestEnemy(BlackShip, cell, ref nearest);
                NearestEnemy(RedShip, cell, ref nearest);
                NearestEnemy(BlueShip, cell, ref nearest);
                NearestEnemy(GhostShip, cell, ref nearest);
                NearestEnemy(Monsters, cell, ref nearest);
                // Strictly greater, so a tie keeps the earlier cell, lowest x and then lowest y.
                // With one enemy at (3, 0), (-5, -5) wins at about 9.4. With no enemy afloat every
                // cell ties at float.MaxValue and the first unoccupied one wins.
                if (nearest > bestDistance)
                {
                    bestDistance = nearest;
                    best = cell;
                }
            }
        }
        return best;
    }

    private bool IsOccupied(Vector3 cell)
    {
        for (int i = 0; i < Holes.Length; i++)
            if (Holes[i].Transform.Position == cell) return true;
        for (int i = 0; i < Islands.Count; i++)
            if (Islands[i].Transform.Position == cell) return true;
        if (Bomps.Contains(cell)) return true;
        return IsAfloatAt(BlackShip, cell) || IsAfloatAt(RedShip, cell) || IsAfloatAt(BlueShip, cell)
            || IsAfloatAt(GhostShip, cell) || IsAfloatAt(Monsters, cell);
    }

    private static bool IsAfloatAt(List<Player> kind, Vector3 cell)
    {
        for (int i = 0; i < kind.Count; i++)
            if (!kind[i].IsSunk && kind[i].Position == cell) return true;
        return false;
    }

    /// <summary>
    /// Lowers nearest only when this kind has a closer piece afloat, so chained calls leave the
    /// minimum over all kinds.
    /// </summary>
    private static void NearestEnemy(List<Player> kind, Vector3 cell, ref float nearest)
    {
        for (int i = 0; i < kind.Count; i++)
        {
            if (kind[i].IsSunk) continue;
            float d = Vector3.Distance(kind[i].Position, cell);
            if (d < nearest) nearest = d;
        }
    }
}
