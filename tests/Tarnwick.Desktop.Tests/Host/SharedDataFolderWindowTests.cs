using System.Runtime.InteropServices;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Store;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>Two real games on one data folder: the second reads the save and leaves the first one's files alone.</summary>
public class SharedDataFolderWindowTests
{
    /// <summary>A save with coins and the daily reward on offer (so the first game's menu has no first spin to store).</summary>
    private const string Save250 = """{"version":1,"values":{"coins":{"int":250},"RewardID":{"int":2}}}""";
    private const int SigTerm = 15; // the same on Linux and macOS

    [WindowFact]
    public void A_second_game_on_the_same_folder_reads_the_save_says_it_will_not_save_and_writes_nothing()
    {
        using var dir = new TempFolder();
        string prefs = dir.File("prefs.json");
        File.WriteAllText(prefs, Save250);
        var noEnv = new Dictionary<string, string?>();

        using var first = HostProcess.Start(noEnv, "--window", "180x320", "--data-dir", dir.Path, "--mute");
        WaitForLine(first, dir.File(FileLogSink.FileName), "first frame presented");
        var saveBefore = File.GetLastWriteTimeUtc(prefs);

        var second = HostProcess.Run("--window", "180x320", "--frames", "30", "--data-dir", dir.Path, "--mute");

        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
        Assert.Contains("another Tarnwick is running with the data folder", second.Stderr);
        Assert.Contains("read the save (2 values)", second.Stderr);
        Assert.Contains("stopped after 30 frames", second.Stderr); // its whole log went to the terminal
        Assert.Equal(Save250, File.ReadAllText(prefs));
        Assert.Equal(saveBefore, File.GetLastWriteTimeUtc(prefs));
        Assert.False(File.Exists(prefs + ".tmp"));
        Assert.False(File.Exists(dir.File(FileLogSink.OlderName(1))));

        Assert.Equal(0, kill(first.Id, SigTerm)); // the first one quits as on a window close: it saves and lets the folder go
        var firstResult = first.Finish();
        Assert.True(firstResult.ExitCode == 0, $"exit {firstResult.ExitCode}: {firstResult.Stderr}");
        string firstLog = File.ReadAllText(dir.File(FileLogSink.FileName));
        Assert.Contains("first frame presented", firstLog);
        Assert.Contains("stopped after", firstLog);
        Assert.DoesNotContain("another Tarnwick", firstLog);
        using var lockAfter = FolderLock.Acquire(dir.Path);
        Assert.True(lockAfter.Held);
    }

    /// <summary>Waits until the log of a game that is still running holds a line with <paramref name="text"/>.</summary>
    private static void WaitForLine(HostProcess.Running game, string path, string text)
    {
        var deadline = DateTime.UtcNow + HostProcess.Timeout;
        string log = "";
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(path))
            {
                using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                log = new StreamReader(read).ReadToEnd();
                if (log.Contains(text)) return;
            }
            if (game.HasExited)
            {
                var result = game.Finish();
                Assert.Fail($"the first game exited ({result.ExitCode}) before \"{text}\": {result.Stderr}\nits log: {log}");
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"no line with \"{text}\" in {path} within {HostProcess.Timeout.TotalSeconds} s; the log so far: {log}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
