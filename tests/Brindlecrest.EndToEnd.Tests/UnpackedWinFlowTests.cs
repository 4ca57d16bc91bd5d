using Brindlecrest.Server;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>A paid cart outlives the game window: won, left unpacked when the window quits, and packed at the next launch.</summary>
public sealed class UnpackedWinFlowTests : IAsyncLifetime
{
    private const string Win = "UIManager/WinScreen/Panel";
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-unpacked-").FullName;
    private GameServerHandle _server = null!;

    public async Task InitializeAsync()
    {
        // Garages worth a dollar an item, so one +$100 bid outbids every computer bidder; a 40 s auction.
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(_dir, "game.db"),
            ContentPath = DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1),
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_cart_won_by_a_window_that_quit_before_packing_comes_back_at_the_next_sign_in_and_packs()
    {
        string won = DesktopProcess.Shot("unpacked-win-first-window.png"), again = DesktopProcess.Shot("unpacked-win-offered-again.png"),
            packed = DesktopProcess.Shot("unpacked-win-packed.png");
        string api = _server.BaseUrl + "/api", data = Path.Combine(_dir, "data");

        // The first window wins and quits with the win screen up: its script ends there.
        var first = Path.Combine(_dir, "first.txt");
        File.WriteAllText(first, $"""
            {DesktopProcess.PlayAsGuest}
            {DesktopProcess.JoinChicago}
            wait 60
            click UIManager/AuctionScreen/BottomPanel/Dollar100Btn
            waitfor-still {Win}/ItemSlots/Slot0 120
            screenshot {won}
            """);
        // The second window, on the same data folder and so the same guest, signs in and finds the cart waiting.
        // Packages reach the map only for a packing the server took.
        var second = Path.Combine(_dir, "second.txt");
        File.WriteAllText(second, $"""
            waitfor-still UIManager/LoginScreen/Panel/Btns/QuestBtn 20
            click UIManager/LoginScreen/Panel/Btns/QuestBtn
            waitfor-still {Win}/ItemSlots/Slot0 60
            screenshot {again}
            click {Win}/ItemSlots/Slot0
            wait 20
            click {Win}/TextGroup/OkeyBtn
            waitfor Map/CitiesManager/Chicago/Packages/Pack 30
            wait 30
            screenshot {packed}
            """);

        var one = DesktopProcess.Run(data, "--server", api, "--script", first);
        Assert.True(one.ExitCode == 0, "first window: " + one.Describe());
        var two = DesktopProcess.Run(data, "--server", api, "--script", second);
        Assert.True(two.ExitCode == 0, "second window: " + two.Describe());
        foreach (var shot in new[] { won, again, packed })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
    }

}
