using System.Globalization;
using System.Text;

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

/// <summary>
/// One option of the command line: its name, the placeholder of its value (null for a flag), its
/// lines in <c>--help</c> (null keeps it out of the help: the tests' and the benchmarks' options),
/// and what it sets, or why the value is refused.
/// </summary>
public sealed record CommandOption(string Name, string? Value, string? Help, Func<HostOptions, string, ParseResult> Apply)
{
    public bool TakesValue => Value is not null;

    /// <summary>How the option is written in the help and the README: its name, and its value's placeholder.</summary>
    public string Usage => Value is null ? Name : $"{Name} {Value}";
}

/// <summary>
/// Parses the host's command line from one table of options (<see cref="Options"/>), which the
/// parser, <see cref="Usage"/> and the README's options are made from or checked against. Pure:
/// the environment comes in as a lookup, so tests own it.
/// </summary>
public static class CommandLine
{
    public const int MaxLevel = 130;

    // Smaller than this the board is unreadable; larger than any real display.
    private const int MinWindowSide = 64;
    private const int MaxWindowSide = 16384;

    // Where an option's help starts, after the two-space indent: its usage and at least two spaces.
    private const int HelpColumn = 19;

    /// <summary>Every option, in the order of the help. A new option is a row here, and nowhere else.</summary>
    public static readonly IReadOnlyList<CommandOption> Options =
    [
        Flag("--help", "show this text and exit", o => o with { Help = true }),
        new("--window", "WxH", "window size in pixels (default: 90% of the monitor's work area at 9:16)", (o, v) =>
            TryParseSize(v, out var size) ? Set(o with { WindowSize = size }) : Fail($"--window needs WIDTHxHEIGHT with sides {MinWindowSide}-{MaxWindowSide}, not '{v}'")),
        Flag("--fullscreen", "start fullscreen (F11 toggles)", o => o with { Fullscreen = true }),
        new("--data-dir", "DIR", "folder for saved progress and the log\n(default: $XDG_DATA_HOME/tarnwick, else ~/.local/share/tarnwick)", (o, v) => Set(o with { DataDir = v })),
        new("--seed", "N", "random seed (default: from the clock; the log names it)", (o, v) =>
            ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed) ? Set(o with { Seed = seed }) : Fail($"--seed needs a whole number 0-{ulong.MaxValue}, not '{v}'")),
        new("--level", "N", $"start level N (1-{MaxLevel}) in level mode", (o, v) =>
            TryParseInt(v, 1, MaxLevel, out int level) ? Set(o with { Level = level }) : Fail($"--level needs a level number 1-{MaxLevel}, not '{v}'")),
        new("--frames", "N", "run N frames, then exit", (o, v) =>
            TryParseInt(v, 1, int.MaxValue, out int frames) ? Set(o with { Frames = frames }) : Fail($"--frames needs a positive whole number, not '{v}'")),
        new("--screenshot", "FILE", "save the last frame as a PNG file", (o, v) =>
            IsPng(v) ? Set(o with { ScreenshotPath = v }) : Fail($"--screenshot needs a file name ending in .png, not '{v}'")),
        Flag("--mute", "do not open the sound device", o => o with { Mute = true }),
        new("--server", "URL", "fetch the network time from URL (also TARNWICK_SERVER)", (o, v) => Set(o with { Server = v })),
        new("--write-icon", "FILE", "write the game's icon as a PNG file and exit", (o, v) =>
            IsPng(v) ? Set(o with { IconPath = v }) : Fail($"--write-icon needs a file name ending in .png, not '{v}'")),
        // The developer's options go here, each a row like the ones above.
        Flag("--dev-tools", "add the development tools: a connectivity probe at start,\nand F12 saves the screen as 1.png, 2.png, ... in the data folder", o => o with { DevTools = true }),

        // Hidden: for the tests and the benchmarks.
        Flag("--minimized", null, o => o with { StartMinimized = true }),
        Flag("--log-pointer", null, o => o with { LogPointer = true }),
        new("--profile", "FILE", null, (o, v) => Set(o with { ProfilePath = v })),
        new("--ambient-fps", "N", null, (o, v) =>
            TryParseInt(v, 1, FramePacing.DefaultRate, out int ambient) ? Set(o with { AmbientRate = ambient }) : Fail($"--ambient-fps needs a whole number 1-{FramePacing.DefaultRate}, not '{v}'")),
    ];

    /// <summary>The <c>--help</c> text, from <see cref="Options"/>: the shown ones, in order, their help aligned.</summary>
    public static readonly string Usage = MakeUsage();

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
            if (Find(name) is not { } option) return Fail($"unknown option '{arg}'");
            if (!seen.Add(name)) return Fail($"option {name} given twice");
            if (!option.TakesValue && inline is not null) return Fail($"option {name} takes no value");
            string value = "";
            if (option.TakesValue)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return Fail($"option {name} needs a value");
                if (value.Length == 0) return Fail($"option {name} needs a value");
            }
            var applied = option.Apply(o, value);
            if (!applied.Ok) return applied;
            o = applied.Options!;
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

    private static CommandOption? Find(string name)
    {
        foreach (var option in Options)
            if (option.Name == name) return option;
        return null;
    }

    private static CommandOption Flag(string name, string? help, Func<HostOptions, HostOptions> set) => new(name, null, help, (o, _) => Set(set(o)));

    private static string MakeUsage()
    {
        var text = new StringBuilder("Usage: Tarnwick [options]");
        foreach (var option in Options)
        {
            if (option.Help is null) continue;
            string[] lines = option.Help.Split('\n');
            text.Append("\n  ").Append(option.Usage.PadRight(HelpColumn - 2)).Append("  ").Append(lines[0]);
            for (int i = 1; i < lines.Length; i++) text.Append('\n').Append(' ', HelpColumn + 2).Append(lines[i]);
        }
        return text.ToString();
    }

    private static bool IsPng(string file) => file.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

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

    private static ParseResult Set(HostOptions options) => new(options, null);

    private static ParseResult Fail(string message) => new(null, message);
}
