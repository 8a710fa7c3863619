using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The controller of the "MainMenu" scene, the first screen of the game: a new or continued
/// endless run, the level select, the settings panel, the ask-continue and quit dialogs, the
/// outward services through the facade, and the back key. Every button plays the click first,
/// then acts. Leaving for another scene goes only through the scene loader.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>How far above its place the settings panel waits while it is closed, in canvas pixels.</summary>
    public const float SettingsTravel = 555f;

    /// <summary>Degrees the settings button turns as the panel comes down: a full circle.</summary>
    public const float SettingsTurn = 360f;

    /// <summary>The loader stays up at least this long when the menu opens a scene.</summary>
    public const float SceneChangeSeconds = 3f;

    /// <summary>Real seconds each widget of the page takes to come in when the menu opens.</summary>
    public const float EntranceSeconds = 0.8f;

    /// <summary>The name the daily-reward screen goes by below the menu's object.</summary>
    public const string DailyRewardName = "DailyReward";

    /// <summary>The dark backdrop behind the ask dialogs; hidden while none is up.</summary>
    public UIImage? blackBG;

    /// <summary>The settings panel with its switches; hidden while closed.</summary>
    public GameObject? settings;

    public bool isSettings;

    /// <summary>The button that opens the settings; it turns a full circle as the panel moves.</summary>
    public GameObject? settingButton;

    public Dialog? askQuit;
    public bool isAskQuit;

    /// <summary>Asks whether to continue the stored endless run or start anew.</summary>
    public Dialog? askContinue;

    public bool isAskContinue;

    /// <summary>The daily-reward screen of the scene, found when the menu starts; may be absent.</summary>
    public GameObject? dailyReward;

    /// <summary>
    /// The page of the menu's own buttons. It is a dialog that is always open (no backdrop, no
    /// scale), so the keyboard's focus moves over the page as over any dialog, and an ask dialog
    /// or the settings panel opened over it takes the focus while it is up.
    /// </summary>
    public Dialog? page;

    /// <summary>Where the settings panel rests while open (its anchored position, y down).</summary>
    public Vector2 settingsRest;

    /// <summary>The keyboard on the menu's canvas; off once a scene change has begun.</summary>
    public DialogKeys? keys;

    /// <summary>How each widget of the page comes in when the menu opens; set by the scene.</summary>
    public List<Entrance> entrances = [];

    /// <summary>A scene change has begun: the menu takes no more keys.</summary>
    public bool Leaving { get; private set; }

    /// <summary>
    /// How a widget comes in when the menu opens, after <paramref name="Delay"/> real seconds:
    /// sliding to its place from <paramref name="From"/> away, or growing from nothing.
    /// </summary>
    public sealed record Entrance(GameObject Widget, Vector2 From, bool Grows, float Delay);

    /// <summary>The settings panel's own dialog: while the panel is out, the keyboard's focus is on its switches.</summary>
    private Dialog? SettingsDialog => settings?.GetBehaviour<Dialog>();

    protected override void Start()
    {
        dailyReward = GameObject.Find(DailyRewardName);
        page?.Open();
        if (SoundManager.instance is { } sound) sound.PlayClip(sound.MainMenu);
        UpdateLeaderboard();
        Enter();
        World.Log.Info("Main menu.");
    }

    protected override void Update()
    {
        if (!Leaving && World.Input.BackPressed) BackKey();
    }

    /// <summary>Continues the stored endless run.</summary>
    public void EndlessContinue()
    {
        Click();
        StaticStrings.EndlessMode = true;
        StaticStrings.RESET(World.Store);
        World.Store.SetInt(StaticStrings.CONTINUE, 1);
        OpenScene(SceneNames.PlayGame);
    }

    /// <summary>Starts a new endless run at level 1.</summary>
    public void EndlessNewGame()
    {
        Click();
        StaticStrings.EndlessMode = true;
        StaticStrings.RESET(World.Store);
        // The reset takes the level of the stored run; a new run starts at level 1, and with a
        // stored run at a treasure-hunt level the board would otherwise open on that hunt.
        StaticStrings.CURRENTLEVEL = 1;
        World.Store.SetInt(StaticStrings.CONTINUE, 0);
        OpenScene(SceneNames.PlayGame);
    }

    /// <summary>Level mode: the level select.</summary>
    public void LevelSelect()
    {
        Click();
        StaticStrings.EndlessMode = false;
        OpenScene(SceneNames.LevelSelect);
    }

    /// <summary>The endless-mode button: a new run at once when none is stored, else the ask-continue dialog opens or closes.</summary>
    public void ShowAskContinue()
    {
        Click();
        if (World.Store.GetInt(StaticStrings.CONTINUE, 0) == 0)
        {
            EndlessNewGame();
            return;
        }
        isAskContinue = !isAskContinue;
        askContinue?.Show(isAskContinue);
    }

    /// <summary>
    /// Opens or closes the settings panel, on real time: it comes down from
    /// <see cref="SettingsTravel"/> above its place while the settings button turns a full circle,
    /// and goes back up the same way. A press while it moves starts the other way from its fixed
    /// start, so the panel jumps there first.
    /// </summary>
    public void ShowSettings()
    {
        Click();
        isSettings = !isSettings;
        if (settings is null) return;
        var tweens = World.Tweens;
        tweens.StopOwner(settings);
        // The button's turn starts over with the panel's slide, or the two would fight over it.
        if (settingButton is not null) tweens.StopOwner(settingButton);
        float seconds = StaticStrings.TIMEEFECT;
        if (isSettings)
        {
            SettingsDialog?.Open();
            settings.SetActive(true);
            PlaceSettings(SettingsTravel);
            TurnSettingButton(0);
            tweens.Value(settings, SettingsTravel, 0f, seconds, PlaceSettings).SetRealTime().OnComplete(() => PlaceSettings(0));
            if (settingButton is not null)
                tweens.Value(settingButton, 0f, SettingsTurn, seconds, TurnSettingButton).SetRealTime().OnComplete(() => TurnSettingButton(SettingsTurn));
        }
        else
        {
            PlaceSettings(0);
            TurnSettingButton(SettingsTurn);
            tweens.Value(settings, 0f, SettingsTravel, seconds, PlaceSettings).SetRealTime().OnComplete(HideSettings);
            if (settingButton is not null)
                tweens.Value(settingButton, SettingsTurn, 0f, seconds, TurnSettingButton).SetRealTime().OnComplete(() => TurnSettingButton(0));
        }
    }

    /// <summary>Opens or closes the quit dialog.</summary>
    public void ShowAskQuit()
    {
        Click();
        isAskQuit = !isAskQuit;
        askQuit?.Show(isAskQuit);
    }

    /// <summary>Ends the game: the host leaves its loop once this frame is over and writes the store on its way out.</summary>
    public void Quit()
    {
        Click();
        World.Log.Info("Quit from the menu.");
        World.RequestQuit();
    }

    public void ShowLeaderboard()
    {
        Click();
        PluginService.INSTANCE?.showLeaderBoard();
    }

    public void ShowArchivement()
    {
        Click();
        PluginService.INSTANCE?.showAchievement();
    }

    public void ShowShare()
    {
        Click();
        PluginService.INSTANCE?.ShareButton();
    }

    public void ShowFeedBack()
    {
        Click();
        PluginService.INSTANCE?.FeedBackButton();
    }

    public void RATE()
    {
        Click();
        PluginService.INSTANCE?.RateButton();
    }

    /// <summary>The daily-reward button (the chest): the reward dialog opens or closes.</summary>
    public void ShowDailyReward()
    {
        if (Reward is { } reward) reward.ShowRewardDialog();
        else
        {
            // Only a scene built without the reward gets here: the press still answers.
            Click();
            World.Log.Warning("Main menu: this scene has no daily reward to open.");
        }
    }

    /// <summary>Submits the stored progress to the three leaderboards, in this order: passed endless level, unlocked level, endless high score.</summary>
    public void UpdateLeaderboard()
    {
        if (PluginService.INSTANCE is not { } facade) return;
        var store = World.Store;
        facade.AddScore(store.GetInt(StaticStrings.LEVELPASSED, 0), GPGSIds.leaderboard_top_passed_level_endless_mode);
        facade.AddScore(store.GetInt(StaticStrings.LEVELUNLOCKED, 1), GPGSIds.leaderboard_top_unlocked_level);
        facade.AddScore(store.GetInt(StaticStrings.HIGHSCORE, 0), GPGSIds.leaderboard_top_highscore_endless);
    }

    /// <summary>The back key, first match wins: an open leaderboards or achievements screen, the settings panel, the ask-continue dialog, the daily reward's dialog, else the quit dialog opens or closes.</summary>
    private void BackKey()
    {
        if (PlayGamesScreen.CloseOpen(World)) return;
        if (isSettings) ShowSettings();
        else if (isAskContinue) ShowAskContinue();
        else if (Reward is { showRewarDialog: true } reward) reward.ShowRewardDialog();
        else ShowAskQuit();
    }

    /// <summary>The daily-reward screen's behaviour, when there is one.</summary>
    private DailyReward? Reward => dailyReward is { IsDestroyed: false } screen ? screen.GetBehaviour<DailyReward>() : null;

    private void OpenScene(string scene)
    {
        if (Leaving) return;
        Leaving = true;
        // The page stays under the loading panel until the switch: it must not take keys meanwhile.
        if (keys is not null) keys.Enabled = false;
        if (LoadingScreen.instance is { } loader) loader.OpenLevel(SceneChangeSeconds, scene);
        else World.Scenes.LoadAsync(scene);
    }

    /// <summary>Places the settings panel <paramref name="above"/> canvas pixels above its place.</summary>
    private void PlaceSettings(float above)
    {
        if (settings?.GetBehaviour<RectTransform>() is { } rect) rect.AnchoredPosition = settingsRest - new Vector2(0, above);
    }

    private void HideSettings()
    {
        SettingsDialog?.Close();
        settings?.SetActive(false);
    }

    private void TurnSettingButton(float degrees)
    {
        if (settingButton is not null) settingButton.Transform.Rotation = degrees;
    }

    /// <summary>Starts the page's widgets on their way in: each from its offset or from nothing, after its delay, on real time.</summary>
    private void Enter()
    {
        foreach (var e in entrances)
        {
            if (e.Widget.GetBehaviour<RectTransform>() is not { } rect) continue;
            if (e.Grows)
            {
                var rest = rect.LocalScale;
                rect.LocalScale = Vector2.Zero;
                World.Tweens.Value(this, Vector2.Zero, rest, EntranceSeconds, s => rect.LocalScale = s)
                    .SetDelay(e.Delay).SetRealTime().OnComplete(() => rect.LocalScale = rest);
            }
            else
            {
                var rest = rect.AnchoredPosition;
                rect.AnchoredPosition = rest + e.From;
                World.Tweens.Value(this, rest + e.From, rest, EntranceSeconds, p => rect.AnchoredPosition = p)
                    .SetDelay(e.Delay).SetRealTime().OnComplete(() => rect.AnchoredPosition = rest);
            }
        }
    }

    private static void Click() => SoundManager.instance?.clickedSound();
}
