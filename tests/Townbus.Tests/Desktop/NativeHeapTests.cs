/*
 * Measures the native heap around one 8 MiB block to see whether freeing it gives the memory back.
 * The order matters: KeepLargeBlocksApart comes first, then a larger block is allocated and freed,
 * and only then is the measured block made. On systems other than Linux the test returns at once
 * and passes.
 */
using System.Runtime.InteropServices;
using Townbus.Desktop.Platform;

namespace Townbus.Tests.Desktop;

public class NativeHeapTests
{
    const int MiB = 1024 * 1024;

    [Fact]
    public void A_large_block_freed_after_a_larger_one_is_not_kept_by_the_heap()
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeHeap.KeepLargeBlocksApart();
        // Freeing a large block is what used to raise the allocator's bar, sending the next large block into the heap.
        Marshal.FreeHGlobal(Touched(16 * MiB));
        IntPtr block = Touched(8 * MiB);
        (long inUse, long freeBefore) = NativeHeap.Usage();
        // Guards the measurement: if Usage did not see the live block, the last check would pass
        // without proving anything.
        Assert.True(inUse >= 8 * MiB, $"in use {inUse} bytes with an 8 MiB block alive");
        Marshal.FreeHGlobal(block);
        (_, long freeAfter) = NativeHeap.Usage();
        // Half the block's size leaves room for other allocations in the process, yet a kept block
        // would still exceed it.
        Assert.True(freeAfter - freeBefore < 4 * MiB, $"the heap kept {(freeAfter - freeBefore) / MiB} MiB of the freed block");
    }

    /// <summary>
    /// Writes one byte in every 4096 so the memory is really backed and not just reserved. The
    /// caller owns the block and must free it.
    /// </summary>
    static IntPtr Touched(int bytes)
    {
        IntPtr block = Marshal.AllocHGlobal(bytes);
        for (int i = 0; i < bytes; i += 4096) Marshal.WriteByte(block, i, 1);
        return block;
    }
}
