using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// The five items: undo, escape, range combat, super cannon, tetra cannon. Each has a free
// count for the run and a bought count in the store; the free one is always spent first.
public sealed partial class GameMaster
{
    public const string UndoKey = StaticStrings.OwnedUndo;
    public const string EscapeKey = StaticStrings.OwnedEscape;
    public const string RangeCombatKey = StaticStrings.OwnedRangeCombat;
    public const string SuperCannonKey = StaticStrings.OwnedSuperCannon;
    public const string TetraCannonKey = StaticStrings.OwnedTetraCannon;

    private int Bought(string key) => World.Store.GetInt(key, 0);

    private static bool TreasureHuntLevel => StaticStrings.IsTreasureHunt(StaticStrings.CURRENTLEVEL);

    private static void Click() => SoundManager.instance?.clickedSound();

    /// <summary>Spends one: the free count if any is left, else one bought.</summary>
    private void Spend(ref int free, string key)
    {
        if (free > 0) free--;
        else if (Bought(key) > 0) World.Store.SetInt(key, Bought(key) - 1);
        UpdateInfoPanel(0, Transform.Position);
    }

    /// <summary>The undo item: takes the whole board and the score back one turn.</summary>
    public void Undo()
    {
        if (!Alive(player) || TurnBusy || TreasureHuntLevel) return;
        Click();
        if (StaticStrings.TOTALUNDO + Bought(UndoKey) <= 0)
        {
            notificationID = 2;
            ShowNotification();
            return;
        }
        if (scoreAddeds.Count <= 1)
        {
            ShowNotification();
            return;
        }
        Spend(ref StaticStrings.TOTALUNDO, UndoKey);
        World.FindObjectsOfType(turnPieces);
        pl.Clear();
        pl.AddRange(turnPieces);
        for (int i = 0; i < pl.Count; i++) pl[i].Undo();
        UndoScore();
        // An undo is over at once: no busy phase tells the settle point to store it.
        turnUnstored = true;
    }

    /// <summary>The escape item: the ship whirls away to a safe cell.</summary>
    public void Escape()
    {
        Click();
        if (!Alive(player) || TurnBusy) return;
        if (StaticStrings.TOTALESCAPE + Bought(EscapeKey) <= 0) return;
        Spend(ref StaticStrings.TOTALESCAPE, EscapeKey);
        player!.Escape();
    }

    /// <summary>Range combat: the next shot reaches 4 cells; it fires at once.</summary>
    public void AddRangeCombat()
    {
        Click();
        if (AnyPanelBlocksShot() || TurnBusy || TreasureHuntLevel) return;
        if (StaticStrings.TOTALRANGECOMBAT + Bought(RangeCombatKey) <= 0) return;
        if (rangerCombat != 3) return;
        Spend(ref StaticStrings.TOTALRANGECOMBAT, RangeCombatKey);
        rangerCombat = 4;
        if (Alive(player)) player!.ShotCanon();
    }

    /// <summary>Super cannon: the next shot fires four ways; it fires at once.</summary>
    public void SuperCannon()
    {
        Click();
        if (AnyPanelBlocksShot() || TurnBusy || TreasureHuntLevel) return;
        if (StaticStrings.TOTALSUPERCANNON + Bought(SuperCannonKey) <= 0)
        {
            UpdateInfoPanel(0, Transform.Position);
            return;
        }
        if (maxCannon == 4) return;
        Spend(ref StaticStrings.TOTALSUPERCANNON, SuperCannonKey);
        // A tetra cannon set and not yet fired goes back to the free count.
        if (maxCannon == 8) StaticStrings.TOTALTETRACANNON++;
        maxCannon = 4;
        if (Alive(player)) player!.ShotCanon();
        UpdateInfoPanel(0, Transform.Position);
    }

    /// <summary>Tetra cannon: the next shot fires all eight ways; it fires at once.</summary>
    public void TetraSuperCannon()
    {
        Click();
        if (AnyPanelBlocksShot() || TurnBusy || TreasureHuntLevel) return;
        if (StaticStrings.TOTALTETRACANNON + Bought(TetraCannonKey) <= 0) return;
        if (maxCannon == 8) return;
        Spend(ref StaticStrings.TOTALTETRACANNON, TetraCannonKey);
        if (maxCannon == 4) StaticStrings.TOTALSUPERCANNON++;
        maxCannon = 8;
        if (Alive(player)) player!.ShotCanon();
    }
}
