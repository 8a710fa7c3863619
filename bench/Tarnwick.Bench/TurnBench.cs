using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// Headless figures of the turn loop: the enemies' decisions and one whole enemy turn on a
/// full board of 40 enemies, and how many turns a second the bot plays through the real input
/// path. Nothing here opens a window.
/// </summary>
public static class TurnBench
{
    /// <summary>A board of 40 enemies: islands-black-red-blue-ghost-monsters.</summary>
    private const string FullBoard = "6-12-10-8-6-4";

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) ? r : 2000;
        Decisions(rounds);
        WholeTurns(Math.Max(50, rounds / 10));
        PlayThrough();
        return 0;
    }

    private static GameHarness FullGame(ulong seed)
    {
        var game = new GameHarness(seed, levelTable: "1-1-0-0-0-0\n" + FullBoard + "\n").StartLevel(2);
        game.Tick(2);
        return game;
    }

    /// <summary>Every enemy's choice of direction, as its turn makes it, without the step that follows.</summary>
    private static void Decisions(int rounds)
    {
        var game = FullGame(3);
        var board = game.Board;
        var enemies = game.Pieces().Where(p => p.typeAI != AIType.Player).ToList();
        void OneTurn()
        {
            board.listPosMoveNext.Clear();
            for (int i = 0; i < enemies.Count; i++)
            {
                var p = enemies[i];
                _ = p.typeAI switch
                {
                    AIType.BlackEnemy => p.GetDirectNextMove(false),
                    AIType.Monster => p.GetDirectNextMoveMonster(),
                    _ => p.GetDirectMoveNext(),
                };
            }
        }
        for (int i = 0; i < 200; i++) OneTurn(); // warm up the JIT
        var samples = new double[rounds];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            OneTurn();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(samples);
        Console.WriteLine($"enemy decisions, {enemies.Count} enemies: median {samples[rounds / 2]:F1} µs, p90 {samples[rounds * 9 / 10]:F1} µs per turn, {allocated / (double)rounds:F1} bytes allocated per turn");
    }

    /// <summary>One enemy turn from the call to its end: decisions, steps begun, and every landing check once the steps end.</summary>
    private static void WholeTurns(int rounds)
    {
        var samples = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var game = FullGame((ulong)(100 + i));
            long t0 = Stopwatch.GetTimestamp();
            game.Master.MoveEnemies();
            // One long frame ends every step at once: no animation, the landing checks all run.
            game.World.Tick(1f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(samples);
        Console.WriteLine($"whole enemy turn, 40 enemies (decisions, steps, landing checks, no animation): median {samples[rounds / 2]:F0} µs, p90 {samples[rounds * 9 / 10]:F0} µs");
    }

    /// <summary>The bot plays levels 2 to 9 through swipes and double taps for a fixed number of turns.</summary>
    private static void PlayThrough()
    {
        const int Turns = 400;
        var game = new GameHarness(seed: 20240607).StartLevel(2);
        var bot = new Bot(game);
        int turns = 0, guard = 0;
        long t0 = Stopwatch.GetTimestamp();
        while (turns < Turns && guard++ < Turns * 20)
        {
            if (game.Master.isLevelComplete)
            {
                if (StaticStrings.CURRENTLEVEL >= 9) StaticStrings.CURRENTLEVEL = 1;
                game.Master.NextLevel();
                bot.Tick();
                continue;
            }
            if (game.Master.isGameOver)
            {
                game.Master.Restart();
                while (game.World.Scenes.Loading is not null || !game.Master.started) bot.Tick();
                continue;
            }
            if (bot.PlayTurn()) turns++;
            else bot.Tick();
        }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Console.WriteLine($"bot play-through: {turns} turns in {bot.Frames} frames, {turns / seconds:F0} turns/s, {bot.Frames / seconds:F0} frames/s headless ({bot.Frames / 60.0 / seconds:F0}× real time)");
    }
}
