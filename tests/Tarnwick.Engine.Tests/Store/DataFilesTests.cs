/*
 * Runs FolderDataFiles against a real temporary folder, made anew for each test and deleted
 * afterwards. Files builds the object with a fixed clock and a RunInBackground that does the work
 * at once, so results are on disk when a call returns and dated names are known beforehand. One
 * test collects the work in a list instead, to look at the folder before and after the worker
 * runs. Failed writes are held inside the object until Poll gives it a log.
 */
using System.Text;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Store;

namespace Tarnwick.Engine.Tests.Store;

/// <summary>The game's own files in the data folder: written whole, appended under a cap, set aside, and never written by a game that only reads the folder.</summary>
public sealed class DataFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tarnwick-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private FolderDataFiles Files(bool readOnly = false) =>
        new(folder, readOnly, () => new DateTime(2027, 1, 5, 3, 4, 5)) { RunInBackground = work => work() };

    [Fact]
    public void A_file_is_written_whole_over_the_old_one_and_no_temporary_file_is_left()
    {
        var files = Files();
        // The old text is longer than the new, so writing in place without cutting the file would
        // leave its tail, and the read would not be exactly "second".
        files.Write("board.json", Encoding.UTF8.GetBytes("first, and longer"));
        files.Write("board.json", Encoding.UTF8.GetBytes("second"));

        Assert.Equal("second", Encoding.UTF8.GetString(files.Read("board.json").Bytes!));
        Assert.Equal(["board.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(DataFileRead.None, files.Read("none.json"));
    }

    [Fact]
    public void Writes_done_in_the_background_arrive_in_order_and_the_newest_whole_write_wins()
    {
        var later = new List<Action>();
        // The work is only collected, so nothing reaches the folder until the list's action is
        // called. Four calls hand over one action, which must do all that has queued up by then: a
        // ends as [2], while both appends to log survive in order.
        var files = new FolderDataFiles(folder) { RunInBackground = later.Add };
        files.Write("a", [1]);
        files.Append("log", [1], 100);
        files.Write("a", [2]);
        files.Append("log", [2], 100);
        Assert.Empty(Directory.GetFiles(folder));

        Assert.Single(later);
        later[0]();

        Assert.Equal([2], File.ReadAllBytes(Path.Combine(folder, "a")));
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(folder, "log")));
    }

    [Fact]
    public void An_appended_file_starts_over_past_its_cap_keeping_the_one_before()
    {
        var files = Files();
        // Each append is 2 bytes. Three fill the file to exactly 6, which the cap allows; the
        // fourth would make 8, so the full file becomes events.1 and events starts again with 4,
        // 4.
        for (byte i = 1; i <= 5; i++) files.Append("events", [i, i], cap: 6);

        Assert.Equal([1, 1, 2, 2, 3, 3], File.ReadAllBytes(Path.Combine(folder, "events.1")));
        Assert.Equal([4, 4, 5, 5], File.ReadAllBytes(Path.Combine(folder, "events")));
    }

    [Fact]
    public void A_file_set_aside_keeps_its_bytes_under_a_dated_name_and_a_second_one_is_numbered()
    {
        var files = Files();
        files.Write("board.json", [7]);
        Assert.Equal(Path.Combine(folder, "board.json.broken-20270105-030405"), files.KeepAside("board.json"));
        files.Write("board.json", [8]);
        // The clock stands still, so the plain dated name is already taken; the -2 keeps the first
        // copy from being overwritten.
        Assert.Equal(Path.Combine(folder, "board.json.broken-20270105-030405-2"), files.KeepAside("board.json"));

        Assert.Equal([7], File.ReadAllBytes(Path.Combine(folder, "board.json.broken-20270105-030405")));
        Assert.Equal([8], File.ReadAllBytes(Path.Combine(folder, "board.json.broken-20270105-030405-2")));
        Assert.False(File.Exists(Path.Combine(folder, "board.json")));
        Assert.Null(files.KeepAside("board.json"));
    }

    [Fact]
    public void A_game_that_only_reads_the_folder_writes_and_moves_nothing()
    {
        File.WriteAllBytes(Path.Combine(folder, "board.json"), [1]);
        var files = Files(readOnly: true);
        files.Write("board.json", [2]);
        files.Append("events", [2], 10);

        Assert.Null(files.KeepAside("board.json"));
        Assert.Equal([1], files.Read("board.json").Bytes);
        Assert.Equal(["board.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_is_logged_on_the_main_loop_at_the_next_poll()
    {
        Directory.CreateDirectory(Path.Combine(folder, "board.json")); // a folder where the file should go
        var files = Files();
        var sink = new MemoryLogSink(10);
        var log = new Log(sink);

        files.Write("board.json", [1]);
        // The write has already failed here, as the work runs inside Write, but the failure waits
        // until Poll is given a log.
        Assert.Empty(sink.Lines);
        files.Poll(log);

        Assert.Contains(sink.Lines, l => l.StartsWith("Warning: board.json could not be written", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(folder, "board.json.tmp")));
    }
}
