using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The deployment's settings, one place for all of them: the network-time address and the
/// identifiers of the outside services, each with its default. A deployment or a player overrides
/// any of them, later over earlier: the settings file (<see cref="FileName"/> in the data folder),
/// then the environment (<see cref="EnvironmentPrefix"/> + the name in capitals), then the command
/// line. The host gathers them (<see cref="Read"/>) and hands them to the world.
/// The identifiers of the leaderboards and achievements are settings too, by their names in <see cref="GPGSIds"/>.
/// </summary>
public static class ServiceSettings
{
    /// <summary>The address the network time is fetched from, once a run.</summary>
    public const string SERVER = "SERVER";

    /// <summary>A well-known HTTPS server whose every response carries a standard date header.</summary>
    public const string DefaultServer = "https://www.google.com/";

    /// <summary>How the play-games stand-in signs in: "silent" at start (the default), "asked" only when the player asks, or "never".</summary>
    public const string PLAY_GAMES_SIGN_IN = "PLAY_GAMES_SIGN_IN";

    /// <summary>"off" keeps the analytics stand-in from collecting anything; "on" (the default) writes screen events to a file in the data folder.</summary>
    public const string ANALYTICS = "ANALYTICS";

    /// <summary>The rewarded-video service's identifier of the game's rewarded video unit.</summary>
    public const string AD_UNIT_ID = "AD_UNIT_ID";

    /// <summary>The game's application identifier in the store.</summary>
    public const string APP_ID = "APP_ID";

    /// <summary>The web address of the game's store page: what sharing sends and what rating opens.</summary>
    public const string STORE_PAGE = "STORE_PAGE";

    /// <summary>The address feedback mails go to.</summary>
    public const string FEEDBACK_MAIL = "FEEDBACK_MAIL";

    /// <summary>The connectivity probe's page, and the marker it declares near its start (development tools only).</summary>
    public const string PROBE_PAGE = "PROBE_PAGE", PROBE_MARKER = "PROBE_MARKER";

    // Placeholders on a reserved domain: a deployment gives its own.
    public const string DefaultAppId = "example.tarnwick";
    public const string DefaultAdUnitId = "tarnwick-intermission";
    public const string DefaultStorePage = "https://tarnwick.example/";
    public const string DefaultFeedbackMail = "feedback@tarnwick.example";
    public const string DefaultProbePage = "https://tarnwick.example/probe.txt";
    public const string DefaultProbeMarker = "tarnwick-probe";

    /// <summary>The settings file's name in the data folder: one "NAME = value" a line, "#" starts a comment.</summary>
    public const string FileName = "settings.conf";

    /// <summary>An environment variable of this prefix and a setting's name in capitals overrides it (TARNWICK_SERVER).</summary>
    public const string EnvironmentPrefix = "TARNWICK_";

    /// <summary>Every setting a deployment may give, with its default.</summary>
    public static readonly IReadOnlyList<(string Name, string Default)> All =
    [
        (SERVER, DefaultServer),
        (PLAY_GAMES_SIGN_IN, "silent"),
        (ANALYTICS, "on"),
        (AD_UNIT_ID, DefaultAdUnitId),
        (APP_ID, DefaultAppId),
        (STORE_PAGE, DefaultStorePage),
        (FEEDBACK_MAIL, DefaultFeedbackMail),
        (PROBE_PAGE, DefaultProbePage),
        (PROBE_MARKER, DefaultProbeMarker),
        .. GPGSIds.All.Select(name => (name, name)),
    ];

    /// <summary>The network-time address of this world's deployment.</summary>
    public static string Server(World world) => Get(world, SERVER);

    /// <summary>The value of setting <paramref name="name"/> in this world, else its default.</summary>
    public static string Get(World world, string name)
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
