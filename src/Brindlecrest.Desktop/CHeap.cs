using System.Runtime.InteropServices;

namespace Brindlecrest.Desktop;

/// <summary>
/// glibc gives each thread that meets a busy heap an arena of its own, up to eight per core, and an arena keeps what
/// its thread freed. The game's threads (the runtime's, the driver's, the embedded server's) each took one and grew
/// the process over a long session; two arenas are plenty for a game whose allocations are mostly made by one thread.
/// </summary>
internal static class CHeap
{
    public const int Arenas = 2;

    private const int ArenaMax = -8;

    /// <summary>Limits the arenas; first thing in Main, before the game starts its own threads. Elsewhere than glibc, nothing.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = Mallopt(ArenaMax, Arenas);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without it (musl), which has no per-thread arenas either.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);
}
