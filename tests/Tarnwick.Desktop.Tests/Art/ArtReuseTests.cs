/*
 * Paints each picture once for reference bytes, then twice more in parallel, and demands the same
 * bytes every time. Each painter is released before the next round starts, so leftovers in a
 * reused buffer would show as a difference.
 */
using System.Runtime.InteropServices;
using Tarnwick.Desktop.Art;

namespace Tarnwick.Desktop.Tests.Art;

public class ArtReuseTests
{
    [Fact]
    public unsafe void Pictures_painted_into_handed_on_buffers_and_dirty_memory_match_fresh_ones()
    {
        var all = Tarnwick.Desktop.Art.Pictures.All;
        var fresh = new byte[all.Length][];
        for (int i = 0; i < all.Length; i++) fresh[i] = all[i].Paint().ToRgbaWithMips().Bytes;

        // Twice side by side, as the library paints: the second round paints into the first round's buffers.
        for (int round = 0; round < 2; round++)
        {
            // One slot per picture keeps the parallel bodies from sharing an element and leaves
            // the asserts to the test's own thread.
            var same = new bool[all.Length];
            Parallel.For(0, all.Length, i =>
            {
                var painter = all[i].Paint();
                int length = painter.RgbaWithMipsLength(out _);
                byte* target = (byte*)NativeMemory.Alloc((nuint)length);
                try
                {
                    // Fresh native memory may happen to hold zeros; this fill exposes a byte the
                    // painter never writes.
                    new Span<byte>(target, length).Fill(0xA5);
                    painter.WriteRgbaWithMips(target);
                    painter.Release();
                    same[i] = new ReadOnlySpan<byte>(target, length).SequenceEqual(fresh[i]);
                }
                finally { NativeMemory.Free(target); }
            });
            for (int i = 0; i < all.Length; i++) Assert.True(same[i], $"{all[i].Name} differs in round {round}");
        }
        Painter.ForgetSpares();
    }
}
