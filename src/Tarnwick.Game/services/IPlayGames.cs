namespace Tarnwick.Game.services;

/// <summary>
/// What the game needs of a play-games service: sign-in, leaderboards and achievements. Results
/// come back through callbacks on the main loop. The desktop has none, so the game brings its
/// own stand-in (<see cref="LocalPlayGames"/>); a host may hand in a real one through the world's services.
/// </summary>
public interface IPlayGames
{
    /// <summary>Turns the service on; <paramref name="debugLog"/> makes it say what it does in the log.</summary>
    void Activate(bool debugLog);

    /// <summary>Signs in without asking the player; the result says whether it worked.</summary>
    void SignInSilently(Action<bool> result);

    /// <summary>Signs in through the service's own dialog, which the player answers; the result says whether it worked.</summary>
    void SignIn(Action<bool> result);

    /// <summary>The local player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Shows the service's screen of all leaderboards.</summary>
    void ShowLeaderboards();

    /// <summary>Reports <paramref name="score"/> to the leaderboard of identifier <paramref name="id"/>; the result says whether it was taken.</summary>
    void ReportScore(long score, string id, Action<bool> result);

    /// <summary>Shows the service's achievements screen.</summary>
    void ShowAchievements();

    /// <summary>Reports <paramref name="percent"/> of achievement <paramref name="id"/> reached (100 unlocks it); the result says whether it was taken.</summary>
    void ReportProgress(string id, double percent, Action<bool> result);
}
