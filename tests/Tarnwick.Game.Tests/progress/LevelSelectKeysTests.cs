/*
 * Tests how the level select answers to keys, the wheel and typed digits. Every test opens a level
 * select of its own through LevelSelectRig, sends input one frame at a time, then reads the
 * focused level, the page, the sounds and the level chosen. The chosen level and the endless flag
 * sit in StaticStrings, which is static, so building the rig must come before any reading of them.
 * Heard counts from its own last call, so a test that has already made sounds calls it once first
 * to clear the count.
 */
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;

namespace Tarnwick.Game.Tests.progress;

/// <summary>
/// The expected numbers rest on one layout: 130 levels, twenty to a page and four to a row, so page
/// 1 starts at level 21 and the seventh page holds only 121 to 130.
/// </summary>
public class LevelSelectKeysTests
{
    [Theory]
    [InlineData(0, Key.PageDown, 1)]
    [InlineData(3, Key.PageUp, 2)]
    [InlineData(0, Key.PageUp, 0)]
    [InlineData(6, Key.PageDown, 6)]
    [InlineData(3, Key.Home, 0)]
    [InlineData(2, Key.End, 6)]
    public void Page_keys_turn_a_page_and_Home_and_End_go_to_the_ends(int start, Key key, int page)
    {
        // SetPage puts the scroller on the starting page, and the Heard call afterwards drops any
        // sound made so far, so the later count is the key's alone.
        var rig = new LevelSelectRig();
        rig.Scroller.SetPage(start);
        rig.Game.Tick();
        rig.Heard("playerMove");

        rig.Press(key);

        // The page number changes in the key's own frame while the content is still on its way.
        // The sound is counted before Settle, because Heard sees only effect objects that are
        // still alive.
        Assert.Equal(page, rig.Scroller.CurrentPage);
        // Nothing to turn at an end: no sound either.
        Assert.Equal(page == start ? 0 : 1, rig.Heard("playerMove"));
        rig.Settle();
        Assert.Equal(rig.Scroller.PagePositions[page], rig.Scroller.Area!.ContentPosition);
    }

    /// <summary>
    /// Part notches add up with their sign: two of -0.5 make one page, while -0.6, 0.6, -0.6 comes
    /// to -0.6 and turns none. A single frame turns one page at most, so -3 at once gives page 1,
    /// but three frames of -1 give page 3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -1 }, 1)]
    [InlineData(new float[] { -1, -1, -1 }, 3)]
    [InlineData(new float[] { -0.5f, -0.5f }, 1)]
    [InlineData(new float[] { -0.5f }, 0)]
    [InlineData(new float[] { -0.6f, 0.6f, -0.6f }, 0)]
    [InlineData(new float[] { -3 }, 1)]
    [InlineData(new float[] { -1, -1, 1 }, 1)]
    public void The_wheel_turns_a_page_a_notch_towards_the_player_and_back_the_other_way(float[] notches, int page)
    {
        var rig = new LevelSelectRig();

        foreach (float n in notches)
        {
            rig.Input.Scroll(n);
            rig.Game.Tick();
        }

        Assert.Equal(page, rig.Scroller.CurrentPage);
    }

    [Fact]
    public void The_focus_starts_on_level_1_and_the_arrows_move_it_over_the_grid()
    {
        var rig = new LevelSelectRig();
        var keys = rig.Keys;
        Assert.Equal(1, keys.FocusedLevel);
        Assert.True(rig.Button(1).GameObject.GetBehaviour<UIButton>()!.Focused);

        rig.Press(Key.Right);
        Assert.Equal(2, keys.FocusedLevel);
        // Down adds four, the width of a row: 2 becomes 6.
        rig.Press(Key.Down);
        Assert.Equal(6, keys.FocusedLevel);
        rig.Press(Key.Left);
        Assert.Equal(5, keys.FocusedLevel);
        rig.Press(Key.Up);
        Assert.Equal(1, keys.FocusedLevel);
        // Nothing above the top row or past the first page's left edge.
        rig.Press(Key.Up);
        rig.Press(Key.Left);
        Assert.Equal(1, keys.FocusedLevel);
        Assert.Equal(0, rig.Scroller.CurrentPage);

        // One button has the focus, the one shown.
        Assert.Single(rig.Choose.Buttons, b => b.GameObject.GetBehaviour<UIButton>()!.Focused);
        Assert.True(rig.Button(1).GameObject.GetBehaviour<UIButton>()!.Focused);
        // Five presses from level 1 go 5, 9, 13, 17, and the fifth finds no row below, so the
        // focus stays on 17 and the page does not turn.
        rig.Type(Key.Down, Key.Down, Key.Down, Key.Down, Key.Down);
        Assert.Equal(17, keys.FocusedLevel);
    }

    /// <summary>
    /// Level 37 begins the fifth row of page 1, so Left lands on 20, the end of the fifth row of
    /// page 0. The last page has only three rows, so from 120, in a fifth row, the focus falls on
    /// 130.
    /// </summary>
    [Theory]
    [InlineData(4, Key.Right, 21, 1)]
    [InlineData(24, Key.Right, 41, 2)]
    [InlineData(21, Key.Left, 4, 0)]
    [InlineData(37, Key.Left, 20, 0)]
    [InlineData(120, Key.Right, 130, 6)]
    // The last page's short row, by the buttons' places: 128 stands two along and one up from 130,
    // so it is to the right; 130 stands on 127's diagonal, so it is not below it.
    [InlineData(130, Key.Right, 128, 6)]
    [InlineData(128, Key.Down, 128, 6)]
    [InlineData(127, Key.Down, 127, 6)]
    [InlineData(126, Key.Down, 130, 6)]
    public void Left_and_Right_past_a_pages_edge_turn_the_page_keeping_the_row(int from, Key key, int to, int page)
    {
        var rig = new LevelSelectRig(unlocked: 130);
        rig.Keys.FocusLevel(from);
        // One frame passes before the check, so that turning to the starting level's page is shown
        // not to move the focus off that level.
        rig.Game.Tick();
        Assert.Equal(from, rig.Keys.FocusedLevel);

        rig.Press(key);

        Assert.Equal(to, rig.Keys.FocusedLevel);
        Assert.Equal(page, rig.Scroller.CurrentPage);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_opens_the_focused_level(Key key)
    {
        var rig = new LevelSelectRig(unlocked: 6);
        // From level 1, Down gives 5 and Right gives 6, the highest level this store has open.
        rig.Type(Key.Down, Key.Right);
        Assert.Equal(6, rig.Keys.FocusedLevel);

        rig.Press(key);

        Assert.Equal(1, rig.Heard("click"));
        Assert.Equal(6, StaticStrings.CURRENTLEVEL);
        Assert.False(StaticStrings.EndlessMode);
        rig.RunUntilScene(SceneNames.PlayGame);
        Assert.Contains("Level 6 starts on a new board.", rig.World.Log.Recent);
    }

    [Fact]
    public void Enter_on_a_closed_level_only_clicks()
    {
        // With one level unlocked, Right puts the focus on level 2, which is closed.
        var rig = new LevelSelectRig(unlocked: 1);
        rig.Press(Key.Right);

        rig.Press(Key.Enter);
        rig.Game.Tick();

        Assert.Equal(1, rig.Heard("click"));
        Assert.Null(rig.World.Scenes.Loading);
    }

    /// <summary>
    /// The place on the page is kept: 7 on page 0 becomes 27 on page 1. Place 19 does not exist
    /// among the last page's ten levels, so the focus goes to 130.
    /// </summary>
    [Theory]
    [InlineData("Next", 7, 1, 27)]
    [InlineData("Drag", 7, 1, 27)]
    [InlineData("End", 19, 6, 130)]
    public void A_page_turned_any_way_takes_the_focus_along_to_the_same_place(string how, int focus, int page, int focused)
    {
        var rig = new LevelSelectRig();
        rig.Keys.FocusLevel(focus);
        rig.Game.Tick();

        switch (how)
        {
            case "Next": rig.World.Find("LevelSelect/Footer/Next")!.GetBehaviour<UIButton>()!.Click(); break;
            case "Drag": rig.Drag(-150, 6); break;
            default: rig.Press(Key.End); break;
        }
        // The button is clicked between frames, so a frame must run before the focus is read.
        rig.Game.Tick();

        Assert.Equal(page, rig.Scroller.CurrentPage);
        Assert.Equal(focused, rig.Keys.FocusedLevel);
        Assert.Single(rig.Choose.Buttons, b => b.GameObject.GetBehaviour<UIButton>()!.Focused);
    }

    /// <summary>Frames between two digits typed quickly, and a wait longer than a number waits.</summary>
    private const int Quick = 10;
    /// <summary>
    /// The cast drops any part of a frame, and the 2 added keeps the count more than one frame
    /// beyond the wait at 60 frames a second.
    /// </summary>
    private const int Slow = (int)(LevelSelectKeys.DigitSeconds * 60) + 2;

    [Theory]
    // No longer number is a level: pressed at once.
    [InlineData(new[] { 2, 7 }, Quick, 0, 27)]
    [InlineData(new[] { 9, 9 }, Quick, 0, 99)]
    [InlineData(new[] { 1, 3, 0 }, Quick, 0, 130)]
    // A number that may go on waits for its next digit.
    [InlineData(new[] { 2 }, Quick, Slow, 2)]
    [InlineData(new[] { 1, 3 }, Quick, Slow, 13)]
    // Typed too slowly, the first digit is a number of its own.
    [InlineData(new[] { 2, 7 }, Slow, 0, 2)]
    // Leading zeros count for nothing, and past the last level a number starts again.
    [InlineData(new[] { 0, 5 }, Quick, Slow, 5)]
    [InlineData(new[] { 1, 3, 5 }, Quick, Slow, 5)]
    public void Digits_typed_quickly_open_their_level(int[] digits, int between, int after, int level)
    {
        var rig = new LevelSelectRig(unlocked: 130);

        for (int i = 0; i < digits.Length; i++)
        {
            // Press runs a frame itself, so one less here puts the presses exactly the given
            // number of frames apart.
            if (i > 0) rig.Game.Tick(between - 1);
            // Digits alternate between the main row and the keypad, so a number of two or more
            // digits also shows that both sets of keys feed the same number.
            rig.Press(i % 2 == 0 ? Key.D0 + digits[i] : Key.Kp0 + digits[i]);
        }
        rig.Game.Tick(after);

        Assert.Equal(level, StaticStrings.CURRENTLEVEL);
        Assert.False(StaticStrings.EndlessMode);
        // After a long wait the play scene may have taken over already, so either a load under way
        // or the current scene will do.
        Assert.Equal(SceneNames.PlayGame, rig.World.Scenes.Loading?.SceneName ?? rig.World.Scenes.Current);
    }

    [Fact]
    public void A_number_waiting_for_its_next_digit_focuses_its_level_and_is_not_pressed_yet()
    {
        var rig = new LevelSelectRig(unlocked: 130);

        rig.Press(Key.D2);
        // Two frames short of the whole wait, the 2 is still held, since 20 to 29 are levels too.
        // The 4 then makes 24, which no further digit can extend within 130, so it is pressed at
        // once.
        rig.Game.Tick(Slow - 4);

        Assert.Equal(2, rig.Keys.Typed);
        Assert.Equal(2, rig.Keys.FocusedLevel);
        Assert.Null(rig.World.Scenes.Loading);
        rig.Press(Key.D4);
        Assert.Equal(24, rig.Keys.FocusedLevel);
        Assert.Equal(1, rig.Scroller.CurrentPage);
        Assert.Equal(24, StaticStrings.CURRENTLEVEL);
    }

    [Fact]
    public void A_pads_item_buttons_standing_in_for_digit_keys_type_no_level()
    {
        var rig = new LevelSelectRig(unlocked: 130);

        rig.Input.PressPad(PadButton.X);
        rig.Game.Tick();
        rig.Input.PressPad(PadButton.Y);
        // Waiting out the full digit time matters: a number taken from the pad would have opened
        // its level by now.
        rig.Game.Tick(Slow);

        Assert.Equal(0, rig.Keys.Typed);
        Assert.Null(rig.World.Scenes.Loading);
        Assert.Equal(SceneNames.LevelSelect, rig.World.Scenes.Current);
    }

    [Fact]
    public void A_closed_level_typed_gets_the_focus_and_only_a_click()
    {
        var rig = new LevelSelectRig(unlocked: 21);
        // Kept for comparison, since typing a closed level must leave the chosen level as it was.
        int level = StaticStrings.CURRENTLEVEL;

        rig.Type(Key.D2, Key.D7);
        rig.Game.Tick();

        Assert.Equal(27, rig.Keys.FocusedLevel);
        Assert.Equal(1, rig.Scroller.CurrentPage);
        Assert.Equal(1, rig.Heard("click"));
        Assert.Equal(level, StaticStrings.CURRENTLEVEL);
        Assert.Null(rig.World.Scenes.Loading);
        Assert.Equal(0, rig.Keys.Typed);
    }

    [Fact]
    public void Keys_do_nothing_more_once_a_level_is_chosen()
    {
        var rig = new LevelSelectRig(unlocked: 130);
        // The rig looks the scroller up at each use and throws if there is none, so a reference is
        // held in case the scene changes during the later key presses.
        var scroller = rig.Scroller;
        rig.Type(Key.D2, Key.D7);
        rig.Heard("playerMove");
        Assert.Equal(SceneNames.LevelSelect, rig.World.Scenes.Current);

        // The next frame, before the play scene takes over.
        rig.Press(Key.PageDown);
        rig.Type(Key.D5, Key.D1, Key.Enter);

        Assert.Equal(27, StaticStrings.CURRENTLEVEL);
        Assert.Equal(1, scroller.CurrentPage);
        Assert.Equal(0, rig.Heard("playerMove"));
        rig.RunUntilScene(SceneNames.PlayGame);
        Assert.Contains("Level 27 starts on a new board.", rig.World.Log.Recent);
    }
}
