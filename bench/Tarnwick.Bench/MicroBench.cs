using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>The micro figures, measured with BenchmarkDotNet: `micro` runs them all (its own options follow, e.g. --filter *Store*).</summary>
public static class MicroBench
{
    public static int Run(string[] args)
    {
        BenchmarkSwitcher.FromTypes([typeof(EnemyTurnBenchmarks), typeof(StoreBenchmarks), typeof(TextLayoutBenchmarks), typeof(LevelSelectBenchmarks)]).Run(args);
        return 0;
    }
}

/// <summary>One enemy turn on a board of 40 enemies: the decisions alone, and the whole turn with its steps and landing checks.</summary>
[MemoryDiagnoser]
public class EnemyTurnBenchmarks
{
    /// <summary>A board of 40 enemies: islands-black-red-blue-ghost-monsters.</summary>
    private const string FullBoard = "6-12-10-8-6-4";

    private GameHarness game = null!;
    private List<Player> enemies = null!;

    private static GameHarness FullGame(ulong seed)
    {
        var g = new GameHarness(seed, levelTable: "1-1-0-0-0-0\n" + FullBoard + "\n").StartLevel(2);
        g.Tick(2);
        return g;
    }

    [GlobalSetup(Target = nameof(Decisions))]
    public void SetUpDecisions()
    {
        game = FullGame(3);
        enemies = game.Pieces().Where(p => p.typeAI != AIType.Player).ToList();
    }

    /// <summary>Every enemy's choice of direction, as its turn makes it, without the step that follows.</summary>
    [Benchmark]
    public int Decisions()
    {
        game.Board.listPosMoveNext.Clear();
        int sum = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i];
            sum += p.typeAI switch
            {
                AIType.BlackEnemy => p.GetDirectNextMove(false),
                AIType.Monster => p.GetDirectNextMoveMonster(),
                _ => p.GetDirectMoveNext(),
            };
        }
        return sum;
    }

    [IterationSetup(Target = nameof(WholeTurn))]
    public void SetUpTurn() => game = FullGame(100);

    /// <summary>The turn from its call to its end: one long frame ends every step at once, so every landing check runs.</summary>
    [Benchmark]
    public void WholeTurn()
    {
        game.Master.MoveEnemies();
        game.World.Tick(1f);
    }
}

/// <summary>
/// The preference store with a save the size of a long-played game's: its whole write (temporary
/// file, flush, rename, as at exit), and the main loop's share of a write made off it, the copy of the values handed over in Poll.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = "", handOverFolder = "";
    private FilePreferenceStore store = null!, handOver = null!;
    private int round;
    private double now;

    [GlobalSetup]
    public void SetUp()
    {
        folder = Path.Combine(Path.GetTempPath(), "tarnwick-bench-" + Guid.NewGuid().ToString("N"));
        handOverFolder = folder + "-handover";
        store = Filled(new FilePreferenceStore(folder, new Log()));
        store.Save();
        // The worker is never run: what is measured is the frame's part alone.
        handOver = Filled(new FilePreferenceStore(handOverFolder, new Log()) { RunInBackground = _ => { } });
    }

    /// <summary>A player well into the game: stars and bests of every level, the stored run and board.</summary>
    private static FilePreferenceStore Filled(FilePreferenceStore s)
    {
        for (int level = 1; level <= 130; level++)
        {
            s.SetInt("LevelStars_" + level, level % 4);
            s.SetInt("HighScore_" + level, level * 37);
        }
        s.SetString("BlackShip", string.Concat(Enumerable.Repeat("/3|-4|1|2", 12)));
        return s;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        store.Dispose();
        handOver.Dispose();
        Directory.Delete(folder, recursive: true);
        Directory.Delete(handOverFolder, recursive: true);
    }

    [Benchmark]
    public void Save()
    {
        store.SetInt("coins", round++);
        store.Save();
    }

    [Benchmark]
    public void DueWriteInTheFrame()
    {
        handOver.SetInt("coins", round++);
        now += FilePreferenceStore.SaveDelay;
        handOver.Poll(now);
    }
}

/// <summary>Text mark-up parsed into coloured runs, and a panel's widget tree laid out into the draw list.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private readonly TextMarkup markup = new();
    private readonly List<TextRun> runs = new(8);
    private readonly List<UiDrawItem> items = new(128);
    private World world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var game = new GameHarness(seed: 4).StartLevel(2);
        game.Tick(2);
        world = game.World;
    }

    [Benchmark]
    public int ItemCounterMarkup()
    {
        markup.ParseInto("<color=#16ea00>3</color><color=#dcad21>+12</color>", runs);
        return runs.Count;
    }

    /// <summary>The play scene's whole canvas: the info panel, the item buttons, the notice and the end panels.</summary>
    [Benchmark]
    public int PlaySceneDrawList()
    {
        world.UI.GetDrawList(items);
        return items.Count;
    }
}
