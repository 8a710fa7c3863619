using System.Globalization;

namespace Tarnwick.Desktop.Host;

/// <summary>What the command line asked of the host.</summary>
public sealed record HostOptions
{
    /// <summary>Window size in pixels; null sizes the window from the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Fullscreen { get; init; }
    public string DataDir { get; init; } = "";
    /// <summary>Null takes a seed from the clock.</summary>
    public ulong? Seed { get; init; }
    public int? Level { get; init; }
    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Mute { get; init; }
    /// <summary>The address the network time is fetched from, over the settings file and TARNWICK_SERVER; null leaves it to them.</summary>
    public string? Server { get; init; }
    public bool Help { get; init; }
    /// <summary>Add the development tools: the connectivity probe, and the screenshot tool on F12.</summary>
    public bool DevTools { get; init; }
    /// <summary>Write the game's icon to this PNG file and exit (for the desktop entry).</summary>
    public string? IconPath { get; init; }
    /// <summary>Hidden: write per-frame timings to this file at exit (for the benchmarks).</summary>
    public string? ProfilePath { get; init; }
    /// <summary>Hidden: minimize the window after the first frame (for the idle benchmark).</summary>
    public bool StartMinimized { get; init; }
    /// <summary>Hidden: log every press and release of the pointer the game is handed (for the window tests).</summary>
    public bool LogPointer { get; init; }
    /// <summary>Hidden: frames a second with only ambient motion, instead of the pacing's own (for the benchmarks).</summary>
    public int? AmbientRate { get; init; }
}

/// <summary>The outcome of parsing: options, or a one-line error for the user.</summary>
public readonly record struct ParseResult(HostOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

/// <summary>Parses the host's command line. Pure: the environment comes in as a lookup, so tests own it.</summary>
public static class CommandLine
{
    public const int MaxLevel = 130;

    // Smaller than this the board is unreadable; larger than any real display.
    private const int MinWindowSide = 64;
    private const int MaxWindowSide = 16384;

    public const string Usage =
        """
        Usage: Tarnwick [options]
          --help             show this text and exit
          --window WxH       window size in pixels (default: 90% of the monitor's work area at 9:16)
          --fullscreen       start fullscreen (F11 toggles)
          --data-dir DIR     folder for saved progress and the log
                             (default: $XDG_DATA_HOME/tarnwick, else ~/.local/share/tarnwick)
          --seed N           random seed (default: from the clock; the log names it)
          --level N          start level N (1-130) in level mode
          --frames N         run N frames, then exit
          --screenshot FILE  save the last frame as a PNG file
          --mute             do not open the sound device
          --server URL       fetch the network time from URL (also TARNWICK_SERVER)
          --write-icon FILE  write the game's icon as a PNG file and exit
          --dev-tools        add the development tools: a connectivity probe at start,
                             and F12 saves the screen as 1.png, 2.png, ... in the data folder
        """;

    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?> getEnv)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!IsKnown(name)) return Fail($"unknown option '{arg}'");
            if (!seen.Add(name)) return Fail($"option {name} given twice");
            bool takesValue = TakesValue(name);
            if (!takesValue && inline is not null) return Fail($"option {name} takes no value");
            string value = "";
            if (takesValue)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return Fail($"option {name} needs a value");
                if (value.Length == 0) return Fail($"option {name} needs a value");
            }
            switch (name)
            {
                case "--help": o = o with { Help = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--mute": o = o with { Mute = true }; break;
                case "--dev-tools": o = o with { DevTools = true }; break;
                case "--minimized": o = o with { StartMinimized = true }; break;
                case "--log-pointer": o = o with { LogPointer = true }; break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--profile": o = o with { ProfilePath = value }; break;
                case "--server": o = o with { Server = value }; break;
                case "--window":
                    if (!TryParseSize(value, out var size)) return Fail($"--window needs WIDTHxHEIGHT with sides {MinWindowSide}-{MaxWindowSide}, not '{value}'");
                    o = o with { WindowSize = size };
                    break;
                case "--seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) return Fail($"--seed needs a whole number 0-{ulong.MaxValue}, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--level":
                    if (!TryParseInt(value, 1, MaxLevel, out int level)) return Fail($"--level needs a level number 1-{MaxLevel}, not '{value}'");
                    o = o with { Level = level };
                    break;
                case "--ambient-fps":
                    if (!TryParseInt(value, 1, FramePacing.DefaultRate, out int ambient)) return Fail($"--ambient-fps needs a whole number 1-{FramePacing.DefaultRate}, not '{value}'");
                    o = o with { AmbientRate = ambient };
                    break;
                case "--frames":
                    if (!TryParseInt(value, 1, int.MaxValue, out int frames)) return Fail($"--frames needs a positive whole number, not '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--write-icon":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--write-icon needs a file name ending in .png, not '{value}'");
                    o = o with { IconPath = value };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot needs a file name ending in .png, not '{value}'");
                    o = o with { ScreenshotPath = value };
                    break;
            }
        }
        if (o.DataDir.Length == 0)
        {
            var dir = DefaultDataDir(getEnv);
            if (dir is null) return Fail("no data folder: HOME is not set; give one with --data-dir");
            o = o with { DataDir = dir };
        }
        return new ParseResult(o, null);
    }

    /// <summary>
    /// The files the run writes only at its end (the screenshot, the profile) checked before the
    /// window opens: a folder that is not there would otherwise be found after the whole run.
    /// The problem for the user, or null; the folders come in as a lookup, so tests own them.
    /// </summary>
    public static string? OutputProblem(HostOptions options, Func<string, bool> folderExists)
    {
        return Check("--screenshot", options.ScreenshotPath) ?? Check("--profile", options.ProfilePath);

        string? Check(string option, string? file)
        {
            if (file is null) return null;
            // A bare file name goes into the folder the game was started in.
            string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? "";
            return folder.Length == 0 || folderExists(folder) ? null : $"{option} {file}: the folder {folder} does not exist";
        }
    }

    /// <summary>$XDG_DATA_HOME/tarnwick, else ~/.local/share/tarnwick; null when neither can be found.</summary>
    public static string? DefaultDataDir(Func<string, string?> getEnv)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarnwick");
        var home = getEnv("HOME");
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "tarnwick");
        return null;
    }

    private static bool IsKnown(string name) => name is "--help" or "--fullscreen" or "--mute" or "--dev-tools" or "--minimized" or "--log-pointer"
        or "--window" or "--data-dir" or "--seed" or "--level" or "--frames" or "--screenshot" or "--profile" or "--ambient-fps" or "--write-icon" or "--server";

    private static bool TakesValue(string name) => name is "--window" or "--data-dir" or "--seed" or "--level"
        or "--frames" or "--screenshot" or "--profile" or "--ambient-fps" or "--write-icon" or "--server";

    private static bool TryParseInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryParseSize(string s, out (int, int) size)
    {
        size = default;
        int x = s.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x <= 0) return false;
        if (!TryParseInt(s[..x], MinWindowSide, MaxWindowSide, out int w)) return false;
        if (!TryParseInt(s[(x + 1)..], MinWindowSide, MaxWindowSide, out int h)) return false;
        size = (w, h);
        return true;
    }

    private static ParseResult Fail(string message) => new(null, message);
}
