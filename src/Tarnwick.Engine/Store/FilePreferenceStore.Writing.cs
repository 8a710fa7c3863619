using System.Buffers;
using System.Text.Json;

namespace Tarnwick.Engine.Store;

/// <summary>Writing the file: when, how it reaches the disk whole, and what a failed write does.</summary>
public sealed partial class FilePreferenceStore
{
    // errno values of a full disk or quota (ENOSPC is 28 and EROFS 30 on Linux and macOS alike;
    // EDQUOT 122 on Linux, 69 on macOS) and Windows' disk-full errors, as .NET reports them.
    private const int NoSpace = 28, ReadOnlyFileSystem = 30, LinuxQuota = 122, MacQuota = 69;
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    private bool dirty;

    /// <summary>Real time of the change that a write waits on; null when none waits (nothing changed, or the last write failed).</summary>
    private double? writeWaitsSince;

    private double lastPoll;

    /// <summary>Writes the changes now, if there are any; a failure is reported and the changes stay in memory.</summary>
    public override void Save()
    {
        if (!dirty || SharedFolder || disposed) return;
        writeWaitsSince = null; // a failure waits for the next change (or exit) rather than hammering a full disk
        try
        {
            Write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            Failed(ex, $"the file {FilePath} cannot be written");
            return;
        }
        dirty = false;
        if (SaveStatus.State == SaveState.Failing)
        {
            log.Info($"Progress is being saved again to {FilePath}.");
            ReportSaveStatus(SaveStatus.Recovered);
        }
    }

    /// <summary>Writes the changes once the first unsaved one is <see cref="SaveDelay"/> seconds old.</summary>
    public override void Poll(double realTime)
    {
        lastPoll = realTime;
        if (writeWaitsSince is double since && realTime - since >= SaveDelay) Save();
    }

    private void OnChanged() => MarkChanged();

    private void MarkChanged()
    {
        if (SharedFolder) return;
        dirty = true;
        writeWaitsSince ??= lastPoll;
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

    private void Write()
    {
        Directory.CreateDirectory(Folder);
        if (pendingAside is not null)
        {
            KeepAside();
            if (BrokenFileKeptAs is { } kept) log.Info($"The preferences file as it was at the start is kept as {kept}.");
        }

        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal); // a stable order keeps the file easy to compare
        var buffer = new ArrayBufferWriter<byte>(256 + 32 * keys.Count);
        // The writer puts U+FFFD for a lone surrogate in a key or string, so what it writes always reads back.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var v = Values[key];
                w.WriteStartObject(key);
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

        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
        // The new name is on the disk only once the folder is; a failure here still leaves a whole file, so it is not one.
        FolderSync.Flush(Folder);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a stale temp file is harmless */ }
    }
}
