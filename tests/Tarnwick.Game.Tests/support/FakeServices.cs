using Tarnwick.Engine.Core;
using Tarnwick.Game.services;

namespace Tarnwick.Game.Tests.support;

/// <summary>A play-games service that records what it is told; its silent sign-in answers when the test says.</summary>
public sealed class FakePlayGames : IPlayGames
{
    private Action<bool>? silent;

    /// <summary>Every report in order: "score N id" or "unlock id", and "leaderboards" / "achievements" / "sign-in" for the screens and the dialog.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>What the sign-in dialog answers.</summary>
    public bool SignInWorks { get; set; } = true;

    public bool IsAuthenticated { get; set; }

    public void Activate(bool debugLog) { }

    public void SignInSilently(Action<bool> result) => silent = result;

    /// <summary>The silent sign-in started at start ends now with <paramref name="success"/>.</summary>
    public void FinishSilentSignIn(bool success)
    {
        IsAuthenticated = success;
        silent?.Invoke(success);
    }

    public void SignIn(Action<bool> result)
    {
        Calls.Add("sign-in");
        IsAuthenticated = SignInWorks;
        result(SignInWorks);
    }

    public void ShowLeaderboards() => Calls.Add("leaderboards");

    public void ShowAchievements() => Calls.Add("achievements");

    public void ReportScore(long score, string id, Action<bool> result)
    {
        Calls.Add($"score {score} {id}");
        result(true);
    }

    public void ReportProgress(string id, double percent, Action<bool> result)
    {
        Calls.Add($"unlock {id}");
        result(true);
    }
}

/// <summary>A share sheet, address handler and machine of a test: what they were handed, and what they answer.</summary>
public sealed class FakeSystem : IShareSheet, IUrlHandler, IDeviceDescription
{
    public List<(string Subject, string Text, string Title)> Shared { get; } = [];
    public List<string> Opened { get; } = [];
    public string? ShareAnswer { get; set; } = "shared";
    public string? OpenAnswer { get; set; }
    public string Model { get; set; } = "Test Box 3000";
    public string OperatingSystem { get; set; } = "Test OS 1";

    public string? Share(string subject, string text, string title)
    {
        Shared.Add((subject, text, title));
        return ShareAnswer;
    }

    public Task<string?> Open(string url)
    {
        Opened.Add(url);
        return Task.FromResult(OpenAnswer);
    }

    public Services AsServices(FakePlayGames? playGames = null)
    {
        var s = new Services().With<IShareSheet>(this).With<IUrlHandler>(this).With<IDeviceDescription>(this);
        return playGames is null ? s : s.With<IPlayGames>(playGames);
    }
}
