using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Engine;

namespace Brindlecrest.Desktop;

/// <summary>
/// With --verbose, one debug line a minute of wall time with the process's memory, so a long session shows whether
/// the client keeps growing, and the scene's node count, which shows clones left behind (tools/ClientSoak reads it).
/// </summary>
public sealed class MemoryLog(Scene scene)
{
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    private readonly long _started = Stopwatch.GetTimestamp();
    private int _written;

    /// <summary>Called once a frame; cheap until a minute has passed.</summary>
    public void Tick()
    {
        if (EngineLog.MinimumLevel > LogLevel.Debug)
            return;
        var minute = (int)(Stopwatch.GetElapsedTime(_started) / Every);
        if (minute <= _written)
            return;
        _written = minute;
        EngineLog.Debug(Line(minute));
    }

    private string Line(int minute)
    {
        var info = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: minute {minute}, rss {self.WorkingSet64 / 1024} kB, managed heap {GC.GetTotalMemory(false) / 1024} kB, gc heap {info.HeapSizeBytes / 1024} kB, gen2 collections {GC.CollectionCount(2)}, nodes {Count(scene.UiRoot) + Count(scene.WorldRoot)}");
    }

    // Clones that are never destroyed show here before they show in the heap.
    private static int Count(Node node) => 1 + node.Children.Sum(Count);
}
