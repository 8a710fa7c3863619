namespace Tarnwick.Game.services;

/// <summary>
/// Identifiers of the outside services, one place for all of them. The play-games stand-in only
/// logs what it is given, so the achievements and leaderboards go by their own names.
/// </summary>
public static class ServiceSettings
{
    public const string UnlockedLevel1 = "achievement_unlocked_level_1";
    public const string UnlockedLevel10 = "achievement_unlocked_level_10";
    public const string UnlockedLevel50 = "achievement_unlocked_level_50";
    public const string UnlockedLevel100 = "achievement_unlocked_level_100";
    public const string CompletedAllLevels = "achievement_completed_all_level";
    public const string CompletedAllLevelsWithThreeStars = "achievement_completed_all_level_with_3_stars";

    public const string TopUnlockedLevel = "leaderboard_top_unlocked_level";
    public const string TopPassedLevelEndless = "leaderboard_top_passed_level_endless_mode";
    public const string TopHighScoreEndless = "leaderboard_top_highscore_endless";
}
