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

/// <summary>
/// A rewarded-video service of a test: every load answers at once with a <see cref="FakeAd"/>
/// (or with <see cref="LoadError"/>), and the test says when a shown video is earned or closed.
/// </summary>
public sealed class FakeRewardedVideo : IRewardedVideo
{
    public List<string> Calls { get; } = [];

    /// <summary>What the next loads fail with; null: they bring a video.</summary>
    public string? LoadError { get; set; }

    /// <summary>Every video it loaded, the last one last.</summary>
    public List<FakeAd> Loaded { get; } = [];

    public void Initialize() => Calls.Add("initialize");

    public void Load(string adUnitId, Action<IRewardedAd?, string?> completed)
    {
        Calls.Add("load " + adUnitId);
        if (LoadError is { } error)
        {
            completed(null, error);
            return;
        }
        var ad = new FakeAd();
        Loaded.Add(ad);
        completed(ad, null);
    }

    public Services AsServices() => new Services().With<IRewardedVideo>(this);
}

/// <summary>A loaded video of a test: shows when asked, and is earned, closed or failed when the test says.</summary>
public sealed class FakeAd : IRewardedAd
{
    private Action<RewardEarned>? earned;

    public string ResponseInfo => "fake response";

    /// <summary>It can be shown now.</summary>
    public bool Ready { get; set; } = true;

    /// <summary>Showing it throws, as a broken service might.</summary>
    public bool Throws { get; set; }

    public int Shown { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>Makes this video the one <paramref name="facade"/>'s video component holds, as if the service had just loaded it.</summary>
    public static FakeAd LoadInto(PluginService facade)
    {
        var ad = new FakeAd();
        facade.ads!._rewardedAd = ad;
        return ad;
    }

    public bool CanShowAd() => Ready && !Destroyed;

    public void Show(Action<RewardEarned> onEarned)
    {
        if (Throws) throw new InvalidOperationException("the service broke");
        Shown++;
        Ready = false;
        earned = onEarned;
    }

    /// <summary>The service reports the reward earned (from whatever thread calls this).</summary>
    public void Earn() => earned?.Invoke(new RewardEarned("coins", 1));

    public void Close() => FullScreenContentClosed?.Invoke();

    public void FailToOpen(string why) => FullScreenContentFailed?.Invoke(why);

    public event Action? FullScreenContentClosed;
    public event Action<string>? FullScreenContentFailed;
    public event Action<long, string>? Paid { add { } remove { } }
    public event Action? ImpressionRecorded { add { } remove { } }
    public event Action? Clicked { add { } remove { } }
    public event Action? FullScreenContentOpened { add { } remove { } }

    public void Destroy() => Destroyed = true;
}
