using System.Runtime.InteropServices;

namespace Townbus.Desktop.Platform;

/// <summary>
/// Hands the C heap's free pages back to the system. Loading a scene frees the last one's meshes and textures in large
/// pieces scattered among live ones, and the C allocator keeps such pages for itself unless asked; without this the
/// process grows a little with every level restarted.
/// </summary>
public static partial class NativeHeap
{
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
