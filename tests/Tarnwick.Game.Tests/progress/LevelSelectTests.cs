/*
 * Opens the level select on an in-memory store and checks which levels are open, the stars they
 * draw, how the pages are filled and what a press does. LevelSelectRig writes the progress to the
 * store before the scene is built, and the buttons are made from it; progress stored later is
 * checked after leaving and coming back. The small helpers judge a button by what is on the
 * screen, its sprites and active objects, as well as by its flag. The tests that press a button
 * read the static StaticStrings values, and several run on until the next scene has opened.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.progress;

public class LevelSelectTests
{
    /// <summary>
    /// An object under a hidden parent counts as hidden, and so does null, so callers need no null
    /// check for a picture.
    /// </summary>
    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// The flag and the look are checked together, because a button could be open and still be
    /// drawn as locked.
    /// </summary>
    private static void AssertOpen(LevelButton b)
    {
        Assert.True(b.unlock, $"level {b.level} is closed");
        Assert.Equal("button", b.face!.Sprite);
        Assert.True(Shown(b.lv!.GameObject), $"level {b.level} hides its number");
        Assert.Equal(b.level.ToString(System.Globalization.CultureInfo.InvariantCulture), b.lv.Text);
    }

    /// <summary>
    /// Stars must be hidden too, whatever count is stored for the level.
    /// </summary>
    private static void AssertClosed(LevelButton b)
    {
        Assert.False(b.unlock, $"level {b.level} is open");
        Assert.Equal(LevelSelectScene.LockedSprite, b.face!.Sprite);
        Assert.False(Shown(b.lv!.GameObject), $"level {b.level} shows its number");
        Assert.False(Shown(b.starPicture), $"closed level {b.level} shows stars");
    }

    /// <summary>
    /// Counts filled stars only. When the whole picture is hidden the answer is 0, even if its
    /// stars still carry the filled sprite.
    /// </summary>
    private static int StarsDrawn(LevelButton b) =>
        Shown(b.starPicture) ? b.stars.Count(s => s.Sprite == "star" && Shown(s.GameObject)) : 0;

    [Fact]
    public void A_fresh_install_opens_only_level_1_on_seven_pages_and_shows_no_star()
    {
        var rig = new LevelSelectRig();
        var choose = rig.Choose;

        Assert.Equal(7, choose.pageNumber);
        // Six pages of 20 and one of 10 make the 130 levels.
        Assert.Equal([20, 20, 20, 20, 20, 20, 10], choose.pages.Select(p => p.Children.Count));
        Assert.Equal(Enumerable.Range(1, 130), choose.Buttons.Select(b => b.level));
        // Page 7 holds 121-130, in order, named by their numbers.
        Assert.Equal(Enumerable.Range(121, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            choose.pages[6].Children.Select(c => c.Name));

        AssertOpen(rig.Button(1));
        // The frame for stars belongs to every open look of level 1, even with none earned;
        // StarsDrawn is still 0 below.
        Assert.True(Shown(rig.Button(1).starFrame));
        Assert.All(choose.Buttons.Skip(1), AssertClosed);
        Assert.All(choose.Buttons, b => Assert.Equal(0, StarsDrawn(b)));
        Assert.Equal(0, rig.Scroller.CurrentPage);
    }

    [Fact]
    public void With_level_21_unlocked_page_2_opens_level_21_and_locks_22_to_40()
    {
        var rig = new LevelSelectRig(unlocked: 21);
        // Read from the page's own children, so both the place and the order of the levels on the
        // page are checked.
        var page2 = rig.Choose.pages[1].Children.Select(c => c.GetBehaviour<LevelButton>()!).ToList();

        Assert.Equal(Enumerable.Range(21, 20), page2.Select(b => b.level));
        AssertOpen(page2[0]);
        Assert.All(page2.Skip(1), AssertClosed);
        Assert.All(rig.Choose.Buttons.Take(21), AssertOpen);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void An_open_level_shows_the_stars_it_earned(int stored, int shown)
    {
        // Level 4 lies below the unlocked 5, so its stars may be shown.
        var rig = new LevelSelectRig(unlocked: 5, (4, stored));
        var b = rig.Button(4);

        Assert.Equal(shown, StarsDrawn(b));
        // With no star to show the whole picture is hidden, not drawn with three empty ones.
        Assert.Equal(shown > 0, Shown(b.starPicture));
        Assert.Equal(shown, b.StarsShown);
        // The unearned places of a shown picture are the empty stars.
        if (shown > 0) Assert.Equal(3 - shown, b.stars.Count(s => s.Sprite == "star_empty"));
        // Showing the stars must not rewrite a count of 3 or less: -2 draws none but stays -2 in
        // the store. The default of 99 would give away a missing key.
        Assert.Equal(stored, rig.Store.GetInt("LevelStars_4", 99));
    }

    [Fact]
    public void A_stored_star_count_above_3_is_shown_as_3_and_stored_as_3()
    {
        var rig = new LevelSelectRig(unlocked: 5, (2, 5));

        Assert.Equal(3, StarsDrawn(rig.Button(2)));
        // Unlike a negative count, one that is too high is also corrected in the store, from 5 to
        // 3.
        Assert.Equal(3, rig.Store.GetInt("LevelStars_2", 0));
    }

    [Fact]
    public void A_closed_level_never_shows_its_stored_stars_and_leaves_them_stored()
    {
        var rig = new LevelSelectRig(unlocked: 5, (6, 2), (30, 7));

        AssertClosed(rig.Button(6));
        AssertClosed(rig.Button(30));
        // The 7 is above 3 but stays, so the correction in the store is not made for a closed
        // level.
        Assert.Equal(7, rig.Store.GetInt("LevelStars_30", 0));
    }

    /// <summary>
    /// The division rounds up: 121 levels need a seventh page for one level, while 120 fill six
    /// exactly. No levels, fewer than none, or 0 to a page give 0 pages, and the last must not
    /// divide by zero.
    /// </summary>
    [Theory]
    [InlineData(130, 20, 7)]
    [InlineData(120, 20, 6)]
    [InlineData(121, 20, 7)]
    [InlineData(19, 20, 1)]
    [InlineData(130, 10, 13)]
    [InlineData(0, 20, 0)]
    [InlineData(-5, 20, 0)]
    [InlineData(130, 0, 0)]
    public void The_pages_hold_every_level_and_none_is_left_empty(int levels, int perPage, int pages)
    {
        Assert.Equal(pages, MakeLevelChoose.PageCount(levels, perPage));
    }

    [Fact]
    public void A_shorter_level_list_fills_fewer_pages_and_no_empty_one()
    {
        // 120 is an exact multiple of 20, the case where counting one page too many would leave an
        // empty one.
        var rig = new LevelSelectRig(unlocked: 1, maxLevel: 120);

        Assert.Equal(6, rig.Choose.pageNumber);
        Assert.All(rig.Choose.pages, p => Assert.Equal(20, p.Children.Count));
        Assert.Equal(6, rig.Scroller.PageCount);
    }

    [Fact]
    public void The_scene_is_built_over_several_frames_a_page_at_a_time()
    {
        // Uses the harness directly, since the rig's constructor would run the load to its end
        // before frames could be counted.
        var game = new GameHarness();
        var load = game.World.Scenes.LoadAsync(SceneNames.LevelSelect);
        int frames = 0;
        var progress = new List<float>();
        // The limit of 60 frames turns a load that never ends into a failed check instead of a
        // hang.
        while (!load.IsDone && frames < 60)
        {
            game.Tick();
            frames++;
            progress.Add(load.Progress);
        }

        Assert.True(load.IsDone);
        // The screen, seven pages and the switch: never the whole scene in one frame.
        Assert.True(frames >= 8, $"built in {frames} frames");
        // Progress has to move along with the pages; a bar that jumped from start to end would
        // give only a few different values.
        Assert.True(progress.Distinct().Count() >= 7, string.Join(", ", progress));
        Assert.Equal(130, game.World.FindObjectOfType<MakeLevelChoose>()!.Buttons.Count);
    }

    [Fact]
    public void The_level_select_plays_the_menu_music()
    {
        var rig = new LevelSelectRig();

        Assert.Equal("MainMenu", SoundManager.instance!.aSrc!.Clip!.Name);
    }

    [Fact]
    public void Pressing_an_open_level_starts_it_in_level_mode_with_the_level_modes_run_values()
    {
        var rig = new LevelSelectRig(unlocked: 12);
        // Leftovers of an endless run. The press must clear the mode and REDKILLED, but
        // TOTALBLUEKILLED is no run value and has to stay 4.
        StaticStrings.EndlessMode = true;
        StaticStrings.TOTALBLUEKILLED = 4;
        StaticStrings.REDKILLED = 2;

        rig.Button(12).GameObject.GetBehaviour<UIButton>()!.Click();

        Assert.Equal(1, rig.Heard("click"));
        Assert.Equal(12, StaticStrings.CURRENTLEVEL);
        Assert.False(StaticStrings.EndlessMode);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(6, StaticStrings.TOTALUNDO);
        Assert.Equal(0, StaticStrings.REDKILLED);
        Assert.Equal(4, StaticStrings.TOTALBLUEKILLED);
        // The loading screen is up in the same frame as the press; the scene itself changes later.
        Assert.True(LoadingScreen.instance!.isLoading);

        rig.RunUntilScene(SceneNames.PlayGame);
        Assert.Contains("Level 12 starts on a new board.", rig.World.Log.Recent);
        Assert.NotNull(rig.Game.Master.player);
    }

    [Fact]
    public void A_treasure_hunt_level_opens_the_treasure_hunt_of_the_play_scene()
    {
        var rig = new LevelSelectRig(unlocked: 10);

        // Calls OpenLevel without going through the button's click; level 10 is one of the
        // treasure hunts.
        rig.Button(10).OpenLevel();
        rig.RunUntilScene(SceneNames.PlayGame);

        Assert.Equal(10, StaticStrings.CURRENTLEVEL);
        Assert.True(Shown(MapLoader.instance!.bonusLevel));
    }

    [Fact]
    public void Pressing_a_closed_level_only_clicks()
    {
        var rig = new LevelSelectRig(unlocked: 3);
        // Static values can hold anything at this point, so they are remembered and compared after
        // the press.
        int level = StaticStrings.CURRENTLEVEL;
        bool endless = StaticStrings.EndlessMode;

        rig.Button(4).GameObject.GetBehaviour<UIButton>()!.Click();
        // Gives a scene change a frame to begin, so that the null below means none was asked for.
        rig.Game.Tick();

        Assert.Equal(1, rig.Heard("click"));
        Assert.Equal(level, StaticStrings.CURRENTLEVEL);
        Assert.Equal(endless, StaticStrings.EndlessMode);
        Assert.Null(rig.World.Scenes.Loading);
        Assert.False(LoadingScreen.instance!.isLoading);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_and_the_back_key_return_to_the_main_menu(bool key)
    {
        var rig = new LevelSelectRig();

        if (key) rig.Press(Key.Escape);
        else rig.World.Find("LevelSelect/Back")!.GetBehaviour<UIButton>()!.Click();

        Assert.Equal(1, rig.Heard("click"));
        rig.RunUntilScene(SceneNames.MainMenu);
    }

    [Fact]
    public void A_level_pressed_after_the_back_button_leaves_the_run_values_as_they_were()
    {
        var rig = new LevelSelectRig(unlocked: 5);
        // Values that opening level 3 would change, to false and 3, so a press that got through
        // would be seen.
        StaticStrings.EndlessMode = true;
        StaticStrings.CURRENTLEVEL = 8;

        rig.World.Find("LevelSelect/Back")!.GetBehaviour<UIButton>()!.Click();
        rig.Game.Tick();
        // Level 3 is open and its button still exists, so only the change already under way to the
        // main menu can stop it.
        rig.Button(3).OpenLevel();

        Assert.True(StaticStrings.EndlessMode);
        Assert.Equal(8, StaticStrings.CURRENTLEVEL);
        rig.RunUntilScene(SceneNames.MainMenu);
    }

    [Fact]
    public void The_level_select_shows_the_progress_made_since_the_last_visit()
    {
        var rig = new LevelSelectRig(unlocked: 2);
        // Written after the buttons were built with two levels open, so only a new visit can show
        // level 3 open.
        rig.Store.SetInt(StaticStrings.LEVELUNLOCKED, 3);
        rig.Store.SetInt("LevelStars_2", 2);

        rig.World.Find("LevelSelect/Back")!.GetBehaviour<UIButton>()!.Click();
        rig.RunUntilScene(SceneNames.MainMenu);
        LoadingScreen.instance!.OpenLevel(SceneNames.LevelSelect);
        rig.RunUntilScene(SceneNames.LevelSelect);

        AssertOpen(rig.Button(3));
        Assert.Equal(2, StarsDrawn(rig.Button(2)));
        // The new visit starts on the first page again.
        Assert.Equal(0, rig.Scroller.CurrentPage);
    }
}
