/*
 * Checks the file that keeps painted pictures between starts. Write stores the pixels with a build
 * id and the picture names; TryRead returns them if file, build and names all fit, and otherwise
 * null with a reason. Prepare joins the two for an ArtLibrary: it reads the cache or else paints
 * and writes it. Pixels are held in native memory, so blocks made by Pictures or returned by
 * TryRead must be given to Free once, after their last use.
 */
using System.Runtime.InteropServices;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Tests.Host;

public unsafe class PictureCacheTests
{
    private static readonly Guid Build = new("0b6cbd8e-4d1f-4a57-9a39-0c1a8b2d7e11");
    /// <summary>
    /// One name for each picture made by Pictures, in the same order.
    /// </summary>
    private static readonly string[] Names = ["board", "art/sea_waves", "cannonball"];

    /// <summary>Pictures of three sizes (with their mip levels), each byte from its picture, place and level.</summary>
    private static (int Width, int Height, nint Rgba, int Levels)[] Pictures()
    {
        var sizes = new[] { (64, 64), (32, 16), (1, 1) };
        var pictures = new (int, int, nint, int)[sizes.Length];
        for (int p = 0; p < sizes.Length; p++)
        {
            var (w, h) = sizes[p];
            var painter = new Painter(w, h);
            int length = painter.RgbaWithMipsLength(out int levels);
            var block = (byte*)NativeMemory.Alloc((nuint)length);
            // The cast keeps the low byte, so values wrap: for p = 1 and i = 40, 280 + 31 = 311
            // becomes 55. The p * 31 part makes the pictures differ at the same place, so mixed-up
            // blocks or a shifted offset are noticed.
            for (int i = 0; i < length; i++) block[i] = (byte)(i * 7 + p * 31);
            pictures[p] = (w, h, (nint)block, levels);
        }
        return pictures;
    }

    /// <summary>
    /// Copies a picture's pixels to a managed array that can be compared. The tuple holds no byte
    /// count, so it is worked out again from the size, mip levels included. The block must not have
    /// been freed yet.
    /// </summary>
    private static byte[] Bytes((int Width, int Height, nint Rgba, int Levels) picture)
    {
        int length = new Painter(picture.Width, picture.Height).RgbaWithMipsLength(out _);
        return new ReadOnlySpan<byte>((byte*)picture.Rgba, length).ToArray();
    }

    /// <summary>
    /// Accepts null because TryRead returns it for a refused cache.
    /// </summary>
    private static void Free((int Width, int Height, nint Rgba, int Levels)[]? pictures)
    {
        foreach (var p in pictures ?? []) NativeMemory.Free((void*)p.Rgba);
    }

    [Fact]
    public void What_is_written_reads_back_as_the_very_pixels_of_each_picture()
    {
        using var dir = new TempFolder();
        var written = Pictures();
        PictureCache.Write(dir.File(PictureCache.FileName), Build, Names, written);

        var read = PictureCache.TryRead(dir.File(PictureCache.FileName), Build, Names, out string why);
        try
        {
            Assert.True(read is not null, why);
            for (int i = 0; i < written.Length; i++)
            {
                Assert.Equal((written[i].Width, written[i].Height, written[i].Levels), (read[i].Width, read[i].Height, read[i].Levels));
                Assert.Equal(Bytes(written[i]), Bytes(read[i]));
            }
            // The cache must be the one file in the folder, so Write may leave no temporary file
            // behind.
            Assert.Equal([PictureCache.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        }
        finally
        {
            Free(written);
            Free(read);
        }
    }

    /// <summary>
    /// OtherBuild and OtherPictures leave the file intact and change what is asked of it; the
    /// others change or remove the file itself.
    /// </summary>
    public enum Harm { OtherBuild, OtherPictures, FlippedByte, CutShort, Longer, Missing, NotACache }

    [Theory]
    [InlineData(Harm.OtherBuild, "painted by another build")]
    [InlineData(Harm.OtherPictures, "holds other pictures")]
    [InlineData(Harm.FlippedByte, "damaged (its checksum does not match)")]
    [InlineData(Harm.CutShort, "cut short")]
    [InlineData(Harm.Longer, "damaged (its checksum does not match)")]
    [InlineData(Harm.Missing, "not made yet")]
    [InlineData(Harm.NotACache, "not a picture cache of this format")]
    public void A_cache_of_another_build_or_damaged_in_any_way_is_not_used_and_says_why(Harm harm, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File(PictureCache.FileName);
        var written = Pictures();
        PictureCache.Write(path, Build, Names, written);
        Free(written);
        var bytes = File.ReadAllBytes(path);
        switch (harm)
        {
            // One flipped bit in the middle leaves the length as it was, so the checksum has to
            // catch it.
            case Harm.FlippedByte: bytes[bytes.Length / 2] ^= 0x10; break;
            // The first picture alone has 64 × 64 × 4 = 16384 bytes, so taking off 5000 leaves the
            // start of the file whole and cuts into its content.
            case Harm.CutShort: bytes = bytes[..(bytes.Length - 5000)]; break;
            case Harm.Longer: bytes = [.. bytes, 0]; break;
            // These 16 bytes are far too short as well, yet the expected reason is the format, so
            // that has to be tested before the length.
            case Harm.NotACache: bytes = "{ \"version\": 1 }"u8.ToArray(); break;
        }
        if (harm == Harm.Missing) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
        var build = harm == Harm.OtherBuild ? Guid.NewGuid() : Build;
        // The number of names stays at three and one differs, so comparing counts would not be
        // enough.
        string[] names = harm == Harm.OtherPictures ? ["board", "art/sea_shimmer", "cannonball"] : Names;

        var read = PictureCache.TryRead(path, build, names, out string why);

        Free(read);
        Assert.Null(read);
        Assert.Equal(reason, why);
    }

    [Fact]
    public void The_first_start_paints_and_keeps_the_pictures_and_the_next_reads_the_same_ones_without_painting()
    {
        using var dir = new TempFolder();
        var lines = new MemoryLogSink(20);
        var log = new Log(lines);
        using var first = new ArtLibrary();
        using var second = new ArtLibrary();

        // Prepare returns true when it painted and false when it read the cache. Both calls use
        // the same folder but separate libraries, so the second can get its pictures from the file
        // alone.
        bool painted = PictureCache.Prepare(first, dir.Path, log);
        bool paintedAgain = PictureCache.Prepare(second, dir.Path, log);

        Assert.True(painted);
        Assert.False(paintedAgain);
        Assert.Single(lines.Lines, l => l.Contains("not made yet; painting the pictures"));
        // The pixels are compared while both libraries are alive; they are not passed to Free
        // here.
        var a = first.PaintedPixels!;
        var b = second.PaintedPixels!;
        Assert.Equal(ArtLibrary.PictureNames.Count(), b.Length);
        for (int i = 0; i < a.Length; i++) Assert.Equal(Bytes(a[i]), Bytes(b[i]));
    }

    [Fact]
    public void Where_the_cache_cannot_be_written_the_pictures_are_painted_all_the_same_and_the_log_says_so()
    {
        using var dir = new TempFolder();
        // A file where the cache's folder would be.
        File.WriteAllText(dir.File("blocked"), "");
        var lines = new MemoryLogSink(20);
        using var art = new ArtLibrary();

        // Painting must succeed although the folder path is a file. The failed write ends up as a
        // log line, not as an exception.
        Assert.True(PictureCache.Prepare(art, dir.File("blocked"), new Log(lines)));

        Assert.Equal(ArtLibrary.PictureNames.Count(), art.PaintedPixels!.Length);
        Assert.Contains(lines.Lines, l => l.StartsWith("the pictures could not be kept for the next start", StringComparison.Ordinal));
    }

    /// <summary>
    /// An absolute XDG_CACHE_HOME wins, a relative or missing one falls back to .cache under HOME,
    /// and with neither to build on the result is null.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.c", "/home/ann", "/home/ann/.c/tarnwick")]
    [InlineData("relative/cache", "/home/ann", "/home/ann/.cache/tarnwick")]
    [InlineData(null, "/home/ann", "/home/ann/.cache/tarnwick")]
    [InlineData("", null, null)]
    public void The_cache_lives_in_the_XDG_cache_folder(string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        // The lookup is passed in as a function, so the test neither reads nor changes the real
        // environment. Names not in the dictionary give null, like unset variables.
        Assert.Equal(expected, PictureCache.Folder(n => env.GetValueOrDefault(n)));
    }
}
