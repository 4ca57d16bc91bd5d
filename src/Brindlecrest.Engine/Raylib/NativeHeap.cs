using System.Runtime.InteropServices;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Keeps the C heap from holding on to memory the pictures no longer use. Decoded pictures and mipmap chains are
/// buffers of megabytes, made and freed by the dozen; glibc's allocator would raise its threshold for giving such
/// blocks their own mapping after the first is freed, then serve the rest from its heap, where freed blocks stay
/// resident between live ones: about 25 MB on the map.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameter for the size from which a block gets its own mapping (freed: returned at once).
    private const int MmapThreshold = -3;

    private static bool _asked;
    private static bool _configured;

    /// <summary>Fixes the threshold at glibc's own starting value, 128 KiB, so it never rises (Linux with glibc only).</summary>
    public static void KeepLargeBlocksApart()
    {
        if (_configured || !OperatingSystem.IsLinux())
            return;
        _configured = true;
        try
        {
            _ = MallOpt(MmapThreshold, 128 * 1024);
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Asks for a <see cref="Trim"/> at the end of the frame (after a texture's CPU copy is let go).</summary>
    public static void TrimSoon() => _asked = true;

    /// <summary>Trims when asked to since the last time: once a frame at most.</summary>
    public static void TrimIfAsked()
    {
        if (!_asked)
            return;
        _asked = false;
        Trim();
    }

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
