/*
 * Drives the main menu the way a player does: a test builds a game on a GameHarness, clicks
 * buttons by path or queues keys, ticks frames, then reads the scene, the store, the log and the
 * menu's own state. Small helpers do the shared work of starting at the menu, finding a button,
 * pressing a key and waiting for a scene. StaticStrings and SoundManager.instance belong to the
 * process and not to one game, so values in them outlive a harness. Timing matters throughout: a
 * check made right after a click sees only what the click itself did, while one made after ticks
 * also sees animations and scene changes.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.frontend;

/// <summary>The main menu: the endless button, continue and new game, the level select, the settings panel, the back key, quit, the services, the keyboard.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Covers the tests that vary only the store; those that need a seed, services or a network
    /// answer build their own harness.
    /// </summary>
    private static GameHarness AtMenu(MemoryPreferenceStore? store = null) => new GameHarness(store: store).StartAtMenu();

    /// <summary>A store with an endless run stored at a level (its board keys are not needed to offer a continue).</summary>
    private static MemoryPreferenceStore StoredRun(int level)
    {
        // CONTINUE at 1 is what makes the endless button ask instead of starting at once. The
        // level to resume comes from CurrentLevel, not STARTLEVEL: with level 4 here, Continue
        // yields 4 although STARTLEVEL is 1.
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.CONTINUE, 1);
        store.SetInt(StaticStrings.STARTLEVEL, 1);
        store.SetInt(StaticStrings.CurrentLevel, level);
        return store;
    }

    /// <summary>
    /// The path is relative to MainMenu. A missing object and an object without a UIButton both
    /// throw with the path in the message, so a renamed button shows up by name and not as a null
    /// reference.
    /// </summary>
    private static UIButton Button(GameHarness game, string path) =>
        game.World.Find("MainMenu/" + path)?.GetBehaviour<UIButton>() ?? throw new InvalidOperationException($"no button MainMenu/{path}");

    /// <summary>
    /// The key is only queued by PressKey; the tick after it lets the menu handle it, so callers
    /// can assert at once on anything that needs no animation.
    /// </summary>
    private static void Press(GameHarness game, Key key)
    {
        game.Input.PressKey(key);
        game.Tick();
    }

    /// <summary>Runs until the scene named is shown and open, or fails.</summary>
    private static void RunUntilScene(GameHarness game, string scene)
    {
        // The bound of 400 frames keeps a scene that never comes from hanging the run; the
        // assertion after the loop then reports which scene was current instead.
        for (int i = 0; i < 400 && game.World.Scenes.Current != scene; i++) game.Tick();
        Assert.Equal(scene, game.World.Scenes.Current);
        game.RunUntilOpen();
    }

    /// <summary>
    /// Distance the panel still has to come down. Y grows downwards, so a panel 60 units higher
    /// than its resting place gives 60, and one at rest gives 0.
    /// </summary>
    private static float Above(MainMenu menu) => (menu.settingsRest - menu.settings!.GetBehaviour<RectTransform>()!.AnchoredPosition).Y;

    /// <summary>
    /// The last check matters as much as the first: at the menu no match may exist yet, so the
    /// match's static instance has to be null.
    /// </summary>
    [Fact]
    public void A_fresh_process_starts_at_the_main_menu_with_its_music()
    {
        var game = AtMenu();

        Assert.Equal(SceneNames.MainMenu, game.World.Scenes.Current);
        Assert.Contains("Main menu.", game.World.Log.Recent);
        Assert.Equal("MainMenu", SoundManager.instance!.aSrc!.Clip!.Name);
        Assert.Null(Game.match.GameMaster.instance);
    }

    [Fact]
    public void With_no_stored_run_the_endless_button_starts_a_new_run_at_once()
    {
        var game = AtMenu();

        Button(game, "Page/Endless").Click();

        Assert.False(game.Menu.isAskContinue);
        Assert.False(game.Menu.askContinue!.GameObject.ActiveSelf);
        // The default of -1 tells a stored 0 from a key that was never written, so this proves the
        // click wrote the key.
        Assert.Equal(0, game.Store.GetInt(StaticStrings.CONTINUE, -1));
        RunUntilScene(game, SceneNames.PlayGame);
        Assert.True(StaticStrings.EndlessMode);
        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.Contains("Level 1 starts on a new board.", game.World.Log.Recent);
    }

    [Fact]
    public void With_a_stored_run_the_endless_button_opens_the_ask_continue_dialog_and_closes_it_again()
    {
        var game = AtMenu(StoredRun(4));
        var dialog = game.Menu.askContinue!;

        Button(game, "Page/Endless").Click();
        game.RunFor(0.3f);

        Assert.True(game.Menu.isAskContinue);
        Assert.Equal(1f, dialog.Transform.LocalScale.X);
        Assert.Equal(Dialog.BackdropOpacity, game.Menu.blackBG!.Color.A);

        // The same button toggles the dialog. The longer run after this click also shows that
        // closing it does not start a run: the scene is still the menu four seconds later.
        Button(game, "Page/Endless").Click();
        game.RunFor(4f);

        Assert.False(game.Menu.isAskContinue);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.False(game.Menu.blackBG.GameObject.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, game.World.Scenes.Current);
    }

    /// <summary>
    /// Each row gives the button, the level the run should start at and the CONTINUE value left in
    /// the store. Continue keeps level 4 and leaves the key at 1; NewGame goes to level 1 and sets
    /// it to 0.
    /// </summary>
    [Theory]
    [InlineData("AskContinue/Continue", 4, 1)]
    [InlineData("AskContinue/NewGame", 1, 0)]
    public void Continue_and_new_game_set_the_endless_runs_values_and_the_continue_key(string button, int level, int continued)
    {
        var game = AtMenu(StoredRun(4));
        Button(game, "Page/Endless").Click();
        game.RunFor(0.3f);
        // What a level-mode run left in the process; both buttons must set a new run's values.
        StaticStrings.EndlessMode = false;
        StaticStrings.CURRENTLIVESPLAYER = 1;
        StaticStrings.TOTALUNDO = StaticStrings.TOTALSUPERCANNON = StaticStrings.TOTALTETRACANNON = StaticStrings.TOTALESCAPE = StaticStrings.TOTALRANGECOMBAT = 0;
        // Each value set here differs from the one expected below, 7 against 0 as 0 against 5 or 3
        // above, so a button that left one alone would fail the test.
        StaticStrings.TOTALSCOREENDLESS = StaticStrings.REDKILLED = StaticStrings.TOTALGHOSTKILLED = 7;

        Button(game, button).Click();

        // Checked before any tick, so the values have to come from the click and be ready by the
        // time the play scene is built from them.
        Assert.True(StaticStrings.EndlessMode);
        Assert.Equal((level, 3), (StaticStrings.CURRENTLEVEL, StaticStrings.CURRENTLIVESPLAYER));
        Assert.Equal((5, 3, 3, 3, 3), (StaticStrings.TOTALUNDO, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON, StaticStrings.TOTALESCAPE, StaticStrings.TOTALRANGECOMBAT));
        Assert.Equal((0, 0, 0), (StaticStrings.TOTALSCOREENDLESS, StaticStrings.REDKILLED, StaticStrings.TOTALGHOSTKILLED));
        Assert.Equal(continued, game.Store.GetInt(StaticStrings.CONTINUE, -1));
        RunUntilScene(game, SceneNames.PlayGame);
        Assert.True(game.Master.started);
    }

    [Fact]
    public void A_new_game_over_a_run_stored_at_a_treasure_hunt_level_starts_at_level_one_on_a_board()
    {
        // Level 10 is stored because it is a treasure hunt: if anything of the old run leaked into
        // the new one, the bonus level would be active on the board or the level would not be 1.
        var game = AtMenu(StoredRun(10));
        Button(game, "Page/Endless").Click();
        game.RunFor(0.3f);

        Button(game, "AskContinue/NewGame").Click();
        RunUntilScene(game, SceneNames.PlayGame);

        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.False(game.Board.bonusLevel!.ActiveSelf);
        Assert.Contains("Level 1 starts on a new board.", game.World.Log.Recent);
    }

    [Fact]
    public void The_levels_button_opens_the_level_select_in_level_mode()
    {
        var game = AtMenu();

        Button(game, "Page/Levels").Click();

        // The mode is read before the scene changes, since the click has to set it ahead of the
        // level select being built.
        Assert.False(StaticStrings.EndlessMode);
        RunUntilScene(game, SceneNames.LevelSelect);
    }

    /// <summary>
    /// Nothing the menus do draws from the game's random source, however long they are shown: a
    /// level opened through them is the board the seed gives that level when play starts there.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2.5f, 4f)]
    public void A_level_opened_through_the_menu_and_the_level_select_has_the_board_its_seed_gives_it(float atMenu, float atLevelSelect)
    {
        // Both games take the same seed, so their boards can differ only if something on the way
        // through the menus drew a random number. The two rows wait for different times, which
        // would expose a draw made once per frame.
        const ulong seed = 5;
        // The game keeps its board in a single instance: read the first board before the second is made.
        var direct = StoredBoard(new GameHarness(seed).StartLevel(2));

        var store = new MemoryPreferenceStore();
        // Level 2 has to be unlocked before the level select is built, because the test goes on to
        // click that level's button.
        store.SetInt(StaticStrings.LEVELUNLOCKED, 2);
        var routed = new GameHarness(seed, store: store).StartAtMenu();
        routed.RunFor(atMenu);
        Button(routed, "Page/Levels").Click();
        RunUntilScene(routed, SceneNames.LevelSelect);
        routed.RunFor(atLevelSelect);
        routed.World.FindObjectOfType<MakeLevelChoose>()!.ButtonOf(2)!.GameObject.GetBehaviour<UIButton>()!.Click();
        RunUntilScene(routed, SceneNames.PlayGame);

        // Dictionaries are compared by content, key by key, so the order in which the keys were
        // written does not matter.
        Assert.Equal(direct, StoredBoard(routed));
    }

    /// <summary>The board as the run store writes it: the text keys of islands, pieces, wrecks and the ship.</summary>
    private static Dictionary<string, string> StoredBoard(GameHarness game)
    {
        // Saving first puts the current board into the store. Only text values are kept, which
        // leaves out integers such as the LEVELUNLOCKED one test writes itself and which are no
        // part of the board.
        game.Board.SaveData();
        var board = game.Store.Snapshot.Where(v => v.Value.Type == StoredType.String).ToDictionary(v => v.Key, v => v.Value.String!);
        // Guards the comparison: two empty dictionaries would be equal, so a save that wrote no
        // board would otherwise pass.
        Assert.Contains(StaticStrings.PlayerSaveKey, board.Keys);
        return board;
    }

    [Fact]
    public void The_settings_panel_slides_down_as_its_button_turns_a_full_circle_on_real_time_and_goes_back_up()
    {
        var game = AtMenu();
        var menu = game.Menu;
        game.World.Time.TimeScale = 0; // real time alone moves it

        menu.ShowSettings();
        Assert.True(menu.settings!.ActiveSelf);
        // Read before any tick: ShowSettings itself puts the panel the full travel above its
        // place, with the button not yet turned.
        Assert.Equal(MainMenu.SettingsTravel, Above(menu));
        Assert.Equal(0f, menu.settingButton!.Transform.Rotation);
        game.Tick(6); // half the time, most of the way (the ease-out)
        Assert.InRange(Above(menu), 5f, 60f);
        Assert.InRange(menu.settingButton.Transform.Rotation, 300f, 359f);
        // Six and seven frames make thirteen, just enough to pass the end of the slide, so the end
        // values are exact and not merely close.
        game.Tick(7);
        Assert.Equal(0f, Above(menu));
        Assert.Equal(MainMenu.SettingsTurn, menu.settingButton.Transform.Rotation);

        menu.ShowSettings();
        game.Tick(6);
        // Closing eases out as well: after six frames the panel is already most of the way up, yet
        // it must stay active until the slide ends or it would vanish in mid-motion.
        Assert.InRange(Above(menu), 495f, 550f);
        Assert.True(menu.settings.ActiveSelf);
        game.Tick(7);
        Assert.False(menu.isSettings);
        Assert.False(menu.settings.ActiveSelf);
        // The turn ends at 0 and not at SettingsTurn, which is where the next opening starts from.
        Assert.Equal(0f, menu.settingButton.Transform.Rotation);
    }

    [Fact]
    public void Closing_the_settings_while_they_come_down_jumps_the_panel_to_its_place_and_slides_it_away_from_there()
    {
        var game = AtMenu();
        var menu = game.Menu;

        menu.ShowSettings();
        // Two frames leave the panel part of the way down, and the next line confirms it; without
        // that the second call would be an ordinary close.
        game.Tick(2);
        Assert.True(Above(menu) > 0);
        menu.ShowSettings();

        // No tick lies between the call and this check, so the jump happens inside ShowSettings.
        // Only the slide away needs the time that follows.
        Assert.Equal(0f, Above(menu));
        Assert.Equal(MainMenu.SettingsTurn, menu.settingButton!.Transform.Rotation);
        game.RunFor(0.3f);
        Assert.False(menu.settings!.ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_holds_the_five_switches_a_fresh_install_shows_and_stores_what_is_pressed()
    {
        var game = AtMenu();
        game.Menu.ShowSettings();
        game.RunFor(0.3f);
        // Looks the switch up afresh by its row name on each call; the "!" marks make a missing
        // row fail right there.
        OnOffButton Switch(string name) => game.World.Find("MainMenu/Settings/" + name + "/Switch")!.GetBehaviour<OnOffButton>()!;

        Assert.Equal([TypeOnOff.Music, TypeOnOff.Sound, TypeOnOff.WakeUp, TypeOnOff.Vibration, TypeOnOff.Control, TypeOnOff.Videos],
            new[] { "Music", "Sound", "WakeUp", "Vibration", "Control", "Videos" }.Select(n => Switch(n).type));
        Assert.Equal("switch_on", Switch("Videos").OnOff!.Sprite);
        Assert.Equal("switch_off", Switch("WakeUp").OnOff!.Sprite);
        // The screen setting has to agree with the WakeUp switch: off means the system's own
        // timeout applies.
        Assert.Equal(ScreenInfo.SystemSetting, game.World.Screen.SleepTimeout);
        Assert.Equal("switch_on", Switch("Vibration").OnOff!.Sprite);
        Assert.Equal("switch_on", Switch("Control").OnOff!.Sprite);

        // The click goes to the UIButton on the switch's object, so the wiring from button to
        // switch is tested too.
        Switch("WakeUp").GameObject.GetBehaviour<UIButton>()!.Click();
        Switch("Vibration").GameObject.GetBehaviour<UIButton>()!.Click();

        Assert.Equal(ScreenInfo.NeverSleep, game.World.Screen.SleepTimeout);
        // Each switch flips from its fresh state: WakeUp from off to 1, Vibration from on to 0.
        // The -1 default would reveal a key that was not stored.
        Assert.Equal((1, 0), (game.Store.GetInt(StaticStrings.WAKEUP, -1), game.Store.GetInt(StaticStrings.VIBRATION, -1)));
        Assert.Equal("switch_off", Switch("Vibration").OnOff!.Sprite);
    }

    [Fact]
    public void A_stored_keep_awake_keeps_the_screen_awake_from_the_menus_start()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.WAKEUP, 1);

        // The settings are never opened here, so the stored value has to be applied as the menu
        // starts and not by the switch being shown.
        var game = AtMenu(store);

        Assert.Equal(ScreenInfo.NeverSleep, game.World.Screen.SleepTimeout);
    }

    /// <summary>What is open before the back key: the settings, the ask-continue dialog, the daily reward's dialog.</summary>
    [Theory]
    [InlineData(true, true, true, "settings")]
    [InlineData(false, true, true, "continue")]
    [InlineData(false, false, true, "reward")]
    [InlineData(true, false, false, "settings")]
    public void The_back_key_closes_the_first_open_of_settings_ask_continue_and_daily_reward_in_that_order(bool settings, bool askContinue, bool reward, string closed)
    {
        // With the network time, so the reward's dialog opens.
        var game = new GameHarness(store: StoredRun(4), http: new DateAnswer(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc))).StartAtMenu();
        // The flags say what to open and the last argument names the one thing the key should
        // close.
        var menu = game.Menu;
        var rewardScreen = game.World.FindObjectOfType<Game.rewards.DailyReward>()!;
        if (reward) menu.ShowDailyReward();
        if (askContinue) menu.ShowAskContinue();
        if (settings) menu.ShowSettings();
        game.RunFor(0.3f);

        Press(game, Key.Escape);
        game.RunFor(0.3f);

        // Something should still be open if it was opened and is not the one closed. In the first
        // row settings gives true && false, so closed, while ask-continue and the reward give true
        // && true, so both stay open.
        Assert.Equal(settings && closed != "settings", menu.isSettings);
        Assert.Equal(askContinue && closed != "continue", menu.isAskContinue);
        Assert.Equal(reward && closed != "reward", rewardScreen.showRewarDialog);
        Assert.Equal(reward && closed != "reward", rewardScreen.dialog!.IsOpen);
        // One press does one thing: having closed something, it must not go on to open the quit
        // dialog.
        Assert.False(menu.isAskQuit);
    }

    [Fact]
    public void With_nothing_open_the_back_key_opens_the_quit_dialog_and_closes_it_again()
    {
        var game = AtMenu();

        Press(game, Key.Escape);
        game.RunFor(0.3f);
        Assert.True(game.Menu.isAskQuit);
        Assert.True(game.Menu.askQuit!.IsOpen);

        // A second back press is a way out of the dialog and not a confirmation, hence the check
        // below that no quit was requested.
        Press(game, Key.Escape);
        game.RunFor(0.3f);
        Assert.False(game.Menu.isAskQuit);
        Assert.False(game.Menu.askQuit.GameObject.ActiveSelf);
        Assert.False(game.World.QuitRequested);
    }

    [Fact]
    public void Quit_asks_the_world_to_end_and_stay_does_not()
    {
        var game = AtMenu();
        Press(game, Key.Escape);
        game.RunFor(0.3f);

        // Stay is tried first, in the same game, so the second half also shows that the dialog
        // opens again after being dismissed.
        Button(game, "AskQuit/Stay").Click();
        game.RunFor(0.3f);
        Assert.False(game.World.QuitRequested);

        // Back and Enter: the quit dialog opens with Quit focused.
        Press(game, Key.Escape);
        game.RunFor(0.3f);
        Assert.True(Button(game, "AskQuit/Quit").Focused);
        Press(game, Key.Enter);
        // Quitting only sets a flag on the world, which is why a test can press it and read the
        // result.
        Assert.True(game.World.QuitRequested);
        Assert.Contains("Quit from the menu.", game.World.Log.Recent);
    }

    [Fact]
    public void The_keyboard_moves_a_visible_focus_over_the_page_then_over_a_panel_opened_over_it_and_back()
    {
        var game = AtMenu();
        // The page has come in: the arrows go by where the buttons stand.
        game.RunFor(2f);
        // No key has been pressed yet: the page gives its first button the focus by itself.
        Assert.True(Button(game, "Page/Endless").Focused);

        Press(game, Key.Tab);
        Assert.True(Button(game, "Page/Levels").Focused);
        Assert.False(Button(game, "Page/Endless").Focused);
        Press(game, Key.Down);
        Assert.True(Button(game, "Page/Quit").Focused);
        Press(game, Key.Up);
        Assert.True(Button(game, "Page/Levels").Focused);
        // Up past the main buttons to the corners (the chest and the helm stand alike: the first
        // listed wins), across between them, and down to the service row under the main buttons.
        foreach (var (key, focused) in new[] { (Key.Up, "Endless"), (Key.Up, "DailyRewardButton"), (Key.Right, "SettingsButton"),
                     (Key.Down, "Endless"), (Key.Down, "Levels"), (Key.Down, "Quit"), (Key.Down, "Share"), (Key.Left, "Achievements"), (Key.Up, "Quit") })
        {
            // Every step starts from the focus the one before left, so the order of the list
            // matters. From Levels, Up reaches Endless, Up again the chest, Right the settings
            // button, and so on until Up from Achievements ends on Quit.
            Press(game, key);
            Assert.True(Button(game, "Page/" + focused).Focused, $"{key} should focus {focused}");
        }

        game.Menu.ShowSettings();
        // One frame is enough for the focus to move to the panel, well before the panel has
        // finished sliding in.
        game.Tick();
        var music = game.World.Find("MainMenu/Settings/Music/Switch")!.GetBehaviour<UIButton>()!;
        Assert.True(music.Focused);
        // Enter has to reach the focused switch and not the page beneath. Music starts on, so a
        // volume of 0 shows it was switched off.
        Press(game, Key.Enter);
        Assert.Equal(0f, SoundManager.instance!.volumeMusic);

        Press(game, Key.Escape);
        game.RunFor(0.3f);
        Assert.False(music.Focused);
        // Focus was on Quit when the panel opened, but it comes back to Endless, the page's first
        // button.
        Assert.True(Button(game, "Page/Endless").Focused);
    }

    [Fact]
    public void Once_a_scene_change_has_begun_the_menu_takes_no_more_keys()
    {
        var game = AtMenu();
        // The menu is held from before the change, so the checks read the same object even once
        // its scene is being replaced.
        var menu = game.Menu;
        Button(game, "Page/Endless").Click();

        // The next scene is built over the next two frames; the menu still updates in the first.
        game.Input.PressKey(Key.Escape);
        game.Input.PressKey(Key.Enter);
        game.Tick();

        // Both keys were queued for a single frame: Escape would have opened the quit dialog, and
        // Enter acts on whatever has the focus. The scene change then still has to finish
        // normally.
        Assert.False(menu.isAskQuit);
        Assert.False(game.World.QuitRequested);
        RunUntilScene(game, SceneNames.PlayGame);
    }

    [Fact]
    public void At_its_start_the_menu_submits_the_passed_level_the_unlocked_level_and_the_high_score_in_that_order()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.LEVELPASSED, 7);
        store.SetInt(StaticStrings.LEVELUNLOCKED, 12);
        store.SetInt(StaticStrings.HIGHSCORE, 3456);
        // The fake counts as signed in and records calls in order. Comparing its whole list means
        // that a call too many, or one out of order, fails as surely as a missing one.
        var playGames = new FakePlayGames { IsAuthenticated = true };

        new GameHarness(store: store, services: new FakeSystem().AsServices(playGames)).StartAtMenu();

        Assert.Equal(
        [
            $"score 7 {GPGSIds.leaderboard_top_passed_level_endless_mode}",
            $"score 12 {GPGSIds.leaderboard_top_unlocked_level}",
            $"score 3456 {GPGSIds.leaderboard_top_highscore_endless}",
        ], playGames.Calls);
    }

    /// <summary>
    /// Each row pairs a button with the start of the record its job leaves. Only the start is
    /// compared, so a mail link may carry more after the address.
    /// </summary>
    [Theory]
    [InlineData("Page/Leaderboard", "leaderboards")]
    [InlineData("Page/Achievements", "achievements")]
    [InlineData("Page/Share", "share")]
    [InlineData("Page/Rate", "open " + ServiceSettings.DefaultStorePage)]
    [InlineData("Page/Feedback", "open mailto:" + ServiceSettings.DefaultFeedbackMail)]
    public void A_service_button_clicks_and_does_its_job(string button, string job)
    {
        var system = new FakeSystem();
        var playGames = new FakePlayGames { IsAuthenticated = true };
        var game = new GameHarness(services: system.AsServices(playGames)).StartAtMenu();
        game.RunFor(2f); // the buttons have come in and the opening toasts, if any, are gone
        // Click sounds may already exist, so the count is taken before the click and compared as a
        // difference of one.
        int clicks = Clicks();

        Button(game, button).Click();
        game.Tick(2);

        // Scores are left out because the menu submits them at its start, whatever button is
        // pressed. The other records are merged into one list, so a single entry proves that the
        // button did its job once and nothing else.
        var done = playGames.Calls.Where(c => !c.StartsWith("score", StringComparison.Ordinal))
            .Concat(system.Shared.Select(_ => "share"))
            .Concat(system.Opened.Select(u => "open " + u)).ToList();
        Assert.Single(done);
        Assert.StartsWith(job, done[0], StringComparison.Ordinal);
        Assert.NotEqual("Coming soon", game.World.Toasts.Current);
        Assert.Equal(clicks + 1, Clicks());
        Assert.Equal(SceneNames.MainMenu, game.World.Scenes.Current);
        // The toast stands where it covers none of the menu's buttons.
        var toast = ToastPlace(game);
        // Two rectangles are clear of each other if they are apart on at least one axis, hence
        // four cases joined by "or". With a gap of 10, a toast ending at X 100 clears a button
        // starting at 110, but at 105 it would need to be apart in Y.
        foreach (var other in MenuButtons(game))
            Assert.True(toast.Right + Toasts.Gap <= other.X || other.Right + Toasts.Gap <= toast.X || toast.Bottom + Toasts.Gap <= other.Y || other.Bottom + Toasts.Gap <= toast.Y,
                $"the toast at {toast} covers a button at {other}");

        // Effects are counted as children of the sound manager's object, by name, so the count
        // must be read while the sound's object is still there.
        static int Clicks() => SoundManager.instance!.GameObject.Children.Count(c => c.Name == "click" + SoundManager.EffectSuffix);
    }

    /// <summary>Where the longest toast the host draws would stand now.</summary>
    private static UiRect ToastPlace(GameHarness game) => game.World.Toasts.Place(game.World, new Vector2(660, 61));

    private static List<UiRect> MenuButtons(GameHarness game)
    {
        // Buttons in closed panels are inactive and those scaled to nothing have an empty
        // rectangle; neither can be covered, so both are dropped.
        var buttons = new List<UIButton>();
        game.World.FindObjectsOfType(buttons);
        return buttons.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.Rect.GetCanvasRect()).Where(r => r.Width > 0 && r.Height > 0).ToList();
    }

    [Fact]
    public void The_chests_toast_stands_just_under_the_chest()
    {
        var game = AtMenu();
        game.RunFor(2f);
        var chest = Button(game, "Page/DailyRewardButton");

        // The place is asked for without a tick in between, so the click alone has to decide where
        // the toast goes.
        chest.Click();

        var box = chest.Rect.GetCanvasRect();
        // About the plate the host draws for "Coming soon".
        var toast = game.World.Toasts.Place(game.World, new Vector2(240, 61));
        // The toast may start anywhere from the chest's bottom edge to two gaps below it. The
        // check after it is the usual overlap test: each must begin before the other ends, so the
        // toast is beneath the chest and not off to one side.
        Assert.InRange(toast.Y, box.Bottom, box.Bottom + 2 * Toasts.Gap);
        Assert.True(toast.X < box.Right && box.X < toast.Right, $"the toast at {toast} is not under the chest at {box}");
    }

    [Fact]
    public void The_title_and_the_buttons_come_in_on_real_time_and_settle_in_their_places()
    {
        // Started by hand and not through StartAtMenu, so that the entrance can be seen in its
        // first frames.
        var game = new GameHarness();
        TarnwickGame.Start(game.World, new GameStartOptions());
        for (int i = 0; i < 60 && game.World.Scenes.Current != SceneNames.MainMenu; i++) game.Tick();
        game.Tick();
        var endless = game.World.Find("MainMenu/Page/Endless")!.GetBehaviour<RectTransform>()!;
        var feedback = game.World.Find("MainMenu/Page/Feedback")!.GetBehaviour<RectTransform>()!;
        var title = game.World.Find("MainMenu/Title")!.GetBehaviour<RectTransform>()!;
        // Vector2 is a value type, so this keeps the early position while the title moves on.
        var titleEarly = title.AnchoredPosition;

        // The opening holds game time still; the entrance runs on regardless.
        Assert.Equal(0f, game.World.Time.TimeScale);
        // X is measured from the middle of the canvas, so less than minus half its width is beyond
        // the left edge: the button slides in from outside, while Feedback grows from a scale of
        // zero.
        Assert.True(endless.AnchoredPosition.X < -Camera.CanvasWidth / 2, $"{endless.AnchoredPosition}");
        Assert.Equal(Vector2.Zero, feedback.LocalScale);

        game.RunFor(2.5f);
        var titleSettled = title.AnchoredPosition;
        // A second reading a second later tells a settled title from one that is still moving. Its
        // Y has grown since the early reading, so it came down from above.
        game.RunFor(1f);

        Assert.Equal(0f, endless.AnchoredPosition.X);
        Assert.Equal(Vector2.One, feedback.LocalScale);
        Assert.True(titleSettled.Y > titleEarly.Y, $"{titleEarly} -> {titleSettled}");
        Assert.Equal(titleSettled, title.AnchoredPosition);
    }
}
