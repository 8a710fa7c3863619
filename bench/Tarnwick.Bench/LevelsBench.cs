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

        var clock = Stopwatch.StartNew();
        var jobs = LevelJobs.Jobs(options);
        var lines = new List<string>();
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
                if (t.Result.Exit != 0) lines.Add($"X worker exited with {t.Result.Exit}");
            }
        }
        var report = LevelsReport.From(lines, options);
        report.Print(Console.Out, options, clock.Elapsed, workers);
        if (options.Plot is { } plot && report.Rows.Count > 0)
        {
            LevelsPlot.Write(report, plot);
            Console.WriteLine($"the curve: {plot}");
        }
        return report.Errors.Count == 0 ? 0 : 1;
    }

    private static (int Exit, string Output) Worker(string[] args, int worker, int workers)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Tarnwick.Bench.dll" or as the apphost, whichever started this one.
        var self = Environment.GetCommandLineArgs()[0];
        if (self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(self);
        start.ArgumentList.Add("levels");
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--worker", $"{worker}", "--workers", $"{workers}" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
