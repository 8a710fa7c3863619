using Tarnwick.Bench;

namespace Tarnwick.Game.Tests.bench;

/// <summary>The benches' worker processes start as this program was started, and a failed one says why.</summary>
public class WorkerProcessTests
{
    [Theory]
    // `dotnet run` (Debug or Release) and a direct start run the apphost: it takes the arguments as they are.
    [InlineData("/opt/app/bin/Debug/net10.0/Tarnwick.Bench", false)]
    [InlineData("/opt/app/bin/Release/net10.0/Tarnwick.Bench", false)]
    [InlineData(@"C:\app\bin\Release\net10.0\Tarnwick.Bench.exe", false)]
    // `dotnet Tarnwick.Bench.dll` runs the shared host: it needs the program's dll first.
    [InlineData("/usr/share/dotnet/dotnet", true)]
    [InlineData(@"C:\Program Files\dotnet\dotnet.exe", true)]
    public void A_worker_starts_through_the_same_host_and_gets_the_dll_only_from_the_shared_one(string host, bool dllFirst)
    {
        const string dll = "/opt/app/bin/Debug/net10.0/Tarnwick.Bench.dll";
        var start = WorkerProcess.StartInfo(host, dll, ["chaos", "--from", "1", "--to", "9"]);

        Assert.Equal(host, start.FileName);
        var expected = new List<string> { "chaos", "--from", "1", "--to", "9" };
        if (dllFirst) expected.Insert(0, dll);
        Assert.Equal(expected, start.ArgumentList);
        Assert.True(start.RedirectStandardOutput && start.RedirectStandardError, "a worker's stdout and stderr are both read");
    }

    [Fact]
    public void A_failed_worker_shows_its_exit_code_and_its_stderr()
    {
        var failed = new WorkerResult("levels worker 3", 134, "", "Unhandled exception. System.InvalidOperationException: boom\n   at Somewhere()\n");

        var text = failed.Failure("it did not finish its plays");

        Assert.StartsWith("levels worker 3 failed (it did not finish its plays, exit code 134)", text);
        Assert.Contains("System.InvalidOperationException: boom\n   at Somewhere()", text);
        Assert.Contains("nothing on stderr", new WorkerResult("w", 7, "", "").Failure("x"));
    }
}
