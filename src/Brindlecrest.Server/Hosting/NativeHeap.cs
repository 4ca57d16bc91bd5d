using System.Runtime.InteropServices;

namespace Brindlecrest.Server;

/// <summary>
/// The C library's heap, where SQLite keeps its page caches and statements. In WAL mode a reader drops its page
/// cache whenever another connection has written since its last read, so under load pages are freed and allocated
/// again thousands of times a second, from whichever pool thread runs the read. glibc spreads the threads over many
/// arenas (up to eight per core) and returns to the system only the free space at an arena's top: what is freed below
/// stays with the process, and each rise in the load, with more threads in more arenas, leaves more of it behind.
/// A trim gives every arena's free pages back.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _missing = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (_missing)
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no arenas to trim).
            _missing = true;
        }
    }
}
