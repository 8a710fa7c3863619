using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Desktop.Tests;

/// <summary>A point of the 720 x 1280 canvas.</summary>
public readonly record struct CanvasPoint(float X, float Y)
{
    [JsonIgnore]
    public Vector2 Vector => new(X, Y);

    public static CanvasPoint Of(Vector2 v) => new(v.X, v.Y);
}

/// <summary>A rectangle of the canvas (left, top, width, height).</summary>
public readonly record struct CanvasBox(float X, float Y, float Width, float Height)
{
    [JsonIgnore]
    public Vector2 Min => new(X, Y);

    [JsonIgnore]
    public Vector2 Max => new(X + Width, Y + Height);

    public static CanvasBox Of(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}

/// <summary>
/// One turn of the plan: the ship's move (0 Up to 7 UpLeft, clockwise) or -1 for a broadside, where
/// the ship stands on the canvas before it, and the game seconds the turn took to settle.
/// </summary>
public sealed record PlannedTurn(int Move, CanvasPoint Ship, double Seconds)
{
    /// <summary>The X keysym of the move (Space for the broadside).</summary>
    [JsonIgnore]
    public uint Keysym => KeyPlan.KeysymOf(Move);
}

/// <summary>
/// A new player's journey through the game, walked headless first: the main menu, the level select,
/// level 2 won, the next level's shop, back by the level select to the menu, a turn of a new endless
/// run, the menu again and the run continued. Every button is pressed by a tap on its middle, so
/// the places kept here are the ones that work; the window tests press them again (or their keys)
/// on the same seed, and the game gives the same boards and the same enemy answers. Nothing before
/// a board is built draws from the game's random source (the menus only animate; the loader's looks
/// have a stream of their own), so the boards of the route are those of the seed.
/// </summary>
public sealed record JourneyPlan
{
    /// <summary>What a purchase of the cheapest pack (5 undos) costs; the journey earns exactly up to it.</summary>
    public const int UndoPrice = 20;

    /// <summary>Stars stored for level 1 in the starting save (a player who has passed it).</summary>
    public const int LevelOneStars = 2;

    /// <summary>Turns a plan may take to win level 2: a longer win makes a slower journey.</summary>
    private const int MaxTurns = 16;

    public required ulong Seed { get; init; }

    /// <summary>The coins of the starting save: level 2's coins short of <see cref="UndoPrice"/>.</summary>
    public required int StartCoins { get; init; }

    /// <summary>The coins level 2 earns (one for each enemy ship it sinks).</summary>
    public required int LevelCoins { get; init; }

    public required List<PlannedTurn> LevelTwo { get; init; }

    /// <summary>The turn played on the new endless run's board: a step, so the stored ship has left the centre.</summary>
    public required PlannedTurn EndlessTurn { get; init; }

    /// <summary>The save as the endless run's pause panel left it: every int and text value, as prefs.json writes it.</summary>
    public required Dictionary<string, string> SaveAtPause { get; init; }

    /// <summary>The middle of each button the journey presses, by the name the tests use.</summary>
    public required Dictionary<string, CanvasPoint> Buttons { get; init; }

    /// <summary>The three star places of level 2's button and of level 3's on the first page of the level select.</summary>
    public required List<CanvasPoint> LevelTwoStars { get; init; }

    public required List<CanvasPoint> LevelThreeStars { get; init; }

    /// <summary>The shop's coin balance and the bar under its open items tab.</summary>
    public required CanvasBox ShopBalance { get; init; }

    public required CanvasBox ItemsTabBar { get; init; }

    /// <summary>The main menu's Endless and Levels buttons at rest.</summary>
    public required CanvasBox EndlessButton { get; init; }

    public required CanvasBox LevelsButton { get; init; }

    /// <summary>The starting save: level 1 passed with <see cref="LevelOneStars"/> stars, level 2 open, <see cref="StartCoins"/> coins.</summary>
    public string StartingSave() =>
        $$"""{ "version": 1, "values": { "LevelUnlocked": { "int": 2 }, "LevelStars_1": { "int": {{LevelOneStars}} }, "coins": { "int": {{StartCoins}} } } }""";

    private static readonly Lazy<JourneyPlan> plan = new(() => Isolated.Call<JourneyPlan>(typeof(JourneyPlan), nameof(FindAsJson)));

    /// <summary>The plan, found once for the test process.</summary>
    public static JourneyPlan Value => plan.Value;

    /// <summary>Finds the plan on the first seed whose journey works out and returns it as JSON (it crosses load contexts).</summary>
    public static string FindAsJson()
    {
        for (ulong seed = 1; seed < 60; seed++)
            if (Walk(seed) is { } found) return JsonSerializer.Serialize(found);
        throw new InvalidOperationException("no seed from 1 to 59 gives a journey the bot wins");
    }

    /// <summary>The journey on one seed, or null where the bot does not win level 2 soon enough or the endless turn would not be a step.</summary>
    private static JourneyPlan? Walk(ulong seed)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StaticStrings.LEVELUNLOCKED, 2);
        store.SetInt(StaticStrings.LevelKey(StaticStrings.LEVELSTARS, 1), LevelOneStars);
        // Level 2's line: islands, then the ships of each kind, then the sea monsters, which earn nothing.
        int[] line = [.. new EmbeddedResources(typeof(TarnwickGame).Assembly).LoadText("LV")!.Split('\n')[1].Trim().Split('-').Select(int.Parse)];
        int shipsOfLevelTwo = line[1] + line[2] + line[3] + line[4];
        int startCoins = UndoPrice - shipsOfLevelTwo;
        store.SetInt(StaticStrings.COINS, startCoins);
        // The tutorial is left running: the journey skips it by its button, as the window does.
        var game = new GameHarness(seed, store: store, tutorial: true);
        var buttons = new Dictionary<string, CanvasPoint>();

        void Press(string name, GameObject? button)
        {
            var at = CanvasPoint.Of(Box(button ?? throw new InvalidOperationException($"no {name} button")).Center);
            buttons[name] = at;
            game.Tap(at.Vector);
        }

        game.StartAtMenu();
        game.RunFor(MenuEntranceSeconds);
        var menu = game.Menu.GameObject;
        var endlessButton = CanvasBox.Of(Box(menu.Find("Page/Endless")!));
        var levels = CanvasBox.Of(Box(menu.Find("Page/Levels")!));
        Press("Levels", menu.Find("Page/Levels"));
        game.RunUntilOpen();

        var choose = game.World.FindObjectOfType<MakeLevelChoose>()!;
        Press("LevelTwo", choose.ButtonOf(2)!.GameObject);
        game.RunUntilOpen();

        var levelTwo = PlayToWin(game);
        if (levelTwo is null || store.GetInt(StaticStrings.COINS, 0) != UndoPrice) return null;

        game.RunFor(DialogSeconds);
        Press("Next", game.Master.levelCompleteLevelMode!.GameObject.Find("Next"));
        Settle(game);
        Press("Pause", game.World.Find("Canvas/InfoPanel/Pause"));
        game.RunFor(DialogSeconds);
        Press("Shop", game.Master.pause!.GameObject.Find("Shop"));
        game.RunFor(DialogSeconds);
        var shop = game.Master.shop!.GameObject;
        var balance = CanvasBox.Of(Box(shop.Find("Balance/Value")!));
        var itemsBar = CanvasBox.Of(Box(shop.Find("ItemTab/Marker")!));
        Press("UndoBuy", shop.Find("ItemTab/Undo/Buy"));
        game.RunFor(DialogSeconds);
        Press("ShopYes", shop.Find("Confirm/Yes"));
        game.RunFor(DialogSeconds);
        Expect(store.GetInt(StaticStrings.COINS, -1) == 0 && store.GetInt(StaticStrings.OwnedUndo, 0) == Shop.PackSize, "the undos were not bought");
        Press("ShopClose", shop.Find("Close"));
        game.RunFor(DialogSeconds);
        Press("Menu", game.Master.pause.GameObject.Find("Menu"));
        game.RunFor(DialogSeconds);
        Press("MenuYes", game.Master.confirm!.GameObject.Find("Yes"));
        game.RunUntilOpen();

        choose = game.World.FindObjectOfType<MakeLevelChoose>()!;
        Expect(choose.ButtonOf(2)!.StarsShown == 3, "level 2 shows no three stars on the level select");
        var starsOfTwo = StarPlaces(choose.ButtonOf(2)!);
        var starsOfThree = StarPlaces(choose.ButtonOf(3)!);
        Press("Back", game.World.Find("LevelSelect/Back"));
        game.RunUntilOpen();

        game.RunFor(MenuEntranceSeconds);
        Press("Endless", game.Menu.GameObject.Find("Page/Endless"));
        game.RunUntilOpen();
        Expect(game.TutorialShown, "the new run's level 1 does not open on the tutorial");
        Press("Skip", game.SkipButton.GameObject);
        var ship = game.Ship;
        int step = new Bot(game).Choose();
        if (step < 0) return null;
        var endless = PlayTurn(game, step);
        if (endless is null || ship.Position == default || !game.Master.HasLivePlayer) return null;
        Press("Pause", game.World.Find("Canvas/InfoPanel/Pause"));
        game.RunFor(DialogSeconds);
        var saveAtPause = store.Snapshot.Where(v => v.Value.Type != StoredType.Float)
            .ToDictionary(v => v.Key, v => v.Value.Type == StoredType.Int ? v.Value.Int.ToString(CultureInfo.InvariantCulture) : v.Value.String!);
        Press("Menu", game.Master.pause!.GameObject.Find("Menu"));
        game.RunFor(DialogSeconds);
        Press("MenuYes", game.Master.confirm!.GameObject.Find("Yes"));
        game.RunUntilOpen();

        game.RunFor(MenuEntranceSeconds);
        Press("Endless", game.Menu.GameObject.Find("Page/Endless"));
        game.RunFor(DialogSeconds);
        Press("Continue", game.Menu.askContinue!.GameObject.Find("Continue"));
        game.RunUntilOpen();
        Expect(game.Ship.Position == ship.Position, "the continued run's ship is not where it was stored");

        return new JourneyPlan
        {
            Seed = seed,
            StartCoins = startCoins,
            LevelCoins = shipsOfLevelTwo,
            LevelTwo = levelTwo,
            EndlessTurn = endless,
            SaveAtPause = saveAtPause,
            Buttons = buttons,
            LevelTwoStars = starsOfTwo,
            LevelThreeStars = starsOfThree,
            ShopBalance = balance,
            ItemsTabBar = itemsBar,
            EndlessButton = endlessButton,
            LevelsButton = levels,
        };
    }

    /// <summary>Seconds after the menu opens by which its buttons have come in (the last main one starts at 0.55 s and takes 0.8 s).</summary>
    private const float MenuEntranceSeconds = 1.5f;

    /// <summary>Seconds for a dialog to grow to its full size (0.2 s) and a little more.</summary>
    public const float DialogSeconds = 0.3f;

    /// <summary>The bot's turns to a win of the board in play, each by its key; null if it does not win within <see cref="MaxTurns"/>.</summary>
    private static List<PlannedTurn>? PlayToWin(GameHarness game)
    {
        var bot = new Bot(game);
        var turns = new List<PlannedTurn>();
        for (int turn = 0; turn < MaxTurns; turn++)
        {
            if (game.Master.isLevelComplete) return turns;
            if (game.Master.isGameOver || !game.Master.HasLivePlayer) return null;
            if (game.Board.CheckEnemiesCleared())
            {
                bot.AwaitLevelEnd();
                return game.Master.isLevelComplete ? turns : null;
            }
            if (PlayTurn(game, bot.Choose()) is not { } played) return null;
            turns.Add(played);
        }
        return null;
    }

    /// <summary>One turn by its key, run until the board waits again; null if it never does.</summary>
    private static PlannedTurn? PlayTurn(GameHarness game, int move)
    {
        var ship = CanvasPoint.Of(game.CanvasPoint(game.Ship.Position));
        game.Input.PressKey(KeyPlan.KeyOf(move));
        game.Tick();
        int frames = 1 + Settle(game);
        return frames > SettleLimit ? null : new PlannedTurn(move, ship, frames * GameHarness.Frame);
    }

    private const int SettleLimit = 600;

    /// <summary>Runs until the player may act again or the level has ended; returns the frames it took (past the limit if neither came).</summary>
    private static int Settle(GameHarness game)
    {
        int frames = 0;
        for (; frames <= SettleLimit; frames++)
        {
            var m = game.Master;
            if (m.MatchEnded || (!m.TurnBusy && !m.AnyDialogOpen)) break;
            game.Tick();
        }
        return frames;
    }

    private static List<CanvasPoint> StarPlaces(LevelButton button) =>
        [.. button.stars.Select(s => CanvasPoint.Of(Box(s.GameObject).Center))];

    private static UiRect Box(GameObject o) => o.GetBehaviour<RectTransform>()!.GetCanvasRect();

    private static void Expect(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException($"The journey walked headless went wrong: {what}.");
    }
}

/// <summary>
/// Runs a static method of this assembly in a load context of its own, with its own copy of the
/// game: the game keeps its run values and single instances in statics, which the tests that make
/// worlds in this process meanwhile (one at a time, in their collection) must not share with it.
/// </summary>
public static class Isolated
{
    /// <summary>The assemblies loaded afresh; everything else (the runtime, xunit) is shared.</summary>
    private static readonly string[] Own = ["Tarnwick.Engine", "Tarnwick.Game", "Tarnwick.Desktop.Tests"];

    /// <summary>Calls <paramref name="method"/> (static, no arguments, returning JSON) of <paramref name="type"/> in a fresh context and reads its JSON as a <typeparamref name="T"/>.</summary>
    public static T Call<T>(Type type, string method)
    {
        var context = new OwnCopy();
        try
        {
            var copy = context.LoadFromAssemblyPath(type.Assembly.Location);
            var found = copy.GetType(type.FullName!, throwOnError: true)!.GetMethod(method, BindingFlags.Public | BindingFlags.Static)!;
            string json;
            try { json = (string)found.Invoke(null, null)!; }
            catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
            return JsonSerializer.Deserialize<T>(json)!;
        }
        finally { context.Unload(); }
    }

    private sealed class OwnCopy() : AssemblyLoadContext("isolated game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            Own.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}
