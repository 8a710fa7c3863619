using Tarnwick.Engine.Diagnostics;
namespace Tarnwick.Engine.Store;

/// <summary>
/// The preference store kept in a JSON file (<see cref="DefaultFileName"/>) in a folder of its own.
/// <para>
/// The file, one entry per key, each value tagged with its type so it reads back as the same type:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Coins": { "int": 5 },
///     "MusicVolume": { "float": 0.5 },
///     "Continue": { "string": "1|3|120" }
///   }
/// }
/// </code>
/// A float that is not a finite number is written as the string "NaN", "Infinity" or "-Infinity".
/// An entry of a kind this version does not know (an object without "int", "float" or "string",
/// which a later version may write) is kept as it was and written back untouched; it reads as the
/// default of every type. The file is UTF-8; a byte-order mark in front is skipped. Written and
/// read with Utf8JsonWriter and JsonDocument only (no reflection, for NativeAOT).
/// </para>
/// <para>
/// Saving writes <c>prefs.json.tmp</c> in the same folder, flushes it to the disk, renames it over
/// <c>prefs.json</c> and flushes the folder, so a crash, a kill or a power cut leaves either the old
/// file or the new one, never half of one and never an older one; a temporary file left by a crash
/// before the rename is deleted at the next load. When <c>prefs.json</c> is a symbolic link, the
/// save goes through it: the temporary file is written beside the link's target and renamed over
/// the target, so the link stays and points at the new save.
/// </para>
/// <para>
/// When a change is <see cref="SaveDelay"/> seconds old, the world's <see cref="Poll"/> takes a
/// copy of the values (on the main loop, cheap) and a background worker writes it, one write at a
/// time, the newest copy replacing one still waiting. What came of a write (saving failed, saving
/// works again, a broken file kept aside) is told on the main loop at the next <see cref="Poll"/>,
/// in order. <see cref="Save"/>, which the host calls on exit, writes at once on the caller's
/// thread, after any write in flight, and has the file on disk when it returns.
/// </para>
/// <para>
/// Reading and writing are apart: a readable file is always read, whether or not the folder can be
/// written. A write that fails (a full disk, a read-only folder) keeps the changes in memory and is
/// tried again at the next change and at exit; <see cref="SaveStatus"/> goes to
/// <see cref="SaveState.Failing"/> and back once, and the log says so once each way. A file that
/// cannot be opened (no permission) is not damaged: it is left where it is, the store starts from
/// defaults and writes nothing this session (<see cref="SaveState.Off"/>), so fixing it brings the
/// progress back.
/// </para>
/// <para>
/// The file is read entry by entry. An entry that cannot be read (a value of the wrong type, a
/// number out of range, text that is no text) is left out alone: the log names it, the file as it
/// was is copied aside to <c>prefs.json.broken-yyyyMMdd-HHmmss</c>, and the next save writes the
/// rest. A file that cannot be read at all (not JSON, not UTF-8 where it matters, truncated, of
/// another version) is moved aside under the same kind of name and the store starts from defaults.
/// Either way the player is told once on screen, with the copy's name (<see cref="SaveStatus.UnreadNotice"/>).
/// Nothing is written before a file that has to be kept aside is.
/// </para>
/// <para>
/// The store holds the data folder's <see cref="FolderLock"/> while it is open (its own, or one the
/// host took first). When another game holds it, the store reads the file and writes nothing, not
/// even its temporary file, for the whole session (<see cref="SaveState.Off"/>).
/// </para>
/// </summary>
public sealed partial class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Seconds of real time a change waits before it is written, so a burst of changes is one write.</summary>
    public const double SaveDelay = 0.5;

    /// <summary>The version of the file layout above.</summary>
    private const int FormatVersion = 1;

    private readonly Log log;
    private readonly Func<DateTime> clock;
    private readonly FolderLock folderLock;
    private readonly bool ownsLock;
    private readonly Func<string, byte[]> readFile;

    /// <summary>Set under the file lock, so a write in flight finishes before the store is closed and none starts after.</summary>
    private bool disposed;

    /// <summary>Why nothing is written this session though the folder is ours (the file could not be opened), or null.</summary>
    private string? notSaving;

    /// <summary>What the player is to be told about a save read in part or not at all, until the world can show it.</summary>
    private string? unreadNotice;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="log">Where the store says what went wrong.</param>
    /// <param name="clock">Local time for the name of a broken file kept aside; the wall clock when null.</param>
    /// <param name="folderLock">The folder's lock when the caller took it first (it stays the caller's); otherwise the store takes its own.</param>
    public FilePreferenceStore(string folder, Log log, Func<DateTime>? clock = null, string fileName = DefaultFileName, FolderLock? folderLock = null)
        : this(folder, log, clock, fileName, folderLock, File.ReadAllBytes)
    {
    }

    /// <param name="readFile">Reads the file at load (a test stands in a file system that refuses it).</param>
    internal FilePreferenceStore(string folder, Log log, Func<DateTime>? clock, string fileName, FolderLock? folderLock, Func<string, byte[]> readFile)
    {
        this.readFile = readFile;
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
        Folder = folder;
        FilePath = Path.Combine(folder, fileName);
        TempPath = FilePath + ".tmp";

        Exception? noFolder = null;
        if (folderLock is null)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { noFolder = e; }
            folderLock = FolderLock.Acquire(folder);
            ownsLock = true;
        }
        this.folderLock = folderLock;
        SharedFolder = folderLock.State == FolderLockState.HeldElsewhere;

        Load();
        if (SharedFolder)
        {
            log.Warning($"Another Tarnwick has the data folder {Folder} open: this game read the save ({Values.Count} {(Values.Count == 1 ? "value" : "values")}) " +
                        "but writes nothing to the folder for the rest of the session.");
            ReportSaveStatus(SaveStatus.SharedFolder);
        }
        else if (notSaving is not null) ReportSaveStatus(SaveStatus.NotSaving(notSaving));
        else if (noFolder is not null) Failed(noFolder, $"the folder {Folder} cannot be created");
        else CheckWritable();
        // A notice the world shows as it is made goes with the one about saving; otherwise it waits for the first Poll.
        if (unreadNotice is not null && SaveStatus.State != SaveState.Saving)
        {
            ReportSaveStatus(SaveStatus.Telling(unreadNotice));
            unreadNotice = null;
        }
        Changed += OnChanged;
    }

    /// <summary>The user's data folder for the game: <c>$XDG_DATA_HOME/tarnwick</c>, by default <c>~/.local/share/tarnwick</c> (on Windows under LocalAppData).</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tarnwick");

    public string Folder { get; }

    /// <summary>The preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Where a save is written before it is renamed over <see cref="FilePath"/> (beside a link's target when the file is a link).</summary>
    public string TempPath { get; }

    /// <summary>True while changes reach the disk: false while writes fail, and for a store that may not write.</summary>
    public bool IsPersistent => SaveStatus.State == SaveState.Saving;

    /// <summary>Another game holds the folder: this store read the file and writes nothing.</summary>
    public bool SharedFolder { get; }

    /// <summary>Changes not yet on the disk: not yet handed to a write, or handed to one that has not been reported.</summary>
    public bool IsDirty => dirty || lastReported < lastTaken;

    /// <summary>Where a file found unusable at load was moved or copied to, or null (also while that is still to be done).</summary>
    public string? BrokenFileKeptAs { get; private set; }

    /// <summary>Waits for a write in flight, then lets the folder's lock go if the store took it. Nothing is written after this: call <see cref="Save"/> first.</summary>
    public void Dispose()
    {
        lock (fileLock)
        {
            if (disposed) return;
            disposed = true;
        }
        if (ownsLock) folderLock.Dispose();
    }
}
