/*
 * Follows one guest from the map to a locked city, then to an open one and into its auction, once
 * per window size. The test writes the steps to a file, runs the game on a fresh data directory
 * and inspects the screenshots afterwards. The size serves as window argument, as part of the
 * screenshot names and as the expected pixel size.
 */
namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The map as a new guest meets it, tapped through the camera like a real pointer, in 1280×720 and a large window.</summary>
public sealed class MapFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-map-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Script(string text)
    {
        var file = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Both sizes are 16:9 and the second is twice the first, so the same taps must land at another
    /// scale.
    /// </summary>
    [Theory]
    [InlineData("1280x720")]
    [InlineData("2560x1440")]
    public void A_guest_taps_a_locked_place_then_an_open_city_and_joins_its_auction(string size)
    {
        string map = DesktopProcess.Shot($"map-home-{size}.png"), cloud = DesktopProcess.Shot($"map-locked-cloud-{size}.png"), city = DesktopProcess.Shot($"map-city-screen-{size}.png");
        string auction = DesktopProcess.Shot($"auction-joined-{size}.png");
        // The first two assertions pin the starting state, Chicago open and Dallas locked, so
        // changed city rules fail there and not at a later click.
        var result = DesktopProcess.Run(Path.Combine(_dir, "data"), "--window", size, "--script", Script($"""
            {DesktopProcess.PlayAsGuest}
            wait 90
            assert-active Map/CitiesManager/Chicago
            assert-active Map/CitiesManager/Dallas/LockItem
            screenshot {map}
            click Map/CitiesManager/Dallas
            wait 3
            assert-text Map/CitiesManager/Dallas/Cloud/DescText Level up to unlock it or unlock it now.
            screenshot {cloud}
            click Map/CitiesManager/Chicago
            waitfor UIManager/CityScreen/Panel/JoinBtn 10
            wait 40
            screenshot {city}
            click UIManager/CityScreen/Panel/JoinBtn
            waitfor UIManager/AuctionScreen/Main 10
            wait 90
            assert-active UIManager/AuctionScreen/BottomPanel/BidBtn
            screenshot {auction}
            """));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        foreach (var shot in new[] { map, cloud, city, auction })
        {
            // Each shot must have the exact window size, such as "1280x720", as well as enough
            // colours.
            var (width, height, colours) = Screenshot.Inspect(shot);
            Assert.Equal(size, $"{width}x{height}");
            Assert.True(colours > 50, $"{shot} looks blank");
        }
    }
}
