using System.Runtime.InteropServices;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// The C allocator's side of a scene change. The old scene's meshes and pictures are freed by the graphics driver
/// (under a software renderer, in the process's own heap), but glibc keeps freed pages for reuse, and with many
/// threads in many arenas: without a trim the process stays at its largest scene's size for good.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Hands the allocator's free pages back to the system (glibc only; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (s_unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: nothing of this kind to trim.
            s_unavailable = true;
        }
    }
}
