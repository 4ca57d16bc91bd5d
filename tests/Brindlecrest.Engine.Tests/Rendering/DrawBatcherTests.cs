/*
 * Feeds numbered draws to DrawBatcher and compares the order Drain writes out. The number passed
 * to Add or AddBarrier is the caller's own index, and Drain returns those indices rearranged,
 * barriers included. The second test reuses one batcher, since draining also has to reset it for
 * the next frame.
 */
namespace Brindlecrest.Engine.Tests.Rendering;

/// <summary>Draws of one texture are brought together only where the picture cannot change.</summary>
public class DrawBatcherTests
{
    private static readonly RectF Left = new(0, 0, 10, 10);
    private static readonly RectF Right = new(100, 0, 10, 10);
    /// <summary>
    /// Spans x 5 to 105 and y 5 to 7, so it overlaps both Left and Right.
    /// </summary>
    private static readonly RectF Middle = new(5, 5, 100, 2);

    // Each draw: its texture, its bounds ("|" is a clip change); the order they must be sent in.
    public static TheoryData<string, (string Key, RectF Bounds)[], int[]> Cases => new()
    {
        { "apart: the second A joins the first", [("A", Left), ("B", Right), ("A", new RectF(50, 50, 5, 5))], [0, 2, 1] },
        { "B covers both As: nothing moves", [("A", Left), ("B", Middle), ("A", Right)], [0, 1, 2] },
        { "A under B keeps its place above the older B", [("B", Left), ("A", Right), ("B", Right)], [0, 1, 2] },
        { "runs of one texture merge past several others", [("A", Left), ("B", Right), ("C", new RectF(200, 0, 5, 5)), ("A", new RectF(0, 50, 5, 5))], [0, 3, 1, 2] },
        { "a clip change is a wall", [("A", Left), ("|", default), ("A", Right)], [0, 1, 2] },
        { "touching edges do not overlap", [("A", Left), ("B", new RectF(10, 0, 10, 10)), ("A", new RectF(20, 0, 5, 5))], [0, 2, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Orders_draws(string why, (string Key, RectF Bounds)[] draws, int[] expected)
    {
        var batcher = new DrawBatcher();
        for (var i = 0; i < draws.Length; i++)
        {
            // The barrier takes an index of its own, which is why the expected order for that case
            // lists 1.
            if (draws[i].Key == "|")
                batcher.AddBarrier(i);
            else
                batcher.Add(i, draws[i].Key, draws[i].Bounds);
        }
        var order = new List<int>();
        batcher.Drain(order);
        Assert.True(expected.SequenceEqual(order), $"{why}: got {string.Join(",", order)}");
    }

    [Fact]
    public void A_drained_batcher_starts_the_next_frame_empty_and_still_merges()
    {
        var batcher = new DrawBatcher();
        batcher.Add(0, "A", Left);
        batcher.AddBarrier(1);
        batcher.Drain([]);

        // Indices start again at 0. A run or barrier left from the first frame would add entries
        // to the order or keep draw 2 from joining draw 0.
        batcher.Add(0, "A", Left);
        batcher.Add(1, "B", Right);
        batcher.Add(2, "A", new RectF(0, 50, 5, 5));
        var order = new List<int>();
        batcher.Drain(order);
        Assert.Equal([0, 2, 1], order);
        Assert.Equal(0, batcher.RunCount);
    }
}
