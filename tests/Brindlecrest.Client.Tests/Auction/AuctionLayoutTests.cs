/*
 * Measures the laid-out auction screen at four window sizes, using a table of ten bidders and ten
 * items. The window is resized before the screen opens, and extra frames run before any rectangle
 * is read, so the measurements reflect the new size. Vertical positions grow downwards here, which
 * is why a gap is the lower part's YMin minus the upper part's YMax.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Auction.AuctionReplies;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>The auction in windows of other shapes than 16:9: its panels reach from the top bar to the bidding strip.</summary>
[Collection("Scene")]
public sealed class AuctionLayoutTests : IDisposable
{
    private readonly AuctionClient _auction = new();

    public void Dispose() => _auction.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1200)]
    public void Garage_and_bidders_fill_the_height_between_the_top_bar_and_the_bidding_strip(int width, int height)
    {
        var client = _auction.Client;
        client.Loop.Resize(width, height);
        _auction.Open(Busy());
        client.Frames(2);
        var scene = client.Loop.Scene;
        var bar = scene.ScreenRect(client.Node("UIManager/TopBarScreen/Panel"));
        var strip = scene.ScreenRect(client.Node(AuctionScreenLayout.ScreenPath + "/" + AuctionScreenLayout.BottomPanel));
        // The largest gap the 16:9 layout leaves, in window pixels at this size.
        float slack = 40 * scene.UiScale;
        foreach (var part in new[] { AuctionScreenLayout.Garage, AuctionScreenLayout.Panel })
        {
            var rect = scene.ScreenRect(client.Node(AuctionScreenLayout.MainPath + "/" + part));
            // This bounds the gap from above only: an overlap gives a negative gap and passes, so
            // the last assertion is needed to catch it.
            Assert.True(rect.YMin - bar.YMax <= slack, $"{part} starts {rect.YMin - bar.YMax:0} px under the top bar at {width}x{height}");
            Assert.True(strip.YMin - rect.YMax <= slack, $"{part} ends {strip.YMin - rect.YMax:0} px over the bidding strip at {width}x{height}");
            // One pixel of overlap is tolerated at either edge.
            Assert.True(rect.YMin >= bar.YMax - 1 && rect.YMax <= strip.YMin + 1, $"{part} {rect} runs under the bars at {width}x{height}");
        }
    }
}
