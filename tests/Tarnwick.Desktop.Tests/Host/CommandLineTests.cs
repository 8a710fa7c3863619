/*
 * Checks how the host's command line becomes a HostOptions or a refusal with a reason. Most tests
 * split a line into arguments and pass them to CommandLine.Parse with a stub environment lookup,
 * so the machine's own variables play no part. Others hold the option table, the generated help
 * and the README to each other, and test the output folder check that comes after parsing. One
 * test runs the host as a real process to show that this check stops it before it starts. The
 * tests share no mutable state and can run in any order.
 */
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// HOME is the one variable that is set; any other name reads as unset. The default data folder
    /// therefore comes out as /home/ann/.local/share/tarnwick on any machine.
    /// </summary>
    private static string? Env(string name) => name == "HOME" ? "/home/ann" : null;

    /// <summary>
    /// For lines that must parse. The parser's own error is the assertion message, so an unexpected
    /// refusal shows its reason in the test output.
    /// </summary>
    private static HostOptions ParseOk(string line)
    {
        var r = CommandLine.Parse(Split(line), Env);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    /// <summary>
    /// Splits on spaces with no quoting, so a value containing a space can't be written in these
    /// cases. An empty line gives an empty array, not one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void No_options_gives_the_defaults()
    {
        var o = ParseOk("");
        // Compares whole option objects by value, so an option whose default differs from that of
        // a new HostOptions fails here, the data folder excepted.
        Assert.Equal(new HostOptions { DataDir = "/home/ann/.local/share/tarnwick" }, o);
    }

    /// <summary>
    /// Covers both ways to give a value, a separate argument or after '=', and either case of the
    /// x. 64 and 16384 are the ends of the accepted range; 63 and 16385 are refused further down.
    /// </summary>
    [Theory]
    [InlineData("--window 450x800", 450, 800)]
    [InlineData("--window=1080X1920", 1080, 1920)]
    [InlineData("--window 64x16384", 64, 16384)]
    public void Window_size_is_read(string line, int w, int h) =>
        Assert.Equal((w, h), ParseOk(line).WindowSize);

    /// <summary>
    /// A seed may be any ulong. The last case is the largest one, and the number one above it is
    /// among the refusals below.
    /// </summary>
    [Theory]
    [InlineData("--seed 0", 0UL)]
    [InlineData("--seed 7", 7UL)]
    [InlineData("--seed 18446744073709551615", ulong.MaxValue)]
    public void Seed_is_read(string line, ulong seed) => Assert.Equal(seed, ParseOk(line).Seed);

    [Theory]
    [InlineData("--level 1", 1)]
    [InlineData("--level 130", 130)]
    [InlineData("--level=42", 42)]
    public void Level_is_read(string line, int level) => Assert.Equal(level, ParseOk(line).Level);

    [Fact]
    public void Every_option_together_is_read()
    {
        // The folder out need not exist, since parsing doesn't look at folders; OutputProblem does
        // that later. The .PNG ending shows that the extension's case doesn't matter.
        var o = ParseOk("--fullscreen --mute --frames 90 --screenshot out/a.PNG --data-dir d --profile p.json --minimized --log-pointer --help"
            + " --ambient-fps 15 --write-icon tarnwick.png --server http://127.0.0.1:9/");
        Assert.Equal(new HostOptions
        {
            Fullscreen = true, Mute = true, Frames = 90, ScreenshotPath = "out/a.PNG", DataDir = "d",
            ProfilePath = "p.json", StartMinimized = true, LogPointer = true, Help = true, AmbientRate = 15, IconPath = "tarnwick.png",
            Server = "http://127.0.0.1:9/",
        }, o);
    }

    [Fact]
    public void The_help_is_made_from_the_table_and_reads_as_it_always_has()
    {
        // The raw string drops the indentation of its closing quotes and the line break before
        // them, so the usage text must end without a newline.
        const string Help =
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
        Assert.Equal(Help, CommandLine.Usage);
        // The hidden options are the tests' and the benchmarks': parsed, never shown.
        Assert.All(new[] { "--minimized", "--log-pointer", "--profile", "--ambient-fps" }, o =>
        {
            // A null Help is what hides a row. Single also fails if the option is missing from the
            // table or listed twice.
            Assert.Null(CommandLine.Options.Single(row => row.Name == o).Help);
            Assert.DoesNotContain(o, CommandLine.Usage);
        });
    }

    [Fact]
    public void The_readme_lists_every_shown_option_of_the_table_and_no_other()
    {
        // Climbs from the test binaries' folder until one holds the solution file. Past the root,
        // GetDirectoryName gives null, which ends the loop and fails the assertion below.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Tarnwick.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var readme = File.ReadAllLines(Path.Combine(dir, "README.md"));
        // The rows of the table under "## Options": | `--name VALUE` | meaning |
        var listed = readme.SkipWhile(l => l != "## Options").Skip(1).TakeWhile(l => !l.StartsWith("#", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| `--", StringComparison.Ordinal))
            .Select(l => l.Split('`')[1])
            .Order(StringComparer.Ordinal);
        // Usage is the name with its value, such as "--window WxH", and must match the README's
        // text between backticks exactly. Both lists are sorted, so the README may order its rows
        // differently, but a missing, extra or repeated row fails.
        var shown = CommandLine.Options.Where(o => o.Help is not null).Select(o => o.Usage).Order(StringComparer.Ordinal);
        Assert.Equal(shown, listed);
    }

    /// <summary>
    /// An argument starting with "--" is not taken as a value, so "--window --mute" lacks one. A
    /// single dash is: "-450x800" and "-1" reach their option's own check and fail there.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("level 3", "unknown option 'level'")]
    [InlineData("-h", "unknown option '-h'")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--window", "--window needs a value")]
    [InlineData("--window --mute", "--window needs a value")]
    [InlineData("--window=", "--window needs a value")]
    [InlineData("--window 450", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 450x", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window x800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 0x800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 63x800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 450x16385", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window -450x800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 450x800x2", "--window needs WIDTHxHEIGHT")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--seed 1e3", "--seed needs a whole number")]
    [InlineData("--seed 18446744073709551616", "--seed needs a whole number")]
    [InlineData("--level 0", "--level needs a level number 1-130")]
    [InlineData("--level 131", "--level needs a level number 1-130")]
    [InlineData("--level 3.5", "--level needs a level number 1-130")]
    [InlineData("--level +3", "--level needs a level number 1-130")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--frames 99999999999", "--frames needs a positive whole number")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png")]
    [InlineData("--mute=yes", "--mute takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed given twice")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--ambient-fps 0", "--ambient-fps needs a whole number 1-60")]
    [InlineData("--ambient-fps 61", "--ambient-fps needs a whole number 1-60")]
    [InlineData("--write-icon icon.svg", "--write-icon needs a file name ending in .png")]
    public void Bad_options_are_refused_with_a_reason(string line, string reason)
    {
        var r = CommandLine.Parse(Split(line), Env);
        Assert.False(r.Ok);
        Assert.Contains(reason, r.Error);
    }

    /// <summary>
    /// When both files have a missing folder, only the screenshot's is reported. Null means there
    /// is no problem, as when no output file is asked for.
    /// </summary>
    [Theory]
    [InlineData("--screenshot /shots/a.png", "--screenshot /shots/a.png: the folder /shots does not exist")]
    [InlineData("--profile /runs/p.json", "--profile /runs/p.json: the folder /runs does not exist")]
    [InlineData("--screenshot /home/ann/shots/a.png --profile /runs/p.json", "--screenshot /home/ann/shots/a.png: the folder /home/ann/shots does not exist")]
    [InlineData("--screenshot /home/ann/a.png --profile /home/ann/p.json", null)]
    [InlineData("--screenshot a.png", null)]
    [InlineData("", null)]
    public void Files_written_at_the_end_of_the_run_have_their_folder_checked_first(string line, string? problem)
    {
        string here = Directory.GetCurrentDirectory();
        // The stub knows just two folders, so the result doesn't depend on the disk. The current
        // one is included because a bare name such as a.png would be written there.
        Assert.Equal(problem, CommandLine.OutputProblem(ParseOk(line), folder => folder == "/home/ann" || folder == here));
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_the_game_starts()
    {
        using var dir = new TempFolder();
        string shot = Path.Combine(dir.Path, "missing", "shot.png");

        // The data folder is the temporary one, so a log, had one been written, would be where the
        // last assertion looks. With --frames 1 the run would still end by itself if the refusal
        // failed to happen.
        var run = HostProcess.Run("--window", "180x320", "--frames", "1", "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        run.Verify(() =>
        {
            Assert.Equal(2, run.ExitCode);
            Assert.Contains($"the folder {Path.Combine(dir.Path, "missing")} does not exist", run.Stderr);
            // Refused before anything started: no log, no window.
            Assert.False(File.Exists(dir.File(FileLogSink.FileName)));
        });
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path, and then HOME isn't needed. Relative,
    /// empty or unset, it gives way to .local/share under HOME; with neither variable the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/ann", "/x/data/tarnwick")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/tarnwick")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/tarnwick")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/tarnwick")]
    [InlineData("/x/data", null, "/x/data/tarnwick")]
    [InlineData(null, null, null)]
    public void Default_data_folder_follows_xdg(string? xdg, string? home, string? expected)
    {
        string? Lookup(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, CommandLine.DefaultDataDir(Lookup));
    }

    [Fact]
    public void Without_any_data_folder_the_user_is_told_to_give_one()
    {
        var r = CommandLine.Parse([], _ => null);
        Assert.False(r.Ok);
        Assert.Contains("--data-dir", r.Error);
        // The missing default matters only when it is needed: with the same empty environment, an
        // explicit folder is enough.
        Assert.True(CommandLine.Parse(["--data-dir", "d"], _ => null).Ok);
    }
}
