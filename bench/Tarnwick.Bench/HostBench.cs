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

    private const int ProfileFrames = 600;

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
            Report("draw per frame, BeginDrawing to before EndDrawing's wait (median)", $"{p.DrawMs:F3} ms", $"aim < {DrawAimMs} ms", p.DrawMs < DrawAimMs, cmd);
            Report($"managed bytes allocated per frame (median; max {p.MaxBytes}, total {p.TotalBytes} over frames {SkipFrames}-{ProfileFrames}; "
                + $"{p.PausedFrames} frames a collection paused left out)", $"{p.MedianBytes} B", "aim 0", p.TotalBytes == 0, cmd);
            Report("peak working set", $"{p.PeakMb:F1} MB", $"aim <= {bare.PeakMb * PeakAim:F0} MB", p.PeakMb <= bare.PeakMb * PeakAim, cmd);
            Report($"CPU idling with the window shown ({p.SteadyWallMs / 1000:F1} s after warm-up)", $"{p.CpuPercent:F1} % of a core",
                $"aim < {ShownCpuAim} %", p.CpuPercent < ShownCpuAim, cmd);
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

    private static void Report(string what, string value, string aim, bool met, string command) =>
        Console.WriteLine($"  {what}: {value}  ({aim}: {(met ? "met" : "NOT met")})\n      $ {command}");

    private static void RunHost(string exe, params string[] args)
    {
        var start = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(exe);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        using var p = Process.Start(start)!;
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
    private sealed record Profile(int Frames, int DrawnFrames, double UpdateMs, double DrawMs, long MedianBytes, long MaxBytes, long TotalBytes,
        int PausedFrames, double PeakMb, double CpuPercent, double SteadyWallMs)
    {
        public static Profile Read(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            int frames = root.GetProperty("frames").GetInt32();
            var drawn = root.GetProperty("drawn").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
            double[] Steady(string name) => root.GetProperty(name).EnumerateArray().Select(e => e.GetDouble()).Skip(SkipFrames).ToArray();
            var update = Steady("updateMs");
            var draw = Steady("drawMs").Where((_, i) => drawn[i + SkipFrames]);
            // A frame a collection paused has no figure (null): the counter is not exact across a pause.
            var allocations = root.GetProperty("allocBytes").EnumerateArray().Skip(SkipFrames).ToArray();
            var bytes = allocations.Where(e => e.ValueKind != JsonValueKind.Null).Select(e => e.GetDouble()).ToArray();
            double wall = root.GetProperty("steadyWallMs").GetDouble();
            double cpu = root.GetProperty("steadyCpuMs").GetDouble();
            return new Profile(frames, drawn.Count(d => d), Median(update), Median(draw), (long)Median(bytes), (long)bytes.DefaultIfEmpty().Max(),
                (long)bytes.Sum(), allocations.Length - bytes.Length, root.GetProperty("peakWorkingSetBytes").GetInt64() / 1e6, wall > 0 ? cpu / wall * 100 : double.NaN, wall);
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
