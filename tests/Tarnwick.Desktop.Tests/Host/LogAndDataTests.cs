/*
 * Checks what a session leaves in its data folder, and what the player is told when it can't be
 * written there. The log tests drive FileLogSink directly and read its files back. The folder
 * tests mostly open a DataFolder, build a Log from its sinks, create the store with that log, and
 * then compare prefs.json and the log on disk with what was asked for. Where saving fails, the
 * store usually goes into a World, whose toasts carry the message and whose ticks set off the
 * delayed save. One test starts the real game as a process, because file permissions have to be
 * met by another user when the tests run as root.
 */
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Store;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// Making a sink is what rotates the logs: the current file moves one session back before the first
/// line is written. The tests therefore dispose one sink before making the next on the same folder,
/// so that each stands for a finished session.
/// </summary>
public class FileLogSinkTests
{
    [Fact]
    public void Each_start_begins_a_fresh_log_and_keeps_the_sessions_before_it_newest_first()
    {
        using var dir = new TempFolder();
        // Two sessions more than are kept, so the two oldest have to go. With K kept, run K+2 is
        // current, one back is run K+1, the furthest back (K-1) is run 3, and runs 1 and 2 are
        // gone.
        int sessions = FileLogSink.KeptSessions + 2;
        for (int run = 1; run <= sessions; run++)
        {
            using var sink = new FileLogSink(dir.Path);
            sink.Write(LogLevel.Info, $"run {run}");
        }

        // Assert.Single matters as much as the text: a second line would mean that a start had
        // appended to an earlier session's log.
        Assert.EndsWith($" run {sessions}", Assert.Single(File.ReadAllLines(dir.File(FileLogSink.FileName))));
        for (int back = 1; back < FileLogSink.KeptSessions; back++)
            Assert.EndsWith($" run {sessions - back}", Assert.Single(File.ReadAllLines(dir.File(FileLogSink.OlderName(back)))));
        // KeptSessions counts the current log too. Counting the whole folder shows that dropped
        // sessions are deleted and not left under some other name.
        Assert.Equal(FileLogSink.KeptSessions, Directory.GetFiles(dir.Path).Length);
    }

    /// <summary>
    /// Both old files move in one start: tarnwick.log becomes one back, so tarnwick.previous.log,
    /// which held that place, has to become two back. Taking them in the wrong order would
    /// overwrite one of them.
    /// </summary>
    [Fact]
    public void The_one_older_log_of_the_layout_before_is_kept_as_the_session_two_back()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("tarnwick.log"), "the last session\n");
        File.WriteAllText(dir.File("tarnwick.previous.log"), "the one before\n");

        using (var sink = new FileLogSink(dir.Path)) sink.Write(LogLevel.Info, "this session");

        Assert.Equal("the last session\n", File.ReadAllText(dir.File(FileLogSink.OlderName(1))));
        Assert.Equal("the one before\n", File.ReadAllText(dir.File(FileLogSink.OlderName(2))));
        Assert.False(File.Exists(dir.File("tarnwick.previous.log")));
    }

    [Fact]
    public void A_full_session_log_keeps_its_first_and_newest_lines_within_its_cap_and_leaves_the_sessions_before_alone()
    {
        using var dir = new TempFolder();
        using (var before = new FileLogSink(dir.Path)) before.Write(LogLevel.Info, "the session before");
        // Each message is 18 characters plus a line end, so 100 of them come to at least 1900
        // bytes, far over the cap even before whatever the sink puts in front of them.
        const int cap = 400;
        using (var sink = new FileLogSink(dir.Path, maxBytes: cap))
        {
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i:00} of the log");
        }

        string current = File.ReadAllText(dir.File(FileLogSink.FileName));
        // The 200 on top leaves room for the notice of what was left out and for the cap not
        // falling on a line's end. An uncapped log would still be well outside the range.
        Assert.InRange(current.Length, 1, cap + 200);
        Assert.Contains("line 00 of the log", current);
        Assert.Contains("line 99 of the log", current);
        Assert.DoesNotContain("line 50 of the log", current);
        Assert.Contains("bytes of this session's log left out here", current);
        Assert.EndsWith(" the session before", Assert.Single(File.ReadAllLines(dir.File(FileLogSink.OlderName(1)))));
        // The cap has to be kept inside the one file. Starting another file when it fills would
        // push real earlier sessions back, and show up here as a second older log.
        Assert.False(File.Exists(dir.File(FileLogSink.OlderName(2))));
    }

    [Fact]
    public void Lines_are_on_disk_before_the_sink_is_closed()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        sink.Write(LogLevel.Error, "boom");
        // The sink is still open for writing, so this reader has to share write access. Reading
        // before the sink is disposed is the point: a line held in a buffer would be missing here,
        // and lost in a crash.
        using var read = new FileStream(dir.File(FileLogSink.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("ERROR: boom", new StreamReader(read).ReadToEnd());
    }
}

public class DataFolderTests
{
    [Fact]
    public void A_missing_folder_is_made_and_holds_the_log()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "a", "b");
        using var data = DataFolder.Open(path);
        Assert.True(data.Usable);
        Assert.Null(data.Problem);
        var log = new Log(data.LogSinks());
        log.Info("hello");
        Assert.Contains(data.LogFile, data.LogSinks());
        Assert.Contains("hello", File.ReadAllText(Path.Combine(path, FileLogSink.FileName)));
    }

    /// <summary>
    /// A plain file stands where the parent folder should be, so creating the folder fails for root
    /// as well, which permission bits would not ensure. The World shows its toast from the store's
    /// status as it is built, with no tick needed.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_made_still_starts_the_game_and_says_why()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");
        string path = Path.Combine(dir.Path, "plain-file", "tarnwick");
        using var data = DataFolder.Open(path);
        Assert.False(data.Usable);
        Assert.Contains(path, data.Problem);
        Assert.Contains("will not be saved", data.Problem);
        Assert.All(data.LogSinks(), s => Assert.IsType<StderrLogSink>(s));
        var store = Assert.IsType<MemoryPreferenceStore>(data.CreateStore(new Log()));
        Assert.Equal(SaveState.Failing, store.SaveStatus.State);
        Assert.StartsWith("Progress can't be saved right now: ", new World(new WorldOptions { Store = store }).Toasts.Current);
    }

    /// <summary>
    /// Written without spaces, while the store's own output has them ("int": 5). Comparing the
    /// whole text therefore catches a rewrite even if the values stayed the same.
    /// </summary>
    private const string Save250 = """{"version":1,"values":{"coins":{"int":250}}}""";

    /// <summary>
    /// The order matters: the first folder stays open throughout, which is what makes the second a
    /// guest. The second may read and change coins in memory, but its save must not reach the disk,
    /// and its opening must not rotate the log the first is still writing.
    /// </summary>
    [Fact]
    public void A_second_opening_of_a_folder_in_use_reads_the_save_and_leaves_the_first_ones_log_and_save_alone()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), Save250);
        using var first = DataFolder.Open(dir.Path);
        var firstLog = new Log(first.LogSinks());
        firstLog.Info("the first game's line");
        var firstStore = first.CreateStore(firstLog);

        using var second = DataFolder.Open(dir.Path);
        var secondLog = new Log(second.LogSinks());
        var secondStore = second.CreateStore(secondLog);
        Assert.Equal(250, secondStore.GetInt("coins"));
        secondStore.SetInt("coins", 1);
        secondStore.Save();
        secondLog.Info("the second game's line");

        Assert.Null(second.LogFile);
        Assert.All(second.LogSinks(), s => Assert.IsType<StderrLogSink>(s));
        Assert.Contains("another Tarnwick is running", second.Problem);
        Assert.Equal(Save250, File.ReadAllText(dir.File("prefs.json")));
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
        Assert.False(File.Exists(dir.File(FileLogSink.OlderName(1))));
        firstLog.Info("the first game's next line");
        string log = ReadShared(dir.File(FileLogSink.FileName));
        Assert.Contains("the first game's line", log);
        Assert.Contains("the first game's next line", log);
        Assert.DoesNotContain("second", log);

        // The first game must still own the save after the second has come and tried to write.
        firstStore.SetInt("coins", 260);
        firstStore.Save();
        Assert.Contains("260", File.ReadAllText(dir.File("prefs.json")));
    }

    [Fact]
    public void A_folder_whose_log_cannot_be_written_still_has_its_save_read()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), Save250);
        Directory.CreateDirectory(dir.File(FileLogSink.FileName)); // no log file can be made there

        using var data = DataFolder.Open(dir.Path);
        var store = data.CreateStore(new Log(data.LogSinks()));

        // Usable and Problem are independent: a folder can be usable for saves and still have a
        // problem to report, here that the log goes only to the terminal.
        Assert.True(data.Usable);
        Assert.Null(data.LogFile);
        Assert.All(data.LogSinks(), s => Assert.IsType<StderrLogSink>(s));
        Assert.Contains("terminal", data.Problem);
        Assert.Equal(250, store.GetInt("coins"));
        store.SetInt("coins", 300);
        store.Save();
        Assert.Contains("300", File.ReadAllText(dir.File("prefs.json")));
    }

    [MachineFact(Needs.ReadOnlyFolders)]
    public void A_read_only_folder_has_its_save_read_and_the_player_is_told_once_that_it_cannot_be_saved()
    {
        using var dir = new TempFolder();
        string real = dir.File("data");
        Directory.CreateDirectory(real);
        File.WriteAllText(Path.Combine(real, "prefs.json"), Save250);
        using var readOnly = ReadOnlyFolder.Of(real);
        string folder = readOnly.Path;

        using var data = DataFolder.Open(folder);
        var log = new Log(data.LogSinks());
        var world = new World(new WorldOptions { Store = data.CreateStore(log) });
        world.Store.SetInt("coins", 300);
        // The delayed save fails during these ticks and the explicit Save below gives it a second
        // occasion. One toast and one log line after both show that a lasting failure is reported
        // once, not at each attempt.
        Run(world, 31);
        world.Store.Save();

        Assert.Null(data.LogFile);
        Assert.Equal(300, world.Store.GetInt("coins"));
        Assert.Equal("Progress can't be saved right now: the data folder is read-only", world.Toasts.Current);
        Assert.Equal(1, world.Toasts.Shown);
        Assert.Single(log.Recent, l => l.Contains("cannot be saved"));
        Assert.Equal(Save250, File.ReadAllText(Path.Combine(folder, "prefs.json")));
        Assert.Equal(["prefs.json"], Directory.GetFiles(real).Select(Path.GetFileName));
    }

    [MachineFact(Needs.ReadOnlyFolders)]
    public void A_broken_save_in_a_read_only_folder_is_moved_aside_before_the_first_write_once_the_folder_can_be_written()
    {
        using var dir = new TempFolder();
        string real = dir.File("data");
        Directory.CreateDirectory(real);
        File.WriteAllText(Path.Combine(real, "prefs.json"), "not json");
        using var readOnly = ReadOnlyFolder.Of(real);
        string prefs = Path.Combine(readOnly.Path, "prefs.json");
        var log = new Log();
        // Running the background work on the calling thread means a save has finished by the time
        // the tick returns, so the asserts below don't race it.
        using var store = new FilePreferenceStore(readOnly.Path, log) { RunInBackground = work => work() };
        var world = new World(new WorldOptions { Store = store });
        Assert.Equal("Progress can't be saved right now: the data folder is read-only. Some saved progress could not be read; the save file is left as it was",
            world.Toasts.Current);

        readOnly.MakeWritable();
        Assert.Equal("not json", File.ReadAllText(prefs)); // not saved over while it could not be kept
        // Becoming writable does nothing by itself. Only the next change, once its delay has
        // passed, moves the broken file aside and then writes the new save in its place.
        Assert.Null(store.BrokenFileKeptAs);
        store.SetInt("coins", 5);
        Run(world, 31);

        Assert.Equal("Progress is being saved again", world.Toasts.Current);
        Assert.Equal("not json", File.ReadAllText(store.BrokenFileKeptAs!));
        Assert.Contains("\"int\": 5", File.ReadAllText(prefs));
    }

    /// <summary>The user a test drops to from root to meet a file it may not read (nobody, on Linux).</summary>
    private const int Nobody = 65534;

    [MachineFact(Needs.ReadOnlyFolders)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_the_game_may_not_read_is_left_where_it_is_and_nothing_is_saved_over_it()
    {
        using var dir = new TempFolder();
        string prefs = dir.File("prefs.json");
        File.WriteAllText(prefs, Save250);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Root reads every file: the game runs as nobody then, in a folder of nobody's with root's save in it.
        bool drop = Environment.IsPrivilegedProcess;
        // Others need write and execute on the folder to create or rename files in it. With those
        // granted, an untouched save shows that the game left it alone, not that the folder
        // refused.
        if (drop) File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
        string dll = Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll");
        var start = new System.Diagnostics.ProcessStartInfo(drop ? "setpriv" : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // These come before the game's own arguments: setpriv takes its options first, then the
        // command to run, which is the dotnet host followed by the dll. Clearing the groups keeps
        // root's group rights from reaching the child.
        if (drop)
            foreach (var a in (string[])[$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet"])
                start.ArgumentList.Add(a);
        // No display: the game reads its save, finds no window to open and ends, saving on the way out.
        foreach (var a in (string[])[dll, "--data-dir", dir.Path, "--frames", "1", "--mute"]) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment["HOME"] = dir.Path;
        start.Environment["TARNWICK_NO_AUDIO"] = "1";
        using var game = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained while the game runs. A child that fills a pipe nobody reads would
        // block, and the wait below would time out.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(HostProcess.Timeout));

        string said = stderr.Result;
        Assert.Contains($"The preferences file {prefs} cannot be opened", said);
        Assert.Contains("It is left as it is and nothing is saved over it this session", said);
        // Without root, the test can't read the file either until its owner's rights are back.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Save250, File.ReadAllText(prefs));
        // The prefix covers the temporary file and any copy moved aside under a name that starts
        // with the save's.
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => Path.GetFileName(f).StartsWith("prefs.json.", StringComparison.Ordinal));
    }

    [MachineFact(Needs.FullDisk)]
    public void A_full_disk_is_named_as_such_and_saving_resumes_at_the_next_change_once_there_is_room()
    {
        using var dir = new TempFolder();
        var log = new Log();
        using var store = new FilePreferenceStore(dir.Path, log) { RunInBackground = work => work() };
        var world = new World(new WorldOptions { Store = store });
        // The save is written to its temporary file first: pointed at /dev/full, that write fails as on a full disk.
        File.CreateSymbolicLink(dir.File("prefs.json.tmp"), "/dev/full");

        world.Store.SetInt("coins", 5);
        Run(world, 31);

        Assert.Equal("Progress can't be saved right now: the disk is full", world.Toasts.Current);
        // The write fails on the temporary file, before anything takes the real name, so no
        // half-written save appears.
        Assert.False(File.Exists(dir.File("prefs.json")));
        Assert.Contains("No space left", Assert.Single(log.Recent));

        world.Store.SetInt("coins", 6); // the failed write took its temporary file away: there is room again
        Run(world, 31);

        Assert.Equal("Progress is being saved again", world.Toasts.Current);
        Assert.Contains("\"int\": 6", File.ReadAllText(dir.File("prefs.json")));
    }

    /// <summary>Ticks <paramref name="frames"/> frames of 1/60 s: 31 of them take a change past the store's save delay.</summary>
    private static void Run(World world, int frames)
    {
        // Only world time passes: 31 ticks are about 0.517 s to the store, with no real waiting.
        for (int i = 0; i < frames; i++) world.Tick(1f / 60f);
    }

    /// <summary>Reads a file another writer still has open.</summary>
    private static string ReadShared(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(read).ReadToEnd();
    }
}
