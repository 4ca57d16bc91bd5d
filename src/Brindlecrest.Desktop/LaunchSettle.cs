using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Raylib;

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
        var started = Stopwatch.GetTimestamp();
        Collect();
        NativeHeap.Trim();
        if (EngineLog.MinimumLevel <= LogLevel.Debug)
            EngineLog.Debug(Line(Stopwatch.GetElapsedTime(started)));
    }

    private static string Line(TimeSpan pause)
    {
        var gc = GC.GetGCMemoryInfo();
        var large = gc.GenerationInfo[3];
        var budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var value) ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"Launch: the heap settled in {pause.TotalMilliseconds:0} ms: managed heap {gc.HeapSizeBytes >> 20} MB ({gc.TotalCommittedBytes >> 20} MB committed), large objects {large.SizeAfterBytes >> 20} MB with {large.FragmentationAfterBytes >> 20} MB of holes; the youngest generation's budget at most {budget >> 20} MB.");
    }

    /// <summary>A blocking collection that compacts the large object heap too and decommits what it freed at once.</summary>
    private static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
