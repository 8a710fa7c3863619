/*
 * Checks what the game reports to a leaderboard and achievement service, and how the local service
 * stores and shows those reports. Tests of the reporting use a fake that lists its calls as text,
 * such as "unlock" followed by an id, and drive it through PluginService or the game master. Tests
 * of the local service leave the services at the harness's default and look at the in-memory
 * files, the toasts and the menu's screens. Reports made before sign-in are dropped, so several
 * tests depend on whether sign-in comes before or after the call.
 */
using System.Text;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.services;

/// <summary>Leaderboards and achievements: what is reported when, the signed-out paths, and the local service's records and screens.</summary>
public class PlayGamesTests
{
    /// <summary>
    /// These are constants because InlineData accepts nothing else; the short names keep the table
    /// below readable.
    /// </summary>
    private const string L1 = GPGSIds.achievement_unlocked_level_1, L10 = GPGSIds.achievement_unlocked_level_10, L50 = GPGSIds.achievement_unlocked_level_50,
        L100 = GPGSIds.achievement_unlocked_level_100, All = GPGSIds.achievement_completed_all_level, AllStars = GPGSIds.achievement_completed_all_level_with_3_stars;

    [Theory]
    [InlineData(1, 0, new[] { L1 })]
    [InlineData(2, 0, new string[0])]
    [InlineData(5, 0, new string[0])]
    [InlineData(9, 0, new string[0])]
    [InlineData(10, 0, new[] { L10 })]
    [InlineData(11, 0, new string[0])]
    [InlineData(50, 0, new[] { L50 })]
    [InlineData(100, 0, new[] { L100 })]
    [InlineData(130, 0, new[] { All })]
    [InlineData(130, 129, new[] { All })]
    [InlineData(130, 130, new[] { All, AllStars })]
    public void A_completed_level_unlocks_the_achievement_its_unlocked_level_has_reached(int unlocked, int threeStarLevels, string[] expected)
    {
        // Signed in before the game is built, because reports made while signed out are dropped
        // and every case would then come out empty.
        var playGames = new FakePlayGames { IsAuthenticated = true };
        var game = new GameHarness(services: new FakeSystem().AsServices(playGames)).StartLevel(2);
        // Written after the level has started: the check reads the stored number, so level 2 on
        // the board does not matter. The match is exact, as 10 unlocks something and 9 and 11 do
        // not.
        game.Store.SetInt(StaticStrings.LEVELUNLOCKED, unlocked);
        // The three-star levels are the first ones, the last level's the one left out.
        for (int level = 1; level <= threeStarLevels; level++) game.Store.SetInt(StaticStrings.LevelKey(StaticStrings.LEVELSTARS, level), 3);
        // With 129, the last level is given two stars, so one level short of three is enough to
        // withhold the all-stars achievement.
        if (threeStarLevels == 129) game.Store.SetInt(StaticStrings.LevelKey(StaticStrings.LEVELSTARS, 130), 2);

        game.Master.CheckUnlockAchievement();

        // Other calls land in the same list, so only the unlocks are compared, in order: at 130
        // with all stars, completion comes before the stars.
        Assert.Equal(expected.Select(id => "unlock " + id), playGames.Calls.Where(c => c.StartsWith("unlock", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_menu_s_reports_are_dropped_while_the_silent_sign_in_has_not_finished_and_the_next_menu_sends_them()
    {
        var playGames = new FakePlayGames();
        var game = new GameHarness(services: new FakeSystem().AsServices(playGames)).StartAtMenu();
        var facade = PluginService.INSTANCE!;

        facade.UnlockAchievement(L1);
        // Empty covers the menu's own scores from StartAtMenu as well as the unlock just asked
        // for.
        Assert.Empty(playGames.Calls);

        playGames.FinishSilentSignIn(true);
        Assert.True(facade.playGames!.LoginSuccess);
        game.Menu.UpdateLeaderboard();
        // Exactly three, from this one update: had the earlier scores been queued and sent at
        // sign-in, there would be more.
        Assert.Equal(3, playGames.Calls.Count(c => c.StartsWith("score", StringComparison.Ordinal)));
    }

    [Fact]
    public void Signed_out_a_tap_on_the_leaderboards_asks_to_sign_in_and_shows_nothing_and_the_next_tap_shows_them()
    {
        var playGames = new FakePlayGames();
        var game = new GameHarness(services: new FakeSystem().AsServices(playGames)).StartAtMenu();
        var facade = PluginService.INSTANCE!;

        facade.showLeaderBoard();
        // Sign-in has already succeeded by the next line, yet the list holds nothing after it: the
        // tap that signs in does not go on to open the screen.
        Assert.Equal(["sign-in"], playGames.Calls);
        Assert.True(facade.playGames!.LoginSuccess);

        facade.showLeaderBoard();
        facade.showAchievement();
        Assert.Equal(["sign-in", "leaderboards", "achievements"], playGames.Calls);
    }

    [Theory]
    [InlineData("asked", LocalPlayGames.SignedInText, true)]
    [InlineData("never", LocalPlayGames.SignInRefusedText, false)]
    public void The_local_profile_signed_out_drops_the_reports_and_signs_in_when_asked_as_its_setting_says(string setting, string toast, bool signsIn)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.LEVELUNLOCKED, 10);
        var game = new GameHarness(store: store, settings: new Dictionary<string, string> { [ServiceSettings.PLAY_GAMES_SIGN_IN] = setting }).StartAtMenu();
        var files = (MemoryDataFiles)game.World.Files;
        PluginService.INSTANCE!.UnlockAchievement(L10);
        // The local records are kept in .json files, so having none shows that neither the menu's
        // scores nor this unlock was stored.
        Assert.DoesNotContain(files.Files.Keys, k => k.EndsWith(".json", StringComparison.Ordinal));

        game.World.Find("MainMenu/Page/Leaderboard")!.GetBehaviour<UIButton>()!.Click();
        game.Tick();
        Assert.Equal(toast, game.World.Toasts.Current);
        Assert.False(Screen(game, PlayGamesScreen.LeaderboardsName).IsOpen);

        // Waits until the first toast's time is over before tapping again. With "asked" the second
        // tap finds the profile signed in and opens the screen; with "never" it stays closed.
        game.RunFor(PluginService.ToastSeconds + 0.5f);
        game.World.Find("MainMenu/Page/Leaderboard")!.GetBehaviour<UIButton>()!.Click();
        game.RunFor(0.5f);
        Assert.Equal(signsIn, Screen(game, PlayGamesScreen.LeaderboardsName).IsOpen);
    }

    [Fact]
    public void The_local_leaderboard_lists_each_score_once_best_first_with_its_date_and_the_rank_of_the_last_one_and_reads_back()
    {
        var game = new GameHarness().StartAtMenu();
        var records = PlayGamesRecords.Load(game.World);
        var day = new DateTime(2027, 1, 5, 3, 0, 0, DateTimeKind.Utc);
        const string id = "board";

        // The scores arrive as 5, 9, 7, 9 on days 0 to 3. The second 9 adds no row and the first
        // keeps its date, giving 9, 7, 5; the last score, 9, ranks 1.
        foreach (var (score, days) in new[] { (5L, 0), (9L, 1), (7L, 2), (9L, 3) }) records.AddScore(id, score, day.AddDays(days));
        Assert.Equal([(9L, day.AddDays(1)), (7L, day.AddDays(2)), (5L, day)], records.Leaderboard(id).Scores);
        Assert.Equal(1, records.Leaderboard(id).LastRank);
        // A repeated 5 leaves the list as it was but is now the last score, so LastRank moves from
        // 1 to 3.
        records.AddScore(id, 5, day.AddDays(4));
        records.Unlock(L1, day);
        // Unlocking again nine days later must not move the date, which is read back below as the
        // first day.
        records.Unlock(L1, day.AddDays(9));

        // A second load from the same world sees the changes without any save call, so AddScore
        // and Unlock write them themselves.
        var again = PlayGamesRecords.Load(game.World);
        Assert.Equal(records.Leaderboard(id).Scores, again.Leaderboard(id).Scores);
        Assert.Equal(3, again.Leaderboard(id).LastRank);
        Assert.Equal(day, again.UnlockedAt(L1));
        Assert.Null(again.UnlockedAt(L10));
    }

    [Fact]
    public void A_damaged_leaderboard_file_is_set_aside_with_a_notice_and_the_achievements_are_kept()
    {
        var files = new MemoryDataFiles();
        // Valid JSON up to the middle of a score, as a write cut short would leave it.
        byte[] damaged = Encoding.UTF8.GetBytes("{ \"version\": 1, \"leaderboards\": { \"x\": { \"scores\": [ { \"score\": ");
        byte[] achievements = Encoding.UTF8.GetBytes("{ \"version\": 1, \"achievements\": { \"" + L1 + "\": \"2026-12-24T10:00:00Z\" } }");
        files.Files[PlayGamesRecords.LeaderboardsFile] = damaged;
        files.Files[PlayGamesRecords.AchievementsFile] = achievements;

        var game = new GameHarness(files: files).StartAtMenu();

        string aside = Assert.Single(files.KeptAside);
        // The copy is byte for byte the damaged file, so nothing in it is lost when the
        // leaderboards start again under the old name.
        Assert.Equal(damaged, files.Files[aside]);
        Assert.Equal(achievements, files.Files[PlayGamesRecords.AchievementsFile]);
        Assert.Contains(game.World.Log.Recent, l => l.Contains($"{PlayGamesRecords.LeaderboardsFile} cannot be used", StringComparison.Ordinal));
        Assert.Equal($"Saved leaderboards could not be read; a copy was kept as {aside}", game.World.Toasts.Current);
        // The menu's reports start the leaderboards anew.
        var records = PlayGamesRecords.Load(game.World);
        // The store holds no unlocked level here, and the menu then reports 1.
        Assert.Equal(1L, records.Leaderboard(GPGSIds.leaderboard_top_unlocked_level).Last);
        Assert.NotNull(records.UnlockedAt(L1));
    }

    /// <summary>
    /// The screens hang under MainMenu, so this works only after StartAtMenu; a missing one fails
    /// with a null reference.
    /// </summary>
    private static PlayGamesScreen Screen(GameHarness game, string name) =>
        game.World.Find("MainMenu/" + name)!.GetBehaviour<PlayGamesScreen>()!;
}
