using System.Numerics;

namespace Tarnwick.Game.board;

// The turn decision of every enemy kind.
public sealed partial class Player
{
    /// <summary>Distance beyond which the nearest step finds nothing better than Up.</summary>
    private const float NearestStepHorizon = 10f;

    /// <summary>Chase heuristic's starting value: more than any king-move distance on the board.</summary>
    private const int ChaseHorizon = 11;

    /// <summary>The monster hunts a player's ship within this distance and wanders otherwise.</summary>
    public const float MonsterHuntRadius = 2.5f;

    /// <summary>One enemy's turn: choose a direction by its kind's rule and step that way.</summary>
    public void AIEnemy()
    {
        if (typeAI is AIType.Player or AIType.NoAI) return;
        var target = Master?.player;
        if (!Alive(target)) return;
        var offset = target!.Position - Position;
        directToPlayer = new Vector2(offset.X, offset.Y);
        // Standing on the player's cell (sunk there by a ball before it could ram): nothing to do
        // this turn, but the turn is recorded, or every undo after it would put this piece back
        // one turn out of step with the rest of the board.
        if (directToPlayer.Length() < 1f)
        {
            AddUndoRecord(IsSunk ? -1 : currentDirect);
            return;
        }

        int d;
        switch (typeAI)
        {
            case AIType.BlackEnemy:
                d = GetDirectNextMove(false);
                break;
            case AIType.Monster:
                d = GetDirectNextMoveMonster();
                // A hunt with no acceptable step falls back to Up unchecked; a monster never leaves
                // the water for an island, a wreck or a hole, so it keeps its cell instead.
                if (d < 0 || !CheckDirectCanMoveMonster(directs[d]))
                {
                    // Boxed in on its walk: it keeps its cell this turn and still records the turn for undo.
                    AddUndoRecord(IsSunk ? -1 : currentDirect);
                    return;
                }
                break;
            default:
                d = GetDirectMoveNext();
                // With no acceptable step the chase falls back to Up unchecked: onto an island or a
                // wreck the ship sinks, but it never sails into a whirlpool, where nothing would
                // ever end its turn afloat. It keeps its cell instead, claimed so no one rams it there.
                if (!CheckDirectCanMove(directs[d]) && HoleAt(Position + directs[d]))
                {
                    MapLoader.instance?.listPosMoveNext.Add(Position);
                    AddUndoRecord(IsSunk ? -1 : currentDirect);
                    return;
                }
                break;
        }
        currentDirect = d;
        StepCommand(d);
    }

    /// <summary>The nearest step: the direction whose target cell is closest to the player's ship (ties to the lower index).</summary>
    public int GetDirectNextMove(bool smart)
    {
        var board = MapLoader.instance;
        var playerPos = Master?.player is { } p && Alive(p) ? p.Position : Position;
        float best = NearestStepHorizon;
        int choice = 0;
        for (int i = 0; i < 8; i++)
        {
            var target = Position + directs[i];
            float dist = Vector3.Distance(target, playerPos);
            if (!(dist < best)) continue;
            if (smart)
            {
                if (!CheckDirectCanMove(directs[i])) continue;
                if (board is not null && board.listPosMoveNext.Contains(target)) continue;
                if (typeAI == AIType.GhostEnemy && board is not null && board.listPositionCanShot.Contains(target)) continue;
            }
            choice = i;
            best = dist;
        }
        board?.listPosMoveNext.Add(Position + directs[choice]);
        return choice;
    }

    /// <summary>The chase of red, blue and ghost ships: least king-move distance to the player's ship, at random among equals.</summary>
    public int GetDirectMoveNext()
    {
        var board = MapLoader.instance;
        var playerPos = Master?.player is { } p && Alive(p) ? p.Position : Position;
        open.Clear();
        int best = ChaseHorizon;
        for (int i = 0; i < 8; i++)
        {
            var target = Position + directs[i];
            if (!CheckDirectCanMove(directs[i])) continue;
            if (board is not null && board.listPosMoveNext.Contains(target)) continue;
            if (typeAI == AIType.GhostEnemy && board is not null && board.listPositionCanShot.Contains(target)) continue;
            int h = GetH(target, playerPos);
            if (h < best)
            {
                open.Clear();
                best = h;
                open.Add(i);
            }
            else if (h == best)
            {
                open.Add(i);
            }
        }
        if (best == 1 || open.Count == 0) return GetDirectNextMove(true);
        int choice = open[World.Random.Range(0, open.Count)];
        board?.listPosMoveNext.Add(Position + directs[choice]);
        return choice;
    }

    /// <summary>The monster: the nearest step when the player's ship is within reach, else a random open direction; -1 when boxed in.</summary>
    public int GetDirectNextMoveMonster()
    {
        var playerPos = Master?.player is { } p && Alive(p) ? p.Position : Position;
        if (Vector3.Distance(Position, playerPos) <= MonsterHuntRadius) return GetDirectNextMove(true);

        // Drawing until a direction passes would never end for a boxed-in monster: look first.
        bool anyOpen = false;
        for (int i = 0; i < 8 && !anyOpen; i++) anyOpen = CheckDirectCanMoveMonster(directs[i]);
        if (!anyOpen) return -1;
        while (true)
        {
            int d = World.Random.Range(0, 8);
            if (CheckDirectCanMoveMonster(directs[d])) return d;
        }
    }

    /// <summary>A whirlpool (hole) lies on <paramref name="cell"/>.</summary>
    private static bool HoleAt(Vector3 cell)
    {
        var holes = MapLoader.instance?.Holes ?? [];
        for (int i = 0; i < holes.Length; i++)
            if (Alive(holes[i]) && Vector3.Distance(holes[i].Transform.Position, cell) < 0.1f) return true;
        return false;
    }

    /// <summary>King-move distance between two cells, truncated to an integer.</summary>
    public static int GetH(Vector3 a, Vector3 b) => (int)MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
}
