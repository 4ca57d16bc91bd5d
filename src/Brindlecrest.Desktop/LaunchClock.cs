using System.Diagnostics;
using Brindlecrest.Engine;

namespace Brindlecrest.Desktop;

/// <summary>
/// How long the launch took, from the process's start to the first frame on screen: one line in the log, and with
/// --verbose the steps on the way, so a slow start can be told apart from a slow machine.
/// </summary>
internal static class LaunchClock
{
    /// <summary>Frames after the first at which --verbose logs the process's memory: the map has settled by then.</summary>
    public const int MemoryFrame = 600;

    private static int _frames;

    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string step) => EngineLog.Debug($"Launch: {step} after {SinceStart:0} ms.");

    public static void FrameShown()
    {
        _frames++;
        if (_frames == 1)
            EngineLog.Info($"First frame shown {SinceStart:0} ms after launch.");
        else if (_frames == MemoryFrame && EngineLog.MinimumLevel <= LogLevel.Debug)
        {
            using var process = Process.GetCurrentProcess();
            var gc = GC.GetGCMemoryInfo();
            EngineLog.Debug($"Memory after {MemoryFrame} frames: resident {process.WorkingSet64 >> 20} MB, managed heap " +
                $"{gc.HeapSizeBytes >> 20} MB ({gc.TotalCommittedBytes >> 20} MB committed).");
        }
    }
}
