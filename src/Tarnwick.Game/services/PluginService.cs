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
/// (<see cref="GoogleAnalytic"/>, <see cref="ShareAndRate"/>). On the desktop, for now, no video
/// service is attached, so no video is ever ready and asking for one says so.
/// </summary>
public sealed class PluginService : Behaviour
{
    public static PluginService? INSTANCE;

    /// <summary>Seconds a toast stands.</summary>
    public const float ToastSeconds = 3f;

    /// <summary>Coins a watched shop or daily-reward video gives.</summary>
    public const int VideoCoins = 50;

    public const string VideoNotReady = "Video is not ready";
    public const string ComingSoon = "Coming soon";

    /// <summary>The play-games component, added when the facade is made.</summary>
    public GooglePlayServiceANDROID? playGames;

    /// <summary>The reward kind of the video in progress: 0 continue, 1 shop coins, 2 daily-reward coins; -1 none.</summary>
    public int type = -1;

    /// <summary>A rewarded video could be shown now. No video service is attached on the desktop yet, so none ever is.</summary>
    public bool videoReady;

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
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>Asks for a rewarded video of kind <paramref name="t"/>. No video service is attached: the player is told so.</summary>
    public void ShowVideoReward(int t)
    {
        type = t;
        if (!CheckVideoReadyShow()) ShowToastIOSAndAndroid(VideoNotReady);
    }

    /// <summary>Can a rewarded video be shown now?</summary>
    public bool CheckVideoReadyShow() => videoReady;

    /// <summary>Grants the reward of the video in progress, once.</summary>
    public void ResultReward()
    {
        switch (type)
        {
            case -1:
                return;
            case 0:
                StaticStrings.CURRENTLIVESPLAYER = 2;
                GameMaster.instance?.ShowAskVideo();
                break;
            case 1:
            case 2:
                World.Store.SetInt(StaticStrings.COINS, World.Store.GetInt(StaticStrings.COINS, 0) + VideoCoins);
                ShowToastIOSAndAndroid((type == 1 ? "You got free " : "You got bonus ") + VideoCoins + " coins. Thank you!");
                // An open shop spends from the new balance at once.
                World.FindObjectOfType<Shop>()?.UpdateGoldInfo();
                // The daily reward's video spins its wheel again.
                if (type == 2) World.FindObjectOfType<DailyReward>()?.SpinWheel();
                break;
        }
        type = -1;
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
