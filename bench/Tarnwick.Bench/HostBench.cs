using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarnwick.Bench;

/// <summary>
/// Runs the built game as a whole process and reads back what it logs and profiles. Medians,
/// because a shared machine has outliers; steady state only where start-up would blur the figure.
/// </summary>
public static partial class HostBench
{
    // A bare Raylib-cs window on the reference machine under Xvfb, and the aims measured against it.
    private static readonly (string Build, double FirstFrameMs, double PeakMb)[] Bare = [("JIT", 214, 112), ("AOT", 194, 92)];
    private const double FirstFrameAim = 1.15, PeakAim = 1.2, UpdateAimMs = 0.2, DrawAimMs = 2, ShownCpuAim = 10, MinimizedCpuAim = 1;

    /// <summary>A frame of 60 a second, and the share of a run's frames at the rate that meets it.</summary>
    private const double FrameBudgetMs = 1000.0 / 60, FpsAim = 58;

    private const int ProfileFrames = 600;

    // The turns run: long enough for some thirty turns, a key every this many seconds.
    private const int TurnFrames = 900;
    private const double KeySeconds = 0.4;

    // Moves and broadsides round the board; Return restarts after a game over and presses the level-end button.
    private static readonly string[] TurnKeys = ["Right", "Down", "space", "Left", "Up", "Return", "Right", "Up", "space", "Left", "Down", "Return"];

    // Frames left out of the per-frame figures: start-up, first-use JIT and GL shader compiles.
    private const int SkipFrames = 120;

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 2;
        }
        string? root = FindRepoRoot();
        string? jit = Option(args, "--jit") ?? (root is null ? null : Path.Combine(root, "src/Tarnwick.Desktop/bin/Release/net10.0/Tarnwick"));
        string? aot = Option(args, "--aot") ?? (root is null ? null : Path.Combine(root, "src/Tarnwick.Desktop/bin/Release/net10.0/linux-x64/publish/Tarnwick"));
        int runs = int.TryParse(Option(args, "--runs"), CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 9;
        if (Option(args, "--against") is { } against)
        {
            if (jit is null || !File.Exists(jit) || !File.Exists(against))
            {
                Console.WriteLine($"== compare: need both builds, {jit ?? "(unknown)"} and {against}");
                return 1;
            }
            int rounds = int.TryParse(Option(args, "--rounds"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;
            Compare(Path.GetFullPath(against), Path.GetFullPath(jit), rounds);
            return 0;
        }

        int measured = 0;
        foreach (var (name, path) in new[] { ("JIT", jit), ("AOT", aot) })
        {
            if (path is null || !File.Exists(path))
            {
                Console.WriteLine($"== {name}: no build at {path ?? "(unknown)"}; skipped");
                continue;
            }
            Measure(name, Path.GetFullPath(path), runs);
            measured++;
        }
        return measured > 0 ? 0 : 1;
    }

    private static void Measure(string build, string exe, int runs)
    {
        var bare = Bare.First(b => b.Build == build);
        Console.WriteLine($"== {build}: {exe}");

        var firsts = new List<double>();
        string startCmd = "";
        for (int i = 0; i < runs; i++)
        {
            using var dir = new Scratch();
            startCmd = Command(exe, "--frames", "1", "--mute", "--data-dir", dir.Path);
            RunHost(exe, "--frames", "1", "--mute", "--data-dir", dir.Path);
            var log = File.ReadAllText(Path.Combine(dir.Path, "tarnwick.log"));
            var m = FirstFrame().Match(log);
            if (!m.Success) throw new InvalidOperationException($"no first-frame line in the log of: {startCmd}");
            firsts.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        double first = Median(firsts);
        Report($"start-up to first frame (median of {runs}; best {firsts.Min():F0}; all: {string.Join(", ", firsts)})", $"{first:F0} ms",
            $"aim <= {bare.FirstFrameMs * FirstFrameAim:F0} ms", first <= bare.FirstFrameMs * FirstFrameAim, startCmd);

        using (var dir = new Scratch())
        {
            string profile = Path.Combine(dir.Path, "profile.json");
            string[] a = ["--frames", $"{ProfileFrames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile];
            string cmd = Command(exe, a);
            RunHost(exe, a);
            var p = Profile.Read(profile);
            Report("update per frame (median)", $"{p.UpdateMs:F4} ms", $"aim < {UpdateAimMs} ms", p.UpdateMs < UpdateAimMs, cmd);
            Report("draw per frame, BeginDrawing to the pixels done, before the swap (median)", $"{p.DrawMs:F3} ms", $"aim < {DrawAimMs} ms", p.DrawMs < DrawAimMs, cmd);
            Report("draw per frame idling (95th percentile)", $"{p.DrawP95Ms:F2} ms", $"aim < {FrameBudgetMs:F1} ms", p.DrawP95Ms < FrameBudgetMs, cmd);
            Report("frames a second idling", $"{p.Fps:F1}", $"aim >= {FpsAim}", p.Fps >= FpsAim, cmd);
            Report($"managed bytes allocated per frame (median; max {p.MaxBytes}, total {p.TotalBytes} over frames {SkipFrames}-{ProfileFrames}; "
                + $"{p.PausedFrames} frames a collection paused left out)", $"{p.MedianBytes} B", "aim 0", p.TotalBytes == 0, cmd);
            Report("peak working set", $"{p.PeakMb:F1} MB", $"aim <= {bare.PeakMb * PeakAim:F0} MB", p.PeakMb <= bare.PeakMb * PeakAim, cmd);
            Report($"CPU idling with the window shown ({p.SteadyWallMs / 1000:F1} s after warm-up)", $"{p.CpuPercent:F1} % of a core",
                $"aim < {ShownCpuAim} %", p.CpuPercent < ShownCpuAim, cmd);
        }

        if (Turns(exe) is var (tp, tcmd))
        {
            Report("draw per frame during turns (median)", $"{tp.DrawMs:F2} ms", $"aim < {FrameBudgetMs:F1} ms", tp.DrawMs < FrameBudgetMs, tcmd);
            Report("draw per frame during turns (95th percentile)", $"{tp.DrawP95Ms:F2} ms", $"aim < {FrameBudgetMs:F1} ms", tp.DrawP95Ms < FrameBudgetMs, tcmd);
            Report("frames a second during turns", $"{tp.Fps:F1}", $"aim >= {FpsAim}", tp.Fps >= FpsAim, tcmd);
            Report("CPU during turns", $"{tp.CpuPercent:F0} % of a core", "for comparison", true, tcmd);
        }

        using (var dir = new Scratch())
        {
            string profile = Path.Combine(dir.Path, "profile.json");
            string[] a = ["--frames", $"{ProfileFrames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile, "--minimized"];
            string cmd = Command(exe, a);
            RunHost(exe, a);
            var p = Profile.Read(profile);
            Report($"CPU idling minimized ({p.SteadyWallMs / 1000:F1} s; {p.DrawnFrames} of {p.Frames} frames drawn)", $"{p.CpuPercent:F2} % of a core",
                $"aim < {MinimizedCpuAim} %", p.CpuPercent < MinimizedCpuAim, cmd);
        }
        Console.WriteLine();
    }

    /// <summary>The idle run: level 3 shown, nobody touching it.</summary>
    private static (Profile Profile, string Command) Idle(string exe)
    {
        using var dir = new Scratch();
        string profile = Path.Combine(dir.Path, "profile.json");
        string[] a = ["--frames", $"{ProfileFrames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile];
        RunHost(exe, a);
        return (Profile.Read(profile), Command(exe, a));
    }

    /// <summary>
    /// The turns run: level 3 played by keys sent to the window (xdotool) every <see cref="KeySeconds"/>
    /// until it exits, so ships sail, fire and sink and panels come and go. Null without xdotool.
    /// </summary>
    private static (Profile Profile, string Command)? Turns(string exe)
    {
        if (!HasXdotool())
        {
            Console.WriteLine("  (no xdotool: the turns run is skipped; apt-get install xdotool)");
            return null;
        }
        using var dir = new Scratch();
        string profile = Path.Combine(dir.Path, "profile.json");
        string[] a = ["--frames", $"{TurnFrames}", "--seed", "7", "--level", "3", "--mute", "--data-dir", dir.Path, "--profile", profile];
        var start = HostStart(exe, a);
        using var p = Process.Start(start)!;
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
            throw new TimeoutException($"no exit within {RunTimeout.TotalSeconds} s: {Command(exe, a)}");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"exit {p.ExitCode}: {Command(exe, a)}");
        return (Profile.Read(profile), Command(exe, a) + $"   (keys {string.Join(' ', TurnKeys)} every {KeySeconds} s by xdotool)");
    }

    /// <summary>Two builds side by side, their runs interleaved so both see the same machine; medians of the rounds and their ratio.</summary>
    private static void Compare(string before, string after, int rounds)
    {
        Console.WriteLine($"== before: {before}\n== after:  {after}\n== {rounds} rounds, each: idle before, idle after, turns before, turns after");
        var figures = new List<(string Name, Func<Profile, double> Of)>
        {
            ("idle: draw median (ms)", p => p.DrawMs), ("idle: draw p95 (ms)", p => p.DrawP95Ms),
            ("idle: frames a second", p => p.Fps), ("idle: CPU (% of a core)", p => p.CpuPercent),
        };
        var idle = new List<Profile>[] { [], [] };
        var turns = new List<Profile>[] { [], [] };
        bool driven = HasXdotool();
        for (int r = 0; r < rounds; r++)
        {
            idle[0].Add(Idle(before).Profile);
            idle[1].Add(Idle(after).Profile);
            if (!driven) continue;
            turns[0].Add(Turns(before)!.Value.Profile);
            turns[1].Add(Turns(after)!.Value.Profile);
        }
        Console.WriteLine($"  {"figure",-34} {"before",10} {"after",10} {"after/before",13}");
        void Row(string name, List<Profile>[] runs, Func<Profile, double> of)
        {
            double b = Median(runs[0].Select(of)), a = Median(runs[1].Select(of));
            Console.WriteLine($"  {name,-34} {b,10:F2} {a,10:F2} {a / b,13:F2}");
        }
        foreach (var (name, of) in figures) Row(name, idle, of);
        if (!driven) return;
        Row("turns: draw median (ms)", turns, p => p.DrawMs);
        Row("turns: draw p95 (ms)", turns, p => p.DrawP95Ms);
        Row("turns: frames a second", turns, p => p.Fps);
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

    private static ProcessStartInfo HostStart(string exe, string[] args)
    {
        var start = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(exe);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        return start;
    }

    private static void RunHost(string exe, params string[] args)
    {
        using var p = Process.Start(HostStart(exe, args))!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(RunTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"no exit within {RunTimeout.TotalSeconds} s: {Command(exe, args)}");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"exit {p.ExitCode}: {Command(exe, args)}\n{err.Result}");
    }

    private static string Command(string exe, params string[] args) =>
        (exe.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet " : "") + exe + " " + string.Join(' ', args);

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
    private static partial Regex FirstFrame();

    /// <summary>The host's --profile record, reduced to the figures reported.</summary>
    private sealed record Profile(int Frames, int DrawnFrames, double UpdateMs, double DrawMs, double DrawP95Ms, long MedianBytes, long MaxBytes,
        long TotalBytes, int PausedFrames, double PeakMb, double CpuPercent, double SteadyWallMs, double Fps)
    {
        public static Profile Read(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            int frames = root.GetProperty("frames").GetInt32();
            var drawn = root.GetProperty("drawn").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
            double[] Steady(string name) => root.GetProperty(name).EnumerateArray().Select(e => e.GetDouble()).Skip(SkipFrames).ToArray();
            var update = Steady("updateMs");
            var draw = Steady("drawMs").Where((_, i) => drawn[i + SkipFrames]).ToArray();
            // A frame a collection paused has no figure (null): the counter is not exact across a pause.
            var allocations = root.GetProperty("allocBytes").EnumerateArray().Skip(SkipFrames).ToArray();
            var bytes = allocations.Where(e => e.ValueKind != JsonValueKind.Null).Select(e => e.GetDouble()).ToArray();
            double wall = root.GetProperty("steadyWallMs").GetDouble();
            double cpu = root.GetProperty("steadyCpuMs").GetDouble();
            int warmup = root.GetProperty("warmupFrames").GetInt32();
            return new Profile(frames, drawn.Count(d => d), Median(update), Median(draw), Percentile(draw, 0.95), (long)Median(bytes),
                (long)bytes.DefaultIfEmpty().Max(), (long)bytes.Sum(), allocations.Length - bytes.Length, root.GetProperty("peakWorkingSetBytes").GetInt64() / 1e6,
                wall > 0 ? cpu / wall * 100 : double.NaN, wall, wall > 0 ? (frames - warmup) / (wall / 1000) : double.NaN);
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
