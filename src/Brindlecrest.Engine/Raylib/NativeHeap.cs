using System.Runtime.InteropServices;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Keeps the C heap from holding on to memory the pictures no longer use. Tiles and mipmap chains are buffers of
/// megabytes, made and freed by the dozen. Through malloc, each one freed would raise glibc's threshold for giving a
/// block its own mapping, and later blocks of the driver's would come from its heap, where freed ones stay resident
/// between live ones. These buffers are mapped and unmapped directly instead (on Linux), and the heap is trimmed after
/// frames that let go of decoded pictures.
/// </summary>
public static partial class NativeHeap
{
    private const int Header = 16;
    private const int ProtReadWrite = 0x1 | 0x2;
    private const int MapPrivateAnonymous = 0x02 | 0x20;

    private static bool _asked;

    /// <summary>A block of <paramref name="size"/> bytes for pixels; give it back with <see cref="FreeLarge"/>.</summary>
    public static unsafe byte* AllocLarge(long size)
    {
        var total = (nuint)(size + Header);
        byte* block;
        if (OperatingSystem.IsLinux())
        {
            block = (byte*)Mmap(null, total, ProtReadWrite, MapPrivateAnonymous, -1, 0);
            if (block == (byte*)-1)
                throw new OutOfMemoryException($"Cannot map {size} bytes for pixels.");
        }
        else
            block = (byte*)NativeMemory.Alloc(total);
        *(long*)block = (long)total;
        return block + Header;
    }

    public static unsafe void FreeLarge(void* pixels)
    {
        var block = (byte*)pixels - Header;
        if (OperatingSystem.IsLinux())
            _ = Munmap(block, (nuint)(*(long*)block));
        else
            NativeMemory.Free(block);
    }

    /// <summary>Asks for a <see cref="Trim"/> at the end of the frame (after a decoded picture is let go).</summary>
    public static void TrimSoon() => _asked = true;

    /// <summary>Trims when asked to since the last time: once a frame at most.</summary>
    public static void TrimIfAsked()
    {
        if (!_asked)
            return;
        _asked = false;
        Trim();
    }

    /// <summary>Gives the pages of freed blocks back to the system, from every arena.</summary>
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

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static unsafe partial void* Mmap(void* address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static unsafe partial int Munmap(void* address, nuint length);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
