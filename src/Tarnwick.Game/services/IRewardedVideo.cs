namespace Tarnwick.Game.services;

/// <summary>
/// What the game needs of a rewarded-video service: to start it, to load a video in the
/// background, and from a loaded video (<see cref="IRewardedAd"/>) whether it can be shown now and
/// to show it. Any answer may come from another thread; <see cref="ADSANDROID"/> hands each to the
/// main loop. The desktop has no such service, so the game brings its own stand-in
/// (<see cref="LocalIntermission"/>); a host may hand in a real one through the world's services.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>Starts the service; loads may be asked at once.</summary>
    void Initialize();

    /// <summary>Loads a video of the unit <paramref name="adUnitId"/>; <paramref name="completed"/> gets the video, or null and what went wrong.</summary>
    void Load(string adUnitId, Action<IRewardedAd?, string?> completed);
}

/// <summary>One loaded video of the rewarded-video service: shown once, then spent.</summary>
public interface IRewardedAd
{
    /// <summary>The service's description of the load that brought it, for the log.</summary>
    string ResponseInfo { get; }

    /// <summary>It can be shown now (loaded, not shown yet, nothing else on the screen of the service).</summary>
    bool CanShowAd();

    /// <summary>Shows it; <paramref name="earned"/> is called once the player has earned the reward (watched it to the end), perhaps off the main loop.</summary>
    void Show(Action<RewardEarned> earned);

    /// <summary>The video left the screen, watched or not.</summary>
    event Action? FullScreenContentClosed;

    /// <summary>It could not be shown; the text says why.</summary>
    event Action<string>? FullScreenContentFailed;

    /// <summary>The showing earned money: its value (in millionths) and currency code.</summary>
    event Action<long, string>? Paid;

    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenContentOpened;

    /// <summary>Lets go of the video; it is never shown after.</summary>
    void Destroy();
}

/// <summary>What the service says the player earned: its own name of the reward and an amount (the game grants by its own kinds, not these).</summary>
public readonly record struct RewardEarned(string Type, double Amount);
