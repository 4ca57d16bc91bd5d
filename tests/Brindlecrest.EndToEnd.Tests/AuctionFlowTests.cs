namespace Brindlecrest.EndToEnd.Tests;

/// <summary>A live auction in the real game: a new guest joins Chicago, bids through the buttons and sends a meme.</summary>
public sealed class AuctionFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-auction-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_guest_joins_Chicago_bids_with_the_buttons_and_sends_a_meme()
    {
        string live = DesktopProcess.Shot("auction-live.png"), bid = DesktopProcess.Shot("auction-live-bid.png"), memes = DesktopProcess.Shot("auction-live-memes.png"), sent = DesktopProcess.Shot("auction-live-meme-sent.png");
        var script = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(script, $"""
            {DesktopProcess.PlayAsGuest}
            {DesktopProcess.JoinChicago}
            wait 150
            screenshot {live}
            click UIManager/AuctionScreen/BottomPanel/Dollar100Btn
            wait 90
            assert-text UIManager/AuctionScreen/Main/Panel/AuctionPanel/BidPanel/Text 100
            click UIManager/AuctionScreen/BottomPanel/BidBtn
            wait 90
            screenshot {bid}
            click UIManager/AuctionScreen/BottomPanel/MemeBtn
            waitfor-still UIManager/SelectMemeScreen/Panel 10
            screenshot {memes}
            click UIManager/SelectMemeScreen/Panel/Memes/Meme1
            waitfor UIManager/AuctionScreen/Main/Panel/Avatars/AvatarTemplate/Meme 20
            wait 10
            screenshot {sent}
            """);
        // The unattended window runs on fixed frame times: on a loaded machine its once-a-second polls can fall
        // seconds apart in real time, so the meme stays up longer than the server's default of a few seconds.
        var content = DesktopProcess.ContentWithAuctionSeconds(_dir, 600);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(content))!;
        json["settings"]!["MEME_SECONDS"] = 120;
        File.WriteAllText(content, json.ToJsonString());
        var result = DesktopProcess.Run(Path.Combine(_dir, "data"), "--script", script, "--server-content", content);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        foreach (var shot in new[] { live, bid, memes, sent })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
    }
}
