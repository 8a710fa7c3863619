using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// The stored endless run: score, level, lives, free items and kills under their keys, with the
// board beside them, so a run can be left and continued. Level mode stores no run. Besides the
// pause and the quit, every settled turn stores it, so a kill or a power cut loses at most the
// turn under way.
public sealed partial class GameMaster
{
    /// <summary>Read defaults of the stored run: a run with no stored lives has 3, with no stored undos 5.</summary>
    private const int StoredLevelDefault = 1, StoredLivesDefault = 3, StoredUndoDefault = 5;

    /// <summary>The 17 keys of the run's values; "Continue" and "StartLevel" are the two markers beside them.</summary>
    private static readonly string[] RunValueKeys =
    [
        StaticStrings.CurrentScore, StaticStrings.CurrentTotalScore, StaticStrings.CurrentLevel, StaticStrings.CurrentLive,
        StaticStrings.CurrentFreeUndo, StaticStrings.CurrentFreeSuperCannon, StaticStrings.CurrentFreeTetraCannon,
        StaticStrings.CurrentFreeRangeCombat, StaticStrings.CurrentFreeEscape,
        StaticStrings.CurrentBlackKilled, StaticStrings.CurrentRedKilled, StaticStrings.CurrentBlueKilled, StaticStrings.CurrentGhostKilled,
        StaticStrings.CurrentTotalBlackKilled, StaticStrings.CurrentTotalRedKilled, StaticStrings.CurrentTotalBlueKilled, StaticStrings.CurrentTotalGhostKilled,
    ];

    /// <summary>A turn or an undo changed the board since the run was last stored at rest.</summary>
    private bool turnUnstored;

    /// <summary>Endless mode outside treasure-hunt levels: the only place a mid-level run is stored or cleared.</summary>
    private static bool StoresMidLevelRun => StaticStrings.EndlessMode && !StaticStrings.IsTreasureHunt(StaticStrings.CURRENTLEVEL);

    /// <summary>
    /// Stores the run mid-level with its board (the pause panel, and the game being quit). A
    /// board whose level has ended (an end panel or the continue offer is open), whose ship is
    /// lost, or whose ship is whirling (it may stand on the whirlpool that carries it off) is
    /// nothing to continue: the run stored before it stands, as it would had nothing been stored since.
    /// </summary>
    public void SaveData()
    {
        if (!StoresMidLevelRun) return;
        string? notNow = !started ? "no board is in play" : leavingScene ? "the scene is being left" : MatchEnded ? "the level has ended" : ShipLost ? "the ship is lost"
            : player!.startingEscape ? "the ship is whirling" : null;
        if (notNow is not null)
        {
            World.Log.Info($"The run is not stored now ({notNow}); the run stored last stands.");
            return;
        }
        ClearData();
        var store = World.Store;
        WriteRunValues(store, ScoreValue, StaticStrings.CURRENTLEVEL, StaticStrings.BLACKKILLED, StaticStrings.REDKILLED,
            StaticStrings.BLUEKILLED, StaticStrings.GHOSTKILLED);
        store.SetInt(StaticStrings.CONTINUE, 1);
        store.SetInt(StaticStrings.STARTLEVEL, 0);
        MapLoader.instance?.SaveData();
    }

    /// <summary>
    /// The settle point, every frame after the turn's own checks: once a turn (or an undo) has
    /// come to rest, the run is stored as the pause stores it. A turn under way only marks it; an
    /// end panel or a lost ship holds it back, as <see cref="TurnBusy"/> says, and
    /// <see cref="SaveData"/> keeps level mode and the treasure hunt out. A settled frame costs a
    /// flag test; the store writes its file a moment later, off the frame.
    /// </summary>
    private void StoreSettledTurn()
    {
        if (!started) return;
        if (TurnBusy)
        {
            // An open end panel is no turn: what it stored stands until its button leads on.
            if (!MatchEnded) turnUnstored = true;
            return;
        }
        if (!turnUnstored) return;
        turnUnstored = false;
        SaveData();
    }

    /// <summary>
    /// Stores the run at a level boundary: the next level, a score of 0 and no kills of the
    /// level. The board is not stored; the one stored earlier is left and ignored, since
    /// "StartLevel" 1 builds the next board fresh. Called on and for treasure-hunt levels too.
    /// </summary>
    public void SaveDataWhenLevelComplate()
    {
        if (!StaticStrings.EndlessMode) return;
        var store = World.Store;
        WriteRunValues(store, 0, LevelAfter(StaticStrings.CURRENTLEVEL), 0, 0, 0, 0);
        store.SetInt(StaticStrings.CONTINUE, 1);
        store.SetInt(StaticStrings.STARTLEVEL, 1);
    }

    private static void WriteRunValues(IPreferenceStore store, int score, int level, int black, int red, int blue, int ghost)
    {
        store.SetInt(StaticStrings.CurrentScore, score);
        store.SetInt(StaticStrings.CurrentTotalScore, StaticStrings.TOTALSCOREENDLESS);
        store.SetInt(StaticStrings.CurrentLevel, level);
        store.SetInt(StaticStrings.CurrentLive, StaticStrings.CURRENTLIVESPLAYER);
        store.SetInt(StaticStrings.CurrentFreeUndo, StaticStrings.TOTALUNDO);
        store.SetInt(StaticStrings.CurrentFreeSuperCannon, StaticStrings.TOTALSUPERCANNON);
        store.SetInt(StaticStrings.CurrentFreeTetraCannon, StaticStrings.TOTALTETRACANNON);
        store.SetInt(StaticStrings.CurrentFreeRangeCombat, StaticStrings.TOTALRANGECOMBAT);
        store.SetInt(StaticStrings.CurrentFreeEscape, StaticStrings.TOTALESCAPE);
        store.SetInt(StaticStrings.CurrentBlackKilled, black);
        store.SetInt(StaticStrings.CurrentRedKilled, red);
        store.SetInt(StaticStrings.CurrentBlueKilled, blue);
        store.SetInt(StaticStrings.CurrentGhostKilled, ghost);
        store.SetInt(StaticStrings.CurrentTotalBlackKilled, StaticStrings.TOTALBLACKKILLED);
        store.SetInt(StaticStrings.CurrentTotalRedKilled, StaticStrings.TOTALREDKILLED);
        store.SetInt(StaticStrings.CurrentTotalBlueKilled, StaticStrings.TOTALBLUEKILLED);
        store.SetInt(StaticStrings.CurrentTotalGhostKilled, StaticStrings.TOTALGHOSTKILLED);
    }

    /// <summary>
    /// Restores the stored run and builds its board: the stored one mid-level, a fresh one for
    /// the stored level at a level start. Called by the board when the play scene starts, and
    /// for every new endless level, with "Continue" 1.
    /// </summary>
    public void LoadData()
    {
        if (!StoresMidLevelRun) return;
        var store = World.Store;
        ScoreValue = store.GetInt(StaticStrings.CurrentScore, 0);
        StaticStrings.TOTALSCOREENDLESS = store.GetInt(StaticStrings.CurrentTotalScore, 0);
        StaticStrings.CURRENTLEVEL = store.GetInt(StaticStrings.CurrentLevel, StoredLevelDefault);
        StaticStrings.CURRENTLIVESPLAYER = store.GetInt(StaticStrings.CurrentLive, StoredLivesDefault);
        StaticStrings.TOTALUNDO = store.GetInt(StaticStrings.CurrentFreeUndo, StoredUndoDefault);
        StaticStrings.TOTALSUPERCANNON = store.GetInt(StaticStrings.CurrentFreeSuperCannon, 0);
        StaticStrings.TOTALTETRACANNON = store.GetInt(StaticStrings.CurrentFreeTetraCannon, 0);
        StaticStrings.TOTALRANGECOMBAT = store.GetInt(StaticStrings.CurrentFreeRangeCombat, 0);
        StaticStrings.TOTALESCAPE = store.GetInt(StaticStrings.CurrentFreeEscape, 0);
        StaticStrings.BLACKKILLED = store.GetInt(StaticStrings.CurrentBlackKilled, 0);
        StaticStrings.REDKILLED = store.GetInt(StaticStrings.CurrentRedKilled, 0);
        StaticStrings.BLUEKILLED = store.GetInt(StaticStrings.CurrentBlueKilled, 0);
        StaticStrings.GHOSTKILLED = store.GetInt(StaticStrings.CurrentGhostKilled, 0);
        StaticStrings.TOTALBLACKKILLED = store.GetInt(StaticStrings.CurrentTotalBlackKilled, 0);
        StaticStrings.TOTALREDKILLED = store.GetInt(StaticStrings.CurrentTotalRedKilled, 0);
        StaticStrings.TOTALBLUEKILLED = store.GetInt(StaticStrings.CurrentTotalBlueKilled, 0);
        StaticStrings.TOTALGHOSTKILLED = store.GetInt(StaticStrings.CurrentTotalGhostKilled, 0);

        // The stored lives already hold the extra lives the stored score earned: counting them
        // again from 0 would grant them anew at every continue.
        lifeBonus = Math.Max(lifeBonus, ScoreValue / PointsPerLife);

        bool midLevel = store.GetInt(StaticStrings.STARTLEVEL, 0) == 0;
        MapLoader.instance?.LoadData();
        // A board stored in the second between its last sinking and the level pass has no enemy
        // ship afloat: its pass check runs as after any turn, not only after the next move.
        if (midLevel) MapLoader.instance?.CheckpassLevel();

        started = true;
        // The restored pieces start their histories where they stand; so does the score's.
        ForgetScoreHistory();
        LoadLevelBest();
        UpdateInfoPanel(0, System.Numerics.Vector3.Zero);
    }

    /// <summary>Erases the stored run and its board (game over, restart); "StartLevel" is left as it is.</summary>
    public void ClearData()
    {
        if (!StoresMidLevelRun) return;
        var store = World.Store;
        for (int i = 0; i < RunValueKeys.Length; i++) store.DeleteKey(RunValueKeys[i]);
        store.SetInt(StaticStrings.CONTINUE, 0);
        MapLoader.instance?.ClearData();
    }
}
