/*
 * Checks how a level ends and what the next level, hunt or run starts with. A test builds a game
 * through the harness, on a drawn board, on a numbered level or as a fresh endless run, then calls
 * the master's methods or clicks a panel's button and advances time with Tick or RunFor. Results
 * are read back from the master's flags, the panels, the preference store and the static fields of
 * StaticStrings. Those static fields carry lives, items, kills and the current level from one
 * level to the next, so tests change them after the game has started and before the call that ends
 * the level.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>A level ends exactly once, with one outcome, and the next level or run starts as a new one should.</summary>
public class LevelEndTests
{
    /// <summary>
    /// Gives a board cell as a position with z at 0, so whole positions can be compared for
    /// equality.
    /// </summary>
    private static Vector3 V(int x, int y) => new(x, y, 0);

    /// <summary>The last enemy ship is in the ship's Up broadside line; a monster sails far off.</summary>
    private static GameHarness LastShipInLine() =>
        GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('B', 0, 2), ('M', -4, -4)));

    /// <summary>
    /// Once the pass has happened, a ship move, a shot, an enemy turn and another pass check are
    /// tried in turn. The request counter must still be 1 afterwards, so it is not enough that the
    /// panel merely looks the same: a second request would be caught too.
    /// </summary>
    [Fact]
    public void The_level_complete_panel_opens_once_and_nothing_the_player_does_closes_it_or_moves_the_board()
    {
        var game = LastShipInLine();
        var monster = game.Board.Monsters[0];
        game.Master.ShotBallPlayer();
        // The shot has to fly, sink the ship and get through the delayed pass check before the
        // flag is set, which is why time is run here instead of a single frame.
        game.RunFor(1.5f);
        Assert.True(game.Master.isLevelComplete);
        // The cell is read after the level is complete, so a move the monster made before that
        // moment does not spoil the comparison.
        var monsterCell = monster.Position;

        game.Ship.MovePlayerUp();
        game.Master.ShotBallPlayer();
        game.Master.MoveEnemies();
        game.Board.CheckPassLevelDelay();
        game.RunFor(2f);

        Assert.True(game.Master.isLevelComplete);
        Assert.True(game.Master.levelCompleteLevelMode!.GameObject.ActiveSelf);
        Assert.Equal(1, game.Master.levelCompleteRequests);
        Assert.Equal(monsterCell, monster.Position);
        Assert.Equal(V(0, 0), game.Ship.Position);
    }

    /// <summary>
    /// The same ram is played with one life and with two. With one, nothing is left to play with
    /// and game over wins although no enemy ship is afloat; with two, a life remains and the level
    /// counts as passed.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void When_the_last_enemy_sinks_the_players_last_ship_the_game_is_over_and_no_level_passes(int lives, bool gameOver)
    {
        // The red ship rams the ship: both sink, no enemy ship is left afloat.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1)));
        StaticStrings.CURRENTLIVESPLAYER = lives;
        // No continue offer comes between: the player has switched videos off.
        game.Store.SetInt(StaticStrings.VIDEOS, 0);

        game.Master.MoveEnemies();
        game.RunFor(3f);

        // The flags and the panels are checked apart, each against its opposite, so a run in which
        // both endings happen, or a flag set without its panel, fails.
        Assert.Equal(gameOver, game.Master.isGameOver);
        Assert.Equal(!gameOver, game.Master.isLevelComplete);
        Assert.Equal(gameOver, game.Master.gameOver!.GameObject.ActiveSelf);
        Assert.Equal(!gameOver, game.Master.levelCompleteLevelMode!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The moment between the two sinkings is set up by hand: the red ship is disabled, the player
    /// is marked as dying and no frame runs. A pass check arriving just then must not complete the
    /// level, or the outcome would depend on which ship finished sinking first.
    /// </summary>
    [Fact]
    public void A_pass_check_while_the_last_ship_is_going_down_leaves_the_level_to_game_over()
    {
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1)));
        game.Board.RedShip[0].disableShip(game.Board.RedShip[0].GameObject, 0.1f);
        game.Master.playerDying = true;

        game.Board.CheckPassLevelDelay();

        Assert.False(game.Master.isLevelComplete);
    }

    [Fact]
    public void Score_pop_ups_are_drawn_under_the_end_panels()
    {
        var game = LastShipInLine();
        game.Master.ShotBallPlayer();
        game.RunFor(1.2f);
        Assert.True(game.Master.isLevelComplete);
        // The pop-up is made after the panel has opened, so it has to go beneath a panel that was
        // already there.
        game.Master.UpdateInfoPanel(20, V(0, 1));
        game.Tick();

        var items = new List<UiDrawItem>();
        game.World.UI.GetDrawList(items);
        int popUp = items.FindIndex(i => i.Graphic is UIText { Text: "+20" });
        int panel = items.FindIndex(i => i.Graphic.GameObject == game.Master.levelCompleteLevelMode!.GameObject);
        // A lower index in the draw list means drawn earlier, hence underneath. The range also
        // catches missing items: FindIndex gives -1 for an absent pop-up, which is below 0, and an
        // absent panel makes the upper bound -2, which no index can meet.
        Assert.InRange(popUp, 0, panel - 1);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_end_panels_button(Key key)
    {
        var game = LastShipInLine();
        game.Master.ShotBallPlayer();
        game.RunFor(1.5f);
        Assert.True(game.Master.isLevelComplete);

        game.Input.PressKey(key);
        game.Tick();

        // The key must do what the panel's button does: close the level end and build level 3,
        // since the drawn board is played as level 2.
        Assert.False(game.Master.isLevelComplete);
        Assert.Equal(3, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Master.started);
    }

    /// <summary>
    /// Follows the per-level values over a change from level 2 to level 3. Level 3 has its own
    /// stored best of 800, which must replace the 1500 just reached, while the 1500 stays stored
    /// under level 2.
    /// </summary>
    [Fact]
    public void A_new_level_in_level_mode_reads_its_own_best_drops_the_extra_life_count_and_gives_six_undos_and_a_stored_best_never_falls()
    {
        var game = LastShipInLine();
        game.Store.SetInt("HighScore_3", 800);
        game.Master.UpdateInfoPanel(1500, V(0, 0)); // an extra life on level 2, and a best of 1500 there
        // One undo is left on purpose, so the six found later can only come from the new level and
        // not from the old count.
        StaticStrings.TOTALUNDO = 1;
        Assert.Equal(1, game.Master.lifeBonus);
        game.Master.ShowLevelComplete();

        game.Master.NextLevel();
        game.Tick();

        Assert.Equal(3, StaticStrings.CURRENTLEVEL);
        Assert.Equal(800, game.Master.HighScoreValue);
        Assert.Equal("800", game.Master.HighScoreText!.Text);
        Assert.Equal(0, game.Master.lifeBonus);
        Assert.Equal(6, StaticStrings.TOTALUNDO);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(1500, game.Store.GetInt("HighScore_2"));

        // The score of level 3 starts from nothing: 500 stays below the stored 800 and changes
        // nothing, then 400 more makes 900, which passes it and is stored.
        game.Master.UpdateInfoPanel(500, V(0, 0));
        Assert.Equal(800, game.Store.GetInt("HighScore_3"));
        game.Master.UpdateInfoPanel(400, V(0, 0));
        Assert.Equal(900, game.Store.GetInt("HighScore_3"));
    }

    /// <summary>
    /// The store is filled before the game is built, and the text is read with no extra frame after
    /// the start. A fresh run opens level 1, so 120 is expected; 999 belongs to level 8 and would
    /// show that the wrong key was read.
    /// </summary>
    [Fact]
    public void The_level_best_shows_the_current_levels_from_the_first_frame()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("HighScore_8", 999);
        store.SetInt("HighScore_1", 120);
        var game = new GameHarness(store: store).StartFresh();

        Assert.Equal("120", game.Master.HighScoreText!.Text);
    }

    /// <summary>
    /// Compares two ways into level 1, a fresh start and the Restart button of the game over panel.
    /// Both must give the same item counts.
    /// </summary>
    [Fact]
    public void A_fresh_run_and_a_restart_after_game_over_give_the_same_items_and_a_playable_first_level()
    {
        var game = new GameHarness().StartFresh();
        var fresh = Items();
        Assert.Equal(new[] { 5, 3, 3, 3, 3 }, fresh);

        // Two of the items are emptied first, so a restart that kept the old counts would be
        // noticed.
        StaticStrings.TOTALUNDO = StaticStrings.TOTALESCAPE = 0;
        game.Master.ShowGameOver();
        // The restart replaces the master along with the scene. The old one is kept so the loop
        // below can tell when another instance has taken over and has started; the limit of 30
        // frames turns a restart that never comes into a failed check instead of a hang.
        var old = game.Master;
        game.Master.gameOver!.GameObject.Find("Restart")!.GetBehaviour<UIButton>()!.Click();
        // Level 1 opens on the tutorial, which the player skips.
        for (int i = 0; i < 30 && (GameMaster.instance == old || GameMaster.instance is not { started: true }); i++)
        {
            game.Tick();
            game.SkipTutorial();
        }

        Assert.Equal(fresh, Items());
        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Master.started);
        // Being started is not enough to be playable: the new level also needs a living player
        // ship and black ships to fight.
        Assert.True(game.Master.HasLivePlayer);
        Assert.NotEmpty(game.Board.BlackShip);
    }

    /// <summary>
    /// The order here is the order of the expected arrays: undo, super cannon, tetra cannon,
    /// escape, range combat. A fresh run's 5, 3, 3, 3, 3 therefore means five undos and three of
    /// each other item.
    /// </summary>
    private static int[] Items() =>
        [StaticStrings.TOTALUNDO, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON, StaticStrings.TOTALESCAPE, StaticStrings.TOTALRANGECOMBAT];

    [Fact]
    public void Game_over_stops_the_music_before_its_jingle_and_a_restart_brings_the_music_back()
    {
        var game = new GameHarness().StartFresh();
        // The source is fetched once and kept over the restart, so the last check asks for this
        // same source to be playing again, not some newly made one.
        var music = SoundManager.instance!.aSrc!;
        Assert.True(music.IsPlaying);

        game.Master.ShowGameOver();
        Assert.False(music.IsPlaying);
        Assert.NotNull(game.World.Find("SoundManager/GameOver" + SoundManager.EffectSuffix));

        game.Master.Restart();
        game.Tick(5);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Covers steps that lead straight to another battle level: an early one, and the one from 128
    /// into 129. Levels 9 and 129, which are followed by a treasure hunt, have their own test
    /// below.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(128, 129)]
    public void Next_builds_the_following_level(int level, int next)
    {
        var game = new GameHarness().StartLevel(level);
        game.Master.ShowLevelComplete();

        game.Master.NextLevel();
        game.Tick();

        Assert.Equal(next, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Master.started);
        // A piece that is not the player's proves that the board was filled, not just that the
        // level number went up.
        Assert.Contains(game.Pieces(), p => p.typeAI != AIType.Player);
    }

    [Theory]
    // After level 9 the treasure hunt, then level 11; after the last line the hunt of 130, then level 1.
    [InlineData(9, 10, 11)]
    [InlineData(129, 130, 1)]
    public void Next_leads_through_the_treasure_hunt_to_the_level_after_it(int level, int hunt, int after)
    {
        var game = new GameHarness().StartLevel(level);
        game.Master.ShowLevelComplete();

        game.Master.NextLevel();
        game.Tick();
        Assert.Equal(hunt, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Board.bonusLevel!.ActiveSelf);
        // A treasure hunt has no enemies, so no pass check can end it; it is left through its own
        // Continue button.
        Assert.DoesNotContain(game.Pieces(), p => p.typeAI != AIType.Player);

        // The field is asked where its treasure lies and that cell is dug directly, so the test
        // does not depend on the place chosen for it.
        var field = game.Board.bonusLevel.GetBehaviour<BonusLevelGen>()!;
        BonusLevelGen.grid[field.posTreasure.X, field.posTreasure.Y]!.Dig();
        game.Board.bonusLevel.Find("Continue")!.GetBehaviour<UIButton>()!.Click();
        game.Tick();
        // Level 1 opens on the tutorial, which the player skips.
        game.SkipTutorial();
        Assert.Equal(after, StaticStrings.CURRENTLEVEL);
        Assert.False(game.Board.bonusLevel.ActiveSelf);
        Assert.True(game.Master.started);
        Assert.Contains(game.Pieces(), p => p.typeAI != AIType.Player);
    }

    [Theory]
    // mode, how the hunt of the last line is left
    [InlineData(true, "its button")]
    [InlineData(true, "the menu, then Endless and Continue")]
    [InlineData(true, "a new process continuing the stored run")]
    [InlineData(false, "its button")]
    // The level end's Menu, with the run stored at the hunt itself: continued, the scene opens on the hunt.
    [InlineData(true, "its button, in a run continued onto the hunt")]
    public void After_the_treasure_hunt_of_the_last_line_comes_level_1_however_the_hunt_is_left(bool endless, string leftBy)
    {
        // Each case reaches the hunt at 130 and then leaves it by a different route. All routes
        // must end on level 1, since 130 has no battle level after it.
        var game = new GameHarness();
        if (endless)
        {
            game.StartFresh();
            // The endless run is put on level 129 by number instead of being played there; the
            // level end below then works out 130 as its successor.
            StaticStrings.CURRENTLEVEL = 129;
        }
        else game.StartLevel(129);
        game.Master.ShowLevelComplete();
        // The level end has already stored 130 as the level to continue with, so going through the
        // menu here opens the play scene directly on the hunt. The other cases arrive by Next.
        if (leftBy == "its button, in a run continued onto the hunt") ContinueFromTheMenu(game);
        else game.Master.NextLevel();
        game.Tick();
        Assert.Equal(130, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Board.bonusLevel!.ActiveSelf);

        switch (leftBy)
        {
            case "its button":
            case "its button, in a run continued onto the hunt":
                var field = BonusLevelGen.instance!;
                BonusLevelGen.grid[field.posTreasure.X, field.posTreasure.Y]!.Dig();
                game.Board.bonusLevel.Find("Continue")!.GetBehaviour<UIButton>()!.Click();
                game.Tick();
                // Level 1 opens on the tutorial, which the player skips.
                game.SkipTutorial();
                break;
            case "the menu, then Endless and Continue":
                // The hunt is left without digging. What is continued is the run stored when the
                // hunt opened, which already names the level after it.
                ContinueFromTheMenu(game);
                break;
            default:
                // The process was killed during the hunt; the next one reads the same store.
                game = new GameHarness(store: game.Store).StartFresh();
                break;
        }

        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        // The label is checked beside the number, because a level past the table could still show
        // a wrong text while the board looks right.
        Assert.Equal("1", game.Master.level!.Text);
        Assert.False(game.Board.bonusLevel!.ActiveSelf);
        Assert.True(game.Master.started);
        Assert.Contains(game.Pieces(), p => p.typeAI != AIType.Player);
        // Level mode unlocked what follows the hunt, level 1, not a level past the table.
        Assert.Equal(endless ? 1 : StaticStrings.MAXLEVEL, game.Store.GetInt(StaticStrings.LEVELUNLOCKED, 1));
        // The run stored from here on names level 1's successor, not a level past the table.
        if (endless)
        {
            game.Master.ShowLevelComplete();
            Assert.Equal(2, game.Store.GetInt(StaticStrings.CurrentLevel));
        }
    }

    /// <summary>The Menu button, then Endless and Continue on the main menu, back into the play scene.</summary>
    private static void ContinueFromTheMenu(GameHarness game)
    {
        // Both waits are capped at 300 frames, so a scene change that never happens cannot hang
        // the test. After each one the game runs until the scene is open, before buttons are
        // clicked or the board is read.
        game.Master.GoMenu();
        for (int i = 0; i < 300 && game.World.Scenes.Current != SceneNames.MainMenu; i++) game.Tick();
        game.RunUntilOpen();
        game.World.Find("MainMenu/Page/Endless")!.GetBehaviour<UIButton>()!.Click();
        game.World.Find("MainMenu/AskContinue/Continue")!.GetBehaviour<UIButton>()!.Click();
        for (int i = 0; i < 300 && game.World.Scenes.Current != SceneNames.PlayGame; i++) game.Tick();
        game.RunUntilOpen();
    }

    /// <summary>
    /// The third case has an empty line in the middle and Windows line ends. It counts three lines:
    /// the first level, the empty one and the last. The empty line has to keep its place, since a
    /// line's position stands for its level; just the line feed at the very end adds nothing.
    /// </summary>
    [Theory]
    [InlineData("1-1-0-0-0-0\n2-2-0-0-0-0\n", 2)]
    [InlineData("1-1-0-0-0-0\n2-2-0-0-0-0", 2)]
    [InlineData("1-1-0-0-0-0\r\n\r\n2-2-0-0-0-0\r\n", 3)]
    public void The_level_table_has_one_line_per_level_and_a_final_line_feed_adds_none(string text, int lines) =>
        Assert.Equal(lines, MapLoader.SplitLevelTable(text).Length);

    /// <summary>
    /// Six free undos are given per level and the stars follow from what is left: one used leaves 5
    /// and earns three stars, three used leave 3 and earn two, four used leave 2 and earn one.
    /// </summary>
    [Theory]
    // free undos used of the six, stars earned
    [InlineData(1, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void Level_mode_stars_come_from_the_free_undos_left(int used, int stars)
    {
        var game = LastShipInLine();
        StaticStrings.TOTALUNDO = 6 - used;

        game.Master.ShowLevelComplete();

        Assert.Equal(stars, game.Master.StarsEarned);
        Assert.Equal(stars, game.Store.GetInt("LevelStars_2"));
        // Completing level 2 also unlocks level 3, whatever the number of stars.
        Assert.Equal(3, game.Store.GetInt("LevelUnlocked"));
    }

    /// <summary>
    /// With one undo left this replay earns a single star, while three are stored from before.
    /// StarsEarned reports the replay's 1, but the store and the panel both keep to the better 3.
    /// </summary>
    [Fact]
    public void A_level_replayed_for_fewer_stars_keeps_the_stored_best_and_the_stars_shown_are_the_best()
    {
        var game = LastShipInLine();
        game.Store.SetInt("LevelStars_2", 3);
        StaticStrings.TOTALUNDO = 1;

        game.Master.ShowLevelComplete();
        var stars = game.Master.levelCompleteLevelMode!.GameObject.Find("LeveCompleted/Stars")!;
        // Counts the star images that are switched on, so a star still waiting for its drop does
        // not count.
        int Shown() => stars.Children.Count(c => c.GetBehaviour<UIImage>()!.Enabled);
        // Almost no time has passed yet, so no star may be visible; a panel that opens with its
        // stars already showing fails here.
        game.RunFor(0.05f);
        Assert.Equal(0, Shown());
        // 0.8 s for the first, then one every 0.4 s, each landing over 0.2 s: all three by 1.8 s, on real time.
        game.RunFor(0.85f);
        Assert.Equal(1, Shown());
        game.RunFor(1f);
        Assert.Equal(3, Shown());
        Assert.Equal(1, game.Master.StarsEarned);
        Assert.Equal(3, game.Store.GetInt("LevelStars_2"));
        // By now each star has finished landing, so its scale must be back at exactly 1 and not
        // stuck at some size from the drop.
        Assert.All(stars.Children, c => Assert.Equal(1f, c.Transform.LocalScale.X, 3));
    }

    /// <summary>
    /// Ends two levels in one scene, level 2 and then level 3. Both use the same star objects, so
    /// whatever the first end leaves on them is what the second one starts with.
    /// </summary>
    [Fact]
    public void A_second_level_end_in_the_same_scene_drops_every_star_again_to_its_place()
    {
        var game = LastShipInLine();
        var stars = game.Master.levelCompleteLevelMode!.GameObject.Find("LeveCompleted/Stars")!;
        for (int end = 0; end < 2; end++)
        {
            // A full set of six undos earns all three stars at each end, so the same three objects
            // are dropped both times.
            StaticStrings.TOTALUNDO = 6;
            game.Master.ShowLevelComplete();
            game.RunFor(2f);
            Assert.All(stars.Children.Take(3), c =>
            {
                var rect = c.GetBehaviour<RectTransform>()!;
                Assert.True(c.GetBehaviour<UIImage>()!.Enabled);
                Assert.Equal(1f, rect.LocalScale.X, 3);
                Assert.Equal(1f, rect.LocalScale.Y, 3);
                // The drop ends after a full turn, so the resting rotation is -360 and not 0,
                // although the star looks upright.
                Assert.Equal(-360f, rect.Rotation, 3);
                Assert.Equal(1f, c.GetBehaviour<UIImage>()!.Color.A, 3);
            });
            // Left as if caught mid-drop: the next level's stars must start from the drop again.
            foreach (var c in stars.Children.Take(3))
            {
                c.GetBehaviour<RectTransform>()!.LocalScale = new Vector2(3f, 3f);
                c.GetBehaviour<RectTransform>()!.Rotation = 10f;
            }
            game.Master.NextLevel();
            game.Tick();
            Assert.False(game.Master.isLevelComplete);
        }
        // The second pass of the loop ended level 3, so its three stars are stored under that
        // level's key.
        Assert.Equal(3, game.Store.GetInt("LevelStars_3"));
    }

    /// <summary>
    /// The level end is called twice in a row and must pay once. Three black and two red kills give
    /// 5 coins; a second payment would give 10, ten undos in place of five, and a total of 6 black
    /// kills in place of 3.
    /// </summary>
    [Fact]
    public void An_endless_level_complete_adds_its_kills_as_coins_once_five_undos_and_the_passed_level()
    {
        var game = new GameHarness().StartFresh();
        StaticStrings.CURRENTLEVEL = 4;
        StaticStrings.BLACKKILLED = 3;
        StaticStrings.REDKILLED = 2;
        // The count is read after the fresh run has begun, so the check is on the five undos added
        // and not on how many a run starts with.
        int undos = StaticStrings.TOTALUNDO;

        game.Master.ShowLevelComplete();
        game.Master.ShowLevelComplete();

        Assert.Equal(5, game.Store.GetInt("coins"));
        Assert.Equal(undos + 5, StaticStrings.TOTALUNDO);
        Assert.Equal(4, game.Store.GetInt("LevelPassed"));
        Assert.Equal(3, StaticStrings.TOTALBLACKKILLED);
        var panel = game.Master.levelComplete!.GameObject;
        Assert.Equal("+5", panel.Find("LeveCompleted/Gold/Value")!.GetBehaviour<UIText>()!.Text);
        Assert.Equal("2", panel.Find("LeveCompleted/ShipDefeated/Red")!.GetBehaviour<UIText>()!.Text);
    }

    /// <summary>
    /// Each pairing of ending and mode starts from 10 stored coins and adds 2 for two black kills.
    /// No frame is run before the checks, so the counter has to be refreshed in the same call that
    /// stores 12.
    /// </summary>
    [Theory]
    // Which panel the level ends in, and the mode.
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_coin_counter_over_the_board_shows_the_stored_balance_as_soon_as_an_end_panel_stores_it(bool gameOver, bool endless)
    {
        var game = endless ? new GameHarness().StartFresh() : new GameHarness().StartLevel(3);
        game.Store.SetInt("coins", 10);
        StaticStrings.BLACKKILLED = 2;

        if (gameOver) game.Master.ShowGameOver();
        else game.Master.ShowLevelComplete();

        Assert.Equal(12, game.Store.GetInt("coins"));
        Assert.Equal("12", game.Master.goldText!.Text);
    }

    /// <summary>The pieces, effects, pop-ups and balls of the world that are shown now.</summary>
    private static List<string> Shown<T>(GameHarness game) where T : Behaviour
    {
        // The search result is narrowed to objects active in the hierarchy, so ones that still
        // exist but are hidden, themselves or through a parent, do not count. Names are returned
        // so that a failed check says what was left on screen.
        var all = new List<T>();
        game.World.FindObjectsOfType(all);
        return all.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name).ToList();
    }

    [Fact]
    public void A_new_board_shows_no_pop_up_effect_or_ball_of_the_old_one()
    {
        var game = LastShipInLine();
        game.Master.ShotBallPlayer();
        game.RunFor(1.5f);
        Assert.True(game.Master.isLevelComplete);
        // A wake of the old board outside its container, as a step leaves one.
        game.World.Instantiate(game.Ship.waveMove!, V(1, 1));
        // Makes sure a pop-up really is showing before the change of level; without this, the
        // empty lists below could be empty for no good reason.
        Assert.Contains("ScorePopUp", Shown<FloatingText>(game));

        game.Master.NextLevel();
        game.Tick(9); // 0.15 s

        Assert.Empty(Shown<FloatingText>(game));
        Assert.Empty(Shown<EffectMarker>(game));
        Assert.Empty(Shown<Cannon>(game));
    }

    /// <summary>
    /// Next is called while the balls are still in the air, without waiting for the level to end.
    /// Their landing would otherwise act on cells that now belong to another board.
    /// </summary>
    [Fact]
    public void A_ball_of_the_old_board_still_flying_when_the_next_level_is_built_neither_lands_nor_scores_on_the_new_one()
    {
        var game = LastShipInLine();
        game.Master.ShotBallPlayer();
        game.RunFor(0.3f); // both balls in the air, a tenth of a second from landing
        Assert.Equal(2, Shown<Cannon>(game).Count);

        game.Master.NextLevel();
        // One large step of 0.2 s outlasts the tenth of a second left in the flight, so a ball
        // that had survived the change would land within it.
        game.World.Tick(0.2f); // long enough for any flight to end
        game.Tick();

        // A landing would leave traces in several places, so bombs on the board, the score,
        // pop-ups and effects are all looked at.
        Assert.Empty(game.Board.Bomps);
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Empty(Shown<FloatingText>(game));
        Assert.Empty(Shown<EffectMarker>(game));
    }

    /// <summary>
    /// The score of 250 beats the stored 100 but may replace it in endless mode only; in level mode
    /// the 100 has to stay. The two ghost kills are paid as 2 coins in both modes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_over_raises_the_stored_endless_best_in_endless_mode_only_and_adds_the_coins(bool endless)
    {
        var game = endless ? new GameHarness().StartFresh() : new GameHarness().StartLevel(3);
        game.Store.SetInt("HighScore", 100);
        game.Master.ScoreValue = 250;
        StaticStrings.GHOSTKILLED = 2;

        game.Master.ShowGameOver();

        Assert.Equal(endless ? 250 : 100, game.Store.GetInt("HighScore"));
        Assert.Equal(2, game.Store.GetInt("coins"));
        Assert.Equal("+2", game.Master.gameOver!.GameObject.Find("Gold/Value")!.GetBehaviour<UIText>()!.Text);
    }

    /// <summary>A level whose last ship is lost to a ram, with a video ready for the continue offer.</summary>
    private static GameHarness RammedWithVideo()
    {
        // The black ship far off keeps an enemy afloat after the ram, so the lost ship cannot be
        // mixed up with a passed level.
        var game = GameHarness.OnBoard(BoardPicture.Rows(('P', 0, 0), ('R', 1, 1), ('B', -4, -4)));
        // The video is loaded before the enemies move, because the offer is made when the ship is
        // lost and depends on one being ready.
        FakeAd.LoadInto(Tarnwick.Game.services.PluginService.INSTANCE!);
        game.Master.MoveEnemies();
        game.RunFor(1.5f);
        return game;
    }

    /// <summary>
    /// While the offer is open the game is not yet over. Refusing it restores normal time at once,
    /// but game over follows with a delay: it is not there after 0.25 s and is there after 0.35 s.
    /// </summary>
    [Fact]
    public void The_continue_offer_opens_once_a_level_and_no_opens_game_over_a_moment_later()
    {
        var game = RammedWithVideo();
        Assert.True(game.Master.isShowVideo);
        Assert.False(game.Master.isGameOver);
        Assert.Equal(0, game.Master.numberWatchVideo);

        game.Master.CloseVideoAsk();
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.RunFor(0.25f);
        Assert.False(game.Master.isGameOver);
        game.RunFor(0.1f);
        Assert.True(game.Master.isGameOver);
    }

    [Fact]
    public void A_watched_continue_video_gives_two_lives_and_a_new_ship_on_the_same_board_and_no_second_offer_follows()
    {
        var game = RammedWithVideo();
        var black = game.Board.BlackShip[0];
        var facade = Tarnwick.Game.services.PluginService.INSTANCE!;

        game.Master.YesVideoAsk();
        facade.ResultReward(); // the video was watched to the end
        game.RunFor(1f);

        Assert.False(game.Master.isShowVideo);
        Assert.True(game.Master.HasLivePlayer);
        // Two lives are given and the new ship takes one of them, so one is left in the count.
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        // The very same ship object must still be on the board, which shows that play went on
        // there and that the level was not rebuilt.
        Assert.Same(black, game.Board.BlackShip[0]);

        // Lost again in the same level: straight to game over.
        game.Master.player!.disableShip(game.Master.player.GameObject, 0.1f);
        // The second loss is made by hand, by disabling the ship and then removing it, so no enemy
        // has to reach the player first.
        game.World.Destroy(game.Master.player.GameObject);
        game.RunFor(0.5f);
        Assert.True(game.Master.isGameOver);
        Assert.False(game.Master.isShowVideo);
    }

    /// <summary>
    /// The achievement belongs to an unlocked level of exactly 10, not to 10 and above. It is
    /// recognised by its line in the game's log.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Reaching_level_ten_unlocks_its_achievement_and_eleven_unlocks_nothing(int unlocked, bool achievement)
    {
        var game = new GameHarness().StartLevel(2);
        game.Store.SetInt("LevelUnlocked", unlocked);

        game.Master.CheckUnlockAchievement();

        Assert.Equal(achievement, game.World.Log.Recent.Any(l => l.Contains("achievement_unlocked_level_10", StringComparison.Ordinal)));
    }

    [Fact]
    public void Menu_leads_through_the_loader_to_the_main_menu_and_play_there_continues_the_run_stored_at_the_pause()
    {
        var game = new GameHarness().StartFresh();
        var ship = game.Ship.Position;
        // ToList copies the positions now. A lazy query would read them at the comparison, long
        // after this scene has gone.
        var blacks = game.Board.BlackShip.Select(b => b.Position).ToList();
        game.Master.ShowPause(); // stores the run
        game.Master.GoMenu();
        for (int i = 0; i < 300 && game.World.Scenes.Current != SceneNames.MainMenu; i++) game.Tick();
        game.RunUntilOpen();
        Assert.Equal(SceneNames.MainMenu, game.World.Scenes.Current);
        // The menu was reached from a paused game, so time must be running at normal speed again
        // there.
        Assert.Equal(1f, game.World.Time.TimeScale);

        game.World.Find("MainMenu/Page/Endless")!.GetBehaviour<UIButton>()!.Click();
        game.World.Find("MainMenu/AskContinue/Continue")!.GetBehaviour<UIButton>()!.Click();
        for (int i = 0; i < 300 && game.World.Scenes.Current != SceneNames.PlayGame; i++) game.Tick();
        game.RunUntilOpen();

        // The continued run must put the player and the black ships back on the cells they held at
        // the pause; a newly drawn level 1 would not be the same run.
        Assert.Equal(ship, game.Ship.Position);
        Assert.Equal(blacks, game.Board.BlackShip.Select(b => b.Position));
    }

    /// <summary>
    /// Uses its own two-line table and switches notices on, so that level 2 opens with a notice.
    /// The end of the opening transition must not set time running again while the notice is still
    /// up.
    /// </summary>
    [Fact]
    public void A_notice_that_opens_with_the_scene_keeps_the_game_still_after_the_opening_transition()
    {
        var game = new GameHarness(levelTable: "1-1-0-0-0-0\n2-0-0-2-0-0\n", notices: true).StartLevel(2);

        Assert.True(game.Master.isShowBeward);
        Assert.Equal(0f, game.World.Time.TimeScale);
    }

    /// <summary>
    /// The level to continue with is stored twice. The end of level 9 stores 10, the hunt; opening
    /// the hunt then moves it on to 11, so a run continued from there skips the hunt.
    /// </summary>
    [Fact]
    public void In_endless_mode_next_after_level_nine_opens_the_treasure_hunt_and_stores_level_eleven_to_continue_with()
    {
        var game = new GameHarness().StartFresh();
        StaticStrings.CURRENTLEVEL = 9;
        game.Master.ShowLevelComplete();
        Assert.Equal(10, game.Store.GetInt(StaticStrings.CurrentLevel));

        game.Master.NextLevel();
        game.Tick();

        Assert.Equal(10, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Board.bonusLevel!.ActiveSelf);
        Assert.Equal(11, game.Store.GetInt(StaticStrings.CurrentLevel));
        Assert.Equal(1, game.Store.GetInt(StaticStrings.STARTLEVEL));
        Assert.Equal(1, game.Store.GetInt(StaticStrings.CONTINUE));
    }

    // ---- The stored endless run when a run ends from the pause panel or by game over ----

    private static readonly string[] RunKeys =
    [
        "CurrentScore", "CurrentTotalScore", "CurrentLevel", "CurrentLive", "CurrentFreeUndo", "CurrentFreeSuperCannon",
        "CurrentFreeTetraCannon", "CurrentFreeRangeCombat", "CurrentFreeEscape", "CurrentBlackKilled", "CurrentRedKilled",
        "CurrentBlueKilled", "CurrentGhostKilled", "CurrentTotalBlackKilled", "CurrentTotalRedKilled", "CurrentTotalBlueKilled",
        "CurrentTotalGhostKilled", "Islands", "BlackShip", "PlayerSave",
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_cleared_while_the_scene_is_left_by_restart_or_menu_ends_nothing_and_stores_no_run(bool restart)
    {
        // The last enemy goes down while the loader takes the scene away (a ball that was in the air).
        var game = new GameHarness().StartFresh();
        // The small board is built inside a fresh endless run, because the stored run being
        // checked here belongs to endless mode.
        BoardPicture.Build(game, BoardPicture.Rows(('P', 0, 0), ('B', 3, 3)));
        game.Tick();
        if (restart) game.Master.Restart();
        else game.Master.GoMenu();
        // Nothing may be stored at this point, so a 1 found at the end could only come from the
        // two calls below.
        Assert.Equal(0, game.Store.GetInt("Continue", 0));

        // What the board's pass check calls once the last enemy is down.
        game.Master.ShowLevelComplete();
        game.Master.SaveData();

        Assert.False(game.Master.isLevelComplete);
        Assert.Equal(0, game.Store.GetInt("Continue", 0));
    }

    /// <summary>
    /// The run is first given values unlike those of a new one, then stored by a pause. Restart or
    /// game over must clear both places it lives in: the keys in the store and the static fields.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_pause_stored_the_run_a_restart_or_a_game_over_erases_it_and_the_next_run_starts_from_level_one(bool restart)
    {
        var game = new GameHarness().StartFresh();
        StaticStrings.CURRENTLEVEL = 7;
        BoardPicture.Build(game, BoardPicture.Rows(('P', 0, -1), ('B', -3, -3), ('I', 2, 2)));
        game.Tick();
        game.Master.ScoreValue = 420;
        StaticStrings.TOTALSCOREENDLESS = 1300;
        StaticStrings.CURRENTLIVESPLAYER = 2;
        StaticStrings.TOTALUNDO = 1;
        StaticStrings.TOTALESCAPE = 0;
        StaticStrings.BLACKKILLED = StaticStrings.TOTALBLACKKILLED = 4;
        game.Master.ShowPause();
        game.RunFor(0.3f);
        Assert.Equal(1, game.Store.GetInt("Continue"));
        Assert.Equal(7, game.Store.GetInt("CurrentLevel"));

        if (restart)
        {
            game.Master.pause!.GameObject.Find("Restart")!.GetBehaviour<UIButton>()!.Click();
            // Restart from the pause panel asks first; the run is given up when the question is
            // answered with yes.
            game.Master.ConfirmYes();
        }
        else
        {
            game.Master.ShowPause();
            game.RunFor(0.3f);
            game.Master.ShowGameOver();
        }

        // The default of -1 separates a stored 0 from a missing key: Continue has to be written as
        // 0, while the keys of the run itself have to be gone.
        Assert.Equal(0, game.Store.GetInt("Continue", -1));
        foreach (var k in RunKeys) Assert.False(game.Store.HasKey(k), k);
        // No frame has run since the run ended, so the static fields must already hold a new run's
        // values before any scene is loaded.
        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
        Assert.Equal(3, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(0, StaticStrings.TOTALSCOREENDLESS);
        Assert.Equal(new[] { 5, 3, 3, 3, 3 }, Items());
        Assert.Equal(new[] { 0, 0 }, new[] { StaticStrings.BLACKKILLED, StaticStrings.TOTALBLACKKILLED });
    }

    /// <summary>
    /// During a hunt the stored run is one level ahead of the one being played: 11 is stored while
    /// 10 is on screen. Restart must erase it all the same, or Continue would later offer a run
    /// that was given up.
    /// </summary>
    [Fact]
    public void A_restart_from_the_pause_panel_of_a_treasure_hunt_erases_the_run_stored_for_the_level_after_it()
    {
        var game = new GameHarness().StartFresh();
        StaticStrings.CURRENTLEVEL = 9;
        game.Master.ShowLevelComplete();
        game.Master.NextLevel();
        game.Tick();
        Assert.Equal(10, StaticStrings.CURRENTLEVEL);
        Assert.Equal(1, game.Store.GetInt("Continue"));
        Assert.Equal(11, game.Store.GetInt("CurrentLevel"));
        game.Master.ShowPause();
        game.RunFor(0.3f);

        game.Master.pause!.GameObject.Find("Restart")!.GetBehaviour<UIButton>()!.Click();
        game.Master.ConfirmYes();

        Assert.Equal(0, game.Store.GetInt("Continue", -1));
        Assert.False(game.Store.HasKey("CurrentLevel"));
        Assert.Equal(1, StaticStrings.CURRENTLEVEL);
    }

    // ---- Coins of each kind of kill, in both modes; stars at the edge of three ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_complete_pays_a_coin_for_every_kill_of_each_kind(bool endless)
    {
        var game = endless ? new GameHarness().StartFresh() : LastShipInLine();
        game.Store.SetInt("coins", 100);
        // A different power of two for each kind, so any kind left out shows in the sum.
        (StaticStrings.BLACKKILLED, StaticStrings.REDKILLED, StaticStrings.BLUEKILLED, StaticStrings.GHOSTKILLED) = (1, 2, 4, 8);

        game.Master.ShowLevelComplete();

        // The kinds add up to 1 + 2 + 4 + 8 = 15, on top of the 100 already stored. Leaving out
        // blue, for example, would give 111.
        Assert.Equal(115, game.Store.GetInt("coins"));
        // Each mode ends in a panel of its own, but both are read through the same paths below.
        var panel = (endless ? game.Master.levelComplete : game.Master.levelCompleteLevelMode)!.GameObject;
        Assert.Equal("+15", panel.Find("LeveCompleted/Gold/Value")!.GetBehaviour<UIText>()!.Text);
        Assert.Equal("4", panel.Find("LeveCompleted/ShipDefeated/Blue")!.GetBehaviour<UIText>()!.Text);
    }

    /// <summary>
    /// Pins the border between two and three stars: five undos left earn three, as shown above, and
    /// four must already fall to two.
    /// </summary>
    [Fact]
    public void Four_free_undos_left_earn_two_stars_not_three()
    {
        var game = LastShipInLine();
        StaticStrings.TOTALUNDO = 4;

        game.Master.ShowLevelComplete();

        Assert.Equal(2, game.Master.StarsEarned);
        Assert.Equal(2, game.Store.GetInt("LevelStars_2"));
    }
}
