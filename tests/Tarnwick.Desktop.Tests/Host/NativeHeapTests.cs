using System.Runtime.InteropServices;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class NativeHeapTests
{
    // glibc's chunk header, the word before the block: its size, with this bit set for a block of its own mapping.
    private const ulong IsMapped = 0x2;

    private static unsafe bool Mapped(nint block) => (*(ulong*)(block - sizeof(ulong)) & IsMapped) != 0;

    [Fact]
    public unsafe void After_a_large_block_is_freed_the_next_picture_sized_blocks_still_get_mappings_of_their_own()
    {
        Assert.True(NativeHeap.KeepLargeBlocksApart(), "the C library did not take the threshold");
        // A freed picture of 4 MB would have raised glibc's own threshold past the blocks below.
        NativeMemory.Free(NativeMemory.Alloc(4 << 20));
        var blocks = new nint[8];
        try
        {
            for (int i = 0; i < blocks.Length; i++) blocks[i] = (nint)NativeMemory.Alloc((nuint)(NativeHeap.MappedFrom * 2 + i * 4096));
            Assert.All(blocks, b => Assert.True(Mapped(b), $"block at {b:x} came from a heap, not a mapping of its own"));
        }
        finally
        {
            foreach (var b in blocks) NativeMemory.Free((void*)b);
        }
    }
}
