using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.rewards;
using Tarnwick.Game.services;

namespace Tarnwick.Game.Tests.support;

/// <summary>
/// A player with no plan and no patience: at random moments, whatever the board is doing (a
/// slide, a shot, a whirl, a lost ship), it swipes with the real pointer, double-taps the sea,
/// presses move and fire keys, clicks the item buttons, opens the pause panel or the help now and
/// then and closes it again, or from the pause panel restarts or leaves for the menu; it presses
/// an end panel's button after a while, sails on from the treasure hunt, skips the tutorial at a
/// random moment of its script (by its button, a key that skips, the pad, or a move key that is
/// then the level's first move), and from the main menu or the level select starts or continues a run. At the continue offer it
/// mostly watches the video, now and then says no; the intermission it mostly watches to the end,
/// now and then closes early (its button, Escape, the pad's B, Enter), and meanwhile presses keys
/// and taps that must reach nothing under it. Now and then the process is killed: a new world
/// reads the same store and continues. After every frame it checks what must always hold and
/// keeps the first thing that broke (<see cref="Violation"/>), with the frame and the seed, so a
/// failing seed can be replayed.
/// <list type="bullet">
/// <item>When the board is still: every afloat piece on a whole cell of the board, no two afloat
/// pieces on one cell, none on an island, none on a wreck but an enemy ship that kept its cell
/// while another sank onto it (the collision table leaves that one afloat), and none but a black
/// ship on a whirlpool (a black ship's blind step may stop there by its rule; the player's ship
/// is carried off).</item>
/// <item>The level played, and a stored run's level, within 1 .. <see cref="StaticStrings.MAXLEVEL"/>;
/// the treasure hunt shown on every tenth level and only there.</item>
/// <item>The player's moving flag is up only while its ship slides; never two end panels.</item>
/// <item>No board is in play and no dialog opens under the tutorial; once it is skipped, level 1's
/// board is in play at once and nothing of the tutorial (a piece, a ball, a wreck) is left.</item>
/// <item>Whenever the match is not over, the game takes a move again within
/// <see cref="MaxBusySeconds"/>.</item>
/// <item>A board with no enemy ship afloat ends in a level pass within
/// <see cref="MaxPassSeconds"/> once it is still, unless the ship was lost with it.</item>
/// <item>Nothing under the intermission moves or opens while it plays; a continue watched to its
/// end sails on with one ship within <see cref="MaxContinueSeconds"/>, one closed early leaves the
/// offer open.</item>
/// </list>
/// </summary>
public sealed class RandomPlayer
{
    /// <summary>Longest a turn may keep the player waiting: a whirl and a lost ship and a shot phase are well under it.</summary>
    public const float MaxBusySeconds = 8f;

    /// <summary>Longest a cleared, still board may wait for its level pass (the check runs a second after the last landing).</summary>
    public const float MaxPassSeconds = 2.5f;

    /// <summary>Longest a continue watched to the end may take to put a new ship on the board (the reward comes a frame later, the ship the frame after).</summary>
    public const float MaxContinueSeconds = 1f;

    private static readonly Key[] MoveAndFireKeys =
        [Key.Up, Key.Down, Key.Left, Key.Right, Key.Q, Key.E, Key.Z, Key.C, Key.Space, Key.F];

    /// <summary>Keys that open a dialog mid-turn: the pause panel, the help pages, the back key.</summary>
    private static readonly Key[] DialogKeys = [Key.P, Key.F1, Key.Escape];

    private static readonly string[] ItemButtons = ["Undo", "Escape", "RangeCombat", "SuperCannon", "TetraCannon"];

    /// <summary>Keys that skip the tutorial and do nothing else, and the move keys, which skip it and move.</summary>
    private static readonly Key[] TutorialKeys = [Key.Escape, Key.Enter, Key.Space, Key.Right, Key.Up, Key.Q, Key.C];

    /// <summary>The tutorial is skipped at a random moment within this many seconds: anywhere in its first run and into the second.</summary>
    private const float TutorialSkipSeconds = 32f;

    /// <summary>Chance per frame that the process is killed and a new one continues from the same store.</summary>
    private const int KillOneIn = 6000;

    private GameHarness game;
    private readonly Random random;
    private readonly ulong seed;
    private readonly Queue<Action> gesture = new();
    private float busyFor, clearedFor, endedFor, dialogFor, menuFor, tutorialFor;
    private float tutorialSkipAt = -1;
    private bool tutorialWasShown;

    /// <summary>The pause panel's button whose confirmation is open, if any.</summary>
    private string? asked;
    private long frame;

    /// <summary>Also leaves the board: the pause panel's Restart and Menu, an end panel's Menu, a killed process.</summary>
    private readonly bool roams;

    /// <param name="roams">
    /// Play on beyond the board it starts on: restart from the pause panel, leave for the menu and
    /// come back from there (or from the level select), and have the process killed now and then.
    /// Off, it stays with the board it was given and only the end panels' own buttons lead on.
    /// </param>
    public RandomPlayer(GameHarness game, ulong seed, bool roams = false)
    {
        this.game = game;
        this.seed = seed;
        this.roams = roams;
        random = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
    }

    /// <summary>The first broken rule, with its frame and seed; null while all holds.</summary>
    public string? Violation { get; private set; }

    public int Actions { get; private set; }
    public int LevelsWon { get; private set; }
    public int GamesLost { get; private set; }

    /// <summary>What the play went through: levels (by mode), hunts left, restarts, continues, kills.</summary>
    public Coverage Seen { get; } = new();

    /// <summary>Random play for <paramref name="frames"/> frames, or until a rule breaks.</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames && Violation is null; i++)
        {
            Act();
            if (Violation is not null) break;
            game.Tick();
            frame++;
            Check();
        }
    }

    private GameMaster? Master => GameMaster.instance;

    private float Unscaled => game.World.Time.UnscaledDeltaTime;

    private bool Leaving => game.World.Scenes.Loading is not null || LoadingScreen.instance is { isLoading: true };

    private void Act()
    {
        // A scene change under way: the player waits for the new one.
        if (Leaving || LoadingScreen.instance is { IsOpening: true }) return;
        if (roams && random.Next(KillOneIn) == 0)
        {
            KillAndContinue();
            return;
        }
        if (Intermission is { Showing: true } intermission)
        {
            AtIntermission(intermission);
            return;
        }
        switch (game.World.Scenes.Current)
        {
            case SceneNames.MainMenu: AtMenu(); return;
            case SceneNames.LevelSelect: AtLevelSelect(); return;
        }
        var master = Master;
        if (master is null) return;
        if (MapLoader.instance?.Tutorial is { ActiveInHierarchy: true } tutorial)
        {
            AtTutorial(tutorial);
            return;
        }
        if (master.MatchEnded)
        {
            gesture.Clear();
            if (endedFor > 0.5f + random.NextSingle())
            {
                if (master.isLevelComplete) LevelsWon++;
                else if (master.isGameOver) GamesLost++;
                // Mostly the panel's own button (Next, Restart, Watch); now and then its Menu, or the offer's No.
                if (master.isShowVideo && random.Next(4) == 0)
                {
                    // Said in the moment between a video's end and its reward, the no wins: game over, no new ship.
                    continueDueFor = -1;
                    Press(master.videoAsk, "No");
                }
                else if (roams && random.Next(5) == 0 && (master.isLevelComplete || master.isGameOver))
                {
                    Seen.MenusLeft++;
                    Press(master.isGameOver ? master.gameOver : StaticStrings.EndlessMode ? master.levelComplete : master.levelCompleteLevelMode, "Menu");
                }
                else game.Input.PressKey(random.Next(2) == 0 ? Key.Enter : Key.Space);
                endedFor = 0;
            }
            return;
        }
        if (master.AnyDialogOpen)
        {
            // A dialog the player opened (the pause panel, the help): look around, then close it,
            // or from the pause panel start again or leave for the menu.
            dialogFor += Unscaled;
            if (dialogFor > 0.3f + random.NextSingle())
            {
                dialogFor = 0;
                if (master.isConfirm)
                {
                    bool yes = random.Next(4) != 0;
                    if (yes && asked == "Restart") Seen.Restarts++;
                    else if (yes && asked == "Menu") Seen.MenusLeft++;
                    asked = null;
                    Press(master.confirm, yes ? "Yes" : "No");
                }
                else if (roams && master.isPause && random.Next(3) == 0)
                {
                    asked = random.Next(2) == 0 ? "Restart" : "Menu";
                    Press(master.pause, asked);
                }
                else game.Input.PressKey(random.Next(4) == 0 ? Key.Tab : Key.Escape);
            }
            return;
        }
        if (HuntOnScreen is { } hunt)
        {
            DigAtRandom(hunt);
            return;
        }
        if (gesture.Count > 0)
        {
            gesture.Dequeue()();
            return;
        }
        // About three actions a second, at any moment of the turn.
        if (random.Next(20) != 0) return;
        Actions++;
        switch (random.Next(40))
        {
            case < 16: QueueSwipe(); break;
            case < 24: QueueDoubleTap(); break;
            case < 32: game.Input.PressKey(MoveAndFireKeys[random.Next(MoveAndFireKeys.Length)]); break;
            case < 38: ClickItem(); break;
            default: game.Input.PressKey(DialogKeys[random.Next(DialogKeys.Length)]); break;
        }
    }

    private void QueueSwipe()
    {
        var ship = Master?.player;
        var start = ship is not null && Behaviour.Alive(ship) ? game.CanvasPoint(ship.Position) : new Vector2(360, 700);
        double angle = random.NextDouble() * 2 * Math.PI;
        float length = 100 + random.NextSingle() * 120;
        var end = start + new Vector2((float)Math.Sin(angle), -(float)Math.Cos(angle)) * length;
        int drag = 1 + random.Next(5);
        gesture.Enqueue(() => game.Input.PointerDown(start));
        for (int i = 1; i <= drag; i++)
        {
            var at = Vector2.Lerp(start, end, i / (float)(drag + 1));
            gesture.Enqueue(() => game.Input.PointerMove(at));
        }
        gesture.Enqueue(() => game.Input.PointerUp(end));
    }

    private void QueueDoubleTap()
    {
        var cell = new Vector3(random.Next(-5, 6), random.Next(-5, 6), 0);
        var at = game.CanvasPoint(cell);
        int gap = 3 + random.Next(30);
        gesture.Enqueue(() => game.Input.PointerDown(at));
        gesture.Enqueue(() => game.Input.PointerUp(at));
        for (int i = 0; i < gap; i++) gesture.Enqueue(() => { });
        gesture.Enqueue(() => game.Input.PointerDown(at));
        gesture.Enqueue(() => game.Input.PointerUp(at));
    }

    /// <summary>Clicks the button at <paramref name="path"/> below a panel, as a key or the pointer would.</summary>
    private static void Press(Dialog? panel, string path) => Press(panel?.GameObject, path);

    private static void Press(GameObject? root, string path) => root?.Find(path)?.GetBehaviour<UIButton>()?.Click();

    /// <summary>The main menu: endless (continuing a stored run, mostly) or the level select.</summary>
    private void AtMenu()
    {
        menuFor += Unscaled;
        if (menuFor < 0.5f + random.NextSingle()) return;
        menuFor = 0;
        var menu = game.World.FindObjectOfType<MainMenu>();
        if (menu is null) return;
        if (random.Next(4) == 0)
        {
            menu.LevelSelect();
            return;
        }
        if (game.Store.GetInt(StaticStrings.CONTINUE, 0) == 1 && random.Next(5) != 0)
        {
            Seen.Continues++;
            menu.EndlessContinue();
        }
        else menu.EndlessNewGame();
    }

    /// <summary>The level select: one of the open levels.</summary>
    private void AtLevelSelect()
    {
        menuFor += Unscaled;
        if (menuFor < 0.5f + random.NextSingle()) return;
        menuFor = 0;
        var open = new List<LevelButton>();
        game.World.FindObjectsOfType(open);
        open.RemoveAll(b => !b.unlock);
        if (open.Count > 0) open[random.Next(open.Count)].OpenLevel();
    }

    /// <summary>The tutorial: watched for a random while (mid-step, mid-volley, mid-escape), then skipped one of the ways a player has.</summary>
    private void AtTutorial(GameObject tutorial)
    {
        gesture.Clear();
        if (tutorialSkipAt < 0) tutorialSkipAt = TutorialSkipSeconds * random.NextSingle();
        tutorialFor += Unscaled;
        if (tutorialFor < tutorialSkipAt)
        {
            // Now and then a key that skips nothing: the pause key, the help key.
            if (random.Next(240) == 0) game.Input.PressKey(random.Next(2) == 0 ? Key.P : Key.F1);
            return;
        }
        tutorialFor = 0;
        tutorialSkipAt = -1;
        Seen.TutorialsSkipped++;
        switch (random.Next(3))
        {
            case 0: Press(tutorial.GetBehaviour<Tutorial>()?.guidePanel, "GuidePanel/Skip"); break;
            case 1: game.Input.PressKey(TutorialKeys[random.Next(TutorialKeys.Length)]); break;
            default: game.Input.PressPad(random.Next(2) == 0 ? PadButton.A : PadButton.B); break;
        }
    }

    /// <summary>The process is killed; the next one reads the same store and plays the endless run on (continued if one is stored).</summary>
    private void KillAndContinue()
    {
        Seen.Kills++;
        if (game.Store.GetInt(StaticStrings.CONTINUE, 0) == 1) Seen.Continues++;
        game = new GameHarness(seed + (ulong)frame, store: game.Store, tutorial: true).StartFresh();
        gesture.Clear();
        busyFor = clearedFor = endedFor = dialogFor = menuFor = tutorialFor = 0;
        tutorialSkipAt = -1;
        tutorialWasShown = false;
        asked = null;
        lastShip = null;
        intermissionFor = 0;
        intermissionCloseAt = continueDueFor = -1;
        intermissionWasShowing = false;
    }

    // ---- The intermission ----

    private static Intermission? Intermission => PluginService.INSTANCE?.ads?.Service is LocalIntermission local ? local.Screen : null;

    private float intermissionFor, intermissionCloseAt = -1, continueDueFor = -1;
    private bool intermissionWasShowing, offerUnder;
    private int watchedBefore;
    private Vector2? tapHeld;
    private (bool Pause, bool Shop, bool Help, int Records, Vector3 Ship) under;

    /// <summary>The intermission: mostly watched to the end; now and then closed early one of the ways a player has; meanwhile keys and taps that must reach nothing.</summary>
    private void AtIntermission(Intermission screen)
    {
        // A swipe half made when it began is let go.
        if (gesture.Count > 0)
        {
            gesture.Clear();
            game.Input.PointerUp(new Vector2(360, 700));
        }
        if (intermissionCloseAt < 0) intermissionCloseAt = random.Next(3) == 0 ? Intermission.Seconds * random.NextSingle() : float.PositiveInfinity;
        intermissionFor += Unscaled;
        if (tapHeld is { } held)
        {
            game.Input.PointerUp(held);
            tapHeld = null;
        }
        else if (random.Next(30) == 0)
        {
            // What a restless player tries meanwhile: the board's keys, the pause key, a tap anywhere.
            if (random.Next(2) == 0) game.Input.PressKey(random.Next(2) == 0 ? Key.P : MoveAndFireKeys[random.Next(MoveAndFireKeys.Length)]);
            else
            {
                var at = new Vector2(random.Next(40, 680), random.Next(200, 1240));
                game.Input.PointerDown(at);
                tapHeld = at;
            }
        }
        if (intermissionFor < intermissionCloseAt) return;
        intermissionCloseAt = float.PositiveInfinity;
        Seen.VideosClosed++;
        switch (random.Next(4))
        {
            case 0: screen.closeButton?.Click(); break;
            case 1: game.Input.PressKey(Key.Escape); break;
            case 2: game.Input.PressPad(PadButton.B); break;
            default: game.Input.PressKey(Key.Enter); break;
        }
    }

    /// <summary>Under the intermission nothing of the match changes; after it, a continue watched to the end sails on, one closed early leaves the offer.</summary>
    private void CheckIntermission(GameMaster? master)
    {
        var screen = Intermission;
        bool showing = screen is { Showing: true };
        var now = master is null ? default : (master.isPause, master.isShop, master.help?.IsOpen ?? false,
            master.HasLivePlayer ? master.player!.moves.Count : -1, master.HasLivePlayer ? master.player!.Position : Vector3.Zero);
        if (showing && !intermissionWasShowing)
        {
            under = now;
            offerUnder = master is { isShowVideo: true };
            watchedBefore = screen!.Watched;
        }
        else if (showing && master is not null && now != under) Fail("something under the intermission moved or opened while it played");
        else if (!showing && intermissionWasShowing)
        {
            intermissionFor = 0;
            intermissionCloseAt = -1;
            if (tapHeld is { } held) game.Input.PointerUp(held);
            tapHeld = null;
            bool watched = screen is not null && screen.Watched > watchedBefore;
            if (watched) Seen.VideosWatched++;
            if (offerUnder && watched) continueDueFor = 0;
            else if (offerUnder && master is { isShowVideo: false, isGameOver: false }) Fail("the continue offer closed with its video closed early");
        }
        intermissionWasShowing = showing;
        if (continueDueFor < 0 || master is null) return;
        continueDueFor += Unscaled;
        if (!master.isShowVideo && master.HasLivePlayer && StaticStrings.CURRENTLIVESPLAYER == 1) continueDueFor = -1;
        else if (continueDueFor > MaxContinueSeconds) Fail($"a continue watched to the end did not sail on: offer open {master.isShowVideo}, lives {StaticStrings.CURRENTLIVESPLAYER}, ship {master.HasLivePlayer}");
    }

    private void ClickItem()
    {
        var name = ItemButtons[random.Next(ItemButtons.Length)];
        game.World.Find("Canvas/Items/" + name)?.GetBehaviour<UIButton>()?.Click();
    }

    private void Check()
    {
        var master = Master;
        var board = MapLoader.instance;
        CheckIntermission(game.World.Scenes.Current == SceneNames.PlayGame ? master : null);
        if (Violation is not null) return;
        if (game.World.Scenes.Current != SceneNames.PlayGame || master is null || board is null) return;
        // Leaving the scene (Restart, Menu) sets the next run's values while the old board is still shown.
        if (Leaving) return;
        int level = StaticStrings.CURRENTLEVEL;
        if (level < 1 || level > StaticStrings.MAXLEVEL)
        {
            Fail($"the level played is {level}");
            return;
        }
        int stored = game.Store.GetInt(StaticStrings.CurrentLevel, 1);
        if (game.Store.GetInt(StaticStrings.CONTINUE, 0) == 1 && (stored < 1 || stored > StaticStrings.MAXLEVEL))
        {
            Fail($"the stored run continues at level {stored}");
            return;
        }
        bool huntShown = board.bonusLevel is { ActiveSelf: true };
        if (huntShown != StaticStrings.IsTreasureHunt(level) && (huntShown || master.started))
        {
            Fail(huntShown ? "the treasure hunt is shown on a level that is not a tenth" : "a board is in play on a treasure-hunt level");
            return;
        }
        Seen.Level(StaticStrings.EndlessMode, level);
        if (!CheckTutorial(master, board)) return;
        if (HuntOnScreen is { } hunt)
        {
            CheckHunt(hunt);
            return;
        }
        huntOverFor = 0;
        if (!master.started) return;
        float dt = game.World.Time.DeltaTime;
        if (master.isLevelComplete && master.isGameOver)
        {
            Fail("both end panels are open");
            return;
        }
        if (master.MatchEnded)
        {
            endedFor += game.World.Time.UnscaledDeltaTime;
            busyFor = clearedFor = 0;
            return;
        }
        if (master.playerMoving && !(master.HasLivePlayer && master.player!.Stepping))
        {
            Fail("the player's moving flag is up with no slide to lower it");
            return;
        }

        // Waiting counts only while the game takes no move: a move it accepts (a step, a shot, an
        // escape, an undo) is the game answering, however busy it keeps the turn.
        bool accepted = TookMove(master);
        busyFor = master.TurnBusy && !accepted ? busyFor + dt : 0;
        if (busyFor > MaxBusySeconds)
        {
            Fail($"the turn has been busy for {busyFor:F1} s: {State(master)}");
            return;
        }

        bool still = !master.TurnMoving && !master.playerDying && master.HasLivePlayer && !master.player!.startingEscape;
        if (!still)
        {
            clearedFor = 0;
            return;
        }
        CheckBoard(board);
        clearedFor = board.CheckEnemiesCleared() ? clearedFor + dt : 0;
        if (clearedFor > MaxPassSeconds) Fail("no enemy ship is afloat, yet the level has not passed");
    }

    private Player? lastShip;
    private int lastRecords;
    private bool wasMoving, wasShooting, wasWhirling;

    /// <summary>The player's ship began a step, a shot or an escape this frame, or its history changed (an undo), or a new ship came.</summary>
    private bool TookMove(GameMaster master)
    {
        var ship = master.HasLivePlayer ? master.player : null;
        int records = ship?.moves.Count ?? 0;
        bool whirling = ship?.startingEscape ?? false;
        bool took = ship != lastShip || records != lastRecords
            || (master.playerMoving && !wasMoving) || (master.playerShoting && !wasShooting) || (whirling && !wasWhirling);
        lastShip = ship;
        lastRecords = records;
        wasMoving = master.playerMoving;
        wasShooting = master.playerShoting;
        wasWhirling = whirling;
        return took;
    }

    private void CheckBoard(MapLoader board)
    {
        var pieces = game.Pieces();
        var cells = new Dictionary<(int, int), Player>();
        var holes = game.World.FindAllWithTag("Respawn").Select(h => GameHarness.Cell(h.Transform.Position)).ToHashSet();
        var islands = board.Islands.Where(Behaviour.Alive).Select(i => GameHarness.Cell(i.Transform.Position)).ToHashSet();
        var wrecks = game.World.FindAllWithTag("Bomp").Where(w => w.ActiveInHierarchy).Select(w => GameHarness.Cell(w.Transform.Position)).ToHashSet();
        foreach (var p in pieces)
        {
            if (p.IsSunk) continue;
            var (x, y) = GameHarness.Cell(p.Position);
            if (new Vector3(x, y, 0) != p.Position || Math.Abs(x) > MapLoader.BoardHalf || Math.Abs(y) > MapLoader.BoardHalf)
            {
                Fail($"the {p.typeAI} stands between cells or off the board at {p.Position}");
                return;
            }
            if (cells.TryGetValue((x, y), out var other))
            {
                Fail($"the {p.typeAI} and the {other.typeAI} are both afloat on ({x}, {y})");
                return;
            }
            cells[(x, y)] = p;
            if (islands.Contains((x, y)))
            {
                Fail($"the {p.typeAI} is afloat on the island at ({x}, {y})");
                return;
            }
            // An enemy ship that kept its cell while another sank onto it stays afloat on the wreck
            // (the collision table's rule) and sails off from it on its next turn.
            if (wrecks.Contains((x, y)) && !(p.typeAI != AIType.Player && KeptItsCell(p)))
            {
                Fail($"the {p.typeAI} is afloat on the wreck at ({x}, {y})");
                return;
            }
            if (holes.Contains((x, y)) && p.typeAI != AIType.BlackEnemy)
            {
                Fail($"the {p.typeAI} rests on the whirlpool at ({x}, {y})");
                return;
            }
        }
    }

    /// <summary>The piece's last turn left it on the cell it had before.</summary>
    private static bool KeptItsCell(Player p) => p.moves.Count >= 2 && p.moves[^1] == p.moves[^2];

    // ---- The treasure hunt ----

    /// <summary>Longest an ended hunt may wait while the player presses on: its continue button takes a click, Enter and Space.</summary>
    public const float MaxHuntOverSeconds = 5f;

    private static readonly Key[] HuntKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Q, Key.E, Key.Z, Key.C, Key.Enter, Key.Space];

    private float huntOverFor;

    public int HuntsWon { get; private set; }
    public int HuntsLost { get; private set; }

    /// <summary>The treasure hunt on screen with its field, or null.</summary>
    private static BonusLevelGen? HuntOnScreen =>
        BonusLevelGen.instance is { objects: not null } hunt && hunt.IsActiveAndEnabled ? hunt : null;

    /// <summary>
    /// On a hunt: taps a random point of the field (a tile, the seam between two, the sea round
    /// it), moves the cursor or digs under it by keys; once the hunt is over, clicks its continue
    /// button or presses Enter or Space.
    /// </summary>
    private void DigAtRandom(BonusLevelGen hunt)
    {
        // A swipe half made on the board before the hunt is dropped, its pointer released.
        if (gesture.Count > 0)
        {
            gesture.Clear();
            game.Input.PointerUp(new Vector2(360, 700));
        }
        if (random.Next(15) != 0) return;
        Actions++;
        if (hunt.IsOver)
        {
            Seen.HuntsLeft++;
            if (random.Next(2) == 0) game.Input.PressKey(random.Next(2) == 0 ? Key.Enter : Key.Space);
            else hunt.ContinueButton?.Click();
            return;
        }
        if (random.Next(2) == 0)
        {
            // A tile's middle, its seam, or a little beyond the field's edge.
            var cell = new Vector3(random.Next(-4, 5), random.Next(-4, 5), 0);
            var at = game.CanvasPoint(cell) + new Vector2(random.Next(-40, 41), random.Next(-40, 41));
            game.Input.PointerDown(at);
            game.Input.PointerUp(at);
        }
        else game.Input.PressKey(HuntKeys[random.Next(HuntKeys.Length)]);
    }

    /// <summary>An ended hunt has every tile dug and shows the treasure, found or where it lay; pressed on, it leads to the next level.</summary>
    private void CheckHunt(BonusLevelGen hunt)
    {
        if (!hunt.IsOver)
        {
            huntOverFor = 0;
            return;
        }
        var treasure = BonusLevelGen.TileAt(hunt.posTreasure.X, hunt.posTreasure.Y);
        string? shown = treasure?.Placed?.GetBehaviour<Engine.Rendering.SpriteRenderer>()?.Sprite;
        if (huntOverFor == 0)
        {
            if (shown == Game.scenes.SpriteNames.HuntTreasure) HuntsWon++;
            else HuntsLost++;
        }
        huntOverFor += game.World.Time.UnscaledDeltaTime;
        if (shown is not (Game.scenes.SpriteNames.HuntTreasure or Game.scenes.SpriteNames.HuntTreasureLost))
            Fail("an ended hunt does not show its treasure");
        else if (BonusLevelGen.grid.Cast<BonusLevel?>().Any(t => t is { haveHit: false }))
            Fail("an ended hunt has a tile that can still be dug");
        else if (huntOverFor > MaxHuntOverSeconds)
            Fail("the hunt is over but its continue does not lead on");
    }

    /// <summary>Plays one seed from a treasure hunt on: level mode at a hunt level the seed picks, or an endless run led into one.</summary>
    public static RandomPlayer PlayHuntSeed(ulong seed, int frames)
    {
        var game = new GameHarness(seed);
        var pick = new Random(unchecked((int)seed * 104729 + 3));
        // Mostly the early hunts, whose few graves let random digging find the treasure now and then.
        int hunt = pick.Next(3) == 0 ? 10 * pick.Next(3, 14) : 10 * pick.Next(1, 3);
        if (pick.Next(2) == 0) game.StartLevel(hunt);
        else
        {
            game.StartFresh();
            StaticStrings.CURRENTLEVEL = hunt - 1;
            game.Master.ShowLevelComplete();
            game.Master.NextLevel();
        }
        var player = new RandomPlayer(game, seed);
        player.Play(frames);
        return player;
    }

    private static string State(GameMaster m) =>
        $"playerMoving {m.playerMoving}, EnemiesMoving {m.EnemiesMoving}, playerShoting {m.playerShoting}, enemiesShoting {m.enemiesShoting}, " +
        $"playerDying {m.playerDying}, ship {(m.HasLivePlayer ? $"{m.player!.Position} sunk {m.player.IsSunk} whirling {m.player.startingEscape}" : "none")}, " +
        $"moving {m.TurnMoving}";

    /// <summary>Under the tutorial nothing of a board; the frame after its skip, level 1's board and nothing of the tutorial. False while it shows.</summary>
    private bool CheckTutorial(GameMaster master, MapLoader board)
    {
        if (board.Tutorial is { ActiveInHierarchy: true })
        {
            tutorialWasShown = true;
            if (master.started || board.objects is not null || master.HasLivePlayer) Fail("a board is in play under the tutorial");
            else if (master.AnyDialogOpen) Fail("a dialog opened over the tutorial");
            return false;
        }
        if (!tutorialWasShown) return true;
        tutorialWasShown = false;
        if (StaticStrings.CURRENTLEVEL != 1) Fail($"the tutorial led to level {StaticStrings.CURRENTLEVEL}");
        else if (!master.started || !master.HasLivePlayer) Fail("the tutorial was skipped and no board is in play");
        else if (game.World.Find("Tutorial/TNTGROUP") is not null) Fail("the tutorial's wrecks outlived it");
        else if (game.Pieces().Any(p => p.typeAI == AIType.NoAI)) Fail("a piece of the tutorial is left on the board");
        else if (game.World.FindAllWithTag(Tags.Respawn).Length != PlayGameScene.HoleCells.Length) Fail("the whirlpools did not come back after the tutorial");
        return Violation is null;
    }

    private void Fail(string what) =>
        Violation ??= $"seed {seed}, frame {frame}, level {StaticStrings.CURRENTLEVEL} ({(StaticStrings.EndlessMode ? "endless" : "level mode")}): {what}";

    /// <summary>
    /// Plays one seed: the seed picks the mode and the first level, spread over every level of the
    /// table (the treasure hunts too), then random play goes wherever it leads. An endless run
    /// begins as a run stored at the start of that level, continued from the menu.
    /// </summary>
    public static RandomPlayer PlaySeed(ulong seed, int frames)
    {
        var game = new GameHarness(seed, tutorial: true);
        int level = 1 + (int)(seed * 53 % (ulong)StaticStrings.MAXLEVEL);
        bool endless = seed % 4 < 2;
        if (endless)
        {
            game.Store.SetInt(StaticStrings.CONTINUE, 1);
            game.Store.SetInt(StaticStrings.STARTLEVEL, 1);
            game.Store.SetInt(StaticStrings.CurrentLevel, level);
            game.StartFresh();
        }
        else
        {
            game.Store.SetInt(StaticStrings.LEVELUNLOCKED, level);
            game.StartLevel(level);
        }
        var player = new RandomPlayer(game, seed, roams: true);
        player.Play(frames);
        return player;
    }

    /// <summary>What random play went through, added up over seeds.</summary>
    public sealed class Coverage
    {
        public readonly HashSet<int> EndlessLevels = [], ModeLevels = [];
        public int HuntsLeft, Restarts, MenusLeft, Continues, Kills, TutorialsSkipped, VideosWatched, VideosClosed;

        public void Level(bool endless, int level) => (endless ? EndlessLevels : ModeLevels).Add(level);

        public void Add(Coverage other)
        {
            EndlessLevels.UnionWith(other.EndlessLevels);
            ModeLevels.UnionWith(other.ModeLevels);
            HuntsLeft += other.HuntsLeft;
            Restarts += other.Restarts;
            MenusLeft += other.MenusLeft;
            Continues += other.Continues;
            Kills += other.Kills;
            TutorialsSkipped += other.TutorialsSkipped;
            VideosWatched += other.VideosWatched;
            VideosClosed += other.VideosClosed;
        }

        public override string ToString() =>
            $"levels {EndlessLevels.Count} endless, {ModeLevels.Count} level mode; hunts left {HuntsLeft}, restarts {Restarts}, " +
            $"menus {MenusLeft}, continues {Continues}, kills {Kills}, tutorials skipped {TutorialsSkipped}, videos watched {VideosWatched}, closed early {VideosClosed}";
    }
}
