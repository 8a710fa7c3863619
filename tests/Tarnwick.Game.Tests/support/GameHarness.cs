using System.Numerics;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.Tests.support;

/// <summary>A headless game: a world with a fixed seed, a memory store and scripted input, stepped at 1/60 s.</summary>
public sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    /// <param name="notices">
    /// Show the new-enemy notices and the treasure-hunt welcome as a new player would see them.
    /// Off, the store has them ticked away, so a board starts with no dialog holding the game
    /// still (a given store is left as it is).
    /// </param>
    /// <param name="http">The world's way to the web; null: none.</param>
    /// <param name="clock">The device's clock; null: a fixed date moving with the world's time.</param>
    /// <param name="settings">Deployment settings by name; null: the defaults.</param>
    /// <param name="files">The data folder's game files; null: a new one in memory.</param>
    /// <param name="services">Backends by the game's interfaces; null: none, so the game's own defaults.</param>
    /// <param name="tutorial">
    /// Leave the tutorial running when a scene opens on it, as a new player sees it. Off, the
    /// harness skips it by its Skip button the moment the scene has opened, as a player who knows
    /// the game does, so a test of something else starts on level 1's real board.
    /// </param>
    /// <param name="audio">What the world plays its sounds on; null: the silent output.</param>
    public GameHarness(ulong seed = 1, string? levelTable = null, MemoryPreferenceStore? store = null, bool notices = false, EmbeddedResources? resources = null,
        IHttpClient? http = null, IWallClock? clock = null, IReadOnlyDictionary<string, string>? settings = null, IDataFiles? files = null, Services? services = null,
        bool tutorial = false, IAudioOutput? audio = null)
    {
        Files = files ?? new MemoryDataFiles();
        keepTutorial = tutorial;
        if (store is null)
        {
            store = new MemoryPreferenceStore();
            if (!notices)
                for (int id = 0; id <= 3; id++) store.SetInt(StaticStrings.UnshowBewardKey(id), 1);
        }
        Store = store;
        resources ??= new EmbeddedResources();
        if (levelTable is not null) resources.Override("LV", levelTable);
        World = TarnwickGame.CreateWorld(new WorldOptions { Seed = seed, Store = Store, Input = Input, Resources = resources, Http = http, WallClock = clock, Settings = settings,
            Files = Files, Services = services, AudioOutput = audio });
    }

    private readonly bool keepTutorial;

    public World World { get; }
    public MemoryPreferenceStore Store { get; }

    /// <summary>The game's files of the data folder.</summary>
    public IDataFiles Files { get; }
    public ScriptedInput Input { get; } = new();

    public MapLoader Board => MapLoader.instance ?? throw new InvalidOperationException("No board object.");
    public GameMaster Master => GameMaster.instance ?? throw new InvalidOperationException("No match controller.");

    /// <summary>Opens the play scene at a level in level mode and runs it until its opening transition has let the game go.</summary>
    public GameHarness StartLevel(int level)
    {
        TarnwickGame.Start(World, new GameStartOptions { Level = level });
        RunUntilOpen();
        return this;
    }

    /// <summary>Starts as a fresh process does, at the main menu, and runs it until its opening has let the game go.</summary>
    public GameHarness StartAtMenu()
    {
        TarnwickGame.Start(World, new GameStartOptions());
        RunUntilOpen();
        return this;
    }

    /// <summary>The main menu of the running scene.</summary>
    public MainMenu Menu => World.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("No main menu.");

    /// <summary>
    /// Starts as a fresh process does and plays the endless run from the menu, as the player's
    /// first press there does: a stored run is continued, else a new one begins.
    /// </summary>
    public GameHarness StartFresh()
    {
        StartAtMenu();
        if (Store.GetInt(StaticStrings.CONTINUE, 0) == 1) Menu.EndlessContinue();
        else Menu.EndlessNewGame();
        RunUntilOpen();
        return this;
    }

    /// <summary>Frames a scene change may take before a test gives up on it: the load (held up to three seconds by the menu and the match) and the opening.</summary>
    private const int MaxOpeningFrames = 300;

    /// <summary>Runs frames until a scene load is over and the new scene's loader has ended its opening (the game runs again).</summary>
    public void RunUntilOpen()
    {
        for (int i = 0; i < MaxOpeningFrames; i++)
        {
            Tick();
            if (World.Scenes.Loading is null && LoadingScreen.instance is { IsOpening: false })
            {
                if (!keepTutorial) SkipTutorial();
                return;
            }
        }
        throw new InvalidOperationException("The scene did not open.");
    }

    /// <summary>The tutorial of the play scene (shown or hidden), if the scene has one.</summary>
    public Tutorial? Tutorial => MapLoader.instance?.Tutorial?.GetBehaviour<Tutorial>();

    /// <summary>The tutorial is on the screen.</summary>
    public bool TutorialShown => MapLoader.instance?.Tutorial is { ActiveInHierarchy: true };

    /// <summary>The tutorial's Skip button.</summary>
    public UIButton SkipButton => World.Find("TutorialGuide/GuidePanel/Skip")?.GetBehaviour<UIButton>()
        ?? throw new InvalidOperationException("No skip button.");

    /// <summary>Presses the tutorial's Skip button if the tutorial shows, and runs the frame in which level 1's board starts.</summary>
    public void SkipTutorial()
    {
        if (!TutorialShown) return;
        SkipButton.Click();
        Tick();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (FrameAllocated is null)
            {
                World.Tick(Frame);
                continue;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            World.Tick(Frame);
            FrameAllocated(GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>When set, told after every frame the managed bytes that frame's tick allocated on this thread (the harness's own work left out).</summary>
    public Action<long>? FrameAllocated { get; set; }

    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame));

    public List<Player> Pieces()
    {
        var list = new List<Player>();
        World.FindObjectsOfType(list);
        return list;
    }

    public static (int X, int Y) Cell(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>A level-mode game on the board of a picture (see <see cref="BoardPicture"/>), its pieces started.</summary>
    public static GameHarness OnBoard(ulong seed, params string[] rows)
    {
        var game = new GameHarness(seed).StartLevel(2);
        BoardPicture.Build(game, rows);
        // Level 2's own board drew from the random source; reseeded, a picture's game does not
        // hang on what the level table says level 2 holds.
        game.World.Random.Reseed(seed);
        game.Tick();
        return game;
    }

    public static GameHarness OnBoard(params string[] rows) => OnBoard(1, rows);

    public Player Ship => Master.player ?? throw new InvalidOperationException("No player's ship.");

    /// <summary>The pieces (sunk ones too) whose cell is (x, y).</summary>
    public List<Player> PiecesAt(int x, int y) => Pieces().Where(p => Cell(p.Position) == (x, y)).ToList();

    /// <summary>The one piece on (x, y).</summary>
    public Player At(int x, int y) => PiecesAt(x, y).Single();

    /// <summary>The live effects of a kind (explosion, splash, muzzle, wake), in creation order.</summary>
    public List<EffectMarker> Effects(string kind)
    {
        var all = new List<EffectMarker>();
        World.FindObjectsOfType(all);
        return all.Where(e => e.Kind == kind).ToList();
    }

    /// <summary>Where a board cell shows on the canvas.</summary>
    public Vector2 CanvasPoint(Vector3 cell) => World.Camera.WorldToScreen(cell);

    /// <summary>The step command of direction 0 (Up) to 7 (UpLeft).</summary>
    public static void Step(Player ship, int direction)
    {
        switch (direction)
        {
            case 0: ship.MovePlayerUp(); break;
            case 1: ship.MovePlayerUpRight(); break;
            case 2: ship.MovePlayerRight(); break;
            case 3: ship.MovePlayerDownRight(); break;
            case 4: ship.MovePlayerDown(); break;
            case 5: ship.MovePlayerDownLeft(); break;
            case 6: ship.MovePlayerLeft(); break;
            default: ship.MovePlayerUpLeft(); break;
        }
    }

    /// <summary>None of the five phase flags is set.</summary>
    public bool Idle => !Master.playerMoving && !Master.EnemiesMoving && !Master.playerShoting && !Master.enemiesShoting && !Master.playerDying;

    /// <summary>A press of the pointer at a canvas point this frame, released the next.</summary>
    public void Tap(Vector2 canvas)
    {
        Input.PointerDown(canvas);
        Tick();
        Input.PointerUp(canvas);
        Tick();
    }

    /// <summary>Sets the run values back to a fresh process's (a world of its own does it too).</summary>
    public static void FreshRun() => StaticStrings.ResetToInitial();
}
