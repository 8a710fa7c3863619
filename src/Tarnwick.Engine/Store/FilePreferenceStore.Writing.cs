using System.Buffers;
using System.Text.Json;

namespace Tarnwick.Engine.Store;

/// <summary>Writing the file: when, on which thread, how it reaches the disk whole, and what a failed write does.</summary>
public sealed partial class FilePreferenceStore
{
    // errno values of a full disk or quota (ENOSPC is 28 and EROFS 30 on Linux and macOS alike;
    // EDQUOT 122 on Linux, 69 on macOS) and Windows' disk-full errors, as .NET reports them.
    private const int NoSpace = 28, ReadOnlyFileSystem = 30, LinuxQuota = 122, MacQuota = 69;
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    // Main loop only.
    private bool dirty;

    /// <summary>Real time of the change that a write waits on; null when none waits (nothing changed, or the last write failed).</summary>
    private double? writeWaitsSince;

    private double lastPoll;

    /// <summary>Number of the last copy of the values taken for a write, and of the last whose outcome was told.</summary>
    private long lastTaken, lastReported;

    /// <summary>Held by whoever touches the files (the worker or <see cref="Save"/>): one writer at a time on the temporary file.</summary>
    private readonly object fileLock = new();

    /// <summary>Under <see cref="fileLock"/>: the number of the newest copy written or tried, so an older one is never written after it.</summary>
    private long lastWritten;

    /// <summary>Guards the hand-over between the main loop and the worker: the copy waiting, whether the worker runs, and what came of its writes.</summary>
    private readonly object handOver = new();
    private Copy? waiting;
    private bool workerRunning;
    private readonly Queue<Outcome> outcomes = new();

    /// <summary>A copy of the values to write, numbered in the order taken.</summary>
    private sealed record Copy(long Number, KeyValuePair<string, StoredValue>[] Values);

    /// <summary>What came of writing copy <see cref="Number"/>: the error, or null; where a broken file was kept aside first, or null.</summary>
    private sealed record Outcome(long Number, Exception? Error, string? KeptAs);

    /// <summary>
    /// Where the writes off the main loop run: the thread pool by default. <c>work => work()</c> writes
    /// within <see cref="Poll"/> (a test that steps a world frame by frame); a test of the hand-over runs the work when it chooses.
    /// </summary>
    public Action<Action> RunInBackground { get; init; } = work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    /// <summary>Called by a write between its temporary file and the rename, holding the file lock (a test holds a write there).</summary>
    internal Action? BeforeRename { get; init; }

    /// <summary>Called by <see cref="Save"/> when it has to wait for a write in flight, before it waits.</summary>
    internal Action? WaitingForWrite { get; init; }

    /// <summary>Writes the changes now, after any write in flight, and returns with them on the disk; a failure is reported and the changes stay in memory.</summary>
    public override void Save()
    {
        if (SharedFolder || notSaving is not null) return;
        if (!Monitor.TryEnter(fileLock))
        {
            WaitingForWrite?.Invoke();
            Monitor.Enter(fileLock);
        }
        try
        {
            if (disposed) return;
            lock (handOver) waiting = null; // older than what is written now
            TellOutcomes();
            // Dirty again when the newest copy failed; a copy taken but never written (it was waiting) is written now.
            if (!dirty && lastWritten >= lastTaken) return;
            var outcome = Write(Take());
            if (outcome is not null) Tell(outcome);
        }
        finally
        {
            Monitor.Exit(fileLock);
        }
    }

    /// <summary>Hands the worker a copy once the first unsaved change is <see cref="SaveDelay"/> seconds old, then tells what came of the writes finished since the last frame.</summary>
    public override void Poll(double realTime)
    {
        lastPoll = realTime;
        if (unreadNotice is { } notice)
        {
            // The world listens from now on: the save read at load is told once.
            unreadNotice = null;
            ReportSaveStatus(SaveStatus.Telling(notice));
        }
        if (writeWaitsSince is double since && realTime - since >= SaveDelay && dirty && !disposed) Post(Take());
        TellOutcomes();
    }

    private void OnChanged() => MarkChanged();

    private void MarkChanged()
    {
        if (SharedFolder || notSaving is not null) return;
        dirty = true;
        writeWaitsSince ??= lastPoll;
    }

    /// <summary>Copies the values for a write (main loop); the changes are no longer waiting.</summary>
    private Copy Take()
    {
        dirty = false;
        writeWaitsSince = null; // a failure waits for the next change (or exit) rather than hammering a full disk
        return new Copy(++lastTaken, [.. Values]);
    }

    /// <summary>Hands a copy to the worker, replacing one still waiting; starts the worker when it is not running.</summary>
    private void Post(Copy copy)
    {
        lock (handOver)
        {
            waiting = copy;
            if (workerRunning) return;
            workerRunning = true;
        }
        RunInBackground(WorkOff);
    }

    /// <summary>The worker: writes the newest waiting copy until none waits.</summary>
    private void WorkOff()
    {
        while (true)
        {
            Copy? copy;
            lock (handOver)
            {
                copy = waiting;
                waiting = null;
                if (copy is null)
                {
                    workerRunning = false;
                    return;
                }
            }
            lock (fileLock)
            {
                Outcome? outcome;
                try { outcome = Write(copy); }
                catch (Exception ex)
                {
                    // Nothing a write meets may end the game from a thread of its own: it is told on the main loop as a failed write.
                    outcome = new Outcome(copy.Number, ex, null);
                }
                if (outcome is not null) lock (handOver) outcomes.Enqueue(outcome);
            }
        }
    }

    /// <summary>Tells the outcomes the worker handed back, in order (main loop).</summary>
    private void TellOutcomes()
    {
        while (true)
        {
            Outcome? next;
            lock (handOver)
            {
                if (!outcomes.TryDequeue(out next)) return;
            }
            Tell(next);
        }
    }

    private void Tell(Outcome outcome)
    {
        lastReported = Math.Max(lastReported, outcome.Number);
        if (outcome.KeptAs is { } kept)
        {
            BrokenFileKeptAs = kept;
            log.Info($"The preferences file as it was at the start is kept as {kept}.");
        }
        if (outcome.Error is { } ex)
        {
            // The newest copy failed: its changes wait in memory. An older one's are in a newer copy already.
            if (outcome.Number == lastTaken) dirty = true;
            Failed(ex, $"the file {FilePath} cannot be written");
            return;
        }
        if (SaveStatus.State == SaveState.Failing)
        {
            log.Info($"Progress is being saved again to {FilePath}.");
            ReportSaveStatus(SaveStatus.Recovered);
        }
    }

    /// <summary>Finds out at load whether the folder takes a file, so a player is told at once, not after playing a while.</summary>
    private void CheckWritable()
    {
        try
        {
            using (new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(TempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            Failed(ex, $"nothing can be written in {Folder}");
            return;
        }
        if (folderLock.State == FolderLockState.Unavailable)
            log.Warning($"The data folder {Folder} cannot be locked ({folderLock.Problem}): a second Tarnwick opened on it would not be noticed.");
    }

    /// <summary>Saving failed: the first failure in a row is logged and reported; the ones after it are not.</summary>
    private void Failed(Exception ex, string what)
    {
        if (SaveStatus.State == SaveState.Failing) return;
        log.Warning($"Progress cannot be saved ({what}: {ex.Message}); changes are kept in memory, and saving is tried again at the next change and at exit.");
        ReportSaveStatus(SaveStatus.Failing(Reason(ex)));
    }

    /// <summary>A few words for the player on why a write failed; the log has the whole message.</summary>
    private static string Reason(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "the data folder is read-only",
        IOException { HResult: ReadOnlyFileSystem } when !OperatingSystem.IsWindows() => "the data folder is read-only",
        IOException { HResult: NoSpace or LinuxQuota } when OperatingSystem.IsLinux() => "the disk is full",
        IOException { HResult: NoSpace or MacQuota } when OperatingSystem.IsMacOS() => "the disk is full",
        IOException { HResult: WindowsDiskFull or WindowsHandleDiskFull } when OperatingSystem.IsWindows() => "the disk is full",
        _ => "the save file can't be written",
    };

    /// <summary>
    /// Writes a copy to the disk whole (holding the file lock): the broken file kept aside first, then
    /// the temporary file, flushed, renamed over the save and the folder flushed. Null when the copy
    /// is older than one written already, or the store is closed.
    /// </summary>
    private Outcome? Write(Copy copy)
    {
        if (disposed || copy.Number <= lastWritten) return null;
        lastWritten = copy.Number;
        string? kept = null;
        var (target, temp) = WriteTarget();
        try
        {
            Directory.CreateDirectory(Folder);
            if (pendingAside is not null) kept = KeepAside();
            WholeFile.Write(target, temp, Serialize(copy.Values), BeforeRename);
            return new Outcome(copy.Number, null, kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            return new Outcome(copy.Number, ex, kept);
        }
    }

    /// <summary>
    /// The file a write renames over, and its temporary file beside it: the save itself, or when the
    /// save is a symbolic link, the link's final target, so the link a player made keeps pointing at the save.
    /// </summary>
    private (string Target, string Temp) WriteTarget()
    {
        FileSystemInfo? linked = null;
        try { linked = File.ResolveLinkTarget(FilePath, returnFinalTarget: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a loop of links: the write fails on it and says so */ }
        return linked is null ? (FilePath, TempPath) : (linked.FullName, linked.FullName + ".tmp");
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The file's text for the values, keys in ordinal order, which keeps the file easy to compare.</summary>
    private static byte[] Serialize(KeyValuePair<string, StoredValue>[] values)
    {
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>(256 + 32 * values.Length);
        // The writer puts U+FFFD for a lone surrogate in a key or string, so what it writes always reads back.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in values)
            {
                w.WritePropertyName(key);
                if (v.Type == StoredType.Other)
                {
                    w.WriteRawValue(v.String!); // read from the file as one whole JSON value
                    continue;
                }
                w.WriteStartObject();
                switch (v.Type)
                {
                    case StoredType.Int: w.WriteNumber("int", v.Int); break;
                    case StoredType.Float when float.IsFinite(v.Float): w.WriteNumber("float", v.Float); break;
                    case StoredType.Float: w.WriteString("float", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity"); break;
                    case StoredType.String: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void TryDelete(string path) => WholeFile.TryDelete(path);
}
