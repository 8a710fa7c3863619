using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.board;

/// <summary>
/// The board object of the play scene: reads the level table, builds each level's board around
/// the player's ship, keeps the pieces by kind and the wrecks, and decides when a level is won.
/// </summary>
/// <remarks>
/// The level table "LV" (one line per level: islands-black-red-blue-ghost-monsters) follows one
/// rule: the enemy count climbs from 2 at level 1 to 20 at level 129 and never falls, except on
/// the levels that bring in a new kind, which show that kind alone and few of it, so that its
/// introduction is easy — red ships at 4, blue at 11 (with its notice), ghost ships at 31 (with
/// theirs); the monster arrives at 21 beside black ships only, with no blue ship so that its own
/// notice is the one shown (a monster alone would leave no ship to sink). The levels after an
/// introduction fold the new kind into the mix. The counts were chosen against a two-turn
/// look-ahead player (the levels bench), whose win rate falls smoothly from all but certain at
/// level 1 to about seven in ten at level 129. Blue ships, whose broadsides answer every step,
/// are what makes the late levels hard; islands, which shelter the player and sink black ships,
/// are what evens out neighbouring levels. No two board lines are the same, so no seed plays the
/// same game on two levels. Every tenth line is a treasure hunt and holds zeros so that line n
/// stays level n, and no line asks for more than 22 pieces, well below the 71 free cells (74 less
/// the three holes).
/// </remarks>
public sealed partial class MapLoader : Behaviour
{
    /// <summary>Half the board's width in cells: coordinates run from -BoardHalf to BoardHalf.</summary>
    public const int BoardHalf = 5;

    /// <summary>Cells with |x| and |y| below this form the start block around the player's ship.</summary>
    public const int StartBlock = 3;

    /// <summary>Placement gives up on a piece after this many refused cells (only a table asking for more pieces than cells gets here).</summary>
    private const int MaxPlacementDraws = 10000;

    public static MapLoader? instance;

    public Template? cannon;
    public Template[] islands = [];
    public Template? tnt;
    public Template? player, redShip, blueShip, ghostShip, blackShip, monster;
    public Template? explose, waterEffect, effectShot;

    public readonly List<Vector3> listPosMoveNext = new(64);
    public string[] mapLevels = [];
    public readonly List<Vector3> listPositionCanShot = new(32);
    // Sized for every cell an escape's check can name, the board's and the threatened cells off
    // it, so a crowded board's escape grows nothing.
    public readonly List<Vector3> listPositionCanNotEsCape = new(256);

    public readonly List<GameObject> Islands = new(16);
    public readonly List<Player> BlackShip = new(16);
    public readonly List<Player> RedShip = new(16);
    public readonly List<Player> BlueShip = new(16);
    public readonly List<Player> GhostShip = new(16);
    public readonly List<Player> Monsters = new(8);
    public readonly List<Vector3> Bomps = new(32);

    public GameObject[] Holes = [];

    /// <summary>The Objects container of the current board.</summary>
    public GameObject? objects;

    public GameObject? bonusLevel;
    public GameObject? Tutorial;

    /// <summary>The object created last by a placement or by <see cref="AddTNT"/>.</summary>
    public GameObject? t;

    public string[] count = new string[7];
    public string[] island = [];

    private readonly List<Player> scratchPieces = new(64);

    private static GameMaster? Master => GameMaster.instance;

    protected override void Awake()
    {
        instance = this;
        // Made with the board: the first landing of a level makes no callback.
        checkPassLevelDelay = CheckPassLevelDelay;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (SoundManager.instance is null && World.Templates.TryGet("SoundManager", out var sound))
            World.Instantiate(sound, Vector3.Zero);

        var text = World.Resources.LoadText("LV");
        if (text is not null) mapLevels = SplitLevelTable(text);
        else World.Log.Warning("The level table \"LV\" is missing; no board can be built.");

        // Level 1 waits for the tutorial, which hands over to StartPlay when it is skipped. A run
        // continued on its stored board goes on where it was: that is no start of level 1.
        if (StaticStrings.CURRENTLEVEL == 1 && !ContinuesStoredBoard && ShowTutorial()) return;
        StartPlay();
    }

    /// <summary>An endless run is continued mid-level, on the board stored with it.</summary>
    private bool ContinuesStoredBoard =>
        StaticStrings.EndlessMode && World.Store.GetInt(StaticStrings.CONTINUE, 0) == 1 && World.Store.GetInt(StaticStrings.STARTLEVEL, 0) == 0;

    /// <summary>
    /// Shows the tutorial instead of a board, as every start of level 1 does (the scene's start, and
    /// Next onto level 1 after the last hunt): the old board or hunt is cleared and the script runs
    /// from its first step. False when the scene has no tutorial.
    /// </summary>
    public bool ShowTutorial()
    {
        if (Tutorial is null) return false;
        bonusLevel?.SetActive(false);
        ResetLevel();
        // Shown again, it starts over from the first step.
        if (Tutorial.ActiveSelf) Tutorial.SetActive(false);
        Tutorial.SetActive(true);
        World.Log.Info("The tutorial plays before level 1.");
        return true;
    }

    /// <summary>
    /// The table's lines, one per level. Empty lines inside stay, so line n is level n; the empty
    /// piece after a final line feed is not a line (it would make a level past the last one).
    /// </summary>
    public static string[] SplitLevelTable(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length > 1 && lines[^1].Trim().Length == 0) lines = lines[..^1];
        return lines;
    }

    /// <summary>Chooses between a stored run, a new board and a treasure hunt for the current level.</summary>
    public void StartPlay()
    {
        Holes = World.FindAllWithTag(Tags.Respawn);
        bool resume = World.Store.GetInt(StaticStrings.CONTINUE, 0) == 1;
        if (resume) Master?.LoadData();

        int lv = StaticStrings.CURRENTLEVEL;
        if (lv > 0 && !StaticStrings.IsTreasureHunt(lv))
        {
            if (!StaticStrings.EndlessMode) LoadLevel(lv);
            else if (!resume)
            {
                StaticStrings.CURRENTLEVEL = 1;
                LoadLevel(1);
            }
            SoundManager.instance?.PlayClip(SoundManager.instance.InGame);
        }
        else
        {
            ShowTreasureHunt(welcome: true);
            if (SoundManager.instance is { } s) s.PlayClip(s.TreasureHunt);
        }
    }

    /// <summary>The treasure-hunt field instead of a board; at the scene's start with its welcome, unless the player ticked it away.</summary>
    public void ShowTreasureHunt(bool welcome)
    {
        ResetLevel();
        bonusLevel?.SetActive(true);
        if (welcome && World.Store.GetInt(StaticStrings.UnshowBewardKey(3), 0) == 0) Master?.ShowMiniGameWelcome();
    }

    /// <summary>Builds the board of level <paramref name="lv"/>.</summary>
    public void LoadLevel(int lv)
    {
        if (StaticStrings.EndlessMode && World.Store.GetInt(StaticStrings.CONTINUE, 0) == 1)
        {
            Master?.LoadData();
            return;
        }
        Span<int> counts = stackalloc int[6];
        BeginBoard(lv, counts);
        PlaceLevelPieces(counts);
        PrewarmPools();
        World.Log.Info($"Level {lv.ToString(CultureInfo.InvariantCulture)} starts on a new board.");
        // A level start may collect once: the old board (or scene) is garbage by the frame's end.
        World.CollectAtFrameEnd();

        if (Master is { } master)
        {
            master.started = true;
            // The new ship's history starts with one record; the score's starts afresh beside it.
            master.ForgetScoreHistory();
            master.LoadLevelBest();
            master.UpdateInfoPanel(0, Vector3.Zero);
        }
    }

    /// <summary>
    /// The start of every board, new or restored: a cleared board, a new Objects container, the
    /// holes looked up, the level's counts read with at most one new-enemy notice, and the
    /// player's ship at the centre.
    /// </summary>
    private void BeginBoard(int lv, Span<int> counts)
    {
        bonusLevel?.SetActive(false);
        ResetLevel();

        objects = World.CreateObject("Objects");
        Holes = World.FindAllWithTag(Tags.Respawn);

        ReadLevelLine(lv, counts);

        if (counts[3] > 0 && World.Store.GetInt(StaticStrings.UnshowBewardKey(0), 0) == 0) Master?.ShowBeward(0);
        else if (counts[5] > 0 && World.Store.GetInt(StaticStrings.UnshowBewardKey(1), 0) == 0) Master?.ShowBeward(1);
        else if (counts[4] > 0 && World.Store.GetInt(StaticStrings.UnshowBewardKey(2), 0) == 0) Master?.ShowBeward(2);

        if (player is not null)
        {
            var ship = World.Instantiate(player, Vector3.Zero, objects);
            if (Master is { } m) m.player = ship.GetBehaviour<Player>();
        }
    }

    /// <summary>Places the level's pieces at random, kind by kind, so later kinds avoid the cells of earlier ones.</summary>
    private void PlaceLevelPieces(ReadOnlySpan<int> counts)
    {
        PlaceIslands(counts[0]);
        PlacePieces(blackShip, counts[1], BlackShip);
        PlacePieces(redShip, counts[2], RedShip);
        PlacePieces(blueShip, counts[3], BlueShip);
        PlacePieces(ghostShip, counts[4], GhostShip);
        PlacePieces(monster, counts[5], Monsters);
    }

    /// <summary>The six counts of a level's line; a missing line or field reads as 0 and is logged.</summary>
    private void ReadLevelLine(int lv, Span<int> counts)
    {
        counts.Clear();
        if (lv < 1 || lv > mapLevels.Length)
        {
            World.Log.Error($"The level table has no line for level {lv}; the board is left empty.");
            return;
        }
        var fields = mapLevels[lv - 1].Split('-');
        for (int i = 0; i < counts.Length; i++)
        {
            if (i < fields.Length && int.TryParse(fields[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
                counts[i] = n;
            else
                World.Log.Error($"Level {lv}: field {i + 1} of the level table is not a count.");
        }
    }

    private void PlaceIslands(int n)
    {
        if (islands.Length == 0) return;
        for (int i = 0; i < n; i++)
        {
            if (!TryDrawFreeCell(out var pos)) return;
            var template = islands[World.Random.Range(0, islands.Length)];
            t = World.Instantiate(template, pos, objects);
            Islands.Add(t);
        }
    }

    private void PlacePieces(Template? template, int n, List<Player> kind)
    {
        if (template is null) return;
        for (int i = 0; i < n; i++)
        {
            if (!TryDrawFreeCell(out var pos)) return;
            t = World.Instantiate(template, pos, objects);
            if (t.GetBehaviour<Player>() is { } piece) kind.Add(piece);
        }
    }

    /// <summary>Draws x then y from -5..4 until the cell is free and outside the start block.</summary>
    private bool TryDrawFreeCell(out Vector3 pos)
    {
        for (int attempt = 0; attempt < MaxPlacementDraws; attempt++)
        {
            int x = World.Random.Range(-BoardHalf, BoardHalf);
            int y = World.Random.Range(-BoardHalf, BoardHalf);
            pos = new Vector3(x, y, 0);
            if (!posAvailable(pos)) continue;
            if (Math.Abs(x) < StartBlock && Math.Abs(y) < StartBlock) continue;
            return true;
        }
        pos = default;
        World.Log.Error("No free cell is left for another piece; the level asks for more pieces than the board holds.");
        return false;
    }

    /// <summary>May a piece be placed at this position: not a corner, not within 0.1 of a piece of any kind or a hole.</summary>
    public bool posAvailable(Vector3 pos)
    {
        if (Math.Abs(pos.X) == BoardHalf && Math.Abs(pos.Y) == BoardHalf) return false;
        for (int i = 0; i < Islands.Count; i++)
            if (Near(Islands[i].Transform.Position, pos, 0.1f)) return false;
        if (NearAny(BlackShip, pos, 0.1f) || NearAny(RedShip, pos, 0.1f) || NearAny(BlueShip, pos, 0.1f)
            || NearAny(GhostShip, pos, 0.1f) || NearAny(Monsters, pos, 0.1f)) return false;
        for (int i = 0; i < Holes.Length; i++)
            if (Alive(Holes[i]) && Near(Holes[i].Transform.Position, pos, 0.1f)) return false;
        return true;
    }

    private static bool Near(Vector3 a, Vector3 b, float tolerance) => Vector3.Distance(a, b) < tolerance;

    private static bool NearAny(List<Player> list, Vector3 pos, float tolerance)
    {
        for (int i = 0; i < list.Count; i++)
            if (Alive(list[i]) && Near(list[i].Transform.Position, pos, tolerance)) return true;
        return false;
    }

    /// <summary>Clears the board: the Objects container with all it holds, the kind lists and the working lists.</summary>
    public void ResetLevel()
    {
        ClearBoard(objects);
        objects = null;
        // The old board's level-pass check is not the new one's.
        CancelInvoke(nameof(CheckPassLevelDelay));
        Islands.Clear();
        BlackShip.Clear();
        RedShip.Clear();
        BlueShip.Clear();
        GhostShip.Clear();
        Monsters.Clear();
        Bomps.Clear();
        listPosMoveNext.Clear();
        listPositionCanShot.Clear();
        listPositionCanNotEsCape.Clear();
    }

    /// <summary>Places a wreck for a sunk ship, unless a monster or island stands there or the cell has one already.</summary>
    public void AddTNT(Vector3 pos, GameObject? ship)
    {
        for (int i = 0; i < Monsters.Count; i++)
            if (Alive(Monsters[i]) && Near(Monsters[i].Transform.Position, pos, 0.4f)) return;
        for (int i = 0; i < Islands.Count; i++)
            if (Alive(Islands[i]) && Near(Islands[i].Transform.Position, pos, 0.4f)) return;
        if (Bomps.Contains(pos)) return;
        if (tnt is null) return;

        t = World.Pool.Take(tnt, pos, objects);
        if (ship?.GetBehaviour<Player>() is { } piece) piece.MakeBompAfterDie = t;
        Bomps.Add(pos);
    }

    // Made once: every landing restarts the timer.
    private Action? checkPassLevelDelay;

    /// <summary>(Re)starts the one-second level-pass timer (game time).</summary>
    public void CheckpassLevel()
    {
        CancelInvoke(nameof(CheckPassLevelDelay));
        Invoke(nameof(CheckPassLevelDelay), checkPassLevelDelay ??= CheckPassLevelDelay, 1f);
    }

    /// <summary>Runs when the level-pass timer expires.</summary>
    public void CheckPassLevelDelay()
    {
        var master = Master;
        if (master is null || master.MatchEnded || !CheckEnemiesCleared()) return;
        // A lost ship with a life left is replaced first; the level passes once the new one is in.
        if (master.ShipLost && StaticStrings.CURRENTLIVESPLAYER > 1)
        {
            CheckpassLevel();
            return;
        }
        master.ShowLevelComplete();
    }

    /// <summary>True when no enemy ship is afloat; monsters never count.</summary>
    public bool CheckEnemiesCleared()
    {
        World.FindObjectsOfType(scratchPieces);
        for (int i = 0; i < scratchPieces.Count; i++)
        {
            var p = scratchPieces[i];
            if (p.typeAI is AIType.Player or AIType.Monster) continue;
            if (p.speedMove != Player.SunkMarker) return false;
        }
        return true;
    }
}
