using Tarnwick.Engine.Core;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;

namespace Tarnwick.Game.services;

/// <summary>
/// The one door from the game to the platform's services, created once and kept across scenes:
/// rewarded videos, toasts, leaderboards and achievements, analytics, rate, share and feedback.
/// Leaderboards, achievements and sign-in go to the play-games component it adds to its object;
/// analytics events, share, rate and feedback to the components its object is made with
/// (<see cref="GoogleAnalytic"/>, <see cref="ShareAndRate"/>). Rewarded videos come from the
/// rewarded-video component it adds (<see cref="ADSANDROID"/>); the player may switch them off in
/// the settings (<see cref="StaticStrings.VIDEOS"/>), and then none is ever ready.
/// </summary>
public sealed class PluginService : Behaviour
{
    public static PluginService? INSTANCE;

    /// <summary>Seconds a toast stands.</summary>
    public const float ToastSeconds = 3f;

    /// <summary>Coins a watched shop or daily-reward video gives.</summary>
    public const int VideoCoins = 50;

    public const string VideoNotReady = "Video is not ready";
    public const string VideosOffNote = "Videos are switched off in the settings";

    /// <summary>The play-games component, added when the facade is made.</summary>
    public GooglePlayServiceANDROID? playGames;

    /// <summary>The rewarded-video component, added when the facade is made.</summary>
    public ADSANDROID? ads;

    /// <summary>The reward kind of the video in progress; <see cref="RewardKind.None"/> when there is none.</summary>
    public RewardKind type = RewardKind.None;

    protected override void Awake()
    {
        if (INSTANCE is not null && INSTANCE != this && Alive(INSTANCE))
        {
            World.Destroy(GameObject);
            return;
        }
        INSTANCE = this;
        World.DontDestroyOnLoad(GameObject);
        playGames = GameObject.AddBehaviour<GooglePlayServiceANDROID>();
        ads = GameObject.AddBehaviour<ADSANDROID>();
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>The player has switched rewarded videos off in the settings.</summary>
    public bool VideosOff => World.Store.GetInt(StaticStrings.VIDEOS, StaticStrings.VideosDefault) == 0;

    /// <summary>
    /// Shows a rewarded video for reward <paramref name="t"/>. With none to show (switched off, or
    /// none loaded yet) the player is told so and no kind is left waiting, so no later report can
    /// grant a reward nobody watched for. A failure of the video service is caught: no video, no reward.
    /// </summary>
    public void ShowVideoReward(RewardKind t)
    {
        type = t;
        if (!CheckVideoReadyShow())
        {
            type = RewardKind.None;
            ShowToastIOSAndAndroid(VideosOff ? VideosOffNote : VideoNotReady);
            return;
        }
        try
        {
            ads!.UserOptToWatchAd();
        }
        catch (Exception e)
        {
            World.Log.Error("Rewarded ad could not be shown: " + e.Message);
        }
    }

    /// <summary>A rewarded video can be shown now: videos are on and one is loaded.</summary>
    public bool CheckVideoReadyShow() => !VideosOff && ads?.Ready == true;

    /// <summary>Grants the reward of the video in progress, once.</summary>
    public void ResultReward()
    {
        var kind = type;
        switch (kind)
        {
            case RewardKind.Continue:
                // An offer already declined has its game-over panel on the way: lives now would
                // put a ship on the board just before it. Only an open offer is continued.
                var master = GameMaster.instance;
                if (master is { isShowVideo: false })
                {
                    World.Log.Info("The continue came after its offer had closed: no lives given.");
                    break;
                }
                StaticStrings.CURRENTLIVESPLAYER = 2;
                master?.ShowAskVideo();
                break;
            case RewardKind.ShopCoins:
            case RewardKind.ExtraSpin:
                World.Store.SetInt(StaticStrings.COINS, World.Store.GetInt(StaticStrings.COINS, 0) + VideoCoins);
                ShowToastIOSAndAndroid((kind == RewardKind.ShopCoins ? "You got free " : "You got bonus ") + VideoCoins + " coins. Thank you!");
                // An open shop spends from the new balance at once.
                World.FindObjectOfType<Shop>()?.UpdateGoldInfo();
                // The daily reward's video spins its wheel again.
                if (kind == RewardKind.ExtraSpin) World.FindObjectOfType<DailyReward>()?.SpinWheel();
                break;
            default:
                return;
        }
        type = RewardKind.None;
    }

    /// <summary>A short message on screen for three seconds; dropped while another of the facade's toasts still shows.</summary>
    public void ShowToastIOSAndAndroid(string content)
    {
        if (World.Toasts.Current is not null) return;
        World.Toasts.Show(content, ToastSeconds);
    }

    public void ShowToast(string mes) => ShowToastIOSAndAndroid(mes);

    public bool isOnline() => true;

    public void showLeaderBoard() => playGames?.showLeaderBoard();

    public void AddScore(int score, string id) => playGames?.AddScore(score, id);

    public void AddScore_Ex(long score, string id) => playGames?.AddScore(score, id);

    public void showAchievement() => playGames?.showAchievement();

    public void UnlockAchievement(string id) => playGames?.UnlockAchievement(id);

    public void GA_AddOncreat(string ScreenName) => GameObject.GetBehaviour<GoogleAnalytic>()?.GA_AddOncreat(ScreenName);

    public void RateButton() => GameObject.GetBehaviour<ShareAndRate>()?.RateUs();

    public void ShareButton() => GameObject.GetBehaviour<ShareAndRate>()?.OnTextSharingClick();

    public void FeedBackButton() => GameObject.GetBehaviour<ShareAndRate>()?.FeedBack();

    public void MoreGame() { }
}
