/*
 * Turns a set of bench options into an ordered list of text jobs and plays them one at a time
 * through LevelPlays. A job is a letter and its numbers parted by spaces, and its answer is one
 * line that LevelsReport.From splits again, so the field order here and there must agree. A worker
 * process rebuilds the whole list from its arguments and plays only its own share, which works
 * because the list depends on nothing but the options. Parse serves both the parent, where Worker
 * stays null, and the workers.
 */
using System.Globalization;
using Tarnwick.Game.progress;

namespace Tarnwick.Bench;

/// <summary>The plays of the levels bench as one-line jobs and results, so worker processes can share them out.</summary>
public static class LevelJobs
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The plays of one run, longest first so the workers finish together: endless runs, level plays, random plays.</summary>
    public static List<string> Jobs(LevelsOptions o)
    {
        var jobs = new List<string>();
        for (int s = 1; s <= o.Runs; s++) jobs.Add($"E {s}");
        // Both ends count, so 5 to 20 gives 16 levels before the treasure hunts drop out; those
        // get no P or R jobs.
        var levels = Enumerable.Range(o.FirstLevel, o.LastLevel - o.FirstLevel + 1).Where(l => !StaticStrings.IsTreasureHunt(l)).ToList();
        for (int s = 1; s <= o.Seeds; s++)
            foreach (int l in levels) jobs.Add($"P {l} {s}");
        if (o.Random)
            for (int s = 1; s <= o.Seeds; s++)
                foreach (int l in levels) jobs.Add($"R {l} {s}");
        return jobs;
    }

    public static int RunWorker(LevelsOptions o, int worker)
    {
        var jobs = Jobs(o);
        // Shares are dealt by stride: with 3 workers, worker 1 takes jobs 1, 4, 7 and so on, which
        // spreads the endless runs at the head of the list over the workers. Worker numbers start
        // at 0.
        for (int i = worker; i < jobs.Count; i += o.Workers) Console.WriteLine(RunJob(jobs[i], o));
        return 0;
    }

    /// <summary>Plays one job and answers with its result line.</summary>
    public static string RunJob(string job, LevelsOptions o)
    {
        var table = o.Table;
        var f = job.Split(' ');
        try
        {
            switch (f[0])
            {
                case "E":
                {
                    var r = LevelPlays.PlayEndless(ulong.Parse(f[1], Inv), o.EndlessTo, table);
                    return $"E {r.Seed} {r.LastLevel} {(r.Capped ? 1 : 0)} {r.Turns} {r.ItemsUsed} {r.Undos}";
                }
                case "P":
                {
                    var p = LevelPlays.PlayLevel(int.Parse(f[1], Inv), ulong.Parse(f[2], Inv), table);
                    return $"P {p.Level} {p.Seed} {p.End} {p.Turns} {p.Points}";
                }
                default:
                {
                    var end = LevelPlays.PlayRandom(int.Parse(f[1], Inv), ulong.Parse(f[2], Inv), table);
                    return $"R {f[1]} {f[2]} {end}";
                }
            }
        }
        catch (Exception e)
        {
            // An exception costs only its own job. Newlines in the message are replaced and just
            // the first stack line is kept, because the reader takes each output line as one
            // result.
            return $"X {job}: {e.GetType().Name}: {e.Message.Replace('\n', ' ')} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }
    }
}

/// <summary>The options of the levels bench.</summary>
public sealed class LevelsOptions
{
    public int Seeds { get; init; } = 40;
    public int Runs { get; init; } = 40;
    public int FirstLevel { get; init; } = 1;
    public int LastLevel { get; init; } = 129;
    public int Workers { get; init; } = Environment.ProcessorCount;
    public bool Random { get; init; } = true;
    public bool InProcess { get; init; }

    /// <summary>The last level an endless run plays; one that finishes it counts as past it.</summary>
    public int EndlessTo { get; init; } = 130;
    public string? Plot { get; init; } = "docs/levels.png";

    /// <summary>A level table to play instead of the game's (its text), for trying a new one.</summary>
    public string? Table { get; init; }
    public string? TablePath { get; init; }
    public int? Worker { get; init; }

    public static LevelsOptions Parse(string[] args)
    {
        string? Value(string name)
        {
            // The last occurrence wins, so the --workers that LevelsBench appends overrides one
            // the user gave. A name at the very end has no value and gives null.
            int i = Array.LastIndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        // A missing or unreadable number falls back quietly, unlike in --levels and --worker,
        // where int.Parse throws.
        int Int(string name, int fallback) => Value(name) is { } v && int.TryParse(v, CultureInfo.InvariantCulture, out int n) ? n : fallback;

        // Read ahead of the initializer because --runs falls back to it: --seeds 10 alone also
        // means 10 endless runs.
        int seeds = Int("--seeds", 40);
        int first = 1, last = 129;
        if (Value("--levels") is { } range)
        {
            var parts = range.Split('-');
            first = int.Parse(parts[0], CultureInfo.InvariantCulture);
            // A lone number is a range of one level: 7 gives 7 to 7.
            last = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : first;
        }
        var tablePath = Value("--table");
        return new LevelsOptions
        {
            Seeds = seeds,
            Runs = Int("--runs", seeds),
            FirstLevel = first,
            LastLevel = last,
            Workers = Math.Max(1, Int("--workers", Environment.ProcessorCount)),
            Random = !args.Contains("--no-random"),
            InProcess = args.Contains("--in-process"),
            EndlessTo = Int("--endless-to", 130),
            Plot = args.Contains("--no-plot") ? null : Value("--plot") ?? "docs/levels.png",
            TablePath = tablePath,
            Table = tablePath is null ? null : File.ReadAllText(tablePath),
            Worker = Value("--worker") is { } w ? int.Parse(w, CultureInfo.InvariantCulture) : null,
        };
    }
}
