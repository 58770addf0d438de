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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
