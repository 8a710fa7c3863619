using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.scenes;

namespace Tarnwick.Game.progress;

/// <summary>
/// The level select's pages: a button for every level of level mode, page by page, in a grid;
/// the way back to the main menu (the back button and the back key); the menu music.
/// </summary>
public sealed class MakeLevelChoose : Behaviour
{
    /// <summary><see cref="maxLevelInPage"/> unless the scene gives another.</summary>
    public const int DefaultLevelsInPage = 20;

    /// <summary>The template of one level button (a <see cref="LevelButton"/> on its root).</summary>
    public Template? levelButton;

    /// <summary>The page containers, in page order.</summary>
    public GameObject[] pages = [];

    public int maxLevelInPage = DefaultLevelsInPage;

    /// <summary>Number of pages, from the level count (<see cref="PageCount"/>).</summary>
    public int pageNumber;

    /// <summary>Buttons in a row of a page; the rows run down from the top.</summary>
    public int columns = 4;

    /// <summary>From one button's centre to the next one's, across and down (canvas pixels).</summary>
    public Vector2 cellSpacing = new(160, 160);

    /// <summary>Every level button made, by level (index 0 is level 1).</summary>
    public List<LevelButton> Buttons { get; } = [];

    /// <summary>
    /// The pages <paramref name="maxLevel"/> levels fill at <paramref name="perPage"/> a page: the
    /// last page holds the rest, and no page is left empty.
    /// </summary>
    public static int PageCount(int maxLevel, int perPage) =>
        maxLevel <= 0 || perPage < 1 ? 0 : (maxLevel + perPage - 1) / perPage;

    /// <summary>The first level of a page, counted from 1.</summary>
    public int FirstLevelOfPage(int page) => (page - 1) * maxLevelInPage + 1;

    /// <summary>Makes the buttons of page <paramref name="page"/> (from 1), each showing its level's state; the scene builds one page a step.</summary>
    public void BuildPage(int page)
    {
        if (levelButton is null || page < 1 || page > pageNumber || page > pages.Length || maxLevelInPage < 1) return;
        var into = pages[page - 1];
        for (int slot = 0; slot < maxLevelInPage; slot++)
        {
            int n = FirstLevelOfPage(page) + slot;
            if (n > StaticStrings.MAXLEVEL) break;
            var o = World.Instantiate(levelButton, Vector3.Zero, into);
            o.Name = n.ToString(CultureInfo.InvariantCulture);
            if (o.GetBehaviour<RectTransform>() is { } rect) rect.AnchoredPosition = SlotOffset(slot);
            var button = o.GetBehaviour<LevelButton>()!;
            button.UpdateInfo(n);
            Buttons.Add(button);
        }
    }

    /// <summary>Where a slot of a page sits from the page's centre: the grid is centred on the page.</summary>
    public Vector2 SlotOffset(int slot)
    {
        int rows = (maxLevelInPage + columns - 1) / columns;
        int column = slot % columns, row = slot / columns;
        return new Vector2((column - (columns - 1) / 2f) * cellSpacing.X, (row - (rows - 1) / 2f) * cellSpacing.Y);
    }

    /// <summary>The button of level <paramref name="n"/>, or null outside the levels made.</summary>
    public LevelButton? ButtonOf(int n) => n >= 1 && n <= Buttons.Count ? Buttons[n - 1] : null;

    protected override void Start()
    {
        if (SoundManager.instance is null && World.Templates.TryGet("SoundManager", out var sound))
            World.Instantiate(sound, Vector3.Zero);
        if (SoundManager.instance is { } player) player.PlayClip(player.MainMenu);
    }

    protected override void Update()
    {
        if (World.Input.BackPressed) BackMainMenu();
    }

    /// <summary>The back button and the back key: the main menu, through the loader.</summary>
    public void BackMainMenu()
    {
        SoundManager.instance?.clickedSound();
        LoadingScreen.instance?.OpenLevel(LevelButton.SceneChangeSeconds, SceneNames.MainMenu);
    }
}
