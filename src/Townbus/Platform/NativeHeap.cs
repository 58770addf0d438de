using System.Runtime.InteropServices;

namespace Townbus.Desktop.Platform;

/// <summary>
/// Keeps the C heap from growing with every scene loaded. A scene's meshes and textures are large blocks, made when it
/// loads and freed when the next one does; the C allocator is told to keep such blocks apart from the small ones, and
/// hands the pages it freed back to the system after a load.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks from this size up get pages of their own, which go back to the system the moment they are freed.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>Free room at the top of the heap up to this size is kept for the next frame rather than handed back.</summary>
    public const int KeptTopBytes = 8 * 1024 * 1024;

    // mallopt's option numbers in the GNU C library.
    const int TrimThresholdOption = -1, MmapThresholdOption = -3;

    /// <summary>
    /// Fixes where large blocks go. By default the C allocator raises its large-block size to that of each large block
    /// freed, so once the first scene's meshes are freed the next scene's land in the shared heap among small live
    /// pieces, and their pages stay with the process when that scene is freed in turn: tens of megabytes after a
    /// few levels restarted. Fixing the size also fixes how much free room the heap's top may keep; that is raised so
    /// the room a frame takes and gives back is not returned to the system and taken again every frame.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetOption(MmapThresholdOption, LargeBlockBytes);
            SetOption(TrimThresholdOption, KeptTopBytes);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>Hands the pages of the freed blocks still inside the heap back to the system; worth it after a scene load.</summary>
    public static void ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>
    /// What the C heap holds: the bytes handed out and still in use (raylib's and the GL driver's meshes, textures and
    /// caches among them), and the bytes freed but kept by the allocator. Zeros where the C library cannot say.
    /// </summary>
    public static (long InUseBytes, long FreeBytes) Usage()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        try
        {
            MallInfo info = MallocInfo();
            return ((long)(info.InUseBytes + info.MappedBytes), (long)info.FreeBytes);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return (0, 0); }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallocInfo();

    // The C library's struct mallinfo2, field for field (arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost).
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint ArenaBytes, FreeChunks, FastChunks, MappedChunks, MappedBytes, Unused, FastFreeBytes, InUseBytes, FreeBytes, TopReleasableBytes;
    }
}
