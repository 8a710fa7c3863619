/*
 * Tests scoring, extra lives, the item buttons and undo on small boards drawn as text, in level
 * mode. Most tests get a game from Board, call the GameMaster or steer the ship, let frames or
 * seconds pass and then read the master, the store and the screen texts. An item's free count is a
 * static field of StaticStrings, while its bought count is a number in the store; the free ones
 * are spent first. Undo depends on the ship's recorded moves and the recorded points staying in
 * step, so tests that begin at a given score clear the score history and tick once before they
 * play.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>
/// The expected values rest on a few numbers: a black ship is worth 30 points, each full thousand
/// earns one life, and facing is a number in which 0 is Up and 2 is Right.
/// </summary>
public class ScoreAndItemsTests
{
    /// <summary>
    /// The picture is 11 by 11 with the origin in the middle and the top row at y = 5. The R in
    /// column 1 of the last row is thus at (1 - 5, -5) = (-4, -5).
    /// </summary>
    private static readonly string[] OpenSea =
    [
        "...........",
        "...........",
        "...........",
        "...........",
        "...........",
        ".....P.....",
        "...........",
        "...........",
        "...........",
        "...........",
        ".R.........", // far off, so the level goes on
    ];

    /// <summary>A black ship two cells above the player's ship, in its broadside line; a red one far off keeps the level going.</summary>
    private static readonly string[] BlackTwoAbove =
    [
        "...........",
        "...........",
        "...........",
        ".....B.....",
        "...........",
        ".....P.....",
        "...........",
        "...........",
        "...........",
        "...........",
        ".R.........",
    ];

    /// <summary>
    /// Starts level 2 in level mode and replaces its board. Called without rows it uses OpenSea,
    /// and the two ticks let the new board take its place before a test acts.
    /// </summary>
    private static GameHarness Board(params string[] rows)
    {
        var game = new GameHarness().StartLevel(2);
        BoardPicture.Build(game, rows.Length == 0 ? OpenSea : rows);
        game.Tick(2);
        return game;
    }

    /// <summary>
    /// A refresh grants at most one life, however many thousands were crossed. From 900, adding
    /// 1200 gives 2100, two thousands: one life comes at once and the second with the next refresh.
    /// From 1020, adding 970 gives 1990, still the first thousand, so none comes.
    /// </summary>
    [Theory]
    // score before, points added, lives gained at once, lives gained by the next refresh
    [InlineData(990, 30, 1, 0)]
    [InlineData(1020, 970, 0, 0)]
    [InlineData(900, 1200, 1, 1)]
    [InlineData(0, 999, 0, 0)]
    public void An_extra_life_comes_with_every_thousand_points_one_per_refresh(int before, int points, int atOnce, int next)
    {
        var game = Board();
        var gm = game.Master;
        gm.ScoreValue = before;
        // lifeBonus counts the thousands already paid for. It must match the starting score, or
        // 1020 would earn its first life a second time.
        gm.lifeBonus = before / GameMaster.PointsPerLife;
        int lives = StaticStrings.CURRENTLIVESPLAYER;

        gm.UpdateInfoPanel(points, Vector3.Zero);
        Assert.Equal(lives + atOnce, StaticStrings.CURRENTLIVESPLAYER);
        // Adds nothing, so a life gained here can only be one still owed from the call before.
        gm.UpdateInfoPanel(0, Vector3.Zero);
        Assert.Equal(lives + atOnce + next, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(before + points, gm.ScoreValue);
        Assert.Equal((before + points) / 1000, gm.lifeBonus);
    }

    /// <summary>
    /// A count of zero or less is left out, and only when both are does a green 0 stand in. The
    /// plus sign appears just when gold follows green: 2 and 12 give "2+12", while 0 and 4 give a
    /// plain "4".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "<color=#16ea00>0</color>")]
    [InlineData(-1, 0, "<color=#16ea00>0</color>")]
    [InlineData(0, 4, "<color=#dcad21>4</color>")]
    [InlineData(3, 0, "<color=#16ea00>3</color>")]
    [InlineData(3, -2, "<color=#16ea00>3</color>")]
    [InlineData(2, 12, "<color=#16ea00>2</color><color=#dcad21>+12</color>")]
    public void Counters_show_free_in_green_and_bought_in_gold(int free, int bought, string expected) =>
        Assert.Equal(expected, GameMaster.getText(free, bought));

    /// <summary>
    /// Follows one kill through the places it must reach: the score and its text, the level's best
    /// in memory and in the store, the pop-up and the kill count.
    /// </summary>
    [Fact]
    public void A_cannon_kill_shows_its_points_raises_the_level_best_and_the_panel_shows_it()
    {
        var game = Board(BlackTwoAbove);
        var gm = game.Master;

        gm.ShotBallPlayer(); // facing Right: the broadsides go Down and Up
        game.RunFor(0.5f);

        Assert.Equal(30, gm.ScoreValue);
        Assert.Equal("30", gm.Score!.Text);
        Assert.Equal(30, gm.HighScoreValue);
        // The best is kept per level, and the key ends in 2 because Board starts level 2.
        Assert.Equal(30, game.Store.GetInt("HighScore_2"));
        // Pop-ups waiting in the pool are out of play: the one showing is the active one.
        var popUp = game.World.Objects.FirstOrDefault(o => o.Name == "ScorePopUp" && o.ActiveInHierarchy);
        Assert.NotNull(popUp);
        Assert.Equal("+30", popUp!.Children[0].GetBehaviour<UIText>()!.Text);
        Assert.Equal(1, StaticStrings.BLACKKILLED);
    }

    /// <summary>
    /// Three escapes against 2 free and 4 bought use up both free ones and then one bought, which
    /// leaves 0 and 3.
    /// </summary>
    [Fact]
    public void Free_items_are_spent_before_bought_ones()
    {
        var game = Board();
        StaticStrings.TOTALESCAPE = 2;
        // The same name stands for two counts: the static field holds the free escapes and this
        // store key the bought ones.
        game.Store.SetInt("TOTALESCAPE", 4);

        for (int i = 0; i < 3; i++)
        {
            game.Master.Escape();
            // Each escape needs time to finish before the next is asked for.
            game.RunFor(1.5f);
        }

        Assert.Equal(0, StaticStrings.TOTALESCAPE);
        Assert.Equal(3, game.Store.GetInt("TOTALESCAPE"));
        Assert.Equal("<color=#dcad21>3</color>", game.Master.escapeNumber!.Text);
    }

    /// <summary>
    /// A rangerCombat of 4 means the item is in force, and 3 is its normal value. A second use then
    /// would waste an item, so it must be refused before anything is spent or fired.
    /// </summary>
    [Fact]
    public void Range_combat_is_refused_while_it_is_in_force_and_spends_nothing()
    {
        var game = Board();
        StaticStrings.TOTALRANGECOMBAT = 2;
        game.Master.rangerCombat = 4;

        game.Master.AddRangeCombat();

        Assert.Equal(2, StaticStrings.TOTALRANGECOMBAT);
        Assert.False(game.Master.playerShoting);
    }

    /// <summary>
    /// The item is paid for and raises the range in the same call that fires. Once that shot is
    /// over the range falls from 4 back to 3.
    /// </summary>
    [Fact]
    public void Range_combat_fires_at_once_and_lasts_one_shot()
    {
        var game = Board();
        StaticStrings.TOTALRANGECOMBAT = 1;

        game.Master.AddRangeCombat();
        Assert.True(game.Master.playerShoting);
        Assert.Equal(4, game.Master.rangerCombat);
        Assert.Equal(0, StaticStrings.TOTALRANGECOMBAT);
        game.RunFor(1.1f);
        Assert.Equal(3, game.Master.rangerCombat);
    }

    /// <summary>
    /// maxCannon tells which cannon item is set: 4 for the super cannon, 8 for the tetra cannon and
    /// 2 for neither. Choosing one while the other is set must return the other's item to the free
    /// count.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cannon_item_set_but_unfired_is_given_back_when_the_other_one_is_chosen(bool superAfterTetra)
    {
        var game = Board();
        StaticStrings.TOTALSUPERCANNON = 0;
        StaticStrings.TOTALTETRACANNON = 0;
        // The other item is set and has not fired: the turn's interlock no longer lets that happen
        // in play, but the give-back rule stands for it.
        game.Master.maxCannon = superAfterTetra ? 8 : 4;
        // Exactly one item of the newly chosen kind is available, so the choice is allowed and
        // brings that count to 0.
        if (superAfterTetra) StaticStrings.TOTALSUPERCANNON = 1;
        else StaticStrings.TOTALTETRACANNON = 1;

        if (superAfterTetra) game.Master.SuperCannon();
        else game.Master.TetraSuperCannon();

        Assert.Equal(superAfterTetra ? 4 : 8, game.Master.maxCannon);
        Assert.True(game.Master.playerShoting);
        // With the super cannon chosen after the tetra, the super count goes from 1 to 0 and the
        // tetra count from 0 to 1. The other case is the mirror image.
        Assert.Equal(superAfterTetra ? 0 : 1, StaticStrings.TOTALSUPERCANNON);
        Assert.Equal(superAfterTetra ? 1 : 0, StaticStrings.TOTALTETRACANNON);
    }

    /// <summary>
    /// One free item of each kind is on hand, so a refusal can only come from the level. Level 20
    /// is a treasure hunt, and setting the number is enough, although the board is an ordinary one.
    /// </summary>
    [Fact]
    public void On_a_treasure_hunt_level_undo_and_the_cannon_items_are_refused_but_escape_is_not()
    {
        var game = Board();
        StaticStrings.CURRENTLEVEL = 20;
        StaticStrings.TOTALUNDO = StaticStrings.TOTALRANGECOMBAT = StaticStrings.TOTALSUPERCANNON = StaticStrings.TOTALTETRACANNON = StaticStrings.TOTALESCAPE = 1;

        game.Master.Undo();
        game.Master.AddRangeCombat();
        game.Master.SuperCannon();
        game.Master.TetraSuperCannon();
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { StaticStrings.TOTALUNDO, StaticStrings.TOTALRANGECOMBAT, StaticStrings.TOTALSUPERCANNON, StaticStrings.TOTALTETRACANNON });
        Assert.False(game.Master.playerShoting);

        // Comes last because it does act: it spends its item and starts the ship's escape.
        game.Master.Escape();
        Assert.Equal(0, StaticStrings.TOTALESCAPE);
        Assert.True(game.Master.player!.startingEscape);
    }

    /// <summary>
    /// No turn has been played, so there is nothing to take back, even though undos are left. The
    /// notice must be fully opaque and the count unchanged.
    /// </summary>
    [Fact]
    public void Undo_at_the_start_shows_the_nothing_yet_notice_and_spends_nothing()
    {
        var game = Board();
        int undos = StaticStrings.TOTALUNDO;

        game.Master.Undo();

        Assert.Equal(undos, StaticStrings.TOTALUNDO);
        Assert.Equal(game.Master.notifications[3], game.Master.notificationText!.Text);
        Assert.Equal(1f, game.Master.notificationText.Color.A);
    }

    /// <summary>
    /// Running out of undos selects notice 2 through notificationID, and the selection is kept. A
    /// later undo that fails for another reason shows the text selected last.
    /// </summary>
    [Fact]
    public void Undo_with_none_left_selects_the_no_undo_notice_which_then_stays()
    {
        var game = Board();
        StaticStrings.TOTALUNDO = 0;

        game.Master.Undo();
        Assert.Equal(2, game.Master.notificationID);
        Assert.Equal(game.Master.notifications[2], game.Master.notificationText!.Text);

        StaticStrings.TOTALUNDO = 3;
        game.Master.Undo(); // nothing done yet: the last selected text shows again
        Assert.Equal(game.Master.notifications[2], game.Master.notificationText.Text);
        Assert.Equal(3, StaticStrings.TOTALUNDO);
    }

    /// <summary>
    /// The notice must vanish even while the game's time stands still, so it cannot depend on
    /// scaled time.
    /// </summary>
    [Fact]
    public void The_undo_notice_fades_on_real_time_after_two_seconds()
    {
        var game = Board();
        game.Master.Undo();
        var text = game.Master.notificationText!;

        // With a time scale of 0 scaled time no longer advances. The notice is still opaque after
        // 1.9 seconds and gone after 1.9 + 4.3 = 6.2.
        game.World.Time.TimeScale = 0;
        game.RunFor(1.9f);
        Assert.Equal(1f, text.Color.A);
        game.RunFor(4.3f);
        Assert.Equal(0f, text.Color.A);
    }

    /// <summary>
    /// A sunk ship stays in the board's list, which is why an undo can raise the same object. It
    /// needs its place, its visibility and its collider back, and the mark of its sinking must go.
    /// </summary>
    [Fact]
    public void Undo_takes_back_a_cannon_kill_its_points_and_the_ship_comes_back_afloat()
    {
        var game = Board(BlackTwoAbove);
        var black = game.Board.BlackShip[0];
        // Plays an enemy turn without a player's move, so the black ship goes from (0, 2) to (0,
        // 1). The undo must then return it to (0, 1), the last turn's start, and not to its first
        // cell.
        game.Master.MoveEnemies(); // first turn: the black ship comes one cell closer
        game.RunFor(0.5f);
        Assert.Equal(new Vector3(0, 1, 0), black.Position);

        game.Master.ShotBallPlayer();
        game.RunFor(2f);
        Assert.True(black.IsSunk);
        Assert.Equal(30, game.Master.ScoreValue);
        int undos = StaticStrings.TOTALUNDO;

        game.Master.Undo();
        game.Tick();

        Assert.False(black.IsSunk);
        Assert.Equal(new Vector3(0, 1, 0), black.Position);
        Assert.True(black.Renderer!.Visible);
        Assert.True(black.Collider!.Enabled);
        // The mark must leave both the board's list and the world. If either kept it, the board
        // and what is seen would disagree.
        Assert.Empty(game.Board.Bomps);
        Assert.Empty(game.World.FindAllWithTag("Bomp"));
        Assert.Equal(0, game.Master.ScoreValue);
        Assert.Equal(undos - 1, StaticStrings.TOTALUNDO);
    }

    /// <summary>
    /// The kill takes the score from 980 to 1010 and earns a life. The undo must take back points,
    /// life and the paid thousand together: with lifeBonus left at 1, crossing the thousand again
    /// would earn nothing.
    /// </summary>
    [Fact]
    public void Undo_of_a_turn_that_crossed_a_thousand_takes_the_life_back_and_it_can_be_earned_again()
    {
        var game = Board(BlackTwoAbove);
        game.Master.ScoreValue = 980;
        // The score is set by hand, so lastScore must follow it and the history be cleared.
        // Otherwise the 980 points would count as earned in the turn and be undone with it.
        game.Master.lastScore = 980;
        game.Master.ForgetScoreHistory();
        game.Tick();
        int lives = StaticStrings.CURRENTLIVESPLAYER;

        game.Master.ShotBallPlayer();
        game.RunFor(2f);
        Assert.Equal(1010, game.Master.ScoreValue);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);

        game.Master.Undo();
        game.Tick();
        Assert.Equal(980, game.Master.ScoreValue);
        Assert.Equal(lives, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(0, game.Master.lifeBonus);

        // 980 + 30 crosses the thousand anew, and the life returned by the undo is granted again.
        game.Master.UpdateInfoPanel(30, Vector3.Zero);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);
    }

    /// <summary>The run's free count of an item ("escape", "range", "super", "tetra").</summary>
    private static ref int FreeCount(string item)
    {
        // Returns the static field itself by reference, so a test can assign to the result as well
        // as read it. A name not listed means the tetra cannon.
        switch (item)
        {
            case "escape": return ref StaticStrings.TOTALESCAPE;
            case "range": return ref StaticStrings.TOTALRANGECOMBAT;
            case "super": return ref StaticStrings.TOTALSUPERCANNON;
            default: return ref StaticStrings.TOTALTETRACANNON;
        }
    }

    /// <summary>
    /// The store key of an item's bought count, the counterpart of FreeCount. The two must name the
    /// same item for a given word.
    /// </summary>
    private static string StoreKey(string item) => item switch
    {
        "escape" => GameMaster.EscapeKey,
        "range" => GameMaster.RangeCombatKey,
        "super" => GameMaster.SuperCannonKey,
        _ => GameMaster.TetraCannonKey,
    };

    /// <summary>
    /// The screen text for an item's count. The master's fields may be null before a scene is
    /// built, so this is for use once a game has started.
    /// </summary>
    private static UIText Counter(GameMaster gm, string item) => (item switch
    {
        "escape" => gm.escapeNumber,
        "range" => gm.rangeCombat,
        "super" => gm.superCannonNumber,
        _ => gm.tetraCannonNumber,
    })!;

    /// <summary>
    /// Presses no button but calls the master directly, so the tests see the rules of the item
    /// itself.
    /// </summary>
    private static void Use(GameMaster gm, string item)
    {
        switch (item)
        {
            case "escape": gm.Escape(); break;
            case "range": gm.AddRangeCombat(); break;
            case "super": gm.SuperCannon(); break;
            default: gm.TetraSuperCannon(); break;
        }
    }

    /// <summary>
    /// Counts active objects alone, so a ball that is out of play does not add to the number.
    /// </summary>
    private static int BallsInFlight(GameHarness game) => game.World.Objects.Count(o => o.ActiveInHierarchy && o.GetBehaviour<Cannon>() is not null);

    /// <summary>
    /// The three groups of cases are: only bought ones left, both kinds left, and none left. With 2
    /// free and 3 bought, one use gives 1 and 3, which proves that the free one goes first.
    /// </summary>
    [Theory]
    // item, free and bought before, free and bought after, the counter then, whether the item acts
    [InlineData("escape", 0, 3, 0, 2, "<color=#dcad21>2</color>", true)]
    [InlineData("range", 0, 3, 0, 2, "<color=#dcad21>2</color>", true)]
    [InlineData("super", 0, 3, 0, 2, "<color=#dcad21>2</color>", true)]
    [InlineData("tetra", 0, 3, 0, 2, "<color=#dcad21>2</color>", true)]
    [InlineData("escape", 2, 3, 1, 3, "<color=#16ea00>1</color><color=#dcad21>+3</color>", true)]
    [InlineData("range", 2, 3, 1, 3, "<color=#16ea00>1</color><color=#dcad21>+3</color>", true)]
    [InlineData("super", 2, 3, 1, 3, "<color=#16ea00>1</color><color=#dcad21>+3</color>", true)]
    [InlineData("tetra", 2, 3, 1, 3, "<color=#16ea00>1</color><color=#dcad21>+3</color>", true)]
    [InlineData("escape", 0, 0, 0, 0, "<color=#16ea00>0</color>", false)]
    [InlineData("range", 0, 0, 0, 0, "<color=#16ea00>0</color>", false)]
    [InlineData("super", 0, 0, 0, 0, "<color=#16ea00>0</color>", false)]
    [InlineData("tetra", 0, 0, 0, 0, "<color=#16ea00>0</color>", false)]
    public void An_item_spends_a_free_one_first_then_a_bought_one_and_with_none_left_does_nothing(
        string item, int free, int bought, int freeAfter, int boughtAfter, string counter, bool acts)
    {
        var game = Board();
        var gm = game.Master;
        FreeCount(item) = free;
        game.Store.SetInt(StoreKey(item), bought);
        // The counts were changed behind the panel's back, and this refresh brings the counter
        // into line before the item is used.
        gm.UpdateInfoPanel(0, Vector3.Zero);
        var from = game.Ship.Position;

        Use(gm, item);
        game.Tick();

        Assert.Equal(freeAfter, FreeCount(item));
        Assert.Equal(boughtAfter, game.Store.GetInt(StoreKey(item), 0));
        Assert.Equal(counter, Counter(gm, item).Text);
        if (item == "escape")
        {
            // An escape moves the ship and fires nothing, so it is judged by the ship's state and
            // the absence of a muzzle effect. The others are judged by the balls in flight.
            Assert.Equal(acts, game.Ship.startingEscape);
            Assert.Empty(game.Effects(EffectKinds.Muzzle));
        }
        else
        {
            // Range combat fires both broadsides, the super cannon four ways, the tetra cannon eight.
            int lines = item switch { "range" => 2, "super" => 4, _ => 8 };
            Assert.Equal(acts, gm.playerShoting);
            Assert.Equal(acts ? lines : 0, BallsInFlight(game));
            Assert.Equal(acts ? 1 : 0, game.Effects(EffectKinds.Muzzle).Count);
            // Firing an item must not set off an escape as a side effect.
            Assert.False(game.Ship.startingEscape);
        }
        if (acts) return;

        // Refused: nothing is armed, and nothing happens later either.
        Assert.Equal(2, gm.maxCannon);
        // Neither the cannon count of 2 nor the range of 3 has moved from its normal value, so the
        // next ordinary shot is not strengthened for free.
        Assert.Equal(3, gm.rangerCombat);
        game.RunFor(1.5f);
        Assert.Equal(from, game.Ship.Position);
        Assert.True(game.Idle);
        // moves holds the starting position as its first entry, so a single entry means that no
        // turn has been recorded.
        Assert.Single(game.Ship.moves);
    }

    /// <summary>
    /// Black ships two cells above and below the player's ship (both in its broadsides while it faces
    /// Right), one that comes onto its row in one step, and one far off every line so the level goes on.
    /// </summary>
    private static readonly string[] TwoKillsThenOne =
    [
        "...........",
        "...........",
        "...........",
        ".....B.....",
        ".........B.",
        ".....P.....",
        "...........",
        ".....B.....",
        "...........",
        ".B.........",
        "...........",
    ];

    /// <summary>
    /// Plays two scoring turns of different worth and undoes them one at a time. The first is worth
    /// 60 points and an extra ship, the second 30 points, so mixing up their histories shows in the
    /// score or the lives.
    /// </summary>
    [Fact]
    public void Two_undos_in_a_row_take_back_two_turns_with_their_points_and_the_extra_ship()
    {
        var game = Board(TwoKillsThenOne);
        var gm = game.Master;
        // The ships are picked by their starting cells and held as objects, because later turns
        // move them away from those cells.
        var above = game.At(0, 2);
        var below = game.At(0, -2);
        var right = game.At(4, 1);
        var far = game.At(-4, -4);
        // Brings the score to 980 through the panel, then forgets that as history, so the two
        // undos cannot reach below 980.
        gm.UpdateInfoPanel(980, Vector3.Zero);
        gm.ForgetScoreHistory();
        game.Tick();
        int lives = StaticStrings.CURRENTLIVESPLAYER;
        int undos = StaticStrings.TOTALUNDO;

        gm.ShotBallPlayer(); // facing Right: both broadsides sink a ship; the one on the right comes onto the row
        game.RunFor(2f);
        Assert.True(above.IsSunk && below.IsSunk);
        Assert.Equal(new Vector3(3, 0, 0), right.Position);
        // 980 plus two black ships at 30 each makes 1040, which crosses the first thousand.
        Assert.Equal(1040, gm.ScoreValue);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);

        game.Ship.currentDirect = 0; // turned to face Up: the broadsides now sweep the row
        gm.ShotBallPlayer();
        game.RunFor(2f);
        Assert.True(right.IsSunk);
        Assert.Equal(1070, gm.ScoreValue);
        // The far ship records the turns played: (-4, -4), then (-3, -3), now (-2, -2). Each undo
        // must move it back by exactly one of these.
        Assert.Equal(new Vector3(-2, -2, 0), far.Position);

        gm.Undo();
        game.Tick();
        Assert.False(right.IsSunk);
        Assert.Equal(new Vector3(3, 0, 0), right.Position);
        Assert.True(above.IsSunk && below.IsSunk);
        Assert.Equal(new Vector3(-3, -3, 0), far.Position);
        // The facing returns to 2, as recorded at the end of the first turn, and not to the 0 that
        // was set by hand before the second shot.
        Assert.Equal(2, game.Ship.currentDirect);
        Assert.Equal(1040, gm.ScoreValue);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);
        // Only the two sinkings of the first turn still have their marks, and the third went with
        // the undo.
        Assert.Equal(2, game.Board.Bomps.Count);

        gm.Undo();
        game.Tick();
        Assert.False(above.IsSunk || below.IsSunk);
        Assert.Equal(new Vector3(0, 2, 0), above.Position);
        Assert.Equal(new Vector3(0, -2, 0), below.Position);
        Assert.Equal(new Vector3(4, 1, 0), right.Position);
        Assert.Equal(new Vector3(-4, -4, 0), far.Position);
        Assert.Equal(Vector3.Zero, game.Ship.Position);
        Assert.Equal(980, gm.ScoreValue);
        Assert.Equal("980", gm.Score!.Text);
        Assert.Equal(lives, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(0, gm.lifeBonus);
        Assert.Empty(game.Board.Bomps);
        // Each undo that took back a turn cost one item, two in all.
        Assert.Equal(undos - 2, StaticStrings.TOTALUNDO);

        // Back at the start: a third undo has nothing left to take back and spends nothing.
        gm.Undo();
        Assert.Equal(gm.notifications[3], gm.notificationText!.Text);
        Assert.Equal(undos - 2, StaticStrings.TOTALUNDO);
        Assert.Equal(980, gm.ScoreValue);
    }

    /// <summary>
    /// An escape or a lost ship cuts off the turns before it. Notice 0 explains this after an item
    /// or a whirlpool, and notice 1 after a ship was rammed.
    /// </summary>
    [Theory]
    // how the ship got away, the undo notice then shown
    [InlineData("item", 0)]
    [InlineData("hole", 0)]
    [InlineData("lost ship", 1)]
    public void Undo_right_after_an_escape_shows_why_there_is_nothing_to_undo_and_spends_nothing(string how, int notice)
    {
        var game = Board(BoardPicture.Rows(('P', -3, 2), ('B', 0, 2), ('B', 4, -4)));
        var gm = game.Master;
        // With a second life in hand the rammed ship is replaced and play goes on. With the last
        // one the game would be over and the undo would meet another case.
        StaticStrings.CURRENTLIVESPLAYER = 2;
        game.Ship.MovePlayerUp(); // a turn that could be undone: the ship to (-3, 3), the black ship to (-1, 3)
        game.RunFor(1f);
        Assert.Equal(new Vector3(-1, 3, 0), game.At(-1, 3).Position);

        switch (how)
        {
            case "item":
                StaticStrings.TOTALESCAPE = 1;
                gm.Escape();
                break;
            case "hole":
                game.Ship.MovePlayerLeft(); // onto the whirlpool at (-4, 3)
                break;
            default:
                game.Ship.MovePlayerRight(); // beside the black ship, which rams it
                break;
        }
        game.RunFor(3f);
        // The undo must be refused because of the escape and not because something is still
        // moving, so the game has to be at rest first.
        Assert.True(game.Idle);
        Assert.False(game.Ship.startingEscape);
        // Read only after the ship has got away, so that in the lost ship case the comparison is
        // made with the ship now in play.
        var ship = game.Ship;
        var at = ship.Position;
        int undos = StaticStrings.TOTALUNDO;
        int score = gm.ScoreValue;

        gm.Undo();
        game.Tick();

        Assert.Equal(gm.notifications[notice], gm.notificationText!.Text);
        Assert.Equal(undos, StaticStrings.TOTALUNDO);
        Assert.Equal(score, gm.ScoreValue);
        Assert.Same(ship, game.Ship);
        Assert.Equal(at, ship.Position);
    }

    /// <summary>Runs to the end of the frame in which the turn under way stops moving: the next frame is the first a settled turn has.</summary>
    private static void RunUntilSettled(GameHarness game)
    {
        // Looks at TurnMoving before each tick and stops as soon as it is false, without a spare
        // frame. The tests below need that very next frame for their input.
        for (int i = 0; i < 600 && game.Master.TurnMoving; i++) game.Tick();
        Assert.False(game.Master.TurnMoving, "the turn never settled");
    }

    /// <summary>The black ship two cells above the ship, 980 points with no history: its sinking crosses the thousand.</summary>
    private static GameHarnessAtScore TwentyPointsShortOfAnExtraShip()
    {
        var game = Board(BlackTwoAbove);
        var gm = game.Master;
        // Adding 980 as points and then forgetting the history makes them a base that no undo
        // removes. One black ship later the score is 1010.
        gm.UpdateInfoPanel(980, Vector3.Zero);
        gm.ForgetScoreHistory();
        game.Tick();
        return new(game, gm, StaticStrings.CURRENTLIVESPLAYER);
    }

    /// <summary>
    /// Lives is the count before the kill, the base against which the tests measure the extra ship.
    /// </summary>
    private readonly record struct GameHarnessAtScore(GameHarness Game, GameMaster Master, int Lives);

    /// <summary>
    /// The first settled frame is delicate: the turn is over, but its points may not have been
    /// recorded yet. An undo in that frame must not pair the second turn's move with the 30 points
    /// of the first.
    /// </summary>
    [Fact]
    public void An_undo_clicked_in_the_first_frame_after_a_turn_settles_takes_back_that_turn_and_not_the_points_or_ship_of_the_one_before()
    {
        var (game, gm, lives) = TwentyPointsShortOfAnExtraShip();
        gm.ShotBallPlayer(); // the first turn sinks the black ship: 30 points, across the thousand, an extra ship
        game.RunFor(2f);
        Assert.Equal(1010, gm.ScoreValue);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);

        // The second turn, a plain step, with the undo button held down through it and let go in
        // the first frame after it settles.
        var undo = game.World.Find("Canvas/Items/Undo")!.GetBehaviour<RectTransform>()!.GetCanvasRect().Center;
        game.Ship.MovePlayerDown();
        // The press is held through the turn, since a button acts on release. Letting go after
        // RunUntilSettled puts the click into the first settled frame.
        game.Input.PointerDown(undo);
        game.Tick();
        RunUntilSettled(game);
        game.Input.PointerUp(undo);
        game.Tick();

        // Only the step is undone: the ship is back at the origin, while the kill, its 1010 points
        // and the extra ship stand.
        Assert.Equal(Vector3.Zero, game.Ship.Position);
        Assert.Equal(1010, gm.ScoreValue);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(1, gm.lifeBonus);
        Assert.True(game.Board.BlackShip[0].IsSunk);
        game.RunFor(1f);
        Assert.Equal(1010, gm.ScoreValue);
        // Moves and recorded points must have the same number of entries. If one list ran ahead, a
        // later undo would take the points of a different turn.
        Assert.Equal(gm.player!.moves.Count, gm.scoreAddeds.Count);
    }

    /// <summary>
    /// Here the new turn begins in the first settled frame. The empty first turn must be closed
    /// before the shot starts, or the shot's 30 points and extra ship would be booked to the wrong
    /// one.
    /// </summary>
    [Fact]
    public void A_shot_fired_in_the_first_frame_after_a_turn_settles_is_undone_with_its_own_points_and_extra_ship()
    {
        var (game, gm, lives) = TwentyPointsShortOfAnExtraShip();

        // A first turn that scores nothing: the ship steps down and the black ship follows to (0, 1).
        // The double tap's first press comes while the enemies sail, its second in the first frame
        // after the turn settles, with the ship turned Right so that its broadside finds the black ship.
        var sea = game.CanvasPoint(new Vector3(-3, -3, 0));
        game.Ship.MovePlayerDown();
        // Waits for the enemies' part of the turn, so the first press of the double tap falls
        // while the ships still sail.
        for (int i = 0; i < 600 && !game.Master.EnemiesMoving; i++) game.Tick();
        // The step down turned the ship. Facing Right again, from (0, -1), it has the black ship
        // at (0, 1) in its broadside line.
        game.Ship.currentDirect = 2;
        game.Input.PointerDown(sea);
        game.Tick();
        game.Input.PointerUp(sea);
        RunUntilSettled(game);
        game.Input.PointerDown(sea);
        game.Tick();
        // Confirms that the double tap did fire in this frame. Without it the rest of the test
        // would undo something else.
        Assert.True(gm.playerShoting);
        game.Input.PointerUp(sea);
        game.RunFor(2f);
        // The seconds before should be enough, and this makes sure that the shot's turn has
        // settled. The tick after it gives the frame in which its points are recorded.
        RunUntilSettled(game);
        game.Tick();
        var black = game.Board.BlackShip[0];
        Assert.True(black.IsSunk);
        Assert.Equal(1010, gm.ScoreValue);
        Assert.Equal(lives + 1, StaticStrings.CURRENTLIVESPLAYER);

        gm.Undo();
        game.Tick();

        Assert.False(black.IsSunk);
        Assert.Equal(980, gm.ScoreValue);
        Assert.Equal(lives, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(0, gm.lifeBonus);
    }

    /// <summary>
    /// The score is already past a thousand when the turn begins. Whether the turn scores 30 points
    /// or none, undoing it leaves 1200, still one thousand, so the lives and lifeBonus must not
    /// change.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Undoing_a_turn_that_earned_no_extra_ship_keeps_the_one_earned_before_it(bool turnScores)
    {
        var game = Board(BlackTwoAbove);
        var gm = game.Master;
        // 1200 points hold one full thousand, so this single refresh pays the extra ship and
        // brings lifeBonus to 1.
        gm.UpdateInfoPanel(1200, Vector3.Zero); // an extra ship earned before this turn
        gm.ForgetScoreHistory();
        game.RunFor(3.6f); // until its banner is gone
        int lives = StaticStrings.CURRENTLIVESPLAYER;
        Assert.Equal(1, gm.lifeBonus);
        Assert.Equal(0, ExtraShipBanners(game));

        if (turnScores) gm.ShotBallPlayer(); // sinks the black ship: 30 points, no new thousand
        else game.Ship.MovePlayerDown();
        game.RunFor(2f);
        // 1200 + 30 = 1230 crosses no new thousand, so this turn has no life that the undo could
        // take back.
        Assert.Equal(turnScores ? 1230 : 1200, gm.ScoreValue);

        gm.Undo();
        game.Tick();

        Assert.Equal(1200, gm.ScoreValue);
        Assert.Equal(Vector3.Zero, game.Ship.Position);
        Assert.Equal(lives, StaticStrings.CURRENTLIVESPLAYER);
        Assert.Equal(1, gm.lifeBonus);
        // The panel must agree with the count, and the number is formatted without regard to the
        // machine's language.
        Assert.Equal(lives.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.livePlayer!.Text);
        // Not taken and handed back either: no extra-ship banner greets the undo.
        Assert.Equal(0, ExtraShipBanners(game));
    }

    /// <summary>
    /// Only active banners count, so one that has finished and been switched off is ignored.
    /// </summary>
    private static int ExtraShipBanners(GameHarness game) => game.World.Objects.Count(o => o.Name == "ExtraLife" && o.ActiveInHierarchy);

    /// <summary>
    /// Greying follows the sum of free and bought items. One bought escape in the store is enough
    /// to bring the button back, though the free count is still 0.
    /// </summary>
    [Fact]
    public void An_item_with_nothing_left_is_greyed_with_its_counter_and_comes_back_when_one_is_bought()
    {
        var game = Board();
        var escape = game.World.Find("Canvas/Items/Escape")!;
        var undo = game.World.Find("Canvas/Items/Undo")!;
        // True only when the image and its counter are both grey. The False assertions are
        // therefore met as soon as one of the two is not.
        bool Greyed(GameObject button) => button.GetBehaviour<UIImage>()!.Greyed && button.Find("Count")!.GetBehaviour<UIText>()!.Greyed;

        Assert.True(Greyed(escape)); // level mode: no free escape
        Assert.False(Greyed(undo));

        game.Store.SetInt(GameMaster.EscapeKey, 1);
        // A purchase alone changes just the store. The button follows with this refresh.
        game.Master.UpdateInfoPanel(0, Vector3.Zero);
        Assert.False(Greyed(escape));
        Assert.True(escape.GetBehaviour<UIButton>()!.Interactable);
    }

    /// <summary>
    /// Each case presses its key twice, so the first note must report switching off and the second
    /// switching on.
    /// </summary>
    [Theory]
    [InlineData(false, ItemKeys.MusicOffNote, ItemKeys.MusicOnNote)]
    [InlineData(true, ItemKeys.SoundOffNote, ItemKeys.SoundOnNote)]
    public void M_and_shift_M_say_on_screen_what_they_switched(bool shift, string first, string second)
    {
        var game = Board();
        // The music starts audible, so the first press of M has something to switch off.
        SoundManager.instance!.volumeMusic = 0.5f;
        foreach (var expected in new[] { first, second })
        {
            // Shift is pressed before M within the same frame, because the two together select
            // sound instead of music.
            if (shift) game.Input.PressKey(Key.LeftShift);
            game.Input.PressKey(Key.M);
            game.Tick();
            Assert.Equal(expected, game.World.Toasts.Current);
        }
    }

    // ---- Undo paid for with bought undos, refused with none, and greyed like every item ----

    [Theory]
    // free and bought undos before, whether the turn is taken back, free and bought after
    [InlineData(0, 2, true, 0, 1)]
    [InlineData(0, 0, false, 0, 0)]
    public void Undo_spends_a_bought_one_once_the_free_ones_are_gone_and_with_none_left_leaves_the_board_as_it_is(
        int free, int bought, bool undone, int freeAfter, int boughtAfter)
    {
        // Plays one plain turn and then asks for the undo. With 0 free and 2 bought it costs a
        // bought one; with none of either kind, the board, the moves and the counts must stay as
        // they are.
        var game = Board();
        var gm = game.Master;
        var red = game.At(-4, -5);
        StaticStrings.TOTALUNDO = free;
        game.Store.SetInt(GameMaster.UndoKey, bought);
        game.Ship.MovePlayerDown();
        game.RunFor(1f);
        Assert.True(game.Idle);
        Assert.Equal(new Vector3(0, -1, 0), game.Ship.Position);
        var redMoved = red.Position;
        // Makes sure that the red ship moved. If it had stayed at (-4, -5), the check after the
        // undo could not tell a restored board from an untouched one.
        Assert.NotEqual(new Vector3(-4, -5, 0), redMoved);

        gm.Undo();
        game.Tick();

        Assert.Equal(undone ? Vector3.Zero : new Vector3(0, -1, 0), game.Ship.Position);
        Assert.Equal(undone ? new Vector3(-4, -5, 0) : redMoved, red.Position);
        // One entry is the starting position alone. A second one means that the turn is still
        // recorded.
        Assert.Equal(undone ? 1 : 2, game.Ship.moves.Count);
        Assert.Equal(freeAfter, StaticStrings.TOTALUNDO);
        Assert.Equal(boughtAfter, game.Store.GetInt(GameMaster.UndoKey, 0));
        if (!undone) Assert.Equal(gm.notifications[2], gm.notificationText!.Text);
    }

    /// <summary>
    /// Runs the same steps for the five item buttons, first with nothing left and then with a
    /// single bought one.
    /// </summary>
    [Theory]
    [InlineData("Undo")]
    [InlineData("Escape")]
    [InlineData("RangeCombat")]
    [InlineData("SuperCannon")]
    [InlineData("TetraCannon")]
    public void Each_item_button_is_greyed_with_none_left_and_not_while_one_is_bought(string item)
    {
        var game = Board();
        // The free counts are static and Board may leave some above zero, as with undo, so they
        // are emptied before the first check.
        StaticStrings.TOTALUNDO = StaticStrings.TOTALESCAPE = StaticStrings.TOTALRANGECOMBAT = 0;
        StaticStrings.TOTALSUPERCANNON = StaticStrings.TOTALTETRACANNON = 0;
        var button = game.World.Find("Canvas/Items/" + item)!;
        bool Greyed() => button.GetBehaviour<UIImage>()!.Greyed && button.Find("Count")!.GetBehaviour<UIText>()!.Greyed;
        // Ties the button's name in the scene to the store key of its bought count. The last arm
        // stands for TetraCannon.
        string key = item switch
        {
            "Undo" => GameMaster.UndoKey,
            "Escape" => GameMaster.EscapeKey,
            "RangeCombat" => GameMaster.RangeCombatKey,
            "SuperCannon" => GameMaster.SuperCannonKey,
            _ => GameMaster.TetraCannonKey,
        };

        // The greyed state is brought up to date by the refresh, so one is needed after each
        // change to the counts.
        game.Master.UpdateInfoPanel(0, Vector3.Zero);
        Assert.True(Greyed());

        game.Store.SetInt(key, 1);
        game.Master.UpdateInfoPanel(0, Vector3.Zero);
        Assert.False(Greyed());
    }
}
