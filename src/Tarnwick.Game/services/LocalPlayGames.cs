using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The play-games service of a desktop, which has none: a local profile, the leaderboards and the
/// achievements kept in the data folder (<see cref="PlayGamesRecords"/>), and two screens of the
/// game's own that show them (<see cref="PlayGamesScreen"/>). How the profile signs in is the
/// setting <see cref="ServiceSettings.PLAY_GAMES_SIGN_IN"/>: "silent" signs in at start, "asked"
/// only when the player asks (a tap on the leaderboards or achievements), "never" not at all.
/// </summary>
public sealed class LocalPlayGames(World world) : IPlayGames
{
    public const string SignedInText = "Signed in to play games on this computer";
    public const string SignInRefusedText = "Play games sign-in is off in the settings";

    private readonly string signIn = SignInSetting(world);
    private PlayGamesRecords? records;
    private bool debugLog;

    private static string SignInSetting(World world) => ServiceSettings.Get(world, ServiceSettings.PLAY_GAMES_SIGN_IN).Trim().ToLowerInvariant();

    /// <summary>The leaderboards and achievements, read from the data folder the first time they are needed.</summary>
    public PlayGamesRecords Records => records ??= PlayGamesRecords.Load(world);

    /// <summary>With "silent", the profile is this machine's and signed in from the first moment, as a phone remembers its player; the silent sign-in only confirms it.</summary>
    public bool IsAuthenticated { get; private set; } = SignInSetting(world) == "silent";

    public void Activate(bool debugLog)
    {
        this.debugLog = debugLog;
        Debug($"play games: the local profile, sign-in {signIn}");
    }

    public void SignInSilently(Action<bool> result)
    {
        // A local profile needs no network: the answer comes at once.
        IsAuthenticated |= signIn == "silent";
        Debug(IsAuthenticated ? "play games: signed in silently" : "play games: not signed in at start");
        result(IsAuthenticated);
    }

    public void SignIn(Action<bool> result)
    {
        IsAuthenticated = signIn != "never";
        world.Toasts.Show(IsAuthenticated ? SignedInText : SignInRefusedText, PluginService.ToastSeconds);
        result(IsAuthenticated);
    }

    public void ShowLeaderboards() => PlayGamesScreen.Open(world, PlayGamesScreen.LeaderboardsName, Records);

    public void ShowAchievements() => PlayGamesScreen.Open(world, PlayGamesScreen.AchievementsName, Records);

    public void ReportScore(long score, string id, Action<bool> result)
    {
        bool taken = IsAuthenticated && Records.AddScore(id, score, world.WallClock.UtcNow);
        Debug($"play games: score {score} for {id}");
        result(taken);
    }

    public void ReportProgress(string id, double percent, Action<bool> result)
    {
        bool taken = IsAuthenticated && (percent < 100 || Records.Unlock(id, world.WallClock.UtcNow));
        Debug($"play games: achievement {id} at {percent}%");
        result(taken);
    }

    private void Debug(string line)
    {
        if (debugLog) world.Log.Info(line);
    }
}
