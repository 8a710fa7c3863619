using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The play-games component on the facade's object: signs in silently at start, shows the
/// leaderboards and achievements (or asks the player to sign in first), and reports scores and
/// unlocks while signed in; reports made while signed out are dropped, not kept for later.
/// It talks to the world's <see cref="IPlayGames"/>, by default the local stand-in.
/// </summary>
public sealed class GooglePlayServiceANDROID : Behaviour
{
    /// <summary>The outcome of the last sign-in attempt.</summary>
    public bool LoginSuccess;

    private IPlayGames? service;

    /// <summary>The service it reports to: the one handed to the world, else the local stand-in (made once it is first needed).</summary>
    public IPlayGames Service => service ??= World.Services.Get<IPlayGames>() ?? new LocalPlayGames(World);

    protected override void Start()
    {
        Service.Activate(debugLog: true);
        Service.SignInSilently(OnSignInResult);
    }

    /// <summary>Asks the player to sign in through the service's dialog.</summary>
    public void SignIn() => Service.SignIn(OnSignInResult);

    public void OnSignInResult(bool success) => LoginSuccess = success;

    public void showLeaderBoard()
    {
        if (Service.IsAuthenticated) Service.ShowLeaderboards();
        else SignIn();
    }

    public void showAchievement()
    {
        if (Service.IsAuthenticated) Service.ShowAchievements();
        else SignIn();
    }

    /// <summary>Reports a score to leaderboard <paramref name="id"/> (by its name in <see cref="GPGSIds"/>).</summary>
    public void AddScore(long score, string id)
    {
        if (!Service.IsAuthenticated) return;
        Service.ReportScore(score, GPGSIds.Id(World, id), LogResult);
    }

    /// <summary>Unlocks achievement <paramref name="id"/> (by its name in <see cref="GPGSIds"/>); sent again each time, the service keeps the first.</summary>
    public void UnlockAchievement(string id)
    {
        if (!Service.IsAuthenticated) return;
        Service.ReportProgress(GPGSIds.Id(World, id), 100, LogResult);
    }

    private void LogResult(bool success) => World.Log.Info(success ? "Update Score Success" : "Update Score Fail");
}
