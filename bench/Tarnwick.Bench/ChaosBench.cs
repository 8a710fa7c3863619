using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The long form of the random-play test: thousands of seeds of random play at random moments,
/// each checked after every frame. The game's run values are process-wide, so the seeds are
/// spread over worker processes of this same program, one range each. Prints every seed that
/// broke a rule (replay one with --from N --to N) and exits 1 if any did, and what the seeds
/// went through: the levels played in each mode, the hunts left, restarts, menus, continues and
/// killed processes.
/// </summary>
public static class ChaosBench
{
    public static int Run(string[] args)
    {
        int seeds = Option(args, "--seeds", 5000);
        int frames = Option(args, "--frames", 2400);
        int from = Option(args, "--from", 0);
        int to = Option(args, "--to", 0);
        if (from > 0) return RunRange((ulong)from, (ulong)Math.Max(from, to), frames);

        int workers = Math.Max(1, Option(args, "--workers", Environment.ProcessorCount));
        var clock = Stopwatch.StartNew();
        var jobs = new List<Task<WorkerResult>>();
        int per = (seeds + workers - 1) / workers;
        for (int start = 1; start <= seeds; start += per)
        {
            int first = start, last = Math.Min(seeds, start + per - 1);
            jobs.Add(Task.Run(() => Worker(first, last, frames)));
        }
        Task.WaitAll(jobs);
        int broken = 0, actions = 0, won = 0, lost = 0, failed = 0;
        var seen = new RandomPlayer.Coverage();
        foreach (var job in jobs)
        {
            bool totalled = false;
            foreach (var line in job.Result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.StartsWith("total ", StringComparison.Ordinal))
                {
                    totalled = true;
                    var f = line.Split(' ');
                    actions += int.Parse(f[1], CultureInfo.InvariantCulture);
                    won += int.Parse(f[2], CultureInfo.InvariantCulture);
                    lost += int.Parse(f[3], CultureInfo.InvariantCulture);
                }
                else if (line.StartsWith("seen ", StringComparison.Ordinal)) ReadCoverage(line, seen);
                else
                {
                    Console.WriteLine(line);
                    broken++;
                }
            }
            // Exit 1 with its total is a worker that found broken seeds; anything else did not play its range.
            if (job.Result.Exit is not (0 or 1) || !totalled)
            {
                Console.Error.WriteLine(job.Result.Failure(totalled ? "it crashed" : "it printed no total"));
                failed++;
            }
        }
        Console.WriteLine($"random play: {seeds} seeds of {frames} frames in {clock.Elapsed.TotalSeconds:F0} s on {workers} workers: " +
                          $"{actions} actions, {won} levels won, {lost} games lost, {broken} seeds broke a rule");
        Console.WriteLine($"went through: {seen}");
        if (failed > 0)
        {
            Console.Error.WriteLine($"chaos failed: {failed} of {jobs.Count} workers did not finish their seeds, so the figures above are incomplete");
            return 1;
        }
        return broken == 0 ? 0 : 1;
    }

    private static int RunRange(ulong first, ulong last, int frames)
    {
        int actions = 0, won = 0, lost = 0, broken = 0;
        var seen = new RandomPlayer.Coverage();
        for (ulong seed = first; seed <= last; seed++)
        {
            RandomPlayer player;
            try
            {
                player = RandomPlayer.PlaySeed(seed, frames);
            }
            catch (Exception e)
            {
                Console.WriteLine($"seed {seed}: the game threw {e.GetType().Name}: {e.Message}");
                broken++;
                continue;
            }
            if (player.Violation is { } v)
            {
                Console.WriteLine(v);
                broken++;
            }
            actions += player.Actions;
            won += player.LevelsWon;
            lost += player.GamesLost;
            seen.Add(player.Seen);
        }
        Console.WriteLine($"seen {string.Join(',', seen.EndlessLevels)} {string.Join(',', seen.ModeLevels)} " +
                          $"{seen.HuntsLeft} {seen.Restarts} {seen.MenusLeft} {seen.Continues} {seen.Kills} {seen.TutorialsSkipped} {seen.VideosWatched} {seen.VideosClosed}");
        Console.WriteLine($"total {actions} {won} {lost}");
        return broken == 0 ? 0 : 1;
    }

    /// <summary>A worker's "seen" line: endless levels, level-mode levels, then the eight counts.</summary>
    private static void ReadCoverage(string line, RandomPlayer.Coverage seen)
    {
        var f = line.Split(' ');
        var part = new RandomPlayer.Coverage();
        foreach (var n in f[1].Split(',', StringSplitOptions.RemoveEmptyEntries)) part.EndlessLevels.Add(int.Parse(n, CultureInfo.InvariantCulture));
        foreach (var n in f[2].Split(',', StringSplitOptions.RemoveEmptyEntries)) part.ModeLevels.Add(int.Parse(n, CultureInfo.InvariantCulture));
        part.HuntsLeft = int.Parse(f[3], CultureInfo.InvariantCulture);
        part.Restarts = int.Parse(f[4], CultureInfo.InvariantCulture);
        part.MenusLeft = int.Parse(f[5], CultureInfo.InvariantCulture);
        part.Continues = int.Parse(f[6], CultureInfo.InvariantCulture);
        part.Kills = int.Parse(f[7], CultureInfo.InvariantCulture);
        part.TutorialsSkipped = int.Parse(f[8], CultureInfo.InvariantCulture);
        part.VideosWatched = int.Parse(f[9], CultureInfo.InvariantCulture);
        part.VideosClosed = int.Parse(f[10], CultureInfo.InvariantCulture);
        seen.Add(part);
    }

    private static WorkerResult Worker(int first, int last, int frames) =>
        WorkerProcess.Run($"the worker of seeds {first}-{last}", ["chaos", "--from", $"{first}", "--to", $"{last}", "--frames", $"{frames}"]);

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
