namespace Brindlecrest.Engine.Tests.Rendering;

/// <summary>Draw calls and texture switches counted as the backend's batch makes them.</summary>
public class DrawCounterTests
{
    // Each step: a texture id, "|" a clip change, "T" a large picture's tiles; then the calls and switches expected.
    [Theory]
    [InlineData("1 1 1", 1, 1)]
    [InlineData("1 2 1", 3, 3)]
    [InlineData("1 | 1", 2, 1)]   // the clip sends the batch: same texture, a new call
    [InlineData("1 T 1", 3, 3)]   // the tiles bind their own textures
    [InlineData("", 0, 0)]
    public void Counts_a_frame(string steps, int calls, int switches)
    {
        // A frame before, ending on texture 1: each frame starts with nothing bound.
        var counter = new DrawCounter();
        counter.Draw(1);
        counter.End(0);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
                counter.Flush();
            else if (step == "T")
                counter.DrawOwnCalls();
            else
                counter.Draw(uint.Parse(step));
        }
        Assert.Equal(new FrameDraws(7, calls, switches), counter.End(7));
    }
}
