using System.Runtime.InteropServices;

namespace Brindlecrest.Desktop;

/// <summary>
/// Two settings of glibc's heap for a long session, made before the game starts its own threads:
/// <list type="bullet">
/// <item>Each thread that met a busy heap got an arena of its own, up to eight per core, and an arena keeps what its
/// thread freed. The runtime's, the driver's and the embedded server's threads took twenty of them; two are plenty
/// for a game whose allocations mostly come from one thread.</item>
/// <item>Blocks from a megabyte up (the driver's textures) get mappings of their own, which leave the process when
/// freed. Left to itself glibc raises that threshold each time such a block is freed, up to 32 MB, and later
/// textures came from the heap, whose top grew with every screen's pictures; below a megabyte (the driver's
/// allocations every frame) the heap stays as quick as before.</item>
/// </list>
/// And a trim, once the launch's buffers are freed. Elsewhere than glibc, nothing.
/// </summary>
internal static class CHeap
{
    public const int Arenas = 2;

    public const int MapFrom = 1 << 20;

    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = Mallopt(ArenaMax, Arenas);
            _ = Mallopt(MmapThreshold, MapFrom);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without it (musl), which has neither per-thread arenas nor a moving threshold.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);
}
