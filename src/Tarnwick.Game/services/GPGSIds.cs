using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The three leaderboards and six achievements at the play-games service. The game names each by
/// its constant here; the constant is also the name of the deployment setting that holds its
/// identifier at the service (<see cref="Id"/>), which by default is the name itself.
/// </summary>
public static class GPGSIds
{
    /// <summary>Highest level unlocked in level mode.</summary>
    public const string leaderboard_top_unlocked_level = "leaderboard_top_unlocked_level";

    /// <summary>Highest level passed in endless mode.</summary>
    public const string leaderboard_top_passed_level_endless_mode = "leaderboard_top_passed_level_endless_mode";

    /// <summary>Best endless score.</summary>
    public const string leaderboard_top_highscore_endless = "leaderboard_top_highscore_endless";

    public const string achievement_unlocked_level_1 = "achievement_unlocked_level_1";
    public const string achievement_unlocked_level_10 = "achievement_unlocked_level_10";
    public const string achievement_unlocked_level_50 = "achievement_unlocked_level_50";
    public const string achievement_unlocked_level_100 = "achievement_unlocked_level_100";

    /// <summary>Level 130, the last level, unlocked.</summary>
    public const string achievement_completed_all_level = "achievement_completed_all_level";

    /// <summary>All 130 levels with three stars.</summary>
    public const string achievement_completed_all_level_with_3_stars = "achievement_completed_all_level_with_3_stars";

    /// <summary>The leaderboards with their titles on the screen, in the order the screen lists them.</summary>
    public static readonly IReadOnlyList<(string Name, string Title)> Leaderboards =
    [
        (leaderboard_top_unlocked_level, "Top unlocked level"),
        (leaderboard_top_passed_level_endless_mode, "Top passed level, endless"),
        (leaderboard_top_highscore_endless, "Top score, endless"),
    ];

    /// <summary>The achievements with their titles and what earns each, in the order the screen lists them.</summary>
    public static readonly IReadOnlyList<(string Name, string Title, string Text)> Achievements =
    [
        (achievement_unlocked_level_1, "First voyage", "Level 1 unlocked"),
        (achievement_unlocked_level_10, "Able seaman", "Level 10 unlocked"),
        (achievement_unlocked_level_50, "Boatswain", "Level 50 unlocked"),
        (achievement_unlocked_level_100, "Captain", "Level 100 unlocked"),
        (achievement_completed_all_level, "Admiral", "Level 130, the last, unlocked"),
        (achievement_completed_all_level_with_3_stars, "Legend of the seas", "All 130 levels with three stars"),
    ];

    /// <summary>Every name, for the settings.</summary>
    public static IEnumerable<string> All =>
        Leaderboards.Select(l => l.Name).Concat(Achievements.Select(a => a.Name));

    /// <summary>The identifier at the service of leaderboard or achievement <paramref name="name"/>.</summary>
    public static string Id(World world, string name) => world.Settings.Get(name, name);
}
