using System.Runtime.InteropServices;

namespace Tarnwick.Engine.Store;

/// <summary>
/// Flushes a folder's own entries to the disk. A rename is a change of the folder, not of the file:
/// until the folder is flushed, a power cut can bring back the name as it was before, that is an
/// older save than the one just written. .NET has no call for it, so on Linux and macOS this is
/// libc's open, fsync and close; Windows journals the rename itself.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0; // O_RDONLY, the same on Linux and macOS

    /// <summary>True when the folder's entries are on the disk; false where that cannot be done or failed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        int fd = open(folder, ReadOnly);
        if (fd < 0) return false;
        try { return fsync(fd) == 0; }
        finally { _ = close(fd); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
