namespace Brindlecrest.EndToEnd.Tests;

public sealed class DeuteranopiaTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-deuteranopia-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    [Fact]
    public void The_simulation_keeps_greys_and_blues_and_folds_red_onto_green()
    {
        foreach (byte v in new byte[] { 0, 64, 128, 200, 255 })
            Assert.True(Distance(Deuteranopia.See(v, v, v), (v, v, v)) <= 3, $"grey {v} -> {Deuteranopia.See(v, v, v)}");
        var blue = Deuteranopia.See(0, 0, 255);
        Assert.True(blue.B > 240 && blue.R < 10 && blue.G < 80, $"blue -> {blue}");
        // The game's plain red and green (a losing and a winning balance): far apart, and nearly alike once simulated.
        var (red, green) = (((byte)230, (byte)40, (byte)40), ((byte)40, (byte)190, (byte)60));
        Assert.True(Distance(Deuteranopia.See(red.Item1, red.Item2, red.Item3), Deuteranopia.See(green.Item1, green.Item2, green.Item3)) < Distance(red, green) / 3);
    }

    /// <summary>
    /// The auction (outbid, then leading) and the win screen of a real game, seen as a deuteranope sees them; the
    /// pictures are kept under artifacts/deuteranopia to be looked at.
    /// </summary>
    [Fact]
    public void Auction_and_win_screens_are_written_as_a_deuteranope_sees_them()
    {
        string[] names = ["auction-outbid", "auction-leading", "win-screen"];
        var shots = names.Select(n => DesktopProcess.Shot("deuteranopia-source-" + n + ".png")).ToArray();
        var script = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(script, $"""
            {DesktopProcess.PlayAsGuest}
            {DesktopProcess.JoinChicago}
            wait 90
            screenshot {shots[0]}
            click UIManager/AuctionScreen/BottomPanel/Dollar100Btn
            wait 60
            screenshot {shots[1]}
            waitfor UIManager/WinScreen/Panel/TextGroup/OkeyBtn 120
            wait 60
            click UIManager/WinScreen/Panel/ItemSlots/Slot0
            wait 20
            screenshot {shots[2]}
            """);
        var result = DesktopProcess.Run(Path.Combine(_dir, "data"), "--script", script,
            "--server-content", DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");

        var simulated = Directory.CreateDirectory(Path.Combine(DesktopProcess.ArtifactsDir, "..", "deuteranopia")).FullName;
        for (var i = 0; i < names.Length; i++)
        {
            var seen = Path.Combine(simulated, names[i] + ".png");
            File.Delete(seen);
            Deuteranopia.Simulate(shots[i], seen);
            Assert.True(Screenshot.Inspect(seen).DistinctColours > 50, $"{seen} looks blank");
        }
    }
}
