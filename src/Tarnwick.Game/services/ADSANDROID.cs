using Tarnwick.Engine.Core;

namespace Tarnwick.Game.services;

/// <summary>
/// The rewarded-video component on the facade's object: loads a video at set-up and again after
/// every showing (closed or failed), says whether one is ready, and shows it when the player opts
/// to watch; when the service reports the reward earned, the facade's <see cref="PluginService.ResultReward"/>
/// runs on the main loop. Every answer of the service is handed to the main loop through
/// <see cref="World.Post"/>, whatever thread it came on. One provider: the world's
/// <see cref="IRewardedVideo"/>, by default the game's own intermission.
/// </summary>
public sealed class ADSANDROID : Behaviour
{
    /// <summary>The video the service has loaded, or null.</summary>
    public IRewardedAd? _rewardedAd;

    /// <summary>The service's identifier of the game's rewarded video unit (the setting <see cref="ServiceSettings.AD_UNIT_ID"/>).</summary>
    public string _adUnitId = "";

    private IRewardedVideo? service;

    /// <summary>The service it talks to: the one handed to the world, else the intermission (made once it is first needed).</summary>
    public IRewardedVideo Service => service ??= World.Services.Get<IRewardedVideo>() ?? new LocalIntermission(World);

    protected override void Awake()
    {
        _adUnitId = ServiceSettings.Get(World, ServiceSettings.AD_UNIT_ID);
        try
        {
            Service.Initialize();
            LoadRewardedAd();
        }
        catch (Exception e)
        {
            // The game plays on without videos; the readiness check answers false.
            World.Log.Error("Rewarded ad service failed to start: " + e.Message);
        }
    }

    protected override void OnDestroy() => DropAd();

    /// <summary>A loaded video can be shown now.</summary>
    public bool Ready => _rewardedAd?.CanShowAd() == true;

    /// <summary>Drops the video held and asks the service for a new one.</summary>
    public void LoadRewardedAd()
    {
        DropAd();
        World.Log.Info("Loading the rewarded ad.");
        var world = World;
        Service.Load(_adUnitId, (ad, error) => world.Post(() => Loaded(ad, error)));
    }

    private void Loaded(IRewardedAd? ad, string? error)
    {
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }
        if (ad is null || error is not null)
        {
            // No new attempt until the next reload: a showing's end, or a new run.
            World.Log.Error("Rewarded ad failed to load an ad with error : " + (error ?? "no ad"));
            ad?.Destroy();
            return;
        }
        World.Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        DropAd();
        _rewardedAd = ad;
        var world = World;
        ad.FullScreenContentClosed += () => world.Post(() => Closed(ad));
        ad.FullScreenContentFailed += message => world.Post(() => FailedToOpen(ad, message));
        ad.Paid += (value, currency) => world.Post(() => world.Log.Info($"Rewarded ad paid {value} {currency}."));
        ad.ImpressionRecorded += () => world.Post(() => world.Log.Info("Rewarded ad recorded an impression."));
        ad.Clicked += () => world.Post(() => world.Log.Info("Rewarded ad was clicked."));
        ad.FullScreenContentOpened += () => world.Post(() => world.Log.Info("Rewarded ad full screen content opened."));
    }

    private void Closed(IRewardedAd ad)
    {
        World.Log.Info("Rewarded ad full screen content closed.");
        if (!IsDestroyed && ReferenceEquals(ad, _rewardedAd)) LoadRewardedAd();
    }

    private void FailedToOpen(IRewardedAd ad, string message)
    {
        World.Log.Error("Rewarded ad failed to open full screen content with error : " + message);
        if (!IsDestroyed && ReferenceEquals(ad, _rewardedAd)) LoadRewardedAd();
    }

    /// <summary>Shows the loaded video if it can be shown now; otherwise nothing happens. The earned reward reaches the facade on the main loop.</summary>
    public void UserOptToWatchAd()
    {
        if (_rewardedAd is not { } ad || !ad.CanShowAd()) return;
        var world = World;
        ad.Show(_ => world.Post(() => PluginService.INSTANCE?.ResultReward()));
    }

    private void DropAd()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }
}
