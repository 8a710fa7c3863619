using System.Numerics;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Game.board;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// A new player's whole journey in the real window, by the keyboard alone: the main menu, the level
/// select, level 2 won, 5 undos bought with the coins it earned, back to the menu, a new endless run
/// left from its pause panel and continued from the menu. Its own display, so the screenshots show
/// only this window.
/// </summary>
public class KeyJourneyWindowTests
{
    [WindowFact(Needs.Xvfb)]
    public void A_new_player_goes_from_the_menu_through_level_2_and_the_shop_to_a_continued_endless_run_by_keys_alone()
    {
        var plan = JourneyPlan.Value;
        using var journey = new Journey(plan);
        var game = journey.Game;

        journey.AtMainMenu();
        // The focus starts on Endless; Levels is the next button.
        Keys(game, Keysym.Down, Keysym.Return);
        journey.AtLevelSelect(1);
        // The focus starts on level 1; level 2 is one along.
        Keys(game, Keysym.Right, Keysym.Return);

        journey.AtLevelTwo();
        foreach (var turn in plan.LevelTwo)
        {
            game.Press(turn.Keysym);
            Thread.Sleep(Journey.TurnTime(turn, KeyMargin));
        }
        journey.LevelTwoWon();
        // The panel's main button is Next, which opens level 3.
        Keys(game, Keysym.Return);

        journey.AtLevelThree();
        game.Press(Keysym.P);
        game.WaitForLog("Paused.");
        // From Resume down the left-hand column to Best scores and across to the shop beside it.
        Keys(game, Keysym.Down, Keysym.Down, Keysym.Right, Keysym.Return);
        journey.ShopOpen();
        // The shop opens with Close focused: on round to the two tabs and the first row, buy, yes.
        Keys(game, Keysym.Tab, Keysym.Tab, Keysym.Tab, Keysym.Return, Keysym.Return);
        journey.UndosBought();
        // Back closes the shop; on the pause panel Menu is under Help, beside Resume; yes.
        Keys(game, Keysym.Escape, Keysym.Right, Keysym.Down, Keysym.Return, Keysym.Return);

        journey.AtLevelSelect(2);
        journey.LevelTwoHasItsStars();
        Keys(game, Keysym.Escape);

        journey.AtMainMenu(times: 2);
        Keys(game, Keysym.Return);
        journey.AtTutorial();
        Keys(game, Keysym.Return);
        journey.AtNewEndlessRun();
        game.Press(plan.EndlessTurn.Keysym);
        Thread.Sleep(Journey.TurnTime(plan.EndlessTurn, KeyMargin));
        game.Press(Keysym.P);
        journey.RunStoredAtPause();
        Keys(game, Keysym.Right, Keysym.Down, Keysym.Return, Keysym.Return);

        journey.AtMainMenu(times: 3);
        // Endless, and on the ask-continue dialog its main button, Continue.
        Keys(game, Keysym.Return, Keysym.Return);
        journey.RunContinued();
    }

    /// <summary>
    /// A key typed ahead is kept while the turn is busy and played once it settles, so a key may
    /// come a little early; the margin covers the window's frames against the planned ones.
    /// </summary>
    private const double KeyMargin = 0.3;

    /// <summary>Keys one after another, each in a frame of its own, with time to open what the one before opened.</summary>
    private static void Keys(GameWindow game, params uint[] keys)
    {
        foreach (uint key in keys)
        {
            game.Press(key);
            Thread.Sleep(Journey.InputGap);
        }
    }
}

/// <summary>The same journey by the mouse alone: clicks on the buttons, the ship's moves swiped and its broadsides double-clicked on the sea.</summary>
public class MouseJourneyWindowTests
{
    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_new_player_goes_from_the_menu_through_level_2_and_the_shop_to_a_continued_endless_run_by_the_mouse_alone()
    {
        var plan = JourneyPlan.Value;
        using var journey = new Journey(plan, "--log-pointer");
        var game = journey.Game;

        journey.AtMainMenu();
        Click(game, plan, "Levels");
        journey.AtLevelSelect(1);
        Click(game, plan, "LevelTwo");

        journey.AtLevelTwo();
        foreach (var turn in plan.LevelTwo)
        {
            Play(game, turn);
            Thread.Sleep(Journey.TurnTime(turn, MouseMargin));
        }
        journey.LevelTwoWon();
        Click(game, plan, "Next");

        journey.AtLevelThree();
        Click(game, plan, "Pause");
        game.WaitForLog("Paused.");
        Click(game, plan, "Shop");
        journey.ShopOpen();
        Click(game, plan, "UndoBuy");
        Click(game, plan, "ShopYes");
        journey.UndosBought();
        Click(game, plan, "ShopClose");
        Click(game, plan, "Menu");
        Click(game, plan, "MenuYes");

        journey.AtLevelSelect(2);
        journey.LevelTwoHasItsStars();
        Click(game, plan, "Back");

        journey.AtMainMenu(times: 2);
        Click(game, plan, "Endless");
        journey.AtTutorial();
        Click(game, plan, "Skip");
        journey.AtNewEndlessRun();
        Play(game, plan.EndlessTurn);
        Thread.Sleep(Journey.TurnTime(plan.EndlessTurn, MouseMargin));
        Click(game, plan, "Pause");
        journey.RunStoredAtPause();
        Click(game, plan, "Menu");
        Click(game, plan, "MenuYes");

        journey.AtMainMenu(times: 3);
        Click(game, plan, "Endless");
        Click(game, plan, "Continue");
        journey.RunContinued();
    }

    /// <summary>
    /// A swipe that comes while the turn is still busy is dropped, not kept as a key is: the margin
    /// over the planned turn covers a late frame of the window.
    /// </summary>
    private const double MouseMargin = 0.5;

    /// <summary>Canvas pixels of a swipe: well past the 100 a swipe needs, and short of the board's edge from any cell but the outermost.</summary>
    private const float SwipeLength = 160f;

    private static void Click(GameWindow game, JourneyPlan plan, string button)
    {
        game.Click(plan.Buttons[button].Vector);
        Thread.Sleep(Journey.InputGap);
    }

    /// <summary>The turn's move swiped from the ship, or its broadside by a double click on the ship.</summary>
    private static void Play(GameWindow game, PlannedTurn turn)
    {
        var ship = turn.Ship.Vector;
        if (turn.Move < 0)
        {
            game.DoubleClick(ship);
            return;
        }
        var step = Player.StepVectors[turn.Move];
        // Canvas y runs down.
        game.Swipe(ship, ship + Vector2.Normalize(new Vector2(step.X, -step.Y)) * SwipeLength);
    }
}

/// <summary>
/// What both journeys wait for and check on the way: the log lines of each screen, the stored
/// coins, items, stars and run, and the screenshots of the menu, a level page and the shop.
/// </summary>
internal sealed class Journey : IDisposable
{
    /// <summary>Between two inputs: the game draws a few frames, and a dialog the first opened has grown (0.2 s).</summary>
    public static readonly TimeSpan InputGap = TimeSpan.FromSeconds(0.3);

    /// <summary>A scene's opening uncovers it over 0.5 s with the game held still; this is past its end.</summary>
    private static readonly TimeSpan Opening = TimeSpan.FromSeconds(0.8);

    private readonly JourneyPlan plan;
    private readonly VirtualDisplay display;
    private readonly TempFolder dir;
    private WindowImage? shopBefore;

    public Journey(JourneyPlan plan, params string[] options)
    {
        this.plan = plan;
        display = VirtualDisplay.Start();
        dir = new TempFolder();
        try
        {
            File.WriteAllText(dir.File("prefs.json"), plan.StartingSave());
            Game = GameWindow.Start(dir, plan.Seed, display: display, more: options);
        }
        catch
        {
            // A game that never came up leaves no server of its own behind.
            dir.Dispose();
            display.Dispose();
            throw;
        }
    }

    public GameWindow Game { get; }

    /// <summary>Time to let a played turn settle before the next input: the planned game seconds and the margin.</summary>
    public static TimeSpan TurnTime(PlannedTurn turn, double margin) => TimeSpan.FromSeconds(turn.Seconds + margin);

    private Dictionary<string, string> Stored => GameWindow.StoredValues(dir);

    /// <summary>The main menu has opened for the <paramref name="times"/>-th time and its Endless and Levels buttons have come in: their gold plates stand at their places.</summary>
    public void AtMainMenu(int times = 1)
    {
        Game.WaitForLog("Main menu.", times);
        var gold = Pixels.Near((196, 140, 52), 40);
        float endless = 0, levels = 0;
        Game.WaitFor(() =>
        {
            var shot = Game.Capture();
            endless = Share(shot, plan.EndlessButton, gold);
            levels = Share(shot, plan.LevelsButton, gold);
            return endless > PlateShare && levels > PlateShare;
        }, $"the menu's buttons never came in: {endless:P0} of the Endless button's place, {levels:P0} of the Levels button's is their gold");
    }

    /// <summary>Of a main button's box, the share its gold plate covers at least (its caption, its edge and the focus ring take the rest).</summary>
    private const float PlateShare = 0.5f;

    public void AtLevelSelect(int times)
    {
        Game.WaitForLog("Scene \"LevelSelect\" loaded", times);
        Thread.Sleep(Opening);
    }

    /// <summary>Level 2 is on its board, and the save's coins are still short of the cheapest pack.</summary>
    public void AtLevelTwo()
    {
        Game.WaitForLog("Level 2 starts on a new board.");
        Thread.Sleep(Opening);
        Assert.Equal(plan.StartCoins, int.Parse(Stored["coins"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(plan.StartCoins < JourneyPlan.UndoPrice, $"{plan.StartCoins} coins would buy the undos before level 2");
    }

    /// <summary>The level-complete panel came with three stars, and the level's coins are stored.</summary>
    public void LevelTwoWon()
    {
        Game.WaitForLog($"Level 2 complete: ");
        Game.WaitForLog($"{plan.LevelCoins} coins, 3 stars.");
        Game.WaitFor(() => Stored.GetValueOrDefault("coins") == JourneyPlan.UndoPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            $"the coins never came to {JourneyPlan.UndoPrice}");
        // The panel grows in before its buttons are where the plan found them.
        Thread.Sleep(InputGap);
    }

    public void AtLevelThree()
    {
        Game.WaitForLog("Level 3 starts on a new board.");
        Thread.Sleep(Opening);
    }

    /// <summary>The shop is open on its items tab, its balance showing the 20 coins.</summary>
    public void ShopOpen()
    {
        Thread.Sleep(InputGap);
        shopBefore = Game.Capture();
        int bar = Count(shopBefore, plan.ItemsTabBar, Pixels.Near((236, 190, 70), 40));
        Assert.True(bar > Area(plan.ItemsTabBar) / 2, $"{bar} pixels of the bar under the open items tab");
    }

    /// <summary>The pack is bought and stored, and the shop's balance shows one digit where it showed two.</summary>
    public void UndosBought()
    {
        Game.WaitForLog("Bought 5 undos for 20 coins; 0 left.");
        var stored = Stored;
        Assert.Equal("0", stored["coins"]);
        Assert.Equal("5", stored["TOTALUNDO"]);
        Thread.Sleep(InputGap);
        var after = Game.Capture();
        int before = Count(shopBefore!, plan.ShopBalance, Pixels.Light), now = Count(after, plan.ShopBalance, Pixels.Light);
        Assert.True(now > 0 && now * 3 < before * 2, $"the balance's letters: {before} pixels before the purchase (\"20\"), {now} after (\"0\")");
    }

    /// <summary>Level 2's button shows three earned stars; level 3, open but not yet passed, none.</summary>
    public void LevelTwoHasItsStars()
    {
        var shot = Game.Capture();
        foreach (var star in plan.LevelTwoStars)
        {
            int gold = Count(shot, Around(star), Pixels.Near((252, 228, 112), 28));
            Assert.True(gold > 10, $"{gold} star-gold pixels on level 2's star at {star}");
        }
        foreach (var star in plan.LevelThreeStars)
            Assert.Equal(0, Count(shot, Around(star), Pixels.Near((252, 228, 112), 28)));
        Assert.Equal("3", Stored["LevelStars_2"]);
    }

    /// <summary>Level 1 of the new run opens on the tutorial, past the scene's opening.</summary>
    public void AtTutorial()
    {
        Game.WaitForLog("The tutorial plays before level 1.");
        Thread.Sleep(Opening);
    }

    public void AtNewEndlessRun()
    {
        Game.WaitForLog("Level 1 starts on a new board.");
        Thread.Sleep(Opening);
    }

    /// <summary>The pause panel stored the run: the same save, key for key, as the journey walked headless.</summary>
    public void RunStoredAtPause()
    {
        Game.WaitForLog("Paused.", 2);
        Game.WaitFor(() => Stored.GetValueOrDefault("Continue") == "1" && Stored.ContainsKey("PlayerSave"), "the pause never stored the run");
        AssertSaveAsPlanned();
        Thread.Sleep(InputGap);
    }

    /// <summary>The run goes on on its stored board, and the save is still the one the pause wrote.</summary>
    public void RunContinued()
    {
        Game.WaitForLog("Level 1 continues on the stored board.");
        AssertSaveAsPlanned();
        Game.Close();
        Game.WaitForExit();
    }

    private void AssertSaveAsPlanned()
    {
        var stored = Stored;
        var wrong = plan.SaveAtPause.Where(p => stored.GetValueOrDefault(p.Key) != p.Value)
            .Select(p => $"{p.Key}: {stored.GetValueOrDefault(p.Key) ?? "(none)"}, planned {p.Value}").ToList();
        Assert.True(wrong.Count == 0, "the save is not the planned one:\n" + string.Join('\n', wrong));
    }

    private static readonly Letterbox Window = Letterbox.Fit(GameWindow.Width, GameWindow.Height);

    /// <summary>A box of 28 canvas pixels round a point.</summary>
    private static CanvasBox Around(CanvasPoint p) => new(p.X - 14, p.Y - 14, 28, 28);

    private static int Count(WindowImage shot, CanvasBox box, Func<(byte R, byte G, byte B), bool> test)
    {
        var min = Window.CanvasToWindow(box.Min);
        var max = Window.CanvasToWindow(box.Max);
        return shot.Count((int)min.X, (int)min.Y, (int)max.X, (int)max.Y, test);
    }

    private static float Area(CanvasBox box) => box.Width * box.Height * Window.Scale * Window.Scale;

    private static float Share(WindowImage shot, CanvasBox box, Func<(byte R, byte G, byte B), bool> test) => Count(shot, box, test) / Area(box);

    public void Dispose()
    {
        Game.Dispose();
        dir.Dispose();
        display.Dispose();
    }
}

/// <summary>Colour tests for the screenshots.</summary>
internal static class Pixels
{
    /// <summary>Within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public static Func<(byte R, byte G, byte B), bool> Near((byte R, byte G, byte B) colour, int tolerance) => p =>
        Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance;

    /// <summary>The game's light letters (#fff4dc) and their smoothed edges.</summary>
    public static readonly Func<(byte R, byte G, byte B), bool> Light = p => p.R > 200 && p.G > 190 && p.B > 160;
}
