using Brindlecrest.Engine.Raylib;

namespace Brindlecrest.Engine.Tests.Raylib;

/// <summary>Frame slots follow a fixed schedule: lateness is made up, not carried into every later frame.</summary>
public class FramePacerTests
{
    [Theory]
    [InlineData(0, 500, 500)]       // the first frame: its slot ends now
    [InlineData(1000, 990, 1100)]   // on time: the next slot, a whole period on
    [InlineData(1000, 1060, 1100)]  // late, but within a slot: the same schedule, so the next wait is shorter
    [InlineData(1000, 1350, 1100)]  // a few slots late: that slot is past, no wait until the schedule is caught up
    [InlineData(1000, 1401, 1401)]  // more than four slots late: a new schedule from now
    public void Next_slot(long last, long now, long expected) => Assert.Equal(expected, FramePacer.Next(last, now, 100));

    // Each frame's work in ticks (slots of 100): ten frames end when their last slot does, however the work falls.
    [Theory]
    [InlineData(new long[] { 7, 7, 7, 7, 7, 7, 7, 7, 7, 7 })]             // every frame wakes late
    [InlineData(new long[] { 60, 130, 60, 60, 60, 60, 60, 60, 60, 60 })]  // one frame over its slot, made up by the next ones
    [InlineData(new long[] { 90, 150, 120, 40, 40, 40, 40, 40, 40, 40 })]
    public void Frames_late_now_and_then_keep_the_rate(long[] work)
    {
        long deadline = 0, now = 1000;
        foreach (var ticks in work)
        {
            deadline = FramePacer.Next(deadline, now, 100);
            now = Math.Max(now, deadline) + ticks;
        }
        Assert.Equal(1000 + 900 + work[^1], now);
    }
}
