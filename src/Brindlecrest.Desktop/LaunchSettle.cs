using System.Runtime;

namespace Brindlecrest.Desktop;

/// <summary>
/// One full collection once the launch's work is done, which gives back what the launch left behind. Decoding the map,
/// reading the fonts and starting the embedded server make large buffers by the dozen: they die on the large object
/// heap, which is never compacted unless asked, between live ones (the map's packed tiles, the server's tables), and
/// the holes stayed resident: 3–12 MB, and the heap's regions committed around them. The collection costs one pause of
/// about 20 ms, a few seconds after the first frame, before the player has done much.
/// </summary>
internal sealed class LaunchSettle(Task? serverStarting)
{
    /// <summary>Frames after the first when the launch counts as done, if the embedded server has started by then.</summary>
    public const int AfterFrames = 300;

    private int _frames;

    /// <summary>Whether the collection has been made.</summary>
    public bool Done { get; private set; }

    /// <summary>Called once a frame shown.</summary>
    public void FrameShown()
    {
        if (Done || ++_frames < AfterFrames || serverStarting is { IsCompleted: false })
            return;
        Done = true;
        Collect();
        CHeap.Trim();
    }

    /// <summary>A blocking collection that compacts the large object heap too and decommits what it freed at once.</summary>
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
