using System.Diagnostics;
using Brindlecrest.Engine;

namespace Brindlecrest.Desktop;

/// <summary>
/// How long the launch took, from the process's start to the first frame on screen: one line in the log, and with
/// --verbose the steps on the way, so a slow start can be told apart from a slow machine.
/// </summary>
internal static class LaunchClock
{
    private static bool _shown;

    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string step) => EngineLog.Debug($"Launch: {step} after {SinceStart:0} ms.");

    public static void FirstFrame()
    {
        if (_shown)
            return;
        _shown = true;
        EngineLog.Info($"First frame shown {SinceStart:0} ms after launch.");
    }
}
