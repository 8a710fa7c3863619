/*
 * Shows how stored numbers are checked when they are read back. Each test fills a
 * MemoryPreferenceStore, builds a GameHarness on it and then reads that same store object, so the
 * values must go in before the game is made. A rejected value shows up in three places: the
 * caller's default comes back, the world's log gets a line, and a started run takes its level and
 * lives from defaults.
 */
using Tarnwick.Engine.Store;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.progress;

/// <summary>Stored numbers outside their key's range read as the caller's default, for that key alone, in every world the game makes.</summary>
public class StoredKeyRangesTests
{
    /// <summary>
    /// The rows carry floats so that whole-number and fractional keys share one table. Level 131
    /// and level 0 sit just outside the accepted ends, 1 and 130, which the test of the ends
    /// covers.
    /// </summary>
    public static TheoryData<string, float> OutOfRange => new()
    {
        { StaticStrings.CurrentLevel, 999 },
        { StaticStrings.CurrentLevel, 131 },
        { StaticStrings.CurrentLevel, 0 },
        { StaticStrings.CurrentLevel, -3 },
        { StaticStrings.LEVELUNLOCKED, 999 },
        { StaticStrings.COINS, -50 },
        { StaticStrings.OwnedUndo, -9 },
        { StaticStrings.CurrentLive, 0 },
        { StaticStrings.CurrentLive, -2 },
        { StaticStrings.CurrentFreeEscape, -1 },
        { StaticStrings.HIGHSCORE, -1 },
        { StaticStrings.LevelKey(StaticStrings.HIGHSCORE, 12), -400 },
        { StaticStrings.UnshowBewardKey(2), 2 },
        { StaticStrings.CONTINUE, 7 },
        { StaticStrings.MUSIC, -4f },
        { StaticStrings.MUSIC, float.NaN },
        { StaticStrings.SOUND, float.PositiveInfinity },
        { StaticStrings.SOUND, 1.5f },
    };

    private static bool IsFloat(string key) => key is StaticStrings.MUSIC or StaticStrings.SOUND;

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_its_range_reads_as_the_default_the_log_names_its_key_once_and_the_others_read_as_they_are(string key, float value)
    {
        var store = new MemoryPreferenceStore();
        // NaN and infinity only reach the float branch; the values cast to int are whole, so the
        // cast loses nothing.
        if (IsFloat(key)) store.SetFloat(key, value);
        else store.SetInt(key, (int)value);
        store.SetInt(StaticStrings.OwnedEscape, 4);
        var game = new GameHarness(store: store);

        if (IsFloat(key))
        {
            // Two different defaults for one key: a value clamped or replaced by a fixed number
            // could match one of them, but not both.
            Assert.Equal(0.25f, store.GetFloat(key, 0.25f));
            Assert.Equal(0.75f, store.GetFloat(key, 0.75f));
        }
        else
        {
            Assert.Equal(1, store.GetInt(key, 1));
            Assert.Equal(5, store.GetInt(key, 5));
        }

        Assert.Equal(4, store.GetInt(StaticStrings.OwnedEscape, 0));
        // The key has been read twice by now, and one log line is still expected. The quotes round
        // the key stop a longer key that contains it from matching.
        Assert.Single(game.World.Log.Recent, l => l.Contains($"\"{key}\"") && l.Contains("outside its range"));
    }

    [Theory]
    [InlineData(StaticStrings.CurrentLevel, 1)]
    [InlineData(StaticStrings.CurrentLevel, 130)]
    [InlineData(StaticStrings.LEVELUNLOCKED, 130)]
    [InlineData(StaticStrings.COINS, 0)]
    [InlineData(StaticStrings.CurrentLive, 1)]
    [InlineData(StaticStrings.OwnedUndo, 0)]
    [InlineData(StaticStrings.MUSIC, 0f)]
    [InlineData(StaticStrings.MUSIC, 1f)]
    public void A_stored_value_at_either_end_of_its_range_reads_as_it_is(string key, float value)
    {
        var store = new MemoryPreferenceStore();
        if (IsFloat(key)) store.SetFloat(key, value);
        else store.SetInt(key, (int)value);
        var game = new GameHarness(store: store);

        // The default of -7 lies outside the ranges tested, so a wrongly refused value would come
        // back as -7 and fail.
        Assert.Equal(value, IsFloat(key) ? store.GetFloat(key, -7) : store.GetInt(key, -7));
        Assert.DoesNotContain(game.World.Log.Recent, l => l.Contains("outside its range"));
    }

    [Fact]
    public void A_stored_run_at_level_999_with_no_lives_continues_at_level_one_with_three_lives_and_the_coins_show_none_below_zero()
    {
        var store = new MemoryPreferenceStore();
        for (int id = 0; id <= 3; id++) store.SetInt(StaticStrings.UnshowBewardKey(id), 1);
        store.SetInt(StaticStrings.CONTINUE, 1);
        store.SetInt(StaticStrings.STARTLEVEL, 1);
        store.SetInt(StaticStrings.CurrentLevel, 999);
        store.SetInt(StaticStrings.CurrentLive, -2);
        store.SetInt(StaticStrings.COINS, -50);

        var game = new GameHarness(store: store).StartFresh();

        // Level and lives are refused separately, and each falls back to the default of its own
        // read: 999 becomes 1, and -2 becomes 3.
        Assert.Equal((1, 3), (StaticStrings.CURRENTLEVEL, StaticStrings.CURRENTLIVESPLAYER));
        Assert.True(game.Master.started);
        Assert.NotEmpty(game.Board.Islands);
        Assert.Equal(0, store.GetInt(StaticStrings.COINS, 0));
    }
}
