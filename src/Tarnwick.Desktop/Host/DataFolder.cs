using Tarnwick.Engine;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The data folder, opened at start-up: the log file and the preference store live there.
/// When it can't be made or written, the game still runs with an in-memory store and a log on
/// stderr, and <see cref="Problem"/> says why, so the first log lines can tell the player.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private DataFolder(string path, FileLogSink? file, string? problem)
    {
        Path = path;
        LogFile = file;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Null when the folder could not be written.</summary>
    public FileLogSink? LogFile { get; }

    public string? Problem { get; }

    public bool Usable => LogFile is not null;

    public static DataFolder Open(string path)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            return new DataFolder(full, new FileLogSink(full), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolder(path, null, $"data folder '{path}' can't be used ({e.Message}); progress will not be saved this session");
        }
    }

    /// <summary>The sinks of the game's log: the file plus stderr for warnings, or stderr for everything.</summary>
    public ILogSink[] LogSinks() => LogFile is null
        ? [new StderrLogSink(LogLevel.Info)]
        : [LogFile, new StderrLogSink(LogLevel.Warning)];

    /// <summary>The preference store for this folder; in memory only when the folder can't be used.</summary>
    public IPreferenceStore CreateStore(Log log)
    {
        if (!Usable) return new MemoryPreferenceStore();
        return new FilePreferenceStore(Path, log);
    }

    public void Dispose() => LogFile?.Dispose();
}
