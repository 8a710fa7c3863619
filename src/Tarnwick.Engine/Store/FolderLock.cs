namespace Tarnwick.Engine.Store;

/// <summary>What came of asking for a data folder's lock.</summary>
public enum FolderLockState
{
    /// <summary>This process has the folder.</summary>
    Held,

    /// <summary>Another game (or another store of this process) has the folder.</summary>
    HeldElsewhere,

    /// <summary>The lock file could not be opened at all (a read-only folder without one, a missing folder): nobody can tell.</summary>
    Unavailable,
}

/// <summary>
/// An advisory lock on a data folder, held for as long as a game has the folder open, so that a
/// second game on the same folder can tell and keep its hands off the save and the log. It is the
/// lock file <see cref="FileName"/> opened with <see cref="FileShare.None"/>: .NET takes that as an
/// exclusive <c>flock</c> on Unix (per open file, so two opens in one process exclude each other too)
/// and as a share-mode lock on Windows. The system drops it when the process ends, however it
/// ends, so a crash never leaves the folder locked; the file itself stays, empty.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "tarnwick.lock";

    // errno of a refused flock (EWOULDBLOCK: 11 on Linux, 35 on macOS) and Windows' sharing and lock
    // violations, which is how .NET reports a lock file that someone else holds.
    private const int LinuxWouldBlock = 11, MacWouldBlock = 35;
    private const int ReadOnlyFileSystem = 30; // EROFS, the same on Linux and macOS
    private const int WindowsSharingViolation = unchecked((int)0x80070020), WindowsLockViolation = unchecked((int)0x80070021);

    private FileStream? stream;

    private FolderLock(string path, FileStream? stream, FolderLockState state, string? problem)
    {
        FilePath = path;
        this.stream = stream;
        State = state;
        Problem = problem;
    }

    public string FilePath { get; }

    public FolderLockState State { get; }

    /// <summary>Why the lock is not held, or null.</summary>
    public string? Problem { get; }

    public bool Held => State == FolderLockState.Held;

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist) if nobody has it; never throws for a folder it cannot use.</summary>
    public static FolderLock Acquire(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            return Take(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (Exception readOnly) when (IsReadOnly(readOnly) && File.Exists(path))
        {
            // A folder made read-only (or mounted so) after an earlier run: flock needs no write access.
            try { return Take(path, FileMode.Open, FileAccess.Read); }
            catch (Exception e) when (IsOpenFailure(e)) { return Refused(path, e); }
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            return Refused(path, e);
        }
    }

    private static FolderLock Take(string path, FileMode mode, FileAccess access) =>
        new(path, new FileStream(path, mode, access, FileShare.None), FolderLockState.Held, null);

    private static FolderLock Refused(string path, Exception e) => IsHeldElsewhere(e)
        ? new(path, null, FolderLockState.HeldElsewhere, $"{path} is locked by another process")
        : new(path, null, FolderLockState.Unavailable, $"{path} cannot be opened: {e.Message}");

    private static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException || (e is IOException { HResult: ReadOnlyFileSystem } && !OperatingSystem.IsWindows());

    private static bool IsOpenFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private static bool IsHeldElsewhere(Exception e) =>
        e is IOException and not FileNotFoundException and not DirectoryNotFoundException && e.HResult switch
        {
            LinuxWouldBlock when OperatingSystem.IsLinux() => true,
            MacWouldBlock when OperatingSystem.IsMacOS() => true,
            WindowsSharingViolation or WindowsLockViolation => OperatingSystem.IsWindows(),
            _ => false,
        };

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
