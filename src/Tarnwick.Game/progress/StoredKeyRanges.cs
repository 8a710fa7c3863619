using Tarnwick.Engine.Store;

namespace Tarnwick.Game.progress;

/// <summary>
/// The range of every stored number of <see cref="StaticStrings"/>, handed to the store when a
/// world is made (<see cref="IPreferenceStore.UseRanges"/>): a value outside it (a hand-edited
/// file, a later version's) reads as the caller's default for that key alone, so a stored level of
/// 999 or coins of -50 never reach the game. The stars of a level ("LevelStars_12") are not here:
/// the level select reads them by a rule of its own (none below 0, 3 above 3, stored as 3).
/// </summary>
public static class StoredKeyRanges
{
    /// <summary>Levels are numbered 1 to this.</summary>
    public const int LastLevel = 130;

    public static readonly StoredRanges Table = Build();

    private static StoredRanges Build()
    {
        var t = new StoredRanges()
            .Ints(StaticStrings.LEVELUNLOCKED, 1, LastLevel)
            .Ints(StaticStrings.LEVELPASSED, 0, LastLevel)
            // "HighScore" and the level bests "HighScore_12".
            .Ints(StaticStrings.HIGHSCORE + "*", 0)
            .Floats(StaticStrings.MUSIC, 0, 1)
            .Floats(StaticStrings.SOUND, 0, 1)
            .Ints(StaticStrings.COINS, 0)
            .Ints(StaticStrings.CONTINUE, 0, 1)
            .Ints(StaticStrings.STARTLEVEL, 0, 1)
            .Ints(StaticStrings.CurrentLevel, 1, LastLevel)
            // A stored run is a run still afloat.
            .Ints(StaticStrings.CurrentLive, 1)
            .Ints(StaticStrings.UNSHOWBEWARD + "_*", 0, 1)
            .Ints(StaticStrings.RewardID, 0)
            .Ints(StaticStrings.LastOpenedYear, 1, 9999)
            .Ints(StaticStrings.LastOpenedMonth, 1, 12)
            .Ints(StaticStrings.LastOpenedDay, 1, 31)
            .Ints(StaticStrings.LastOpenedHours, 0, 23)
            .Ints(StaticStrings.LastOpenedMinutes, 0, 59)
            .Ints(StaticStrings.LastOpenedSeconds, 0, 59);
        foreach (var key in (ReadOnlySpan<string>)[StaticStrings.WAKEUP, StaticStrings.VIBRATION, StaticStrings.CONTROL, StaticStrings.VIDEOS]) t.Ints(key, 0, 1);
        // Counts: items owned, the stored run's scores, free items and kills.
        foreach (var key in (ReadOnlySpan<string>)
                 [
                     StaticStrings.OwnedUndo, StaticStrings.OwnedEscape, StaticStrings.OwnedRangeCombat, StaticStrings.OwnedSuperCannon, StaticStrings.OwnedTetraCannon,
                     StaticStrings.CurrentScore, StaticStrings.CurrentTotalScore,
                     StaticStrings.CurrentFreeUndo, StaticStrings.CurrentFreeSuperCannon, StaticStrings.CurrentFreeTetraCannon,
                     StaticStrings.CurrentFreeRangeCombat, StaticStrings.CurrentFreeEscape,
                     StaticStrings.CurrentBlackKilled, StaticStrings.CurrentRedKilled, StaticStrings.CurrentBlueKilled, StaticStrings.CurrentGhostKilled,
                     StaticStrings.CurrentTotalBlackKilled, StaticStrings.CurrentTotalRedKilled, StaticStrings.CurrentTotalBlueKilled, StaticStrings.CurrentTotalGhostKilled,
                 ])
            t.Ints(key, 0);
        return t;
    }
}
