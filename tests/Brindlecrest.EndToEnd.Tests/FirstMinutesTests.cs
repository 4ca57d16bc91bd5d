using System.Globalization;
using System.Text.RegularExpressions;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Microsoft.Data.Sqlite;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using Xunit.Abstractions;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// A newcomer's first minutes from a cold start: a fresh data folder and the game's own server, the guest login, and
/// from then on a click only where the tutorial's cloud points, up to the first cashing in the shop.
/// </summary>
public sealed partial class FirstMinutesTests(ITestOutputHelper output) : IDisposable
{
    private const string WinScreen = "UIManager/WinScreen/Panel";
    private static readonly TimeSpan FiveMinutes = TimeSpan.FromMinutes(5);
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-first-minutes-").FullName;
    private readonly List<string> _frames = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    // One frame of the recording, kept with the other screenshots so it can be looked at.
    private string Frame(string name)
    {
        var file = DesktopProcess.Shot($"first-minutes-{_frames.Count:00}-{name}.png");
        _frames.Add(file);
        return file;
    }

    // Wait for the cloud, picture it, click where it points.
    private string Lead(string name, int seconds = 60) => $"""
        waitfor-tutorial {seconds}
        screenshot {Frame(name)}
        click-tutorial 10
        """;

    [Fact]
    public void A_newcomer_led_only_by_the_clouds_wins_a_first_garage_packs_it_and_cashes_it_within_five_minutes()
    {
        var script = Path.Combine(_dir, "first-minutes.txt");
        File.WriteAllText(script, $"""
            waitfor-still {LoginScreenLayout.QuestBtnPath} 30
            screenshot {Frame("login")}
            click {LoginScreenLayout.QuestBtnPath}
            waitfor-still {PopupScreenLayout.YesBtnPath} 30
            screenshot {Frame("welcome")}
            click {PopupScreenLayout.YesBtnPath}
            {Lead("chicago")}
            {Lead("join")}
            waitfor-tutorial 60
            screenshot {Frame("bid")}
            follow-tutorial {WinScreen} 240
            {Lead("won", 30)}
            {Lead("tick")}
            {Lead("tick")}
            {Lead("tick")}
            {Lead("tick")}
            {Lead("pack")}
            {Lead("shop")}
            {Lead("warehouse")}
            {Lead("arriving")}
            waitfor-still {ShopScreenLayout.PanelPath}/{ShopScreenLayout.NoItems} 20
            screenshot {Frame("on-the-road")}
            {Lead("cash", 180)}
            wait 90
            screenshot {Frame("cashed")}
            """);

        var content = ContentWithoutCollections();
        var launched = DateTime.UtcNow;
        var run = DesktopProcess.RunWithin(TimeSpan.FromMinutes(12), DataDir, new Dictionary<string, string>(), "--script", script, "--server-content", content);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        // The game's frames run at a fixed sixtieth of a second, slower than the clock on a starved display; the auction,
        // the car and the shop keep the server's clock, which is what a player's minutes are.
        var frameSeconds = double.Parse(GameTime().Match(run.Output).Groups[1].Value, CultureInfo.InvariantCulture);
        foreach (var frame in _frames)
            Assert.True(Screenshot.Inspect(frame).DistinctColours > 50, $"{frame} looks blank");

        // The lesson pays: what the garage brought home is worth more than the auction cost, and the shop sold some of it.
        using var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, "brindlecrest.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        var played = Scalar(db, "SELECT MAX(at) FROM ledger WHERE reason = 'shop_cash'") - Scalar(db, "SELECT created_at FROM users");
        output.WriteLine($"from the guest login to the first cashing: {played} s on the game's clock; " +
            $"launch to the cash button's click {(File.GetLastWriteTimeUtc(_frames[^2]) - launched).TotalSeconds:0.0} s of wall time; " +
            $"the whole script {frameSeconds:0.0} s of frame time");
        Assert.True(played < FiveMinutes.TotalSeconds, $"the first cashing came {played} s after the login");
        var price = Scalar(db, "SELECT price FROM auctions WHERE winner_id > 0");
        var cashed = Scalar(db, "SELECT SUM(dollars) FROM ledger WHERE reason = 'shop_cash'");
        var brought = cashed + Scalar(db, "SELECT COALESCE(SUM(dollars), 0) FROM warehouse");
        output.WriteLine($"paid ${price}, brought home goods worth ${brought}, cashed ${cashed}");
        Assert.Equal(5, Scalar(db, "SELECT COUNT(*) FROM ledger WHERE reason = 'item_packed'"));
        Assert.True(cashed > 0, "nothing was cashed");
        Assert.True(brought > price, $"the goods (${brought}) are worth less than the price (${price})");

        var gif = Path.Combine(DesktopProcess.RepositoryRoot(), "docs", "first-minutes.gif");
        Record(_frames, gif);
        output.WriteLine($"{gif}: {new FileInfo(gif).Length / 1024} KiB");
        using var recorded = Image.Load(gif);
        Assert.Equal(_frames.Count, recorded.Frames.Count);
    }

    // The game's own content but for the museum: a garage holding a piece of a collection stops the packing of fewer
    // than all its pieces with a reminder, which no cloud points at (a player just confirms it).
    private string ContentWithoutCollections()
    {
        var content = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(
            Path.Combine(DesktopProcess.RepositoryRoot(), "src", "Brindlecrest.Server", "Content", "content.json")))!;
        content["collections"] = new System.Text.Json.Nodes.JsonArray();
        var file = Path.Combine(_dir, "content.json");
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    private static long Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // A frame a second at 640×360, looping, each frame with its own small palette.
    private static void Record(IReadOnlyList<string> frames, string file)
    {
        using var movie = new Image<Rgba32>(640, 360);
        foreach (var frame in frames)
        {
            using var picture = Image.Load<Rgba32>(frame);
            picture.Mutate(x => x.Resize(640, 360));
            picture.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = 100;
            movie.Frames.AddFrame(picture.Frames.RootFrame);
        }
        movie.Frames.RemoveFrame(0);
        movie.Metadata.GetGifMetadata().RepeatCount = 0;
        movie.SaveAsGif(file, new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Local,
            Quantizer = new WuQuantizer(new QuantizerOptions { MaxColors = 128, Dither = null }),
        });
    }

    [GeneratedRegex(@"steps passed in ([0-9.]+) s of game time")]
    private static partial Regex GameTime();
}
