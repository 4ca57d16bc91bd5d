/*
 * Pins BidStep.For at both edges of its price bands, so a threshold moved by one fails a case: 24
 * still gives 5, while 25 already gives 10.
 */
namespace Brindlecrest.Protocol.Tests;

public class BidStepTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    [InlineData(24, 5)]
    [InlineData(25, 10)]
    [InlineData(49, 10)]
    [InlineData(50, 25)]
    [InlineData(99, 25)]
    [InlineData(100, 50)]
    [InlineData(120, 50)]
    [InlineData(499, 50)]
    [InlineData(500, 100)]
    [InlineData(999, 100)]
    [InlineData(1000, 250)]
    [InlineData(4999, 250)]
    [InlineData(5000, 500)]
    [InlineData(9999, 500)]
    [InlineData(10000, 1000)]
    [InlineData(250000, 1000)]
    public void The_step_follows_the_highest_bid(int highest, int step) => Assert.Equal(step, BidStep.For(highest));
}
