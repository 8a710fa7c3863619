using Tarnwick.Engine.Store;

namespace Tarnwick.Game.progress;

/// <summary>
/// Values of the current run shared by every scene for the life of the process, and the names
/// of the stored keys of progress and settings. A new world puts the run values back to their
/// first values (<see cref="ResetToInitial"/>), so every test starts from a fresh process.
/// </summary>
public static class StaticStrings
{
    // Stored-key names.
    public const string HIGHSCORE = "HighScore";
    public const string LEVELUNLOCKED = "LevelUnlocked";
    public const string LEVELPASSED = "LevelPassed";
    public const string LEVELSTARS = "LevelStars";
    public const string MUSIC = "MusicVolume";
    public const string SOUND = "SoundVolume";
    public const string WAKEUP = "WakeUp";
    public const string VIBRATION = "Vibration";
    public const string CONTROL = "Control";
    public const string COINS = "coins";

    /// <summary>Rewarded videos switch: 1 on, 0 off (then none is ever offered or shown).</summary>
    public const string VIDEOS = "Videos";

    /// <summary>Videos are on until the player switches them off: the continue offer, free coins and the extra spin all need one.</summary>
    public const int VideosDefault = 1;

    // The items the player owns (bought or won), kept between runs; not the run's free counts
    // of the same names below.
    public const string OwnedUndo = "TOTALUNDO";
    public const string OwnedEscape = "TOTALESCAPE";
    public const string OwnedRangeCombat = "TOTALRANGECOMBAT";
    public const string OwnedSuperCannon = "TOTALSUPERCANNON";
    public const string OwnedTetraCannon = "TOTALTETRACANNON";

    /// <summary>1: a stored endless run exists and may be continued.</summary>
    public const string CONTINUE = "Continue";

    /// <summary>1: the stored run begins at the start of its level (the board is built fresh).</summary>
    public const string STARTLEVEL = "StartLevel";

    // The stored endless run.
    public const string CurrentScore = "CurrentScore";
    public const string CurrentTotalScore = "CurrentTotalScore";
    public const string CurrentLevel = "CurrentLevel";
    public const string CurrentLive = "CurrentLive";
    public const string CurrentFreeUndo = "CurrentFreeUndo";
    public const string CurrentFreeSuperCannon = "CurrentFreeSuperCannon";
    public const string CurrentFreeTetraCannon = "CurrentFreeTetraCannon";
    public const string CurrentFreeRangeCombat = "CurrentFreeRangeCombat";
    public const string CurrentFreeEscape = "CurrentFreeEscape";
    public const string CurrentBlackKilled = "CurrentBlackKilled";
    public const string CurrentRedKilled = "CurrentRedKilled";
    public const string CurrentBlueKilled = "CurrentBlueKilled";
    public const string CurrentGhostKilled = "CurrentGhostKilled";
    public const string CurrentTotalBlackKilled = "CurrentTotalBlackKilled";
    public const string CurrentTotalRedKilled = "CurrentTotalRedKilled";
    public const string CurrentTotalBlueKilled = "CurrentTotalBlueKilled";
    public const string CurrentTotalGhostKilled = "CurrentTotalGhostKilled";

    // The stored board of the run.
    public const string IslandsKey = "Islands";
    public const string BlackShipKey = "BlackShip";
    public const string RedShipKey = "RedShip";
    public const string BlueShipKey = "BlueShip";
    public const string GhostShipKey = "GhostShip";
    public const string MonstersKey = "Monsters";
    public const string BompsKey = "Bomps";
    public const string PlayerSaveKey = "PlayerSave";

    /// <summary>Prefix of the "do not show again" flags of the in-game notices (0 blue ships, 1 monster, 2 ghost ships, 3 the treasure hunt).</summary>
    public const string UNSHOWBEWARD = "UnshowBeward";

    // The daily reward.
    public const string RewardID = "RewardID";
    public const string LastOpenedYear = "LastOpened_Year";
    public const string LastOpenedMonth = "LastOpened_Month";
    public const string LastOpenedDay = "LastOpened_Day";
    public const string LastOpenedHours = "LastOpened_Hours";
    public const string LastOpenedMinutes = "LastOpened_Minutes";
    public const string LastOpenedSeconds = "LastOpened_Seconds";

    /// <summary>The "do not show again" flag of notice <paramref name="id"/> ("UnshowBeward_0").</summary>
    public static string UnshowBewardKey(int id) => LevelKey(UNSHOWBEWARD, id);

    // The run values. Their starting values are written once, in ResetToInitial, which the type's
    // first use and every new world run.

    /// <summary>Seconds of every dialog's open and close animation.</summary>
    public static float TIMEEFECT;
    public static bool EndlessMode;
    public static int CURRENTLEVEL;
    public static int MAXLEVEL;
    public static int CURRENTLIVESPLAYER;
    public static int TOTALSCOREENDLESS;
    public static int BLACKKILLED, REDKILLED, BLUEKILLED, GHOSTKILLED;
    public static int TOTALBLACKKILLED, TOTALREDKILLED, TOTALBLUEKILLED, TOTALGHOSTKILLED;
    public static int TOTALUNDO;
    public static int TOTALSUPERCANNON, TOTALTETRACANNON, TOTALESCAPE, TOTALRANGECOMBAT;

    static StaticStrings() => ResetToInitial();

    /// <summary>Every tenth level is a treasure hunt instead of a board.</summary>
    public static bool IsTreasureHunt(int level) => level % 10 == 0;

    /// <summary>A per-level key: prefix, "_", level number ("LevelStars_12").</summary>
    public static string LevelKey(string prefix, int level) => prefix + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The run values as a fresh process has them.</summary>
    public static void ResetToInitial()
    {
        TIMEEFECT = 0.2f;
        EndlessMode = true;
        CURRENTLEVEL = 8;
        MAXLEVEL = 130;
        CURRENTLIVESPLAYER = 3;
        TOTALSCOREENDLESS = 0;
        BLACKKILLED = REDKILLED = BLUEKILLED = GHOSTKILLED = 0;
        TOTALBLACKKILLED = TOTALREDKILLED = TOTALBLUEKILLED = TOTALGHOSTKILLED = 0;
        TOTALUNDO = 3;
        TOTALSUPERCANNON = TOTALTETRACANNON = TOTALESCAPE = TOTALRANGECOMBAT = 0;
    }

    /// <summary>Sets the run values for a new run in the current mode.</summary>
    public static void RESET(IPreferenceStore store)
    {
        if (EndlessMode)
        {
            CURRENTLIVESPLAYER = 3;
            CURRENTLEVEL = store.GetInt(CurrentLevel, 1);
            TOTALSCOREENDLESS = 0;
            BLACKKILLED = REDKILLED = BLUEKILLED = GHOSTKILLED = 0;
            TOTALBLACKKILLED = TOTALREDKILLED = TOTALBLUEKILLED = TOTALGHOSTKILLED = 0;
            TOTALUNDO = 5;
            TOTALSUPERCANNON = 3;
            TOTALTETRACANNON = 3;
            TOTALESCAPE = 3;
            TOTALRANGECOMBAT = 3;
        }
        else
        {
            // Level mode keeps the endless run's totals and the chosen level.
            BLACKKILLED = REDKILLED = BLUEKILLED = GHOSTKILLED = 0;
            CURRENTLIVESPLAYER = 1;
            TOTALUNDO = 6;
            TOTALSUPERCANNON = TOTALTETRACANNON = TOTALESCAPE = TOTALRANGECOMBAT = 0;
        }
    }
}
