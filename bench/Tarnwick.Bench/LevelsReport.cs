/*
 * Gathers the result lines of LevelJobs.RunJob into figures per level and per endless run, prints
 * them and judges them against the table's targets. From does the parsing and must run first: it
 * groups the bot's plays into Rows in rising level order and sorts Runs by seed, so the order in
 * which workers deliver their lines does not matter. Dips, Stretches and Targets rely on that row
 * order. Print calls them all and closes with the error lines, whose count LevelsBench turns into
 * the exit code. NaN stands for a figure that has no data, and the printout shows it as a dash.
 */
using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Game;
using Tarnwick.Game.board;

namespace Tarnwick.Bench;

/// <summary>The figures of one board level over its seeds.</summary>
public sealed record LevelRow(int Level, string Line, int Plays, int Won, int Lost, int Capped, int LostEarly,
    double MedianTurns, double P90Turns, double MeanPoints, int RandomPlays, int RandomWon)
{
    /// <summary>
    /// Never NaN, so Dips and the 50 % checks can compare it directly; rows made by From hold at
    /// least one play anyway.
    /// </summary>
    public double WinRate => Plays == 0 ? 0 : 100.0 * Won / Plays;
    /// <summary>
    /// NaN keeps a level the random player did not play apart from one where it won nothing, which
    /// is 0.
    /// </summary>
    public double RandomWinRate => RandomPlays == 0 ? double.NaN : 100.0 * RandomWon / RandomPlays;
}

/// <summary>The levels bench's results gathered from the workers' lines, and their printout.</summary>
public sealed class LevelsReport
{
    /// <summary>Losses within this many turns count as decided by the opening.</summary>
    public const int EarlyTurns = 3;

    /// <summary>A level may lie this many points under the mean of its four neighbours at most.</summary>
    public const double DipLimit = 10;

    public List<LevelRow> Rows { get; } = new();
    public List<EndlessRun> Runs { get; } = new();
    public List<string> Errors { get; } = new();

    /// <summary>The level plays stopped at the turn cap, for replaying with --trace.</summary>
    public List<LevelPlay> CappedPlays { get; } = new();

    /// <summary>The table's lines: the given table, or the game's own.</summary>
    public static string[] TableLines(string? table)
    {
        // The embedded text is loaded only when no table was given; a given one is used as it is.
        table ??= new EmbeddedResources(typeof(TarnwickGame).Assembly).LoadText("LV") ?? "";
        return MapLoader.SplitLevelTable(table).Select(l => l.Trim()).ToArray();
    }

    public static LevelsReport From(IEnumerable<string> lines, LevelsOptions options)
    {
        var report = new LevelsReport();
        var plays = new List<LevelPlay>();
        var random = new List<(int Level, PlayEnd End)>();
        foreach (var line in lines)
        {
            var f = line.Split(' ');
            switch (f[0])
            {
                case "P":
                    // Fields follow the P line of RunJob: "P 12 3 Won 18 450" is level 12, seed 3,
                    // won after 18 turns with 450 points. The end travels as the enum's name, so
                    // renaming a PlayEnd member changes both sides together.
                    plays.Add(new LevelPlay(Int(f[1]), ulong.Parse(f[2], CultureInfo.InvariantCulture), Enum.Parse<PlayEnd>(f[3]), Int(f[4]), Int(f[5])));
                    break;
                case "R":
                    // The seed in f[2] is skipped, as random plays are only counted by level.
                    random.Add((Int(f[1]), Enum.Parse<PlayEnd>(f[3])));
                    break;
                case "E":
                    // "E 4 61 0 900 5 2" is seed 4, last level 61, not capped, 900 turns, 5 items
                    // used and 2 undos.
                    report.Runs.Add(new EndlessRun(ulong.Parse(f[1], CultureInfo.InvariantCulture), Int(f[2]), f[3] == "1", Int(f[4]), Int(f[5]), Int(f[6])));
                    break;
                // Takes the X lines of failed jobs and workers and also any other text a worker
                // wrote, so stray output makes the bench report failure.
                default:
                    report.Errors.Add(line);
                    break;
            }
        }
        var table = TableLines(options.Table);
        foreach (var g in plays.GroupBy(p => p.Level).OrderBy(g => g.Key))
        {
            var all = g.ToList();
            // Only won plays enter the turn percentiles, since a lost or capped play says nothing
            // of how long a win takes. They are sorted here because Percentile expects it.
            var wins = all.Where(p => p.End == PlayEnd.Won).Select(p => (double)p.Turns).Order().ToList();
            var lost = all.Where(p => p.End == PlayEnd.Lost).ToList();
            // Random results join a row only where the bot played the level too; without a P line
            // there is no row to carry them.
            var rnd = random.Where(r => r.Level == g.Key).ToList();
            // Levels count from 1 and the table from 0, so level 1 is table[0]. A level past the
            // table's end shows "?". The mean points further on cover all the bot's plays, not
            // just the wins.
            report.Rows.Add(new LevelRow(g.Key, g.Key <= table.Length ? table[g.Key - 1] : "?", all.Count, wins.Count, lost.Count,
                all.Count(p => p.End == PlayEnd.Capped), lost.Count(p => p.Turns <= EarlyTurns),
                Percentile(wins, 50), Percentile(wins, 90), all.Average(p => p.Points),
                rnd.Count, rnd.Count(r => r.End == PlayEnd.Won)));
        }
        report.Runs.Sort((a, b) => a.Seed.CompareTo(b.Seed));
        report.CappedPlays.AddRange(plays.Where(p => p.End == PlayEnd.Capped).OrderBy(p => p.Level).ThenBy(p => p.Seed));
        return report;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The p-th percentile of sorted values (nearest rank); NaN for none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        // Five values at p = 50 give ceil(2.5) = 3, so the third value; four give rank 2, the
        // lower of the middle pair, with no averaging. The clamp keeps p = 0, which gives rank 0,
        // on the first value.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>Share of the endless runs that reached a level (started it).</summary>
    public double Reached(int level) => Runs.Count == 0 ? double.NaN : 100.0 * Runs.Count(r => r.LastLevel >= level) / Runs.Count;

    /// <summary>Levels whose win rate lies more than <see cref="DipLimit"/> points under the mean of the two board levels on each side.</summary>
    public List<(LevelRow Row, double Neighbours)> Dips()
    {
        var dips = new List<(LevelRow, double)>();
        for (int i = 0; i < Rows.Count; i++)
        {
            var near = new List<double>();
            // Neighbours are taken by position in Rows, not by level number, so a level without a
            // row is stepped over. At the ends there are fewer: the first row has just the two
            // after it.
            for (int k = i - 2; k <= i + 2; k++)
                if (k != i && k >= 0 && k < Rows.Count) near.Add(Rows[k].WinRate);
            // A lone row is compared with itself and so cannot be a dip. With neighbours at 90,
            // 88, 86 and 84 the mean is 87: a rate of 76 is a dip, 77 is not.
            double mean = near.Count == 0 ? Rows[i].WinRate : near.Average();
            if (Rows[i].WinRate < mean - DipLimit) dips.Add((Rows[i], mean));
        }
        return dips;
    }

    public void Print(TextWriter w, LevelsOptions o, TimeSpan elapsed, int workers)
    {
        string F(double v, string format = "F0") => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
        w.WriteLine($"levels {o.FirstLevel}-{o.LastLevel}, {o.Seeds} seeds a level in level mode, {o.Runs} endless runs" +
                    $"{(o.TablePath is null ? "" : $", table {o.TablePath}")}: {elapsed.TotalSeconds:F0} s on {workers} workers");
        w.WriteLine("look-ahead bot, two turns deep; line = islands-black-red-blue-ghost-monsters; turns to win: median and 90th percentile;");
        w.WriteLine($"early = losses in the first {EarlyTurns} turns of all losses; capped = games stopped after {LevelPlays.TurnCap} turns");
        w.WriteLine("level  line            won    turns  p90  points  early  capped  random");
        foreach (var r in Rows)
        {
            // The invariant culture is passed for the whole row, so the printout does not change
            // with the machine's settings.
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level,5}  {r.Line,-14} {F(r.WinRate),4} %  {F(r.MedianTurns),5} {F(r.P90Turns),4}  {F(r.MeanPoints),6}  {(r.Lost == 0 ? "-" : $"{r.LostEarly}/{r.Lost}"),5}  {r.Capped,6}  {(r.RandomPlays == 0 ? "-" : F(r.RandomWinRate) + " %"),6}"));
        }
        if (Rows.Count > 0)
        {
            // The totals are summed over plays, so the overall rate weighs each play alike and is
            // not a mean of the level rates.
            int plays = Rows.Sum(r => r.Plays), won = Rows.Sum(r => r.Won), lost = Rows.Sum(r => r.Lost), early = Rows.Sum(r => r.LostEarly);
            w.WriteLine($"all levels: the bot won {100.0 * won / plays:F1} % of {plays} plays; {(lost == 0 ? 0 : 100.0 * early / lost):F0} % of its losses came in the first {EarlyTurns} turns; {Rows.Sum(r => r.Capped)} plays capped");
            if (CappedPlays.Count > 0) w.WriteLine("capped plays (level seed, replay with --trace \"P level seed\"): " + string.Join(", ", CappedPlays.Select(p => $"{p.Level} {p.Seed}")));
            int rPlays = Rows.Sum(r => r.RandomPlays);
            if (rPlays > 0) w.WriteLine($"the random player on the same seeds: won {100.0 * Rows.Sum(r => r.RandomWon) / rPlays:F1} % of {rPlays} plays");
            var dips = Dips();
            w.WriteLine($"levels more than {DipLimit:F0} points under the mean of their four neighbours: {(dips.Count == 0 ? "none" : string.Join(", ", dips.Select(d => $"{d.Row.Level} ({d.Row.WinRate:F0} % beside {d.Neighbours:F0} %)")))}");
            // Exactly 50 % is not listed, which agrees with the target below that asks for at
            // least 50.
            var under = Rows.Where(r => r.WinRate < 50).Select(r => r.Level.ToString(CultureInfo.InvariantCulture)).ToList();
            w.WriteLine($"levels under 50 %: {(under.Count == 0 ? "none" : string.Join(", ", under))}");
            w.WriteLine($"win rate by stretch of ten levels: {string.Join("  ", Stretches(r => r.WinRate))}");
            w.WriteLine($"median turns to win by stretch:    {string.Join("  ", Stretches(r => r.MedianTurns))}");
        }
        if (Runs.Count > 0)
        {
            var last = Runs.Select(r => (double)r.LastLevel).Order().ToList();
            // A run that survived everything carries the last level plus one, so with the default
            // of 130 the median can read 131.
            w.WriteLine($"endless runs (3 lives, the run's items): median last level {F(Percentile(last, 50))}, {Runs.Count(r => r.LastLevel >= 60)} of {Runs.Count} reached level 60, " +
                        $"{Runs.Count(r => r.Capped)} capped; items used {Runs.Average(r => r.ItemsUsed):F1} and undos {Runs.Average(r => r.Undos):F1} a run");
            w.WriteLine("where each run ended (seed: level, c = capped): " + string.Join("  ", Runs.Select(r => $"{r.Seed}: {r.LastLevel}{(r.Capped ? "c" : "")}")));
            w.WriteLine("survival curve, runs that reached a level:");
            // The sampled levels are 1, 10, 20 and so on up to 130.
            w.WriteLine("  " + string.Join("  ", Enumerable.Range(1, 13).Select(k => k * 10).Prepend(1).Select(l => $"{l}: {F(Reached(l))} %")));
        }
        foreach (var line in Targets(o)) w.WriteLine(line);
        foreach (var e in Errors) w.WriteLine(e);
    }

    /// <summary>The table's targets that this run can judge, each with its figure and whether it held.</summary>
    public IEnumerable<string> Targets(LevelsOptions o)
    {
        static string Held(bool held) => held ? "held" : "NOT HELD";
        // With no results there is not even a heading; Print then shows just the errors after its
        // table header.
        if (Rows.Count == 0 && Runs.Count == 0) yield break;
        yield return "targets:";
        if (Rows.Count > 0)
        {
            var first = Rows[0];
            var last = Rows[^1];
            // Judged only when the rows span the full range, since a partial run such as 5-20 has
            // neither end to measure.
            if (first.Level == 1 && last.Level == 129)
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"  win rate from about 100 % at level 1 ({first.WinRate:F0} %) to 65-75 % at level 129 ({last.WinRate:F0} %): {Held(first.WinRate >= 95 && last.WinRate is >= 65 and <= 75)}");
            yield return $"  no level more than {DipLimit:F0} points under the mean of its four neighbours: {Held(Dips().Count == 0)}";
            yield return $"  no level under 50 %: {Held(Rows.All(r => r.WinRate >= 50))}";
            // Integer division puts levels 1-9 in stretch 0, 10-19 in 1 and 120-129 in 12. Each
            // stretch gets the mean of its levels' medians, or NaN if none of its levels was won.
            var turns = Rows.GroupBy(r => r.Level / 10).Select(g => g.Select(r => r.MedianTurns).Where(t => !double.IsNaN(t)).DefaultIfEmpty(double.NaN).Average()).ToList();
            // Each stretch is compared with the next after rounding to whole turns, so 12.4
            // followed by 11.6 holds (12 and 12) while 12.4 followed by 11.4 does not. A pair with
            // a NaN passes.
            bool rising = turns.Zip(turns.Skip(1)).All(p => double.IsNaN(p.First) || double.IsNaN(p.Second) || Math.Round(p.Second) >= Math.Round(p.First));
            yield return $"  median turns to win never fall from one stretch of ten levels to the next: {Held(rising)}";
            var lines = Rows.Select(r => r.Line).ToList();
            // Compares the trimmed text, so two levels shown as "?" also count as equal.
            yield return $"  no two board lines equal: {Held(lines.Distinct().Count() == lines.Count)}";
        }
        // Runs stopped before level 60 could not meet this target, so it is left out for them.
        if (Runs.Count > 0 && o.EndlessTo >= 60)
        {
            int reached = Runs.Count(r => r.LastLevel >= 60);
            // Doubling keeps the test in whole numbers: 20 of 40 holds, 3 of 7 does not, as 6 is
            // less than 7.
            yield return $"  endless runs that reach level 60, at least half: {reached} of {Runs.Count}: {Held(2 * reached >= Runs.Count)}; {Runs.Count(r => r.Capped)} ended at the turn cap";
        }
    }

    /// <summary>The mean of a figure over each stretch of ten levels (1-9, 11-19, ...).</summary>
    private IEnumerable<string> Stretches(Func<LevelRow, double> figure) =>
        Rows.GroupBy(r => r.Level / 10).Select(g =>
        {
            // Levels without a figure are dropped so that one NaN does not spoil the mean of its
            // stretch; a stretch with none left prints a dash.
            var v = g.Select(figure).Where(x => !double.IsNaN(x)).ToList();
            return $"{g.Key * 10,3}+ {(v.Count == 0 ? "-" : v.Average().ToString("F0", CultureInfo.InvariantCulture))}";
        });
}
