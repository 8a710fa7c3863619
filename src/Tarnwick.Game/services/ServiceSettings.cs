using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The deployment's settings, one place for all of them: the network-time address and the
/// identifiers of the outside services, each with its default. A deployment or a player overrides
/// any of them, later over earlier: the settings file (<see cref="FileName"/> in the data folder),
/// then the environment (<see cref="EnvironmentPrefix"/> + the name in capitals), then the command
/// line. The host gathers them (<see cref="Read"/>) and hands them to the world.
/// <para>
/// The play-games stand-in only logs what it is given, so the achievements and leaderboards go by
/// their own names; each name is also the setting that holds its identifier at the service.
/// </para>
/// </summary>
public static class ServiceSettings
{
    /// <summary>The address the network time is fetched from, once a run.</summary>
    public const string SERVER = "SERVER";

    /// <summary>A well-known HTTPS server whose every response carries a standard date header.</summary>
    public const string DefaultServer = "https://www.google.com/";

    public const string UnlockedLevel1 = "achievement_unlocked_level_1";
    public const string UnlockedLevel10 = "achievement_unlocked_level_10";
    public const string UnlockedLevel50 = "achievement_unlocked_level_50";
    public const string UnlockedLevel100 = "achievement_unlocked_level_100";
    public const string CompletedAllLevels = "achievement_completed_all_level";
    public const string CompletedAllLevelsWithThreeStars = "achievement_completed_all_level_with_3_stars";

    public const string TopUnlockedLevel = "leaderboard_top_unlocked_level";
    public const string TopPassedLevelEndless = "leaderboard_top_passed_level_endless_mode";
    public const string TopHighScoreEndless = "leaderboard_top_highscore_endless";

    /// <summary>The settings file's name in the data folder: one "NAME = value" a line, "#" starts a comment.</summary>
    public const string FileName = "settings.conf";

    /// <summary>An environment variable of this prefix and a setting's name in capitals overrides it (TARNWICK_SERVER).</summary>
    public const string EnvironmentPrefix = "TARNWICK_";

    /// <summary>Every setting a deployment may give, with its default.</summary>
    public static readonly IReadOnlyList<(string Name, string Default)> All =
    [
        (SERVER, DefaultServer),
        (UnlockedLevel1, UnlockedLevel1),
        (UnlockedLevel10, UnlockedLevel10),
        (UnlockedLevel50, UnlockedLevel50),
        (UnlockedLevel100, UnlockedLevel100),
        (CompletedAllLevels, CompletedAllLevels),
        (CompletedAllLevelsWithThreeStars, CompletedAllLevelsWithThreeStars),
        (TopUnlockedLevel, TopUnlockedLevel),
        (TopPassedLevelEndless, TopPassedLevelEndless),
        (TopHighScoreEndless, TopHighScoreEndless),
    ];

    /// <summary>The network-time address of this world's deployment.</summary>
    public static string Server(World world) => Get(world, SERVER);

    /// <summary>The identifier at the service of an achievement or leaderboard, by its own name.</summary>
    public static string Identifier(World world, string name) => Get(world, name);

    private static string Get(World world, string name)
    {
        foreach (var (n, fallback) in All)
            if (n == name) return world.Settings.Get(name, fallback);
        return world.Settings.Get(name, name);
    }

    /// <summary>The variable of the environment that overrides setting <paramref name="name"/>.</summary>
    public static string EnvironmentName(string name) => EnvironmentPrefix + name.ToUpperInvariant();

    /// <summary>
    /// The settings given, later over earlier: the settings file's text (null: no file), the
    /// environment, the command line's values by name. Only known names are taken; what cannot be
    /// read is told to <paramref name="problem"/> and skipped.
    /// </summary>
    public static Dictionary<string, string> Read(string? fileText, Func<string, string?> getEnv, IReadOnlyDictionary<string, string> commandLine, Action<string> problem)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = fileText?.Split('\n') ?? [];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            string name = eq > 0 ? line[..eq].Trim() : line;
            if (eq <= 0 || !Known(name))
            {
                problem($"{FileName} line {i + 1}: " + (eq <= 0 ? $"not NAME = value: '{line}'" : $"no setting '{name}'") + "; skipped");
                continue;
            }
            values[name] = line[(eq + 1)..].Trim();
        }
        foreach (var (name, _) in All)
            if (getEnv(EnvironmentName(name)) is { Length: > 0 } v) values[name] = v;
        foreach (var (name, v) in commandLine)
            if (Known(name)) values[name] = v;
        return values;
    }

    private static bool Known(string name)
    {
        foreach (var (n, _) in All)
            if (n == name) return true;
        return false;
    }
}
