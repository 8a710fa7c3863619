using System.Diagnostics;

namespace Tarnwick.Bench;

/// <summary>What a worker process of this program printed, and how it ended.</summary>
public sealed record WorkerResult(string Name, int Exit, string Output, string Error)
{
    /// <summary>A worker that failed: its exit code and all it wrote to stderr, for the console.</summary>
    public string Failure(string why) =>
        $"{Name} failed ({why}, exit code {Exit})" + (Error.Length == 0 ? ", nothing on stderr" : $"; its stderr:\n{Error.TrimEnd()}");
}

/// <summary>
/// Starts this same program again as a worker. The game's run values are process-wide, so the
/// benches that play many games at once spread them over processes rather than threads.
/// </summary>
public static class WorkerProcess
{
    /// <summary>
    /// How to start this program again, however it was started: the apphost (as `dotnet run`
    /// starts it, in any configuration) takes the arguments as they are, the `dotnet` host needs
    /// the program's dll first.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args) =>
        StartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("The path of this process is unknown, so no worker can be started."),
                  typeof(WorkerProcess).Assembly.Location, args);

    /// <summary>The start of a worker from a process at <paramref name="host"/> running the program <paramref name="dll"/>.</summary>
    public static ProcessStartInfo StartInfo(string host, string dll, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (IsDotnetHost(host)) start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Is this the shared `dotnet` host (not this program's own apphost)?</summary>
    public static bool IsDotnetHost(string processPath)
    {
        var name = processPath[(processPath.LastIndexOfAny(['/', '\\']) + 1)..];
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || name.Equals("dotnet.exe", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Runs one worker to its end, reading stdout and stderr together so neither pipe fills and stalls it.</summary>
    public static WorkerResult Run(string name, IEnumerable<string> args)
    {
        using var p = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException($"{name} could not be started.");
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return new WorkerResult(name, p.ExitCode, output, error.Result);
    }
}
