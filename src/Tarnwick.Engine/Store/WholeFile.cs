using System.Globalization;

namespace Tarnwick.Engine.Store;

/// <summary>
/// The two file moves every store of the data folder makes the same way: writing a file whole
/// (a temporary file beside it, flushed to the disk, renamed over it, the folder flushed), so a
/// crash leaves the old file or the new one and never half of one; and keeping a file that cannot
/// be used aside under a dated name, so nothing of it is lost.
/// </summary>
public static class WholeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="temp"/>, flushes it, renames it over
    /// <paramref name="target"/> and flushes the folder. Throws what the file system throws; the
    /// temporary file is then removed. <paramref name="beforeRename"/> runs between the flush and the rename.
    /// </summary>
    public static void Write(string target, string temp, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            throw;
        }
        // The new name is on the disk only once the folder is; a failure here still leaves a whole file, so it is not one.
        FolderSync.Flush(Path.GetDirectoryName(target) ?? ".");
    }

    /// <summary>
    /// Moves <paramref name="path"/> (or copies it, with <paramref name="copy"/>) to
    /// <c>path.broken-yyyyMMdd-HHmmss</c> beside it, numbered when that name is taken, and returns
    /// the new name; null when the file is gone. Throws when it cannot; half a copy is removed.
    /// </summary>
    public static string? KeepAside(string path, DateTime localTime, bool copy)
    {
        if (!File.Exists(path)) return null;
        string stamp = localTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        if (!copy)
        {
            File.Move(path, aside);
            return aside;
        }
        try { File.Copy(path, aside, overwrite: false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(aside); // half a copy (a full disk) is no copy
            throw;
        }
        return aside;
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a stale temp file is harmless */ }
    }
}
