using System.Diagnostics;

namespace Tarnwick.Bench;

/// <summary>
/// The difficulty of the level table as the look-ahead bot finds it: every board level played
/// over N seeds in level mode, N endless runs from a fresh start, and the random player on the
/// same level seeds. The game's run values are process-wide, so the plays are spread over worker
/// processes of this same program. Prints one row per level and the endless survival curve, and
/// draws both into a PNG.
/// </summary>
public static class LevelsBench
{
    public static int Run(string[] args)
    {
        var options = LevelsOptions.Parse(args);
        if (options.Worker is int worker) return LevelJobs.RunWorker(options, worker);
        if (options.Trace is { } traced)
        {
            Console.WriteLine(LevelJobs.RunJob(traced, options, Console.Out));
            return 0;
        }

        var clock = Stopwatch.StartNew();
        var jobs = LevelJobs.Jobs(options);
        var lines = new List<string>();
        int failed = 0;
        int workers = Math.Max(1, Math.Min(options.Workers, jobs.Count));
        if (options.InProcess)
        {
            lines.AddRange(jobs.Select(j => LevelJobs.RunJob(j, options)));
        }
        else
        {
            var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(() => Worker(args, w, workers))).ToArray();
            Task.WaitAll(tasks);
            foreach (var t in tasks)
            {
                lines.AddRange(t.Result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                if (t.Result.Exit == 0) continue;
                Console.Error.WriteLine(t.Result.Failure("it did not finish its plays"));
                failed++;
            }
        }
        var report = LevelsReport.From(lines, options);
        report.Print(Console.Out, options, clock.Elapsed, workers);
        if (failed > 0 || lines.Count < jobs.Count)
        {
            // An incomplete run must not pass for the table's figures, nor overwrite its curve.
            Console.Error.WriteLine($"levels failed: {failed} of {workers} workers failed and {jobs.Count - lines.Count} of {jobs.Count} plays gave no result, " +
                                    "so the figures above are incomplete and no curve was written");
            return 1;
        }
        if (options.Plot is { } plot && report.Rows.Count > 0)
        {
            LevelsPlot.Write(report, plot);
            Console.WriteLine($"the curve: {plot}");
        }
        return report.Errors.Count == 0 ? 0 : 1;
    }

    private static WorkerResult Worker(string[] args, int worker, int workers) =>
        WorkerProcess.Run($"levels worker {worker}", ["levels", .. args, "--worker", $"{worker}", "--workers", $"{workers}"]);
}
