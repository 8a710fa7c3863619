using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.scenes;

namespace Tarnwick.Game.progress;

/// <summary>
/// One level of the level select: its number and stars while the level is open, a lock while it
/// is closed; a press starts an open level in level mode.
/// </summary>
public sealed class LevelButton : Behaviour
{
    /// <summary>The most stars a level can show; a larger stored count is a damaged save.</summary>
    public const int MaxStars = 3;

    /// <summary>Seconds the loader stays busy at the least when a level is chosen.</summary>
    public const float SceneChangeSeconds = 3f;

    public int level = 1;

    /// <summary>The text that shows the number.</summary>
    public UIText? lv;

    /// <summary>The button's picture, which shows <see cref="unlockSprite"/> or <see cref="lockSprite"/>.</summary>
    public UIImage? face;

    public string unlockSprite = "button";
    public string lockSprite = "level_locked";

    /// <summary>The picture's tint with each: the open plate takes its colour from the tint, the closed one is painted in its own.</summary>
    public Color unlockColor = UiColors.ButtonColor;
    public Color lockColor = Color.White;

    /// <summary>The star frame, the child named "Star".</summary>
    public GameObject? starFrame;

    /// <summary>The star picture, the star frame's first child: shown only for an open level with stars earned.</summary>
    public GameObject? starPicture;

    /// <summary>The star picture's three stars, first to third: earned ones show <see cref="starSprite"/>, the rest <see cref="emptyStarSprite"/>.</summary>
    public UIImage[] stars = [];

    public string starSprite = "star";
    public string emptyStarSprite = "star_empty";

    /// <summary>The level may be played.</summary>
    public bool unlock = true;

    /// <summary>Stars shown now (0 to 3).</summary>
    public int StarsShown { get; private set; }

    /// <summary>Sets the button's level and shows its state: open or closed from "LevelUnlocked", and the stars stored for it.</summary>
    public void UpdateInfo(int n)
    {
        var store = World.Store;
        level = n;
        if (lv is not null) lv.Text = n.ToString(CultureInfo.InvariantCulture);
        unlock = store.GetInt(StaticStrings.LEVELUNLOCKED, 1) >= n;
        if (face is not null)
        {
            face.Sprite = unlock ? unlockSprite : lockSprite;
            face.Color = unlock ? unlockColor : lockColor;
        }
        lv?.GameObject.SetActive(unlock);
        starFrame?.SetActive(true);
        if (!unlock)
        {
            ShowStars(0);
            return;
        }
        string key = StaticStrings.LevelKey(StaticStrings.LEVELSTARS, n);
        int s = store.GetInt(key, 0);
        if (s > MaxStars)
        {
            store.SetInt(key, MaxStars);
            s = MaxStars;
        }
        ShowStars(s is >= 1 and <= MaxStars ? s : 0);
    }

    private void ShowStars(int count)
    {
        StarsShown = count;
        starPicture?.SetActive(count > 0);
        for (int i = 0; i < stars.Length; i++) stars[i].Sprite = i < count ? starSprite : emptyStarSprite;
    }

    /// <summary>The button's action: a closed level only clicks; an open one starts in level mode through the loader.</summary>
    public void OpenLevel()
    {
        SoundManager.instance?.clickedSound();
        // Once a scene change is asked for, the run values stay as it left them.
        if (!unlock || LoadingScreen.instance is { isLoading: true }) return;
        StaticStrings.CURRENTLEVEL = level;
        StaticStrings.EndlessMode = false;
        StaticStrings.RESET(World.Store);
        LoadingScreen.instance?.OpenLevel(SceneChangeSeconds, SceneNames.PlayGame);
    }
}
