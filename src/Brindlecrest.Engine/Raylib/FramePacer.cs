using System.Diagnostics;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Holds the frame rate by waiting for each frame's slot on a fixed schedule. Raylib's own limit waits out what is
/// left of a frame after each one, so every late wake-up and every frame a little over its slot is lost for good on
/// a busy machine: 60 asked gave 56 shown. Here the frames after a late one wait less, or not at all, until the
/// schedule is caught up; a frame more than <see cref="CatchUp"/> slots late (a screen loading) starts it again from
/// now rather than rushing a burst of frames after it.
/// </summary>
internal sealed class FramePacer
{
    public const int CatchUp = 4;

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
        last == 0 || now - last > CatchUp * period ? now : last + period;
}
