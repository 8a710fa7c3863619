using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tarnwick.Desktop.Host;

namespace Tarnwick.BareWindow;

/// <summary>
/// A bare Raylib-cs window, the way its samples open one: a window, 60 frames a second, a
/// cleared background and a line of text, until the frame count is reached. The host bench runs
/// it beside the game and measures both the same way; at exit it prints its figures, one
/// "name value" line each: the first frame's time from the process's start (as the game logs
/// it), the peak working set and the CPU time after the first second. It takes the game's Mesa
/// setting (<see cref="SoftwareGl.LimitThreads"/>), so a ratio of the two compares like with like:
/// left at Mesa's default of a thread per core, the bare window pays for hand-offs the game never makes.
/// </summary>
public static class Program
{
    private const int WarmupFrames = 60;

    public static int Main(string[] args)
    {
        int width = 519, height = 922, frames = 600;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--window")
            {
                var parts = args[i + 1].Split('x');
                width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else
            {
                Console.Error.WriteLine("Usage: BareWindow [--window WxH] [--frames N]");
                return 2;
            }
        }

        string mesa = SoftwareGl.LimitThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Bare window");
        Raylib.SetTargetFPS(60);
        double firstFrameMs = 0;
        long steadyStart = 0;
        TimeSpan steadyCpu = default;
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == WarmupFrames)
            {
                steadyStart = Stopwatch.GetTimestamp();
                steadyCpu = Environment.CpuUsage.TotalTime;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("bare window", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        double wallMs = steadyStart == 0 ? 0 : Stopwatch.GetElapsedTime(steadyStart).TotalMilliseconds;
        double cpuMs = steadyStart == 0 ? 0 : (Environment.CpuUsage.TotalTime - steadyCpu).TotalMilliseconds;
        Raylib.CloseWindow();
        using var self = Process.GetCurrentProcess();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"firstFrameMs {firstFrameMs:F1}"));
        Console.WriteLine(string.Create(inv, $"peakWorkingSetBytes {self.PeakWorkingSet64}"));
        Console.WriteLine(string.Create(inv, $"steadyCpuMs {cpuMs:F1}"));
        Console.WriteLine(string.Create(inv, $"steadyWallMs {wallMs:F1}"));
        // The setting in force, for the bench to print beside the game's.
        Console.WriteLine($"mesa {(mesa.Length > 0 ? mesa : "default")}");
        return 0;
    }
}
