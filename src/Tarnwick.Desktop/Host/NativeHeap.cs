using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// glibc's malloc gives a large block (128 KB and up) its own mapping, returned to the system when
/// freed, but each time such a block is freed it raises that threshold to the block's size, up to
/// 32 MB. The art's pixels are handed back picture by picture as they upload, so after the first
/// one every texture, picture and target that Mesa and Raylib allocate came from the main heap,
/// which keeps its high-water mark. Held at a fixed value, the threshold keeps them apart
/// (measured: some 10 MB less in play). Not at glibc's first 128 KB: Mesa's smaller working
/// blocks of every frame would then be mapped and unmapped each time, which cost a tenth more CPU
/// in play; from 1 MB the pictures and targets are still apart and the frames' blocks are not.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>The size from which a block has a mapping of its own.</summary>
    public const int MappedFrom = 1024 * 1024;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Holds the threshold at <see cref="MappedFrom"/>; call before the window opens. False where the C library does not take it.</summary>
    public static bool KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return Mallopt(MmapThreshold, MappedFrom) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
