namespace Brindlecrest.EndToEnd.Tests;

/// <summary>A whole single-player auction in the real game: join, outbid the computer bidders, win, pack, the goods wait on the map and the car comes for them.</summary>
public sealed class WinFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-win-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_guest_wins_a_cheap_garage_packs_it_and_the_car_fetches_the_goods()
    {
        string auction = DesktopProcess.Shot("win-flow-auction.png"), win = DesktopProcess.Shot("win-flow-win-screen.png"), map = DesktopProcess.Shot("win-flow-map.png");
        var script = Path.Combine(_dir, "steps.txt");
        // Every item is worth a dollar, so one +$100 bid outbids every computer bidder; the auction lasts 40 s.
        File.WriteAllText(script, $"""
            {DesktopProcess.PlayAsGuest}
            {DesktopProcess.JoinChicago}
            wait 60
            click UIManager/AuctionScreen/BottomPanel/Dollar100Btn
            wait 60
            screenshot {auction}
            waitfor UIManager/WinScreen/Panel/TextGroup/OkeyBtn 120
            wait 60
            click UIManager/WinScreen/Panel/ItemSlots/Slot0
            wait 20
            screenshot {win}
            click UIManager/WinScreen/Panel/TextGroup/OkeyBtn
            wait 240
            assert-active Map/CitiesManager/Chicago/Packages
            waitfor Map/CarSpawnManager/Car1 60
            wait 120
            screenshot {map}
            """);
        var result = DesktopProcess.Run(Path.Combine(_dir, "data"), "--script", script, "--verbose",
            "--server-content", DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        foreach (var shot in new[] { auction, win, map })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
        var log = File.ReadAllText(Path.Combine(_dir, "data", "logs", "brindlecrest.log"));
        // The car sets out from home for the goods waiting in Chicago.
        Assert.Contains("spawn: 1 Chicago", log);
    }
}
