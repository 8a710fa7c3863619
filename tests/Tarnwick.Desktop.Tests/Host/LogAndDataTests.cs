using Tarnwick.Desktop.Host;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests.Host;

public class FileLogSinkTests
{
    [Fact]
    public void A_new_run_starts_a_fresh_log_and_keeps_the_last_one()
    {
        using var dir = new TempFolder();
        using (var first = new FileLogSink(dir.Path)) first.Write(LogLevel.Info, "run one");
        using (var second = new FileLogSink(dir.Path)) second.Write(LogLevel.Warning, "run two");

        var current = File.ReadAllLines(dir.File(FileLogSink.FileName));
        var previous = File.ReadAllLines(dir.File(FileLogSink.PreviousName));
        Assert.Single(current);
        Assert.EndsWith("WARNING: run two", current[0]);
        Assert.Single(previous);
        Assert.EndsWith(" run one", previous[0]);
    }

    [Fact]
    public void A_full_log_rotates_and_loses_nothing_of_the_current_file()
    {
        using var dir = new TempFolder();
        using (var sink = new FileLogSink(dir.Path, maxBytes: 200))
        {
            for (int i = 0; i < 20; i++) sink.Write(LogLevel.Info, $"line {i:00} of the log");
        }
        var current = File.ReadAllText(dir.File(FileLogSink.FileName));
        var previous = File.ReadAllText(dir.File(FileLogSink.PreviousName));
        Assert.InRange(new FileInfo(dir.File(FileLogSink.FileName)).Length, 1, 200 + 64);
        Assert.Contains("line 19", current);
        Assert.DoesNotContain("line 19", previous);
        Assert.Contains("line " + (19 - current.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length).ToString("00"), previous);
    }

    [Fact]
    public void Lines_are_on_disk_before_the_sink_is_closed()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        sink.Write(LogLevel.Error, "boom");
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
        Assert.IsType<MemoryPreferenceStore>(data.CreateStore(new Log()));
    }
}
