using Brindlecrest.Server;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>Two game windows against one server: they meet in a multiplayer lobby, bid in one auction, and exactly one wins.</summary>
public sealed class MultiplayerFlowTests : IAsyncLifetime
{
    private const string Lobby = "UIManager/MultiplayerStatusScreen/Panel";
    private const string Auction = "UIManager/AuctionScreen";
    private const string Leader = Auction + "/Main/Garage/Grid/Items/Actions/Winner/AvatarItem";
    private const string Invitation = "UIManager/MultiplayerConnectingPopupScreen/ScrollView/Viewport/Content/Invitation";
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-multi-").FullName;
    private GameServerHandle _server = null!;

    public async Task InitializeAsync()
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(_dir, "game.db"),
            ContentPath = LobbyContent(),
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    // New York open to new players, a table of two, a lobby that waits for the second window however slow
    // the display, memes that outlast a slow frame rate, a 40 s auction and garages worth a dollar so the
    // players' bids beat every computer bidder.
    private string LobbyContent()
    {
        var file = DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1);
        var content = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        content["settings"]!["MULTI_PLAYERS"] = 2;
        content["settings"]!["MULTI_LOBBY_SECONDS"] = 600;
        content["settings"]!["MEME_SECONDS"] = 60;
        foreach (var city in content["cities"]!.AsArray())
        {
            if ((string?)city!["name"] == "New York")
                city["available_from_level"] = 1;
        }
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    private static string Join(string tapNewYork, string waitForAuction) => $"""
        {DesktopProcess.PlayAsGuest}
        wait 90
        {tapNewYork}
        waitfor UIManager/CityScreen/Panel/JoinBtn 10
        wait 40
        click UIManager/CityScreen/Panel/JoinBtn
        {waitForAuction}
        """;

    // Picks a meme and waits until the leader's avatar shows one.
    private static string Meme(int number) => $"""
        wait 30
        click {Auction}/BottomPanel/MemeBtn
        waitfor UIManager/SelectMemeScreen/Panel/Memes/Meme{number} 10
        wait 40
        click UIManager/SelectMemeScreen/Panel/Memes/Meme{number}
        waitfor {Leader}/Meme 30
        """;

    [Fact]
    public async Task Two_windows_meet_in_the_lobby_see_each_others_bids_and_memes_and_the_higher_bid_wins()
    {
        string lobby = DesktopProcess.Shot("multi-flow-lobby.png"), first = DesktopProcess.Shot("multi-flow-first-auction.png"),
            second = DesktopProcess.Shot("multi-flow-second-auction.png"), won = DesktopProcess.Shot("multi-flow-won.png"),
            lost = DesktopProcess.Shot("multi-flow-lost.png");
        string api = _server.BaseUrl + "/api";

        // The first player waits in the lobby until the second one fills the table, plays, bids $100 and shows a meme;
        // the second answers the invitation (it lies over New York on the map), goes straight into the full
        // auction, waits for that meme, adds $10 of its own and shows a meme too. Both look at the last seconds;
        // the $100 wins.
        var firstScript = Path.Combine(_dir, "first.txt");
        File.WriteAllText(firstScript, Join("click Map/CitiesManager/NewYork", $"""
            waitfor {Lobby}/PlayBtn 10
            wait 40
            screenshot {lobby}
            waitfor-enabled {Lobby}/PlayBtn 120
            wait 10
            click {Lobby}/PlayBtn
            waitfor {Auction}/Main 30
            wait 60
            click {Auction}/BottomPanel/Dollar100Btn
            {Meme(3)}
            waitfor UIManager/AuctionCounter 120
            wait 30
            screenshot {first}
            waitfor UIManager/WinScreen/Panel/TextGroup/OkeyBtn 120
            wait 60
            screenshot {won}
            """));
        var secondScript = Path.Combine(_dir, "second.txt");
        File.WriteAllText(secondScript, Join($"""
            waitfor {Invitation}/JoinBtn 20
            wait 30
            click {Invitation}/JoinBtn
            """, $"""
            waitfor {Auction}/Main 30
            waitfor {Leader}/Meme 120
            wait 30
            click {Auction}/BottomPanel/Dollar10Btn
            {Meme(5)}
            waitfor UIManager/AuctionCounter 120
            wait 30
            screenshot {second}
            waitfor UIManager/PopupScreen/Panel/Text 120
            assert-text UIManager/PopupScreen/Panel/Text "You lost in New York"
            wait 30
            screenshot {lost}
            """));

        var firstRun = Task.Run(() => DesktopProcess.Run(Path.Combine(_dir, "first"), "--server", api, "--script", firstScript));
        // The second window joins only once the first one waits in the lobby.
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (!File.Exists(lobby) && !firstRun.IsCompleted && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        if (!File.Exists(lobby))
            Assert.Fail("the first window never reached the lobby: " + (await firstRun).Describe());
        var secondRun = Task.Run(() => DesktopProcess.Run(Path.Combine(_dir, "second"), "--server", api, "--script", secondScript));

        var (one, two) = (await firstRun, await secondRun);
        Assert.True(one.ExitCode == 0 && two.ExitCode == 0, $"first window: {one.Describe()}\nsecond window: {two.Describe()}");
        foreach (var shot in new[] { lobby, first, second, won, lost })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
    }

}
