using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Tarnwick.Desktop.Art;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The art's painted pixels, kept on disk between runs: painting every picture takes a few hundred
/// milliseconds of several cores and tens of megabytes of scratch, reading them back a few
/// milliseconds. The file is keyed by the build of the code that paints (its assembly's version
/// id, which changes with any change to it), so a new build paints afresh; a file of another build,
/// cut short or damaged in any way (a checksum covers it all) is painted over, never used.
/// </summary>
internal static unsafe class PictureCache
{
    public const string FileName = "pictures.bin";

    private static ReadOnlySpan<byte> Magic => "TWPIXELS"u8;
    private const int FormatVersion = 1;

    // Larger than any picture the art paints; a header saying more is not believed.
    private const int MaxSide = 8192;

    /// <summary>The version of the code that paints: the pictures in a cache of any other are out of date.</summary>
    public static Guid ArtVersion => typeof(ArtLibrary).Module.ModuleVersionId;

    /// <summary>$XDG_CACHE_HOME/tarnwick, else ~/.cache/tarnwick; null when neither can be found.</summary>
    public static string? Folder(Func<string, string?> getEnv)
    {
        // A relative XDG_CACHE_HOME is invalid by the XDG rules and is ignored.
        var xdg = getEnv("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarnwick");
        var home = getEnv("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "tarnwick");
    }

    /// <summary>
    /// The pictures in the file at <paramref name="path"/>, if it holds exactly <paramref name="names"/>
    /// painted by <paramref name="version"/>, whole; each in a block of its own from NativeMemory.Alloc.
    /// Null otherwise, with the reason (for the log).
    /// </summary>
    public static (int Width, int Height, nint Rgba, int Levels)[]? TryRead(string path, Guid version, IReadOnlyList<string> names, out string why)
    {
        why = "";
        var pictures = new (int Width, int Height, nint Rgba, int Levels)[names.Count];
        int made = 0;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16, FileOptions.SequentialScan);
            var check = new Checksum();
            Span<byte> head = stackalloc byte[Magic.Length + 4 + 16 + 4];
            if (!ReadExactly(file, head, ref check) || !head[..Magic.Length].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(head[Magic.Length..]) != FormatVersion)
            {
                why = "not a picture cache of this format";
                return null;
            }
            if (new Guid(head.Slice(Magic.Length + 4, 16)) != version)
            {
                why = "painted by another build";
                return null;
            }
            if (BinaryPrimitives.ReadInt32LittleEndian(head[(Magic.Length + 20)..]) != names.Count)
            {
                why = "holds other pictures";
                return null;
            }
            var lengths = new long[names.Count];
            Span<byte> entry = stackalloc byte[4 + 4 + 4 + 4 + 8];
            Span<byte> name = stackalloc byte[256];
            for (int i = 0; i < names.Count; i++)
            {
                int expectedLength = Encoding.UTF8.GetByteCount(names[i]);
                if (!ReadExactly(file, entry[..4], ref check) || BinaryPrimitives.ReadInt32LittleEndian(entry) != expectedLength || expectedLength > name.Length
                    || !ReadExactly(file, name[..expectedLength], ref check) || !name[..expectedLength].SequenceEqual(Encoding.UTF8.GetBytes(names[i]))
                    || !ReadExactly(file, entry[4..], ref check))
                {
                    why = "holds other pictures";
                    return null;
                }
                int w = BinaryPrimitives.ReadInt32LittleEndian(entry[4..]), h = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                int levels = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                long length = BinaryPrimitives.ReadInt64LittleEndian(entry[16..]);
                if (w < 1 || h < 1 || w > MaxSide || h > MaxSide || (Levels(w, h, out long bytes) != levels) || bytes != length)
                {
                    why = "damaged (a picture's size does not add up)";
                    return null;
                }
                pictures[i] = (w, h, 0, levels);
                lengths[i] = length;
            }
            for (int i = 0; i < names.Count; i++)
            {
                var block = (byte*)NativeMemory.Alloc((nuint)lengths[i]);
                pictures[i].Rgba = (nint)block;
                made = i + 1;
                if (!ReadExactly(file, new Span<byte>(block, (int)lengths[i]), ref check))
                {
                    why = "cut short";
                    return Free(pictures, made);
                }
            }
            Span<byte> sum = stackalloc byte[4];
            uint expected = check.Value;
            if (file.Read(sum) != 4 || BinaryPrimitives.ReadUInt32LittleEndian(sum) != expected || file.ReadByte() != -1)
            {
                why = "damaged (its checksum does not match)";
                return Free(pictures, made);
            }
            return pictures;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e is FileNotFoundException or DirectoryNotFoundException ? "not made yet" : $"unreadable ({e.Message})";
            return Free(pictures, made);
        }
    }

    /// <summary>
    /// Writes the pictures for the next run: to a file of its own first, renamed over the old one,
    /// so a reader never sees half of it. Throws IOException or UnauthorizedAccessException.
    /// </summary>
    public static void Write(string path, Guid version, IReadOnlyList<string> names, (int Width, int Height, nint Rgba, int Levels)[] pictures)
    {
        if (pictures.Length != names.Count) throw new ArgumentException($"{pictures.Length} pictures for {names.Count} names", nameof(pictures));
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var check = new Checksum();
                Span<byte> head = stackalloc byte[Magic.Length + 4 + 16 + 4];
                Magic.CopyTo(head);
                BinaryPrimitives.WriteInt32LittleEndian(head[Magic.Length..], FormatVersion);
                version.TryWriteBytes(head.Slice(Magic.Length + 4, 16));
                BinaryPrimitives.WriteInt32LittleEndian(head[(Magic.Length + 20)..], names.Count);
                Put(file, head, ref check);
                Span<byte> entry = stackalloc byte[4 + 4 + 4 + 8];
                Span<byte> length = stackalloc byte[4];
                for (int i = 0; i < names.Count; i++)
                {
                    var name = Encoding.UTF8.GetBytes(names[i]);
                    BinaryPrimitives.WriteInt32LittleEndian(length, name.Length);
                    Put(file, length, ref check);
                    Put(file, name, ref check);
                    var (w, h, _, levels) = pictures[i];
                    Levels(w, h, out long bytes);
                    BinaryPrimitives.WriteInt32LittleEndian(entry, w);
                    BinaryPrimitives.WriteInt32LittleEndian(entry[4..], h);
                    BinaryPrimitives.WriteInt32LittleEndian(entry[8..], levels);
                    BinaryPrimitives.WriteInt64LittleEndian(entry[12..], bytes);
                    Put(file, entry, ref check);
                }
                foreach (var (w, h, rgba, _) in pictures)
                {
                    Levels(w, h, out long bytes);
                    Put(file, new ReadOnlySpan<byte>((byte*)rgba, (int)bytes), ref check);
                }
                Span<byte> sum = stackalloc byte[4];
                BinaryPrimitives.WriteUInt32LittleEndian(sum, check.Value);
                file.Write(sum);
                // Not forced to the disk: a file lost or torn by a crash fails its checksum and is painted anew.
                file.Flush();
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>
    /// Gets the art's pixels ready for <see cref="ArtLibrary.Load"/>: from the cache when it holds
    /// this build's pictures, else painted, and then kept for the next start. A cache that cannot
    /// be read or written costs only the painting.
    /// </summary>
    /// <returns>Whether the pictures were painted (not read).</returns>
    public static bool Prepare(ArtLibrary art, string? folder, Engine.Diagnostics.Log log)
    {
        var names = ArtLibrary.PictureNames;
        var version = ArtVersion;
        string? path = folder is null ? null : Path.Combine(folder, FileName);
        if (path is not null)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (TryRead(path, version, names, out string why) is { } pictures)
            {
                art.UsePainted(pictures, clock.Elapsed);
                return false;
            }
            log.Info($"picture cache {path}: {why}; painting the pictures");
        }
        art.Paint();
        if (path is null || art.PaintedPixels is not { } painted) return true;
        try { Write(path, version, names, painted); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"the pictures could not be kept for the next start ({e.Message})");
        }
        return true;
    }

    /// <summary>The mip levels of a picture down to 1 × 1 and their bytes together, as the art makes them.</summary>
    private static int Levels(int width, int height, out long bytes)
    {
        int levels = 1;
        bytes = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * 4;
        }
        return levels;
    }

    private static bool ReadExactly(FileStream file, Span<byte> into, ref Checksum check)
    {
        int got = file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        if (got != into.Length) return false;
        check.Add(into);
        return true;
    }

    private static void Put(FileStream file, ReadOnlySpan<byte> bytes, ref Checksum check)
    {
        file.Write(bytes);
        check.Add(bytes);
    }

    private static (int Width, int Height, nint Rgba, int Levels)[]? Free((int Width, int Height, nint Rgba, int Levels)[] pictures, int made)
    {
        for (int i = 0; i < made; i++) NativeMemory.Free((void*)pictures[i].Rgba);
        return null;
    }

    /// <summary>CRC-32C over everything written or read, eight bytes at a time (the processor's own instruction where it has one).</summary>
    private struct Checksum
    {
        private uint crc;

        public readonly uint Value => ~crc;

        public Checksum() => crc = uint.MaxValue;

        // Optimised from the first call: it runs over every byte of the cache at start-up.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Add(ReadOnlySpan<byte> bytes)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (ulong w in words) crc = BitOperations.Crc32C(crc, w);
            foreach (byte b in bytes[(words.Length * 8)..]) crc = BitOperations.Crc32C(crc, b);
        }
    }
}
