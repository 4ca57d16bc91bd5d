using System.Runtime.InteropServices;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system. Decoding pictures on worker threads leaves megabytes of freed
/// buffers in glibc's per-thread arenas, which would otherwise stay in the process's resident memory for good.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without it (musl): nothing to give back this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
