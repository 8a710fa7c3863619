using Tarnwick.Game.board;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// A ship walled in by wrecks, islands and the edge: the enemies left can never reach it and its
// shots can never reach them, so without a rule the level would wait for ever for a move that
// cannot come.
public sealed partial class GameMaster
{
    /// <summary>Seconds the walled-in notices stand.</summary>
    private const float StrandedNoticeSeconds = 4f;

    public const string StrandedWarning = "Walled in! Use an escape or an undo to break out.";
    public const string StrandedLoss = "Walled in by wrecks: the ship is lost.";

    /// <summary>Seconds the walled-in ship takes to go under, as a rammed one does.</summary>
    private const float StrandedSinkSeconds = 0.8f;

    /// <summary>The break-out notice was shown for this stranding.</summary>
    private bool strandedWarned;

    /// <summary>
    /// Runs once the turn has settled. While an escape or an undo is left the player is told how
    /// to break out; with neither, the ship is lost like a rammed one (a life, or game over).
    /// </summary>
    private void CheckStranded()
    {
        if (!Alive(player) || !IsStranded(player!))
        {
            strandedWarned = false;
            return;
        }
        if (CanBreakOut())
        {
            if (!strandedWarned) World.Toasts.Show(StrandedWarning, StrandedNoticeSeconds);
            strandedWarned = true;
            return;
        }
        strandedWarned = false;
        World.Toasts.Show(StrandedLoss, StrandedNoticeSeconds);
        var ship = player!;
        MapLoader.instance?.Explose(ship.Position);
        playerDying = true;
        ship.disableShip(ship.GameObject, StrandedSinkSeconds);
        World.Destroy(ship.GameObject, StrandedSinkSeconds);
    }

    /// <summary>
    /// Stranded: none of the ship's eight steps is open, no enemy ship or monster is beside it
    /// (that one could still ram it, or be shot once the ship turns), and a red, blue or ghost
    /// ship is still afloat. Those never cross wrecks or islands and every line to the ship runs
    /// through a wall; black ships run onto the walls and sink, so boards of only those still end.
    /// </summary>
    public bool IsStranded(Player ship)
    {
        for (int d = 0; d < 8; d++)
            if (ship.CheckDirectCanMove(ship.directs[d])) return false;
        var board = MapLoader.instance;
        if (board is null) return false;
        if (AnyAfloatBeside(board.BlackShip, ship) || AnyAfloatBeside(board.RedShip, ship) || AnyAfloatBeside(board.BlueShip, ship)
            || AnyAfloatBeside(board.GhostShip, ship) || AnyAfloatBeside(board.Monsters, ship)) return false;
        return AnyAfloat(board.RedShip) || AnyAfloat(board.BlueShip) || AnyAfloat(board.GhostShip);
    }

    /// <summary>An escape is left, or an undo that has a turn to take back.</summary>
    private bool CanBreakOut() =>
        StaticStrings.TOTALESCAPE + Bought(EscapeKey) > 0
        || (StaticStrings.TOTALUNDO + Bought(UndoKey) > 0 && scoreAddeds.Count > 1);

    private static bool AnyAfloatBeside(List<Player> kind, Player ship)
    {
        for (int i = 0; i < kind.Count; i++)
            if (Alive(kind[i]) && !kind[i].IsSunk && Player.GetH(kind[i].Position, ship.Position) <= 1) return true;
        return false;
    }

    private static bool AnyAfloat(List<Player> kind)
    {
        for (int i = 0; i < kind.Count; i++)
            if (Alive(kind[i]) && !kind[i].IsSunk) return true;
        return false;
    }
}
