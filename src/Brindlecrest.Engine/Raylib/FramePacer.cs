using System.Diagnostics;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Holds the frame rate by waiting for each frame's slot on a fixed schedule. Raylib's own limit waits out what is
/// left of a frame after each one, so every late wake-up of a busy machine's scheduler is lost for good: 60 asked
/// gave 56 shown. Here a late frame shortens the next wait instead; only a frame more than a whole slot late starts
/// the schedule again from now.
/// </summary>
internal sealed class FramePacer
{
    private long _deadline;

    /// <summary>Waits until the end of this frame's slot at <paramref name="fps"/> frames a second (0: no limit).</summary>
    public void Wait(int fps)
    {
        if (fps <= 0)
        {
            _deadline = 0;
            return;
        }
        var now = Stopwatch.GetTimestamp();
        _deadline = Next(_deadline, now, Stopwatch.Frequency / fps);
        var left = _deadline - now;
        if (left > 0)
            Thread.Sleep(TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
    }

    /// <summary>The end of the slot after the one ending at <paramref name="last"/> (0: none yet), all in the same clock's ticks.</summary>
    public static long Next(long last, long now, long period) =>
        last == 0 || now - last > period ? now : last + period;
}
