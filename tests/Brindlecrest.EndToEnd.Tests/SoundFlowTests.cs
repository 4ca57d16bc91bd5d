namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// The sounds through a real audio device: ALSA's null device, configured in the game's own HOME, takes the samples
/// where a sound card would, so every file is decoded and played as it would be on a player's machine.
/// </summary>
public sealed class SoundFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_won_auction_plays_the_music_clicks_bids_and_win_through_the_device()
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var script = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(script, $"""
            {DesktopProcess.PlayAsGuest}
            {DesktopProcess.JoinChicago}
            {DesktopProcess.WinWithOneBid}
            """);
        var data = Path.Combine(_dir, "data");

        var result = DesktopProcess.Run(data, new Dictionary<string, string> { ["HOME"] = home },
            "--script", script, "--verbose", "--server-content", DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        var log = File.ReadAllText(Path.Combine(data, "logs", "brindlecrest.log"));
        Assert.DoesNotContain("No audio device", log, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot be played", log, StringComparison.Ordinal);
        Assert.Contains("music: music_loop.wav", log, StringComparison.Ordinal);
        foreach (var sound in new[] { "tap.wav", "bid.wav", "win.wav" })
            Assert.Contains($"sound: {sound}", log, StringComparison.Ordinal);
    }
}
