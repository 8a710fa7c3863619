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
/// The file is UTF-8; a byte-order mark in front is skipped. Written and read with Utf8JsonWriter
/// and JsonDocument only (no reflection, for NativeAOT).
/// </para>
/// <para>
/// Saving writes <c>prefs.json.tmp</c> in the same folder, flushes it to the disk, renames it over
/// <c>prefs.json</c> and flushes the folder, so a crash, a kill or a power cut leaves either the old
/// file or the new one, never half of one and never an older one; a temporary file left by a crash
/// before the rename is deleted at the next load. The store saves when a change is
/// <see cref="SaveDelay"/> seconds old (the world's <see cref="Poll"/> each frame), and at once on
/// <see cref="Save"/>, which the host calls on exit.
/// </para>
/// <para>
/// Reading and writing are apart: a readable file is always read, whether or not the folder can be
/// written. A write that fails (a full disk, a read-only folder) keeps the changes in memory and is
/// tried again at the next change and at exit; <see cref="SaveStatus"/> goes to
/// <see cref="SaveState.Failing"/> and back once, and the log says so once each way.
/// </para>
/// <para>
/// A file that cannot be read (not JSON, not UTF-8, truncated, a value of the wrong type,
/// unreadable) is moved aside to <c>prefs.json.broken-yyyyMMdd-HHmmss</c>, the store starts from
/// defaults and the log says where the old file went. An entry whose number is out of range (an
/// int beyond 32 bits, a float beyond a float's range) is left out alone: the log names it, the
/// file as it was is copied aside under the same kind of name, and the next save writes the rest.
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
    private bool disposed;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="log">Where the store says what went wrong.</param>
    /// <param name="clock">Local time for the name of a broken file kept aside; the wall clock when null.</param>
    /// <param name="folderLock">The folder's lock when the caller took it first (it stays the caller's); otherwise the store takes its own.</param>
    public FilePreferenceStore(string folder, Log log, Func<DateTime>? clock = null, string fileName = DefaultFileName, FolderLock? folderLock = null)
    {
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
        else if (noFolder is not null) Failed(noFolder, $"the folder {Folder} cannot be created");
        else CheckWritable();
        Changed += OnChanged;
    }

    /// <summary>The user's data folder for the game: <c>$XDG_DATA_HOME/tarnwick</c>, by default <c>~/.local/share/tarnwick</c> (on Windows under LocalAppData).</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tarnwick");

    public string Folder { get; }

    /// <summary>The preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Where a save is written before it is renamed over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>True while changes reach the disk: false while writes fail, and for a store that may not write.</summary>
    public bool IsPersistent => SaveStatus.State == SaveState.Saving;

    /// <summary>Another game holds the folder: this store read the file and writes nothing.</summary>
    public bool SharedFolder { get; }

    /// <summary>Changes not yet written.</summary>
    public bool IsDirty => dirty;

    /// <summary>Where a file found unusable at load was moved or copied to, or null (also while that is still to be done).</summary>
    public string? BrokenFileKeptAs { get; private set; }

    /// <summary>Lets the folder's lock go if the store took it. Nothing is written after this: call <see cref="Save"/> first.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ownsLock) folderLock.Dispose();
    }
}
