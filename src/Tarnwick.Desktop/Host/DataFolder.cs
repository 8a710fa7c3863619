using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Store;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The data folder, opened at start-up: the folder's lock, the log file and the preference store
/// live there. The lock is taken first, so a second game on the same folder touches neither the
/// first one's log nor its save: it reads the save, writes nothing, and logs to stderr. A folder
/// that takes no log (read-only) still has its save read; one that can't be made at all leaves an
/// in-memory store. <see cref="Problem"/> says what is amiss, for the first log lines.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly FolderLock? folderLock;

    private DataFolder(string path, FolderLock? folderLock, FileLogSink? file, string? problem)
    {
        Path = path;
        this.folderLock = folderLock;
        LogFile = file;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Null when the log can't be written here (or belongs to another game); the log then goes to stderr.</summary>
    public FileLogSink? LogFile { get; }

    public string? Problem { get; }

    /// <summary>The folder exists, so its save can be read (whether or not it can be written).</summary>
    public bool Usable => folderLock is not null;

    /// <summary>Another game has this folder open: this one saves nothing and leaves its log alone.</summary>
    public bool HeldElsewhere => folderLock?.State == FolderLockState.HeldElsewhere;

    public static DataFolder Open(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolder(path, null, null, $"data folder '{path}' can't be used ({e.Message}); progress will not be saved this session");
        }

        var folderLock = FolderLock.Acquire(full);
        if (folderLock.State == FolderLockState.HeldElsewhere)
        {
            return new DataFolder(full, folderLock, null,
                $"another Tarnwick is running with the data folder {full}: this one reads the saved progress but will not save any, " +
                "and its log goes to the terminal only");
        }
        try
        {
            return new DataFolder(full, folderLock, new FileLogSink(full), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolder(full, folderLock, null, $"the log can't be written in {full} ({e.Message}); it goes to the terminal");
        }
    }

    /// <summary>The sinks of the game's log: the file plus stderr for warnings, or stderr for everything.</summary>
    public ILogSink[] LogSinks() => LogFile is null
        ? [new StderrLogSink(LogLevel.Info)]
        : [LogFile, new StderrLogSink(LogLevel.Warning)];

    /// <summary>The preference store for this folder (under this folder's lock); in memory only when the folder can't be made.</summary>
    public IPreferenceStore CreateStore(Log log)
    {
        if (folderLock is null) return new MemoryPreferenceStore(SaveStatus.Failing("the data folder can't be made"));
        return new FilePreferenceStore(Path, log, folderLock: folderLock);
    }

    private FolderDataFiles? files;

    /// <summary>The game's own files in this folder (written nothing when another game has it); in memory when the folder can't be made.</summary>
    public IDataFiles CreateFiles()
    {
        if (folderLock is null) return new MemoryDataFiles();
        return files = new FolderDataFiles(Path, readOnly: HeldElsewhere);
    }

    /// <summary>Waits for the game's files to be written, closes the log and lets the folder go; the store is saved before this.</summary>
    public void Dispose()
    {
        files?.Flush();
        LogFile?.Dispose();
        folderLock?.Dispose();
    }
}
