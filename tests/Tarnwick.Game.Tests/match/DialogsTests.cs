/*
 * Drives the match's dialogs through a running game and checks what the player would notice: panel
 * size, backdrop, focus, the open flags on the game master and the time scale. A test builds a
 * small board, opens dialogs by method call, button click or key, lets frames pass and then
 * asserts. Flags and time scale change at once, while sizes and fades need about 0.2 s of frames,
 * so a test that looks at a settled panel runs 0.3 s first. Opening and closing go through one
 * toggle, so calling the same Show method a second time closes the dialog.
 */
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>The dialogs of the match: one toggle for all, the shared backdrop, the back key's chain, the notices, the help pages, the keyboard.</summary>
public class DialogsTests
{
    /// <summary>
    /// The ship stands in the middle and one red ship far off in a corner, so nothing is near
    /// enough to disturb a dialog test. The board is played in level mode as level 2, which the
    /// tests on restart and menu rely on.
    /// </summary>
    private static GameHarness Board() =>
        GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', -4, -4)));

    /// <summary>
    /// X stands for the whole scale: 0 is a panel shrunk away, 1 a fully grown one.
    /// </summary>
    private static float Scale(Dialog d) => d.Transform.LocalScale.X;

    [Fact]
    public void A_dialog_grows_from_nothing_over_the_backdrops_fade_on_real_time_while_the_game_stands_still_and_closes_the_same_way_back()
    {
        var game = Board();
        var pause = game.Master.pause!;
        var backdrop = game.Master.blackBG!;

        game.Master.ShowPause();
        // The time scale drops to 0 in the very call that opens the panel, so growth driven by
        // game time would never get past 0. The sizes checked below prove that it runs on real
        // time.
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(0f, Scale(pause));
        game.Tick(6); // 0.1 s: half-way in time, far more than half-way grown (the ease-out)
        Assert.InRange(Scale(pause), 0.8f, 0.99f);
        Assert.InRange(backdrop.Color.A, 0.5f, 0.64f);
        // 6 + 7 = 13 frames are just over the 0.2 s the opening takes (12 frames at 60 a second),
        // so size and opacity must have reached their exact end values.
        game.Tick(7);
        Assert.Equal(1f, Scale(pause));
        Assert.Equal(Dialog.BackdropOpacity, backdrop.Color.A);

        game.Master.ShowPause();
        // The game runs again as soon as the closing starts; the panel and its backdrop are
        // switched off only once the shrink is over, 13 frames later.
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.Tick(13);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.False(backdrop.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shared_backdrop_stays_while_either_of_two_open_dialogs_is_open_and_goes_with_the_last()
    {
        // Both orders are played, because a backdrop tied to one particular dialog would pass one
        // of them and fail the other.
        foreach (bool closeShopFirst in new[] { true, false })
        {
            var game = Board();
            var backdrop = game.Master.blackBG!;
            game.Master.ShowPause();
            game.Master.ShowShop();
            game.RunFor(0.3f);

            if (closeShopFirst) game.Master.ShowShop();
            else game.Master.ShowPause();
            game.RunFor(0.3f);

            Assert.True(backdrop.GameObject.ActiveSelf);
            Assert.Equal(Dialog.BackdropOpacity, backdrop.Color.A);
            // The dialog that was not closed must still count as open: with the shop closed first
            // that is the pause panel, otherwise the shop.
            Assert.True(closeShopFirst ? game.Master.isPause : game.Master.isShop);
            // The game stays still while the other one is open.
            Assert.Equal(0f, game.World.Time.TimeScale);

            if (closeShopFirst) game.Master.ShowPause();
            else game.Master.ShowShop();
            game.RunFor(0.3f);
            Assert.False(backdrop.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_pause_panel_stands_on_the_dimmed_board_after_the_shop_and_the_best_scores_have_come_and_gone()
    {
        var game = Board();
        var pause = game.Master.pause!.GameObject;
        // Clicks a button by its name below the panel and waits 0.3 s, so one dialog's closing has
        // ended before the next press. The wait works although the game stands still, since the
        // fades run on real time.
        void Press(GameObject panel, string button)
        {
            panel.Find(button)!.GetBehaviour<UIButton>()!.Click();
            game.RunFor(0.3f);
        }
        game.Master.ShowPause();
        game.RunFor(0.3f);

        Press(pause, "Shop");
        Press(game.Master.shop!.GameObject, "Close");
        Press(pause, "HighScore");
        Press(game.Master.highScore!.GameObject, "Close");

        Assert.True(game.Master.isPause);
        Assert.True(game.Master.blackBG!.GameObject.ActiveSelf);
        Assert.Equal(Dialog.BackdropOpacity, game.Master.blackBG.Color.A);
        // The backdrop must still catch the pointer as well as look dark; otherwise presses beside
        // the panel would reach the board.
        Assert.True(game.Master.blackBG.RaycastTarget);
    }

    /// <summary>
    /// The wording depends on the mode, not only on the button: endless play speaks of the run and
    /// of continuing it, level mode names the level number and warns that its play is lost.
    /// </summary>
    [Theory]
    [InlineData(true, "Restart", "Start this run again from the first level?")]
    [InlineData(true, "Menu", "Leave for the menu? An endless run can be continued from there.")]
    [InlineData(false, "Restart", "Start level 2 again on a new board?")]
    [InlineData(false, "Menu", "Leave for the level select? This level's play is not kept.")]
    public void The_pause_panels_restart_and_menu_ask_what_they_do_in_the_mode_played(bool endless, string button, string question)
    {
        var game = endless ? new GameHarness().StartFresh() : Board();
        game.Master.ShowPause();
        game.RunFor(0.3f);

        game.Master.pause!.GameObject.Find(button)!.GetBehaviour<UIButton>()!.Click();

        Assert.True(game.Master.isConfirm);
        Assert.Equal(question, game.Master.confirmText!.Text);
    }

    [Fact]
    public void In_level_mode_yes_on_restart_plays_the_same_level_again_and_yes_on_menu_leads_to_the_level_select()
    {
        var game = Board();
        // The restart loads the scene anew and with it a new game master, so the old one is kept
        // to tell them apart.
        var old = game.Master;
        game.Master.ShowPause();
        game.Master.pause!.GameObject.Find("Restart")!.GetBehaviour<UIButton>()!.Click();
        game.Master.ConfirmYes();
        // Waits until another master is in place and has started; the old one is itself started,
        // so that flag alone would end the loop at once. The limit of 400 frames, under seven
        // seconds, turns a restart that never comes into a failed assertion instead of a hang.
        for (int i = 0; i < 400 && (GameMaster.instance == old || GameMaster.instance is not { started: true }); i++) game.Tick();
        Assert.NotSame(old, game.Master);
        Assert.True(game.Master.started);
        Assert.Equal(2, StaticStrings.CURRENTLEVEL);
        Assert.False(StaticStrings.EndlessMode);

        // The new board must be ready for the player before the pause panel is asked for again.
        game.RunUntilOpen();
        game.Master.ShowPause();
        game.Master.pause!.GameObject.Find("Menu")!.GetBehaviour<UIButton>()!.Click();
        game.Master.ConfirmYes();
        for (int i = 0; i < 400 && game.World.Scenes.Current != SceneNames.LevelSelect; i++) game.Tick();
        Assert.Equal(SceneNames.LevelSelect, game.World.Scenes.Current);
    }

    [Fact]
    public void The_confirmation_grows_over_the_shrinking_pause_panel_and_the_back_key_closes_it_then_the_pause_panel()
    {
        var game = Board();
        game.Master.ShowPause();
        game.RunFor(0.3f);
        game.Master.pause!.GameObject.Find("Restart")!.GetBehaviour<UIButton>()!.Click();
        game.RunFor(0.3f);
        Assert.True(game.Master.isConfirm);
        // The pause panel is only shrunk to nothing under the confirmation. Its object stays
        // active and it still counts as open, which lets it grow back when the confirmation
        // closes.
        Assert.Equal(0f, Scale(game.Master.pause));
        Assert.True(game.Master.pause.GameObject.ActiveSelf);
        Assert.Equal(1f, Scale(game.Master.confirm!));

        game.Input.PressKey(Key.Escape);
        game.RunFor(0.3f);
        Assert.False(game.Master.isConfirm);
        Assert.True(game.Master.isPause);
        Assert.Equal(1f, Scale(game.Master.pause));

        game.Input.PressKey(Key.Escape);
        game.RunFor(0.3f);
        Assert.False(game.Master.isPause);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_closes_the_topmost_dialog_in_its_order_and_opens_the_pause_panel_when_none_is_open()
    {
        var game = Board();
        var master = game.Master;
        // The opening order differs on purpose from the closing order checked below. The help is
        // opened last yet closes fourth, so the back key follows a fixed ranking and not the
        // reverse of opening.
        master.ShowPause();
        master.HighScore();
        master.ShowShop();
        master.ShowBeward(2);
        master.ShowHelp();

        // Shop, high score, the notice, the help pages, then the pause panel.
        var order = new List<string>();
        // Five presses close the five dialogs and the sixth finds none open. One frame after each
        // press is enough, since the open flags change before the shrink ends.
        for (int i = 0; i < 6; i++)
        {
            game.Input.PressKey(Key.Escape);
            game.Tick();
            // Names the dialog this press closed by walking down the expected ranking past those
            // already noted. After the second press the shop is closed and noted, and the high
            // score is closed but not noted, so "high" is added. Had a lower dialog closed first,
            // the higher one would still be open and an empty entry would break the order.
            order.Add(master.isShop ? "" : !order.Contains("shop") ? "shop"
                : master.isHighScore ? "" : !order.Contains("high") ? "high"
                : master.isShowBeward ? "" : !order.Contains("notice") ? "notice"
                : master.help!.IsOpen ? "" : !order.Contains("help") ? "help"
                : master.isPause ? "" : "pause");
        }
        Assert.Equal(["shop", "high", "notice", "help", "pause", ""], order);
        Assert.True(master.isPause); // the sixth press opened it again
    }

    [Fact]
    public void The_back_key_is_refused_while_an_end_panel_is_open_and_with_the_continue_offer_it_opens_the_pause_panel()
    {
        var game = Board();
        // An end panel swallows the back key, whereas the continue offer lets the pause panel open
        // on top of it and stays open itself.
        game.Master.ShowGameOver();
        game.Input.PressKey(Key.Escape);
        game.Tick();
        Assert.False(game.Master.isPause);

        var offer = Board();
        offer.Master.ShowAskVideo();
        offer.Input.PressKey(Key.Escape);
        offer.Tick();
        Assert.True(offer.Master.isPause);
        Assert.True(offer.Master.isShowVideo);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_new_enemy_notice_shows_its_kinds_title_sentence_and_picture(int kind)
    {
        var game = Board();
        game.Master.ShowBeward(kind);
        var panel = game.Master.beward!.GameObject;

        Assert.True(game.Master.isShowBeward);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // The kind is the index into both the titles and the pictures, so the two arrays must keep
        // the same order. Of the sentence only its presence is checked, which leaves its wording
        // free to change.
        Assert.Equal(game.Master.beWards[kind], panel.Find("Title")!.GetBehaviour<UIText>()!.Text);
        Assert.False(string.IsNullOrWhiteSpace(panel.Find("Text")!.GetBehaviour<UIText>()!.Text));
        Assert.Equal(game.Master.bewardSprites[kind], panel.Find("Picture")!.GetBehaviour<UIImage>()!.Sprite);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_do_not_show_again_box_ticks_and_unticks_and_stores_its_notices_key(int type)
    {
        var game = Board();
        // Type 3 has a panel of its own, but its box stores under the same key pattern as the
        // enemy notices, with the type number at the end.
        if (type == 3) game.Master.ShowMiniGameWelcome();
        else game.Master.ShowBeward(type);
        var panel = (type == 3 ? game.Master.welcomeMiniGame : game.Master.beward)!.GameObject;
        var box = panel.Find("NotShowAgain")!.GetBehaviour<UIImage>()!;
        string key = "UnshowBeward_" + type;
        // Starts from an unticked box, so the first click must store 1 and the second 0, each with
        // its matching picture.
        game.Store.SetInt(key, 0);

        box.GameObject.GetBehaviour<UIButton>()!.Click();
        Assert.Equal(1, game.Store.GetInt(key));
        Assert.Equal(game.Master.showAgainSpr, box.Sprite);

        box.GameObject.GetBehaviour<UIButton>()!.Click();
        Assert.Equal(0, game.Store.GetInt(key));
        Assert.Equal(game.Master.unShowSprite, box.Sprite);
    }

    [Fact]
    public void A_level_with_blue_ships_opens_its_notice_once_for_a_new_player_and_no_more_once_ticked()
    {
        // Notices have to be asked for here through the harness. The table is replaced so that
        // level 2, the second row, brings the blue ships that open notice 0.
        var game = new GameHarness(levelTable: "1-1-0-0-0-0\n2-0-0-2-0-0\n", notices: true).StartLevel(2);
        Assert.True(game.Master.isShowBeward);
        Assert.Equal(0, game.Master.typeBeward);

        game.Master.beward!.GameObject.Find("NotShowAgain")!.GetBehaviour<UIButton>()!.Click();
        game.Master.beward.GameObject.Find("Ok")!.GetBehaviour<UIButton>()!.Click();
        game.RunFor(0.3f);
        Assert.False(game.Master.isShowBeward);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // Loading the same level a second time would open the notice again if the ticked box had
        // not been stored.
        game.Board.LoadLevel(2);
        Assert.False(game.Master.isShowBeward);
    }

    [Fact]
    public void The_help_pages_show_in_order_and_the_press_after_the_last_closes_the_help()
    {
        var game = Board();
        var pages = game.Master.help!.GameObject.GetBehaviour<Help>()!;
        Assert.True(pages.helps.Length >= 3);

        game.Master.ShowHelp();
        for (int page = 0; page < pages.helps.Length; page++)
        {
            Assert.True(game.Master.help.IsOpen);
            Assert.Equal(0f, game.World.Time.TimeScale);
            // Collects the indexes of the active pages and compares them with the one expected, so
            // a page left showing behind the current one fails too.
            Assert.Equal(new[] { page }, Enumerable.Range(0, pages.helps.Length).Where(i => pages.helps[i].ActiveSelf));
            pages.nextPage();
        }
        // With three pages, the first two presses turn the page and the third closes the help. No
        // frame is run before these checks, so the help goes at once without a shrink.
        Assert.False(game.Master.help.IsOpen);
        Assert.False(game.Master.help.GameObject.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    /// <summary>Every text below an object, shown or not, in one string.</summary>
    private static string AllText(GameObject root)
    {
        // Goes depth first, a parent's text before its children's. Texts are joined with a space,
        // so a phrase searched for in the result should lie within a single text object.
        var texts = new List<UIText>();
        void Walk(GameObject o)
        {
            if (o.GetBehaviour<UIText>() is { } t) texts.Add(t);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return string.Join(" ", texts.Select(t => t.Text));
    }

    [Fact]
    public void A_help_page_and_the_level_mode_panel_say_that_free_undos_left_earn_the_stars_and_what_coins_buy()
    {
        var game = Board();
        var pages = game.Master.help!.GameObject.GetBehaviour<Help>()!.helps;
        // Just one page may speak of stars: none gives null and fails the next line, while two
        // make SingleOrDefault throw.
        var page = pages.Select(AllText).SingleOrDefault(t => t.Contains("stars", StringComparison.OrdinalIgnoreCase));
        Assert.NotNull(page);
        Assert.Contains("free undos left", page);
        Assert.Contains("coin for every enemy ship sunk", page);
        Assert.Contains("shop", page);

        string panel = AllText(game.Master.levelCompleteLevelMode!.GameObject);
        // The line break belongs to the panel's text, so wrapping that sentence differently breaks
        // this check.
        Assert.Contains("5 or 6 free undos left earn 3,\n3 or 4 earn 2, fewer earn 1", panel);
        Assert.Contains("coins on items in the shop", panel);
        Assert.Contains("coins on items in the shop", AllText(game.Master.levelComplete!.GameObject));
    }

    [Fact]
    public void Help_opened_over_the_pause_panel_leaves_the_game_still_when_it_closes()
    {
        var game = Board();
        game.Master.ShowPause();
        game.Master.ShowHelp();
        game.Master.UnShowHelp();

        Assert.True(game.Master.isPause);
        // Closing the help must not restart time by itself, because the pause panel beneath still
        // holds the game.
        Assert.Equal(0f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_pause_panel_does_nothing_at_all_while_the_tutorial_runs()
    {
        var game = Board();
        game.Board.Tutorial!.SetActive(true);
        // An unchanged count of audio sources shows that the call is refused before it makes any
        // sound, not merely that the panel stays shut.
        int sounds = game.World.Audio.Sources.Count;

        game.Master.ShowPause();

        Assert.False(game.Master.isPause);
        Assert.Equal(sounds, game.World.Audio.Sources.Count);
    }

    [Fact]
    public void The_keyboard_moves_a_visible_focus_over_the_topmost_dialogs_buttons_and_enter_presses_it()
    {
        var game = Board();
        game.Input.PressKey(Key.P);
        game.RunFor(0.3f);
        Assert.True(game.Master.isPause);
        var resume = game.Master.pause!.GameObject.Find("Resume")!.GetBehaviour<UIButton>()!;
        var help = game.Master.pause.GameObject.Find("Help")!.GetBehaviour<UIButton>()!;
        // Opening the panel already focuses Resume, so Enter alone would take the player back to
        // the game.
        Assert.True(resume.Focused);

        game.Input.PressKey(Key.Tab);
        game.Tick();
        Assert.True(help.Focused);
        Assert.False(resume.Focused);
        game.Input.PressKey(Key.Left);
        game.Tick();
        Assert.True(resume.Focused);

        // Arrows under a dialog move the focus, never the ship.
        var ship = game.Ship.Position;
        game.Input.PressKey(Key.Enter);
        game.RunFor(0.3f);
        Assert.False(game.Master.isPause);
        Assert.Equal(ship, game.Ship.Position);
    }

    [Fact]
    public void On_the_pause_panel_the_arrows_go_by_the_buttons_places_and_tab_by_their_order()
    {
        var game = Board();
        game.Input.PressKey(Key.P);
        game.RunFor(0.3f);
        var pause = game.Master.pause!.GameObject;
        UIButton Button(string path) => pause.Find(path)!.GetBehaviour<UIButton>()!;
        Assert.True(Button("Resume").Focused);

        // The switches stand over the right-hand column; the buttons below in two columns of three.
        (Key Key, string Focused)[] steps =
        [
            (Key.Down, "Restart"), (Key.Down, "HighScore"), (Key.Down, "HighScore"), (Key.Right, "Shop"),
            (Key.Right, "Shop"), (Key.Up, "Menu"), (Key.Up, "Help"), (Key.Up, "Sound/Switch"),
            (Key.Up, "Music/Switch"), (Key.Up, "Music/Switch"), (Key.Left, "Music/Switch"), (Key.Down, "Sound/Switch"),
            (Key.Down, "Help"), (Key.Left, "Resume"), (Key.Left, "Resume"), (Key.Up, "Resume"),
            // Tab and Shift+Tab keep the list order, round from the last to the first.
            (Key.Tab, "Help"), (Key.Tab, "Restart"),
        ];
        // The steps form one chain, each starting from the focus the last one left, so a wrong
        // step also upsets those after it. A name repeated in the list is a press towards a side
        // with no button, which leaves the focus where it is.
        foreach (var (key, focused) in steps)
        {
            game.Input.PressKey(key);
            game.Tick();
            Assert.True(Button(focused).Focused, $"{key} should focus {focused}");
        }
        // Continues from Restart. Shift turns Tab backwards but leaves the arrows as they are, and
        // from the music switch, first in the list, Shift+Tab goes round to Shop, the last.
        foreach (var (key, focused) in new[] { (Key.Tab, "Help"), (Key.Up, "Sound/Switch"), (Key.Up, "Music/Switch"), (Key.Tab, "Shop") })
        {
            // Shift is pressed anew for each step, so that it is held in the same frame as the key
            // it belongs to.
            game.Input.PressKey(Key.LeftShift);
            game.Input.PressKey(key);
            game.Tick();
            Assert.True(Button(focused).Focused, $"shift+{key} should focus {focused}");
        }
        var buttons = new List<UIButton>();
        game.Master.pause.Buttons(buttons);
        // After all these moves just one button may carry the focus; one that failed to give it up
        // would show here.
        Assert.Single(buttons, b => b.Focused);
    }

    [Fact]
    public void Swipes_and_taps_over_an_open_dialog_do_not_move_or_fire_the_ship()
    {
        var game = Board();
        game.Master.ShowPause();
        game.RunFor(0.3f);
        var bot = new Bot(game);
        var ship = game.Ship.Position;

        bot.Swipe(ship, 0);
        bot.DoubleTap(ship + new Vector3(2, 2, 0));
        // The dialog is closed and a second of play follows, so a swipe or tap that had been kept
        // back instead of dropped would still show as a step or a shot.
        game.Master.ShowPause();
        game.RunFor(1f);

        Assert.Equal(ship, game.Ship.Position);
        Assert.False(game.Master.playerShoting);
    }

    [Fact]
    public void A_click_on_the_pause_button_over_the_board_opens_the_pause_panel_and_is_no_tap_on_the_sea()
    {
        var game = Board();
        var button = game.World.Find("Canvas/InfoPanel/Pause") ?? throw new InvalidOperationException("no pause button on the play screen");

        // The tap goes through the pointer at the button's centre, not through Click, because the
        // question is whether the button or the sea receives the press.
        game.Tap(button.GetBehaviour<RectTransform>()!.GetCanvasRect().Center);

        Assert.True(game.Master.isPause);
        // A press a button took is not the first half of a double tap.
        Assert.False(game.Master.one_click);
    }

    [Fact]
    public void F1_opens_the_help_pages_and_P_does_not_close_the_pause_panel_under_another_dialog()
    {
        var game = Board();
        game.Input.PressKey(Key.F1);
        game.Tick();
        Assert.True(game.Master.help!.IsOpen);
        game.Master.UnShowHelp();

        game.Master.ShowPause();
        game.Master.ShowShop();
        // P closes the pause panel only when nothing lies above it; here the press must leave both
        // dialogs as they were.
        game.Input.PressKey(Key.P);
        game.Tick();
        Assert.True(game.Master.isPause);
        Assert.True(game.Master.isShop);
    }
}
