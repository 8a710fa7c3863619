using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;

namespace Tarnwick.Game.match;

// The level end and game over: the level-complete panels with coins, stars and progress, the
// continue offer, the game-over panel, and the buttons that lead on: next, restart, menu.
// A level ends exactly once: opening an end panel sets it, and only its buttons leave it.
public sealed partial class GameMaster
{
    /// <summary>Free undos at the start of every level-mode level; the stars of a level are read from those left.</summary>
    private const int LevelModeUndos = 6;

    /// <summary>Free undos an endless level end gives.</summary>
    private const int UndosPerEndlessLevel = 5;

    /// <summary>Seconds of real time before the first star and between the stars.</summary>
    private const float StarWait = 0.4f;

    /// <summary>A star lands from this scale, spinning a full turn back, over the dialog time.</summary>
    private const float StarDropScale = 5f;

    /// <summary>Seconds of game time after the closing offer's animation before the game-over panel opens.</summary>
    private const float AfterOfferClosed = 0.1f;

    /// <summary>The end panels, set by the scene; each carries its <see cref="Dialog"/>.</summary>
    public Dialog? levelComplete, levelCompleteLevelMode, gameOver, videoAsk;

    public bool isGameOver;
    public bool isLevelComplete;
    public bool isShowVideo;

    /// <summary>Continues by video still allowed in this level.</summary>
    public int numberWatchVideo = 1;

    /// <summary>Times a level-complete panel was opened in this scene.</summary>
    public int levelCompleteRequests;

    /// <summary>The stars shown on the level-mode panel for this play (the stored best is what the panel animates).</summary>
    public int StarsEarned { get; private set; }

    /// <summary>The coins of a level: every enemy ship it sank, by cannon or by collision (the sea monster never counts).</summary>
    private static int LevelCoins => StaticStrings.BLACKKILLED + StaticStrings.REDKILLED + StaticStrings.BLUEKILLED + StaticStrings.GHOSTKILLED;

    /// <summary>
    /// Opens the level-complete panel, once. Nothing happens while the game-over panel or the
    /// continue offer is open, with no life left, or while the ship is lost with no life to
    /// replace it: a level in which the last life and the last enemy go together is game over.
    /// </summary>
    public void ShowLevelComplete()
    {
        if (isLevelComplete || isGameOver || isShowVideo || leavingScene) return;
        if (StaticStrings.CURRENTLIVESPLAYER < 1) return;
        if (ShipLost && StaticStrings.CURRENTLIVESPLAYER <= 1) return;
        if (SoundManager.instance is { } s) s.PlaySound(s.LevelComplete, s.volumeSound);
        if (!StaticStrings.EndlessMode)
        {
            ShowLevelCompleteLevelMode();
            return;
        }
        isLevelComplete = true;
        levelCompleteRequests++;
        int coins = LevelCoins;
        FillLevelComplete(levelComplete, coins);
        AddCoins(coins);
        StaticStrings.TOTALBLACKKILLED = StaticStrings.BLACKKILLED;
        StaticStrings.TOTALREDKILLED = StaticStrings.REDKILLED;
        StaticStrings.TOTALBLUEKILLED = StaticStrings.BLUEKILLED;
        StaticStrings.TOTALGHOSTKILLED = StaticStrings.GHOSTKILLED;
        StaticStrings.TOTALSCOREENDLESS = ScoreValue;
        Raise(StaticStrings.LEVELPASSED, StaticStrings.CURRENTLEVEL);
        StaticStrings.TOTALUNDO += UndosPerEndlessLevel;
        UpdateInfoPanel(0, Transform.Position);
        SaveDataWhenLevelComplate();
        CheckUnlockAchievement();
        World.Log.Info($"Level {Number(StaticStrings.CURRENTLEVEL)} complete: {Number(ScoreValue)} points, {Number(coins)} coins.");
        levelComplete?.Open();
    }

    /// <summary>The level-mode panel: stars from the free undos left, the stored best star count animated, the next level unlocked.</summary>
    public void ShowLevelCompleteLevelMode()
    {
        if (isLevelComplete) return;
        isLevelComplete = true;
        levelCompleteRequests++;
        int coins = LevelCoins;
        FillLevelComplete(levelCompleteLevelMode, coins);
        StarsEarned = StaticStrings.TOTALUNDO > 4 ? 3 : StaticStrings.TOTALUNDO >= 3 ? 2 : 1;
        string starsKey = KeysOf(StaticStrings.CURRENTLEVEL).stars;
        Raise(starsKey, StarsEarned);
        Raise(StaticStrings.LEVELUNLOCKED, LevelAfter(StaticStrings.CURRENTLEVEL), fallback: 1);
        StarsEffect(World.Store.GetInt(starsKey, 0));
        AddCoins(coins);
        CheckUnlockAchievement();
        World.Log.Info($"Level {Number(StaticStrings.CURRENTLEVEL)} complete: {Number(ScoreValue)} points, {Number(coins)} coins, {Number(StarsEarned)} stars.");
        levelCompleteLevelMode?.Open();
    }

    private void FillLevelComplete(Dialog? panel, int coins)
    {
        if (panel is null) return;
        var root = panel.GameObject;
        Show(root, "LeveCompleted/ShipDefeated/Black", StaticStrings.BLACKKILLED);
        Show(root, "LeveCompleted/ShipDefeated/Red", StaticStrings.REDKILLED);
        Show(root, "LeveCompleted/ShipDefeated/Blue", StaticStrings.BLUEKILLED);
        Show(root, "LeveCompleted/ShipDefeated/Ghost", StaticStrings.GHOSTKILLED);
        Show(root, "LeveCompleted/Score/Value", ScoreValue);
        Show(root, "LeveCompleted/HighScore/Value", HighScoreValue);
        SetText(Text(root, "LeveCompleted/Gold/Value"), texts.Plus(coins));
        SetText(Text(root, "LeveCompleted/Level"), KeysOf(StaticStrings.CURRENTLEVEL).title);
    }

    /// <summary>The stars drop in one by one on real time: the first 0.8 s after the panel opens, then every 0.4 s, never beyond the third.</summary>
    public void StarsEffect(int numberStar)
    {
        var stars = levelCompleteLevelMode?.GameObject.Find("LeveCompleted/Stars");
        if (stars is null) return;
        for (int s = 0; s < 3 && s < stars.Children.Count; s++) stars.Children[s].GetBehaviour<UIImage>()!.Enabled = false;
        starsRow = stars;
        starsToDrop = Math.Min(Math.Min(numberStar, 3), stars.Children.Count);
        starsDropped = 0;
        World.Scheduler.Cancel(this, StarDropCall);
        // Delayed calls rather than a routine: their records are kept, so a level's end makes none.
        if (starsToDrop > 0) World.Scheduler.Schedule(this, StarDropCall, dropNextStar ??= DropNextStar, 2 * StarWait, realTime: true);
    }

    private const string StarDropCall = "DropNextStar";
    private GameObject? starsRow;
    private int starsToDrop, starsDropped;
    private Action? dropNextStar;

    private void DropNextStar()
    {
        if (starsRow is null || starsDropped >= starsToDrop || starsDropped >= starsRow.Children.Count) return;
        int s = starsDropped++;
        var star = starsRow.Children[s];
        var image = star.GetBehaviour<UIImage>()!;
        var rect = star.GetBehaviour<RectTransform>()!;
        rect.LocalScale = new System.Numerics.Vector2(StarDropScale, StarDropScale);
        rect.Rotation = 0;
        image.Color = Color.White with { A = 0 };
        image.Enabled = true;
        float t = StaticStrings.TIMEEFECT;
        var drop = StarDrop(s, rect, image);
        World.Tweens.Value(rect, StarDropScale, 1f, t, drop.Scale).SetRealTime().Recycle();
        World.Tweens.Value(image, 0f, 1f, t, drop.Fade).SetRealTime().Recycle();
        World.Tweens.Value(star, 0f, -360f, t, drop.Spin).SetRealTime().Recycle();
        SoundManager.instance?.clickedSound();
        if (starsDropped < starsToDrop) World.Scheduler.Schedule(this, StarDropCall, dropNextStar!, StarWait, realTime: true);
    }

    /// <summary>A star's three tween callbacks, made once for its star of the panel (a level's end makes none after the first).</summary>
    private sealed class StarDropCalls
    {
        public RectTransform? Rect;
        public UIImage? Image;
        public readonly Action<float> Scale, Fade, Spin;

        public StarDropCalls()
        {
            Scale = v => { if (Rect is not null) Rect.LocalScale = new System.Numerics.Vector2(v, v); };
            Fade = a => { if (Image is not null) Image.Color = Color.White with { A = a }; };
            Spin = d => { if (Rect is not null) Rect.Rotation = d; };
        }
    }

    private readonly StarDropCalls[] starDrops = [new(), new(), new()];

    private StarDropCalls StarDrop(int s, RectTransform rect, UIImage image)
    {
        var calls = starDrops[s];
        calls.Rect = rect;
        calls.Image = image;
        return calls;
    }

    /// <summary>Opens or closes the continue offer: a video for one more ship, at most once a level.</summary>
    public void ShowAskVideo()
    {
        isShowVideo = !isShowVideo;
        World.Log.Info(isShowVideo ? "The continue offer opens." : "The continue offer closes.");
        if (isShowVideo)
        {
            numberWatchVideo--;
            videoAsk?.Open();
        }
        else
        {
            videoAsk?.Close();
            World.Time.TimeScale = 1;
        }
    }

    /// <summary>The continue offer's Yes: a rewarded video; watched to the end, it gives two lives and closes the offer.</summary>
    public void YesVideoAsk()
    {
        Click();
        PluginService.INSTANCE?.ShowVideoReward(RewardKind.Continue);
    }

    /// <summary>The continue offer's No: the offer closes and the game-over panel follows.</summary>
    public void CloseVideoAsk()
    {
        Click();
        if (isShowVideo) ShowAskVideo();
        Invoke(nameof(ShowGameOver), ShowGameOver, StaticStrings.TIMEEFECT + AfterOfferClosed);
    }

    /// <summary>Opens the game-over panel, once: the stored run is erased, the music stops before its jingle, the coins are added and a new run's values are set.</summary>
    public void ShowGameOver()
    {
        if (isGameOver) return;
        isGameOver = true;
        ClearData();
        if (SoundManager.instance is { } s)
        {
            s.StopMusic();
            s.PlaySound(s.GameOver, s.volumeSound);
        }
        int coins = LevelCoins;
        var root = gameOver?.GameObject;
        if (StaticStrings.EndlessMode)
        {
            StaticStrings.TOTALBLACKKILLED = StaticStrings.BLACKKILLED;
            StaticStrings.TOTALREDKILLED = StaticStrings.REDKILLED;
            StaticStrings.TOTALBLUEKILLED = StaticStrings.BLUEKILLED;
            StaticStrings.TOTALGHOSTKILLED = StaticStrings.GHOSTKILLED;
            StaticStrings.TOTALSCOREENDLESS = ScoreValue;
            Raise(StaticStrings.HIGHSCORE, ScoreValue);
            if (root is not null)
            {
                ShowKills(root, StaticStrings.TOTALBLACKKILLED, StaticStrings.TOTALREDKILLED, StaticStrings.TOTALBLUEKILLED, StaticStrings.TOTALGHOSTKILLED);
                Show(root, "Score/Value", StaticStrings.TOTALSCOREENDLESS);
                Show(root, "HighScore/Value", World.Store.GetInt(StaticStrings.HIGHSCORE, 0));
            }
        }
        else if (root is not null)
        {
            ShowKills(root, StaticStrings.BLACKKILLED, StaticStrings.REDKILLED, StaticStrings.BLUEKILLED, StaticStrings.GHOSTKILLED);
            Show(root, "Score/Value", ScoreValue);
            Show(root, "HighScore/Value", HighScoreValue);
        }
        if (root is not null)
        {
            SetText(Text(root, "Gold/Value"), "+" + Number(coins));
            SetText(Text(root, "Level"), "Level " + Number(StaticStrings.CURRENTLEVEL));
        }
        AddCoins(coins);
        World.Log.Info($"Game over on level {Number(StaticStrings.CURRENTLEVEL)}: {Number(ScoreValue)} points, {Number(coins)} coins.");
        StaticStrings.RESET(World.Store);
        gameOver?.Open();
    }

    private static void ShowKills(GameObject root, int black, int red, int blue, int ghost)
    {
        Show(root, "ShipDefeated/Black", black);
        Show(root, "ShipDefeated/Red", red);
        Show(root, "ShipDefeated/Blue", blue);
        Show(root, "ShipDefeated/Ghost", ghost);
    }

    /// <summary>The player's ship has been hit or is gone: the turn ends in a replacement or in game over.</summary>
    public bool ShipLost => playerDying || !Alive(player) || player!.IsSunk;

    /// <summary>Panels during which the double tap and the cannon items do not fire.</summary>
    private bool AnyPanelBlocksShot() =>
        (help?.IsOpen ?? false) || isPause || isLevelComplete || isGameOver || isShop || isShowBeward || isWelcome;

    /// <summary>
    /// The level that follows <paramref name="level"/>, the one rule of the progression in both
    /// modes: the next line of the level table, and level 1 once the number passes its last line
    /// (so the treasure hunt of the last line leads to level 1). The stored run, the unlocked level
    /// and the Next button all take it from here, so however a level or a hunt is left, the same
    /// level comes after it.
    /// </summary>
    public static int LevelAfter(int level)
    {
        int lines = MapLoader.instance is { mapLevels.Length: > 0 } board ? board.mapLevels.Length : StaticStrings.MAXLEVEL;
        return level >= lines ? 1 : level + 1;
    }

    /// <summary>The Next button: on to the next level in the same scene, or to the treasure hunt before it.</summary>
    public void NextLevel()
    {
        Click();
        started = false;
        playerMoving = EnemiesMoving = playerShoting = enemiesShoting = playerDying = false;
        currentTimePlayerShoting = currentTimeEnemiesShoting = 0;
        rangerCombat = 3;
        maxCannon = 2;
        one_click = false;
        if (StaticStrings.EndlessMode) Raise(StaticStrings.LEVELPASSED, StaticStrings.CURRENTLEVEL);
        else
        {
            string starsKey = KeysOf(StaticStrings.CURRENTLEVEL).stars;
            Raise(starsKey, StaticStrings.CURRENTLIVESPLAYER);
            Raise(StaticStrings.LEVELUNLOCKED, LevelAfter(StaticStrings.CURRENTLEVEL), fallback: 1);
            StaticStrings.TOTALUNDO = LevelModeUndos;
        }
        numberWatchVideo = 1;
        StaticStrings.CURRENTLEVEL = LevelAfter(StaticStrings.CURRENTLEVEL);
        World.Time.TimeScale = 1;
        CloseEndPanels();
        BonusLevelGen.instance?.ClearField();
        var board = MapLoader.instance;
        int next = StaticStrings.CURRENTLEVEL;
        if (!StaticStrings.IsTreasureHunt(next))
        {
            StaticStrings.BLACKKILLED = StaticStrings.REDKILLED = StaticStrings.BLUEKILLED = StaticStrings.GHOSTKILLED = 0;
            if (SoundManager.instance is { } s) s.PlayClip(s.InGame);
            if (!StaticStrings.EndlessMode)
            {
                // Each level of level mode is played on its own: one ship, and the score, the
                // extra-life count, the undo history and the best start again.
                StaticStrings.CURRENTLIVESPLAYER = 1;
                lifeBonus = lastLifeBonus = 0;
                ScoreValue = 0;
                ForgetScoreHistory();
                LoadLevelBest();
                UpdateInfoPanel(0, Transform.Position);
            }
            else
            {
                ScoreValue = 0;
                ForgetScoreHistory();
                // The new level is built from the stored run, which must go on where Next leads:
                // a run continued onto a treasure hunt was stored at the hunt itself.
                if (World.Store.GetInt(StaticStrings.CONTINUE, 0) == 1) World.Store.SetInt(StaticStrings.CurrentLevel, next);
            }
            // Level 1 opens on the tutorial, which builds the board when it is skipped.
            if (next != 1 || board?.ShowTutorial() != true) board?.LoadLevel(next);
        }
        else
        {
            board?.ShowTreasureHunt(welcome: false);
            SaveDataWhenLevelComplate();
            if (SoundManager.instance is { } s) s.PlayClip(s.TreasureHunt);
            UpdateInfoPanel(0, Transform.Position);
        }
    }

    private void CloseEndPanels()
    {
        if (isLevelComplete)
        {
            isLevelComplete = false;
            if (SoundManager.instance is { } s) s.PlaySound(s.LevelComplete, s.volumeSound);
            levelComplete?.Close();
            levelCompleteLevelMode?.Close();
        }
        if (isShowVideo)
        {
            isShowVideo = false;
            videoAsk?.Close();
        }
        if (isGameOver)
        {
            isGameOver = false;
            gameOver?.Close();
        }
    }

    /// <summary>The Restart button: a new run of the play scene, through the scene loader.</summary>
    public void Restart()
    {
        Click();
        World.Time.TimeScale = 1;
        StaticStrings.RESET(World.Store);
        // A new run from the first level, as the menu's new game is: the reset took the level of
        // the run stored last (by a pause, or for the level after a hunt), which is erased here.
        if (StaticStrings.EndlessMode) StaticStrings.CURRENTLEVEL = 1;
        ClearData();
        // Game over paused the music; the same track would otherwise stay paused in the new scene.
        SoundManager.instance?.aSrc?.UnPause();
        OpenScene(SceneNames.PlayGame);
    }

    /// <summary>The Menu button: the main menu in endless mode, the level select in level mode. The stored run stays to be continued.</summary>
    public void GoMenu()
    {
        StaticStrings.RESET(World.Store);
        Click();
        World.Time.TimeScale = 1;
        OpenScene(StaticStrings.EndlessMode ? SceneNames.MainMenu : SceneNames.LevelSelect);
    }

    /// <summary>Seconds a scene change keeps the loader busy at the least.</summary>
    private const float SceneChangeSeconds = 3f;

    /// <summary>Restart or Menu has been chosen: the scene is on its way out, and its board may end nothing nor store anything more.</summary>
    private bool leavingScene;

    private void OpenScene(string name)
    {
        // A ball or a pass check still due on the old board must not end its level (and store
        // the run for the next one) under a run the button has just reset.
        leavingScene = true;
        if (LoadingScreen.instance is { } loader) loader.OpenLevel(SceneChangeSeconds, name);
        else World.Scenes.LoadAsync(name);
    }

    /// <summary>Unlocks the level-progress achievement that "LevelUnlocked" has just reached.</summary>
    public void CheckUnlockAchievement()
    {
        var facade = PluginService.INSTANCE;
        if (facade is null) return;
        int unlocked = World.Store.GetInt(StaticStrings.LEVELUNLOCKED, 1);
        switch (unlocked)
        {
            case 1: facade.UnlockAchievement(GPGSIds.achievement_unlocked_level_1); break;
            case 10: facade.UnlockAchievement(GPGSIds.achievement_unlocked_level_10); break;
            case 50: facade.UnlockAchievement(GPGSIds.achievement_unlocked_level_50); break;
            case 100: facade.UnlockAchievement(GPGSIds.achievement_unlocked_level_100); break;
            case 130:
                facade.UnlockAchievement(GPGSIds.achievement_completed_all_level);
                if (AllLevelsHaveThreeStars()) facade.UnlockAchievement(GPGSIds.achievement_completed_all_level_with_3_stars);
                break;
        }
    }

    private bool AllLevelsHaveThreeStars()
    {
        for (int level = 1; level <= StaticStrings.MAXLEVEL; level++)
            if (World.Store.GetInt(StaticStrings.LevelKey(StaticStrings.LEVELSTARS, level), 0) != 3) return false;
        return true;
    }

    /// <summary>Raises a stored count to <paramref name="value"/>; it is never lowered.</summary>
    private void Raise(string key, int value, int fallback = 0)
    {
        if (World.Store.GetInt(key, fallback) < value) World.Store.SetInt(key, value);
    }

    private void AddCoins(int coins)
    {
        if (coins == 0) return;
        World.Store.SetInt(StaticStrings.COINS, World.Store.GetInt(StaticStrings.COINS, 0) + coins);
        // The counter over the board shows the stored balance as soon as it is stored, under every end panel.
        SetText(goldText, Number(World.Store.GetInt(StaticStrings.COINS, 0)));
    }

    private static UIText? Text(GameObject root, string path) => root.Find(path)?.GetBehaviour<UIText>();

    private static void Show(GameObject root, string path, int value) => SetText(Text(root, path), Number(value));
}
