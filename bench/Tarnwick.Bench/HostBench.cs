using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarnwick.Bench;

/// <summary>
/// Runs the built game as a whole process beside a bare Raylib-cs window of our own (BareWindow),
/// both measured the same way in the same run, their runs interleaved so both see the same
/// machine, and reads back what each logs and profiles. Medians, because a shared machine has
/// outliers; steady state only where start-up would blur the figure. Every figure is printed with
/// the exact command that produced it.
/// </summary>
public static partial class HostBench
{
    private const double FirstFrameAim = 1.15, PeakAim = 1.2, UpdateAimMs = 0.2, RestCpuAim = 10;

    // Play against the bare window: CPU, ambient CPU and the memory after minutes of play.
    private const double PlayCpuAim = 1.5, AmbientAim = 0.5, PlayRssAim = 1.25;

    // The play run: a move or a shot at this steady pace, as a player who thinks a little plays.
    private const double PlaySeconds = 0.7;

    // How often the play run's memory is read from /proc.
    private static readonly TimeSpan RssEvery = TimeSpan.FromSeconds(2);

    /// <summary>A frame of 60 a second, and the frames a second that meet it.</summary>
    private const double FrameBudgetMs = 1000.0 / 60, FpsAim = 58;

    // The idle run: long enough for the opening, the ambient seconds, the easing and ten seconds at rest.
    private const int IdleFrames = 960;

    // Frames at the start of a stretch of one pace left out of its figure (the change settling).
    private const int SpanLead = 30;

    // The bare window's and the minimized run's length, and the frames the profile counts as start-up.
    private const int SteadyFrames = 600, WarmupFrames = 60;

    // The turns run: long enough for some thirty turns, a key every this many seconds.
    private const int TurnFrames = 900;
    private const double KeySeconds = 0.4;

    // Moves and broadsides round the board; Return restarts after a game over and presses the level-end button.
    private static readonly string[] TurnKeys = ["Right", "Down", "space", "Left", "Up", "Return", "Right", "Up", "space", "Left", "Down", "Return"];

    // Frames left out of the per-frame figures: start-up, first-use JIT and GL shader compiles.
    private const int SkipFrames = 120;

    // The ambient rates tried with --rates, against the one the pacing chose.
    private static readonly int[] AmbientRates = [15, 20, 24, 30];

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        string? root = FindRepoRoot();
        string? Built(string option, string relative) => Option(args, option) ?? (root is null ? null : Path.Combine(root, relative));
        string? jit = Built("--jit", "src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick");
        string? aot = Built("--aot", "src/Tarnwick.Desktop/bin/Release/net10.0/linux-x64/publish/Tarnwick");
        string? bareJit = Built("--bare-jit", "bench/Tarnwick.BareWindow/bin/Release/net10.0/BareWindow");
        string? bareAot = Built("--bare-aot", "bench/Tarnwick.BareWindow/bin/Release/net10.0/linux-x64/publish/BareWindow");
        int runs = int.TryParse(Option(args, "--runs"), CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 9;
        double minutes = double.TryParse(Option(args, "--minutes"), CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 1;
        string? against = Option(args, "--against");
        if (against is not null && (jit is null || !File.Exists(jit) || !File.Exists(against)))
        {
            Console.WriteLine($"== compare: need both builds, {jit ?? "(unknown)"} and {against}");
            return 1;
        }

        int measured = 0;
        foreach (var (name, game, bare) in new[] { ("JIT", jit, bareJit), ("NativeAOT", aot, bareAot) })
        {
            if (game is null || !File.Exists(game) || bare is null || !File.Exists(bare))
            {
                Console.WriteLine($"== {name}: skipped: need the game at {game ?? "(unknown)"} and the bare window at {bare ?? "(unknown)"}");
                continue;
            }
            // One cache folder for the build's runs, the bare window's too: Mesa keeps its compiled
            // shaders there and the game its painted pictures, so both start warm after their first run.
            using var cache = new Scratch();
            Measure(name, Path.GetFullPath(game), Path.GetFullPath(bare), runs, cache.Path, args.Contains("--rates"), minutes);
            measured++;
        }
        PrintTable(minutes);
        if (against is not null)
        {
            // In the same run, so the build before a change is measured on the same machine as the rest.
            int rounds = int.TryParse(Option(args, "--rounds"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;
            using var cache = new Scratch();
            Compare(Path.GetFullPath(against), Path.GetFullPath(jit!), rounds, cache.Path);
        }
        return measured > 0 ? 0 : 1;
    }

    private static void Measure(string build, string game, string bare, int runs, string cache, bool rates, double minutes)
    {
        Console.WriteLine($"== {build}\n   game: {game}\n   bare Raylib-cs window: {bare}\n   XDG_CACHE_HOME={cache} for both");
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };

        // Start-up: the first start of the build paints the pictures and fills Mesa's shader cache;
        // the rest are the starts a player sees.
        var cold = FirstFrame(game, env, out string coldCmd);
        var warm = BareFigures(bare, env, 2, out _);
        Console.WriteLine($"   Mesa for both: {warm.Mesa} (the bare window takes the game's setting)");
        var games = new List<double>();
        var bares = new List<double>();
        string gameCmd = "", bareCmd = "";
        for (int i = 0; i < runs; i++)
        {
            bares.Add(BareFigures(bare, env, 2, out bareCmd).FirstFrameMs);
            games.Add(FirstFrame(game, env, out gameCmd));
        }
        double g = Median(games), b = Median(bares);
        Console.WriteLine($"  start-up to the first presented frame (median of {runs} interleaved runs):");
        Console.WriteLine($"      bare {b:F0} ms (all: {Join(bares)})\n      $ {bareCmd}");
        Console.WriteLine($"      game {g:F0} ms (all: {Join(games)})\n      $ {gameCmd}");
        Report("first frame, game / bare", $"{g / b:F2}", $"aim <= {FirstFrameAim}", g / b <= FirstFrameAim, "as above");
        Row(build, "first frame", $"{g:F0} ms", $"{b:F0} ms", g / b, $"<= {FirstFrameAim}");
        Console.WriteLine($"      the build's first start, its pictures painted and cached: {cold:F0} ms\n      $ {coldCmd}");

        // Idle: level 3 shown, nobody touching it; the bare window drawing at 60 a second beside it.
        var bareIdle = BareFigures(bare, env, SteadyFrames, out string bareIdleCmd);
        var (idle, idleCmd) = Profiled(game, env, IdleFrames);
        var (minimized, minimizedCmd) = Profiled(game, env, SteadyFrames, "--minimized");
        double bareCpu = bareIdle.CpuPercent;
        Console.WriteLine($"  CPU idling, % of a core (level 3, nobody touching it):");
        Console.WriteLine($"      bare window drawing 60 frames a second: {bareCpu:F1} %\n      $ {bareIdleCmd}");
        if (idle.Span("ambient") is { } ambient)
        {
            Row(build, $"CPU with ambient motion only ({ambient.DrawnPerSecond:F0} fps; bare at 60)", $"{ambient.CpuPercent:F1} %", $"{bareCpu:F1} %", ambient.CpuPercent / bareCpu, $"<= {AmbientAim}");
            Report($"game with ambient motion only ({ambient.Seconds:F1} s, {ambient.DrawnPerSecond:F1} frames a second drawn)", $"{ambient.CpuPercent:F1} %",
                $"bare x {ambient.CpuPercent / bareCpu:F2} (aim <= {AmbientAim})", ambient.CpuPercent / bareCpu <= AmbientAim, idleCmd);
        }
        if (idle.Span("rest") is { } rest)
            Report($"game at rest ({rest.Seconds:F1} s, {rest.DrawnPerSecond:F1} frames a second drawn)", $"{rest.CpuPercent:F1} %",
                $"aim <= {RestCpuAim} % and below the bare window's {bareCpu:F1} %", rest.CpuPercent <= RestCpuAim && rest.CpuPercent < bareCpu, idleCmd);
        else Report("game at rest", "never came to rest", $"aim <= {RestCpuAim} %", false, idleCmd);
        Report($"game minimized ({minimized.SteadyWallMs / 1000:F1} s, {minimized.DrawnFrames} of {minimized.Frames} frames drawn)", $"{minimized.CpuPercent:F2} %",
            $"bare x {minimized.CpuPercent / bareCpu:F2}", true, minimizedCmd);
        Report("ticks a second over the idle run past its start-up (a run of N frames lasts N/60 s)", $"{idle.TicksPerSecond:F1}", "aim 60", Math.Abs(idle.TicksPerSecond - 60) < 1.5, idleCmd);

        // Memory: the same frames of both, the peak at exit.
        var (steady, steadyCmd) = Profiled(game, env, SteadyFrames);
        Console.WriteLine($"  peak working set after {SteadyFrames} frames:");
        Console.WriteLine($"      bare {bareIdle.PeakMb:F1} MB\n      $ {bareIdleCmd}");
        Console.WriteLine($"      game {steady.PeakMb:F1} MB\n      $ {steadyCmd}");
        Report("peak working set, game / bare", $"{steady.PeakMb / bareIdle.PeakMb:F2}", $"aim <= {PeakAim}", steady.PeakMb / bareIdle.PeakMb <= PeakAim, "as above");
        Row(build, $"peak RSS, first {SteadyFrames / 60} s", $"{steady.PeakMb:F0} MB", $"{bareIdle.PeakMb:F0} MB", steady.PeakMb / bareIdle.PeakMb, $"<= {PeakAim}");
        Report("update per frame (median)", $"{steady.UpdateMs:F4} ms", $"aim < {UpdateAimMs} ms", steady.UpdateMs < UpdateAimMs, steadyCmd);
        Report($"managed bytes allocated per frame (median; max {steady.MaxBytes}, total {steady.TotalBytes} over frames {SkipFrames}-{SteadyFrames}; "
            + $"{steady.PausedFrames} frames a collection paused left out)", $"{steady.MedianBytes} B", "aim 0", steady.TotalBytes == 0, steadyCmd);

        if (Turns(game, env) is var (tp, tcmd))
        {
            Report($"frames a second during turns (while busy, {tp.Pace.Count(p => p == "busy")} of {tp.Frames} frames)", $"{tp.BusyFps:F1}", $"aim >= {FpsAim}", tp.BusyFps >= FpsAim, tcmd);
            Report("draw per frame during turns, to the pixels done (median)", $"{tp.DrawMs:F2} ms", $"aim < {FrameBudgetMs:F1} ms", tp.DrawMs < FrameBudgetMs, tcmd);
            Report("draw per frame during turns (95th percentile)", $"{tp.DrawP95Ms:F2} ms", $"aim < {FrameBudgetMs:F1} ms", tp.DrawP95Ms < FrameBudgetMs, tcmd);
            Report("CPU during turns", $"{tp.CpuPercent:F0} % of a core, {tp.CpuMsPerDrawn:F1} ms a drawn frame", "for comparison", true, tcmd);
        }

        Play(build, game, bare, env, minutes, bareCpu);

        if (rates)
        {
            Console.WriteLine("  ambient rates tried (CPU of a core with ambient motion only):");
            foreach (int rate in AmbientRates)
            {
                var (p, cmd) = Profiled(game, env, 420, "--ambient-fps", $"{rate}");
                if (p.Span("ambient") is { } a) Console.WriteLine($"      {rate} a second: {a.CpuPercent:F1} %\n      $ {cmd}");
            }
        }
        Console.WriteLine();
    }

    /// <summary>The figures of the README's table, by build, as they are measured.</summary>
    private static readonly List<(string Build, string Figure, string Game, string Bare, double Ratio, string Aim)> Rows = [];

    private static void Row(string build, string figure, string game, string bare, double ratio, string aim) => Rows.Add((build, figure, game, bare, ratio, aim));

    /// <summary>
    /// Play at a steady pace (a key every <see cref="PlaySeconds"/>: moves, broadsides, Return
    /// for the panels) for <paramref name="minutes"/>, beside the bare window drawing as long:
    /// CPU, the memory as it goes (RSS, its anonymous part) and the managed bytes each frame allocates.
    /// </summary>
    private static void Play(string build, string game, string bare, Dictionary<string, string> env, double minutes, double bareCpu)
    {
        if (!HasXdotool())
        {
            Console.WriteLine("  (no xdotool: the play run is skipped; apt-get install xdotool)");
            return;
        }
        int frames = (int)(minutes * 60 * 60);
        using var dir = new Scratch();
        string profile = Path.Combine(dir.Path, "profile.json");
        string[] a = ["--frames", $"{frames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile];
        var gameRss = Sampled(HostStart(game, env, a), frames / 60.0, keys: true);
        string cmd = Command(game, env, a) + $"   (keys {string.Join(' ', TurnKeys)} every {PlaySeconds} s by xdotool)";
        var p = Profile.Read(profile);
        string[] ba = ["--frames", $"{frames}"];
        var bareRss = Sampled(HostStart(bare, env, ba), frames / 60.0, keys: false);
        string bareCmd = Command(bare, env, ba);

        double cpu = p.CpuPercent;
        Console.WriteLine($"  play, {minutes:0.#} min of level 3 and on, a key every {PlaySeconds} s (moves, broadsides, Return):");
        Report("CPU during play", $"{cpu:F1} % of a core", $"bare x {cpu / bareCpu:F2} (aim <= {PlayCpuAim})", cpu / bareCpu <= PlayCpuAim, cmd);
        Row(build, $"CPU during play (a key every {PlaySeconds} s)", $"{cpu:F1} %", $"{bareCpu:F1} %", cpu / bareCpu, $"<= {PlayCpuAim}");
        Report("draw per frame during play, median and 95th percentile", $"{p.DrawMs:F2} ms, {p.DrawP95Ms:F2} ms", $"aim < {FrameBudgetMs:F1} ms", p.DrawP95Ms < FrameBudgetMs, cmd);
        Report($"managed bytes a frame in play (frames {SkipFrames}-{p.Frames}, {p.PausedFrames} paused by a collection left out)",
            $"mean {(double)p.TotalBytes / Math.Max(1, p.Frames - SkipFrames - p.PausedFrames):F1} B, at most {p.MaxBytes} B, {p.TotalBytes} B in all", "aim 0", p.TotalBytes == 0, cmd);
        Row(build, "managed allocation a frame in play (mean, most)", $"{(double)p.TotalBytes / Math.Max(1, p.Frames - SkipFrames - p.PausedFrames):F0} B, {p.MaxBytes} B", "-", double.NaN, "0 B");
        if (gameRss.Count > 0 && bareRss.Count > 0)
        {
            var (gEnd, bEnd) = (gameRss[^1], bareRss[^1]);
            var firstMinute = gameRss.LastOrDefault(x => x.Seconds <= 60, gameRss[0]);
            Console.WriteLine($"      RSS of the game as it plays (s: MB, anonymous MB): {string.Join("; ", Thin(gameRss).Select(x => $"{x.Seconds:F0}: {x.RssMb:F0}, {x.AnonMb:F0}"))}");
            Console.WriteLine($"      RSS of the bare window (s: MB, anonymous MB): {string.Join("; ", Thin(bareRss).Select(x => $"{x.Seconds:F0}: {x.RssMb:F0}, {x.AnonMb:F0}"))}\n      $ {bareCmd}");
            Report($"RSS after {gEnd.Seconds / 60:F1} min of play, game / bare", $"{gEnd.RssMb:F0} / {bEnd.RssMb:F0} MB = {gEnd.RssMb / bEnd.RssMb:F2}", $"aim <= {PlayRssAim}", gEnd.RssMb / bEnd.RssMb <= PlayRssAim, cmd);
            Report("anonymous memory's growth from the first minute to the end", $"{gEnd.AnonMb - firstMinute.AnonMb:+0.0;-0.0} MB", "aim: none", gEnd.AnonMb - firstMinute.AnonMb < 2, cmd);
            Row(build, $"RSS after {gEnd.Seconds / 60:F1} min of play (growth after the first minute)", $"{gEnd.RssMb:F0} MB ({gEnd.AnonMb - firstMinute.AnonMb:+0;-0} MB)", $"{bEnd.RssMb:F0} MB", gEnd.RssMb / bEnd.RssMb, $"<= {PlayRssAim}");
        }
    }

    /// <summary>At most a dozen of the samples, evenly spread, the last among them.</summary>
    private static IEnumerable<RssSample> Thin(List<RssSample> all)
    {
        int step = Math.Max(1, all.Count / 12);
        for (int i = 0; i < all.Count; i++)
            if (i % step == 0 || i == all.Count - 1) yield return all[i];
    }

    private readonly record struct RssSample(double Seconds, double RssMb, double AnonMb);

    /// <summary>Runs a program to its end, reading its memory every <see cref="RssEvery"/>; with <paramref name="keys"/>, plays it by keys at the play pace.</summary>
    private static List<RssSample> Sampled(ProcessStartInfo start, double seconds, bool keys)
    {
        var samples = new List<RssSample>();
        using var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var began = Stopwatch.StartNew();
        if (keys)
        {
            string window = Xdotool("search", "--sync", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Xdotool("windowfocus", window);
        }
        var deadline = TimeSpan.FromSeconds(seconds) + RunTimeout;
        var nextSample = TimeSpan.Zero;
        for (int i = 0; !p.HasExited && began.Elapsed < deadline; i++)
        {
            if (began.Elapsed >= nextSample && Rss(p.Id) is var (rss, anon) && rss > 0)
            {
                samples.Add(new RssSample(began.Elapsed.TotalSeconds, rss, anon));
                nextSample += RssEvery;
            }
            if (keys) Xdotool("key", TurnKeys[i % TurnKeys.Length]);
            Thread.Sleep(TimeSpan.FromSeconds(keys ? PlaySeconds : 0.5));
        }
        if (!p.WaitForExit(RunTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"no exit in time: {start.FileName}");
        }
        return samples;
    }

    /// <summary>VmRSS and RssAnon of a process in MB, from /proc; zeros once it is gone.</summary>
    private static (double Rss, double Anon) Rss(int pid)
    {
        try
        {
            double rss = 0, anon = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024;
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line) / 1024;
            }
            return (rss, anon);
        }
        catch (IOException) { return (0, 0); }
        static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    /// <summary>Every ratio of the run, as rows ready for the README's table.</summary>
    private static void PrintTable(double minutes)
    {
        if (Rows.Count == 0) return;
        Console.WriteLine($"== the figures as a table (play: {minutes:0.#} min, a key every {PlaySeconds} s)\n");
        Console.WriteLine("| Figure | Build | Tarnwick | Bare window, same run | Ratio | Aim |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in Rows)
            Console.WriteLine($"| {r.Figure} | {r.Build} | {r.Game} | {r.Bare} | {(double.IsNaN(r.Ratio) ? "-" : r.Ratio.ToString("F2", CultureInfo.InvariantCulture) + " ×")} | {r.Aim} |");
        Console.WriteLine();
    }

    /// <summary>The first-frame figure the game logs, of one run of two frames.</summary>
    private static double FirstFrame(string exe, Dictionary<string, string> env, out string command)
    {
        using var dir = new Scratch();
        string[] a = ["--frames", "2", "--mute", "--data-dir", dir.Path];
        command = Command(exe, env, a);
        RunToExit(exe, env, a);
        var m = FirstFrameLine().Match(File.ReadAllText(Path.Combine(dir.Path, "tarnwick.log")));
        if (!m.Success) throw new InvalidOperationException($"no first-frame line in the log of: {command}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>A profiled run of level 3 (seed 7) of the given frames, nobody touching it.</summary>
    private static (Profile Profile, string Command) Profiled(string exe, Dictionary<string, string> env, int frames, params string[] extra)
    {
        using var dir = new Scratch();
        string profile = Path.Combine(dir.Path, "profile.json");
        string[] a = ["--frames", $"{frames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile, .. extra];
        RunToExit(exe, env, a);
        return (Profile.Read(profile), Command(exe, env, a));
    }

    /// <summary>The bare window's own figures (it prints them at exit) after <paramref name="frames"/> frames.</summary>
    private static BareRun BareFigures(string exe, Dictionary<string, string> env, int frames, out string command)
    {
        string[] a = ["--frames", $"{frames}"];
        command = Command(exe, env, a);
        var lines = RunToExit(exe, env, a).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        const string MesaLine = "mesa ";
        var figures = lines.Where(l => !l.StartsWith(MesaLine, StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        string mesa = lines.FirstOrDefault(l => l.StartsWith(MesaLine, StringComparison.Ordinal))?[MesaLine.Length..] ?? "(not told)";
        double wall = figures["steadyWallMs"];
        return new BareRun(figures["firstFrameMs"], figures["peakWorkingSetBytes"] / 1e6, wall > 0 ? figures["steadyCpuMs"] / wall * 100 : double.NaN, mesa);
    }

    /// <param name="Mesa">The software rasteriser's setting the bare window ran with, as the game logs its own.</param>
    private sealed record BareRun(double FirstFrameMs, double PeakMb, double CpuPercent, string Mesa);

    /// <summary>
    /// The turns run: level 3 played by keys sent to the window (xdotool) every <see cref="KeySeconds"/>
    /// until it exits, so ships sail, fire and sink and panels come and go. Null without xdotool.
    /// </summary>
    private static (Profile Profile, string Command)? Turns(string exe, Dictionary<string, string> env)
    {
        if (!HasXdotool())
        {
            Console.WriteLine("  (no xdotool: the turns run is skipped; apt-get install xdotool)");
            return null;
        }
        using var dir = new Scratch();
        string profile = Path.Combine(dir.Path, "profile.json");
        string[] a = ["--frames", $"{TurnFrames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile];
        using var p = Process.Start(HostStart(exe, env, a))!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        string window = Xdotool("search", "--sync", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Xdotool("windowfocus", window);
        var deadline = DateTime.UtcNow + RunTimeout;
        for (int i = 0; !p.HasExited && DateTime.UtcNow < deadline; i++)
        {
            Xdotool("key", TurnKeys[i % TurnKeys.Length]);
            Thread.Sleep(TimeSpan.FromSeconds(KeySeconds));
        }
        if (!p.WaitForExit(RunTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"no exit within {RunTimeout.TotalSeconds} s: {Command(exe, env, a)}");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"exit {p.ExitCode}: {Command(exe, env, a)}");
        return (Profile.Read(profile), Command(exe, env, a) + $"   (keys {string.Join(' ', TurnKeys)} every {KeySeconds} s by xdotool)");
    }

    /// <summary>Two builds side by side, their runs interleaved so both see the same machine; medians of the rounds and their ratio.</summary>
    private static void Compare(string before, string after, int rounds, string cache)
    {
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
        Console.WriteLine($"== before: {before}\n== after:  {after}\n== {rounds} rounds, each: idle before, idle after, turns before, turns after");
        var figures = new List<(string Name, Func<Profile, double> Of)>
        {
            ("idle: draw median (ms)", p => p.DrawMs), ("idle: draw p95 (ms)", p => p.DrawP95Ms),
            ("idle: frames drawn a second", p => p.DrawnPerSecond), ("idle: CPU (% of a core)", p => p.CpuPercent),
        };
        var idle = new List<Profile>[] { [], [] };
        var turns = new List<Profile>[] { [], [] };
        bool driven = HasXdotool();
        for (int r = 0; r < rounds; r++)
        {
            idle[0].Add(Profiled(before, env, SteadyFrames).Profile);
            idle[1].Add(Profiled(after, env, SteadyFrames).Profile);
            if (!driven) continue;
            turns[0].Add(Turns(before, env)!.Value.Profile);
            turns[1].Add(Turns(after, env)!.Value.Profile);
        }
        Console.WriteLine($"  {"figure",-34} {"before",10} {"after",10} {"after/before",13}");
        void Row(string name, List<Profile>[] runs, Func<Profile, double> of)
        {
            double b = Median(runs[0].Select(of)), a = Median(runs[1].Select(of));
            Console.WriteLine($"  {name,-34} {b,10:F2} {a,10:F2} {a / b,13:F2}   (before: {Join(runs[0].Select(of))}; after: {Join(runs[1].Select(of))})");
        }
        foreach (var (name, of) in figures) Row(name, idle, of);
        if (!driven) return;
        Row("turns: draw median (ms)", turns, p => p.DrawMs);
        Row("turns: draw p95 (ms)", turns, p => p.DrawP95Ms);
        Row("turns: frames a second while busy", turns, p => p.BusyFps);
        Row("turns: CPU (% of a core)", turns, p => p.CpuPercent);
    }

    private static bool HasXdotool()
    {
        try { Xdotool("version"); return true; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static void Report(string what, string value, string aim, bool met, string command) =>
        Console.WriteLine($"  {what}: {value}  ({aim}: {(met ? "met" : "NOT met")})\n      $ {command}");

    private static ProcessStartInfo HostStart(string exe, Dictionary<string, string> env, string[] args)
    {
        var start = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(exe);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Measured runs never go out to the network: the network time comes from a closed local port.
        start.Environment["TARNWICK_SERVER"] = "http://127.0.0.1:9/";
        foreach (var (name, value) in env) start.Environment[name] = value;
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        return start;
    }

    /// <summary>Runs a program to its end; returns its standard output.</summary>
    private static string RunToExit(string exe, Dictionary<string, string> env, string[] args)
    {
        using var p = Process.Start(HostStart(exe, env, args))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(RunTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"no exit within {RunTimeout.TotalSeconds} s: {Command(exe, env, args)}");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"exit {p.ExitCode}: {Command(exe, env, args)}\n{err.Result}");
        return output.Result;
    }

    private static string Command(string exe, Dictionary<string, string> env, params string[] args) =>
        string.Concat(env.Select(e => $"{e.Key}={e.Value} ")) + (exe.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet " : "") + exe + " " + string.Join(' ', args);

    private static string Join(IEnumerable<double> values) => string.Join(", ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The value below which the given share of the values lie (nearest rank).</summary>
    private static double Percentile(double[] values, double share)
    {
        if (values.Length == 0) return double.NaN;
        var v = values.Order().ToArray();
        return v[Math.Clamp((int)Math.Ceiling(share * v.Length) - 1, 0, v.Length - 1)];
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tarnwick.sln"))) return d.FullName;
        return null;
    }

    [GeneratedRegex(@"first frame presented after (\d+) ms")]
    private static partial Regex FirstFrameLine();

    /// <summary>A stretch of frames at one pace: how long, how much CPU and how many frames drawn a second.</summary>
    private sealed record Stretch(double Seconds, double CpuPercent, double DrawnPerSecond);

    /// <summary>The host's --profile record, reduced to the figures reported.</summary>
    private sealed record Profile(int Frames, int DrawnFrames, double UpdateMs, double DrawMs, double DrawP95Ms, long MedianBytes, long MaxBytes,
        long TotalBytes, int PausedFrames, double PeakMb, double CpuPercent, double SteadyWallMs, double DrawnPerSecond, double TicksPerSecond,
        string[] Pace, double[] CpuMs, double[] EndMs, bool[] Drawn)
    {
        /// <summary>Ticks a second while busy (each one drawn), past the start-up: the frame rate a player sees during turns.</summary>
        public double BusyFps
        {
            get
            {
                double ms = 0;
                int n = 0;
                for (int i = SkipFrames; i < EndMs.Length; i++)
                {
                    if (Pace[i] != "busy") continue;
                    ms += EndMs[i] - EndMs[i - 1];
                    n++;
                }
                return n > 0 ? n / (ms / 1000) : DrawnPerSecond;
            }
        }

        /// <summary>CPU milliseconds of the whole process per drawn frame, over the steady part.</summary>
        public double CpuMsPerDrawn => CpuPercent / 100 * 1000 / DrawnPerSecond;

        /// <summary>The longest stretch of frames at <paramref name="pace"/> past the warm-up, less its first frames; null if none is long enough.</summary>
        public Stretch? Span(string pace)
        {
            int bestFrom = -1, bestTo = -1;
            for (int i = WarmupFrames; i < Pace.Length;)
            {
                if (Pace[i] != pace) { i++; continue; }
                int j = i;
                while (j < Pace.Length && Pace[j] == pace) j++;
                if (j - i > bestTo - bestFrom) (bestFrom, bestTo) = (i, j);
                i = j;
            }
            int from = bestFrom + SpanLead, to = bestTo - 1;
            if (bestFrom < 0 || to - from < 60) return null;
            double wall = EndMs[to] - EndMs[from];
            int drawn = Drawn.Skip(from + 1).Take(to - from).Count(d => d);
            return new Stretch(wall / 1000, (CpuMs[to] - CpuMs[from]) / wall * 100, drawn / (wall / 1000));
        }

        public static Profile Read(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            int frames = root.GetProperty("frames").GetInt32();
            var drawn = root.GetProperty("drawn").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
            double[] Steady(string name) => root.GetProperty(name).EnumerateArray().Select(e => e.GetDouble()).Skip(SkipFrames).ToArray();
            double[] All(string name) => root.TryGetProperty(name, out var a) ? a.EnumerateArray().Select(e => e.GetDouble()).ToArray() : [];
            var update = Steady("updateMs");
            var draw = Steady("drawMs").Where((_, i) => drawn[i + SkipFrames]).ToArray();
            // A frame a collection paused has no figure (null): the counter is not exact across a pause.
            var allocations = root.GetProperty("allocBytes").EnumerateArray().Skip(SkipFrames).ToArray();
            var bytes = allocations.Where(e => e.ValueKind != JsonValueKind.Null).Select(e => e.GetDouble()).ToArray();
            double wall = root.GetProperty("steadyWallMs").GetDouble();
            double cpu = root.GetProperty("steadyCpuMs").GetDouble();
            int warmup = root.GetProperty("warmupFrames").GetInt32();
            var pace = root.TryGetProperty("pace", out var pa) ? pa.EnumerateArray().Select(e => e.GetString()!).ToArray() : Enumerable.Repeat("busy", frames).ToArray();
            var end = All("endMs");
            int drawnSteady = drawn.Skip(warmup).Count(d => d);
            return new Profile(frames, drawn.Count(d => d), Median(update), Median(draw), Percentile(draw, 0.95), (long)Median(bytes),
                (long)bytes.DefaultIfEmpty().Max(), (long)bytes.Sum(), allocations.Length - bytes.Length, root.GetProperty("peakWorkingSetBytes").GetInt64() / 1e6,
                wall > 0 ? cpu / wall * 100 : double.NaN, wall, wall > 0 ? drawnSteady / (wall / 1000) : double.NaN,
                end.Length > warmup + 1 ? (end.Length - 1 - warmup) / ((end[^1] - end[warmup]) / 1000) : double.NaN, pace, All("cpuMs"), end, drawn);
        }
    }

    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tarnwick-bench-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
