using Tarnwick.Engine;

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

    /// <summary>Seconds of every dialog's open and close animation.</summary>
    public static float TIMEEFECT = 0.2f;
    public static bool EndlessMode = true;
    public static int CURRENTLEVEL = 8;
    public static int MAXLEVEL = 130;
    public static int CURRENTLIVESPLAYER = 3;
    public static int TOTALSCOREENDLESS;
    public static int BLACKKILLED, REDKILLED, BLUEKILLED, GHOSTKILLED;
    public static int TOTALBLACKKILLED, TOTALREDKILLED, TOTALBLUEKILLED, TOTALGHOSTKILLED;
    public static int TOTALUNDO = 3;
    public static int TOTALSUPERCANNON, TOTALTETRACANNON, TOTALESCAPE, TOTALRANGECOMBAT;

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
            CURRENTLEVEL = store.GetInt("CurrentLevel", 1);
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
