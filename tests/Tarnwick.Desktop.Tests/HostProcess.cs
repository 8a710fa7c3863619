using System.Diagnostics;
using System.Text;
using Tarnwick.Desktop.Host;
using Xunit.Sdk;

namespace Tarnwick.Desktop.Tests;

/// <summary>Runs the built game (the Tarnwick.dll beside the tests) as its own process.</summary>
public static class HostProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>A network-time address nobody answers at (the discard port of the loopback): the game is offline.</summary>
    public const string ClosedServer = "http://127.0.0.1:9/";

    /// <summary>What a run of the game left: its exit code, its output and its log.</summary>
    public sealed record Result(IReadOnlyList<string> Args, int ExitCode, string Stdout, string Stderr, string? LogPath)
    {
        /// <summary>The game's log of this run, or "" when it wrote none (or no data folder was given).</summary>
        public string Log => LogPath is not null && File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

        /// <summary>Runs the assertions; a failing one says, besides its own message, everything the game said.</summary>
        public void Verify(Action assertions)
        {
            try { assertions(); }
            catch (XunitException e)
            {
                throw new XunitException($"{e.Message}\n\n{Describe()}", e);
            }
        }

        /// <summary>The command, the exit code, stdout, stderr and the log, for a failure message.</summary>
        public string Describe()
        {
            var text = new StringBuilder();
            text.AppendLine($"the game ran as: Tarnwick {string.Join(' ', Args)}");
            text.AppendLine($"exit code {ExitCode}");
            Section("stdout", Stdout);
            Section("stderr", Stderr);
            Section($"log ({LogPath ?? "no data folder given"})", Log);
            return text.ToString();

            void Section(string name, string content) =>
                text.AppendLine($"--- {name} ---").AppendLine(content.Length == 0 ? "(empty)" : content.TrimEnd());
        }
    }

    public static Result Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs the game with some environment variables changed (null removes one).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var game = Start(environment, args);
        return game.Finish();
    }

    /// <summary>Starts the game and leaves it running, for a test that acts on its window meanwhile.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tarnwick.dll");
        Assert.True(File.Exists(dll), $"the game is not built beside the tests ({dll})");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["TARNWICK_NO_AUDIO"] = "1";
        // No test goes out to the network: the time comes from a closed local port unless a test serves one.
        start.Environment["TARNWICK_SERVER"] = ClosedServer;
        start.Environment["TARNWICK_PROBE_PAGE"] = ClosedServer;
        // Nor opens a browser or a mail program: links go to a stand-in that only writes them down.
        start.Environment["PATH"] = StubHandler.Folder + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        int dataDir = Array.IndexOf(args, "--data-dir");
        string? log = dataDir >= 0 && dataDir + 1 < args.Length ? Path.Combine(args[dataDir + 1], FileLogSink.FileName) : null;
        if (dataDir >= 0 && dataDir + 1 < args.Length) start.Environment[StubHandler.LogVariable] = StubHandler.LogIn(args[dataDir + 1]);
        return new Running(Process.Start(start)!, args, log);
    }

    /// <summary>A game process that is still running; its output is gathered as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly string[] args;
        private readonly Task<string> stdout, stderr;

        internal Running(Process process, string[] args, string? logPath)
        {
            this.process = process;
            this.args = args;
            LogPath = logPath;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;

        public string? LogPath { get; }

        /// <summary>The log so far (it is written line by line).</summary>
        public string Log()
        {
            if (LogPath is null || !File.Exists(LogPath)) return "";
            using var read = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(read).ReadToEnd();
        }

        public bool HasExited => process.HasExited;

        /// <summary>Waits for the game to exit on its own (within <see cref="Timeout"/>) and gathers what it left.</summary>
        public Result Finish()
        {
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                var left = new Result(args, -1, stdout.Result, stderr.Result, LogPath);
                Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s\n\n{left.Describe()}");
            }
            process.WaitForExit();
            return new Result(args, process.ExitCode, stdout.Result, stderr.Result, LogPath);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }
}
