using Brindlecrest.Engine.Raylib;

namespace Brindlecrest.Engine.Tests.Raylib;

/// <summary>Frame slots follow a fixed schedule: lateness is made up, not carried into every later frame.</summary>
public class FramePacerTests
{
    [Theory]
    [InlineData(0, 500, 500)]       // the first frame: its slot ends now
    [InlineData(1000, 990, 1100)]   // on time: the next slot, a whole period on
    [InlineData(1000, 1060, 1100)]  // late, but within a slot: the same schedule, so the next wait is shorter
    [InlineData(1000, 1101, 1101)]  // more than a slot late: a new schedule from now
    public void Next_slot(long last, long now, long expected) => Assert.Equal(expected, FramePacer.Next(last, now, 100));

    [Fact]
    public void Frames_that_wake_late_keep_the_rate()
    {
        // Every frame wakes 7 ticks after its slot ends: ten frames still take ten periods.
        long deadline = 0, now = 1000;
        for (var frame = 0; frame < 10; frame++)
        {
            deadline = FramePacer.Next(deadline, now, 100);
            now = Math.Max(now, deadline) + 7;
        }
        Assert.Equal(1000 + 900 + 7, now);
    }
}
