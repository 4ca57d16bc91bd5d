/*
 * These tests play the real game through step scripts and then judge it by its exit code, its
 * screenshots and the rows its server left in the database. Each one builds its script as text,
 * and Play writes it to a file and runs the game on it with the altered content from Content. A
 * failed assert-text shows up as a bad exit code, so that is checked first. Pictures are compared
 * by Changed, and the database is read by Ledger and Player, both through Rows. The prices and ids
 * in the scripts must agree with those set in Content.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// The car dealer and the museum in the real game with its own server: the turning car in two window sizes and a drag
/// that holds and turns it, a bought car whose load the next win screen packs, and a collection completed with
/// pieces bought into the small silo and then collected, its reward flying into the top bar.
/// </summary>
public sealed class DealerFlowTests : IDisposable
{
    /// <summary>
    /// These are paths of interface elements as the scripts name them. A renamed element has to be
    /// changed here and in the steps that spell out its children.
    /// </summary>
    private const string Dealer = "UIManager/VehiclesScreen";
    private const string Card = "UIManager/VehiclesInfoScreen/Panel";
    private const string Museum = "UIManager/CollectionsScreen";
    private const string Kitchen = Museum + "/ScrollView/Viewport/Content/Collection1";
    private const string Warehouse = "UIManager/WarehouseScreen";
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-dealer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every run starts with its own
    /// empty data folder and ends with one player in it. Rows depends on that.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_dealers_car_turns_by_itself_and_a_drag_holds_and_turns_it(int width, int height)
    {
        string[] names = ["turning-a", "turning-b", "held-a", "held-b", "released"];
        // The window size is part of the name, so the two cases do not overwrite each other's
        // pictures.
        var files = names.Select(n => DesktopProcess.Shot($"dealer-{width}x{height}-{n}.png")).ToArray();
        // The first two shots are 20 frames apart with no input. Then the button goes down, the
        // pointer moves a quarter of the window's width, and two shots are taken 30 frames apart
        // while it is held. The last shot follows 20 frames after the release.
        var result = Play($"""
            {DesktopProcess.PlayAsGuest}
            wait 90
            click Map/CitiesManager/CarDealer
            waitfor-still {Dealer}/Panel/BackBtn 20
            waitfor {Dealer}/CarPlaceholder/pivot/CarModel1 20
            wait 30
            screenshot {files[0]}
            wait 20
            screenshot {files[1]}
            press {Dealer}/CarPlaceholder
            move {width / 4} 0
            wait 2
            screenshot {files[2]}
            wait 30
            screenshot {files[3]}
            release
            wait 20
            screenshot {files[4]}
            """, "--window", $"{width}x{height}", "--server-content", Content());

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        foreach (var file in files)
            Assert.Equal((width, height), (Screenshot.Inspect(file).Width, Screenshot.Inspect(file).Height));
        // The turntable's frame, as the dealer lays it out at this size: left of the middle, level with it.
        var scale = Math.Min(width / 1920f, height / 1080f);
        // The layout is 1920 by 1080, and the frame there is 900 by 500 around the point (572,
        // 535). At 1280x720 the scale is 2/3, which gives X 81, Y 190, W 600 and H 333 once the
        // fractions are cut off.
        var frame = (X: (int)((572 - 450) * scale), Y: (int)((540 - 5 - 250) * scale), W: (int)(900 * scale), H: (int)(500 * scale));
        Assert.True(Changed(files[0], files[1], frame) > 0.01, "the car does not turn by itself");
        Assert.True(Changed(files[1], files[2], frame) > 0.05, "the drag does not turn the car");
        // The held shots are further apart than the first two, which had to differ, so no change
        // at all means that the press stops the turning.
        Assert.Equal(0, Changed(files[2], files[3], frame));
        Assert.True(Changed(files[3], files[4], frame) > 0.01, "the car does not turn again after the drag");
    }

    [Fact]
    public void A_bought_car_is_the_one_the_next_win_screen_packs()
    {
        string bought = DesktopProcess.Shot("dealer-bought.png"), win = DesktopProcess.Shot("dealer-next-win.png");
        var content = Content();
        // Read from the same file the server gets, so the load and gas expected on the card follow
        // the content's own numbers.
        var taxi = JsonNode.Parse(File.ReadAllText(content))!["cars"]!.AsArray().Single(c => c!["id"]!.GetValue<int>() == 2)!;
        // The guest's $1,000 less the taxi's $500 leaves the 500 asserted in the top bar. After
        // the purchase the dealer shows the Hatchback again, so the script presses the arrow once
        // more to see that the taxi now counts as owned. The last wait gives the packing time to
        // reach the server before the game exits.
        var result = Play($"""
            {DesktopProcess.PlayAsGuest}
            wait 90
            click Map/CitiesManager/CarDealer
            waitfor-still {Dealer}/Panel/BackBtn 20
            waitfor {Dealer}/RightArrowBtn 20
            wait 20
            click {Dealer}/RightArrowBtn
            waitfor {Card}/Buttons/DollarsBtn 20
            wait 40
            assert-text {Card}/CarName Taxi
            assert-text {Card}/CarInfo "Load: {taxi["vehicle_load_capacity"]}   Gas: {taxi["fuel_consumption"]}"
            click {Card}/Buttons/DollarsBtn
            waitfor {Dealer}/CarPlaceholder/pivot/CarModel1 20
            wait 60
            assert-text {Card}/CarName Hatchback
            assert-text UIManager/TopBarScreen/Panel/DollarPanel/Text 500
            click {Dealer}/RightArrowBtn
            wait 40
            assert-text {Card}/MsgText "You have this car already."
            screenshot {bought}
            click {Dealer}/Panel/BackBtn
            {DesktopProcess.JoinChicago}
            {DesktopProcess.WinWithOneBid}
            # Six ticks fill the taxi's six places (a garage holds six to ten goods, so a seventh slot may not be there).
            {string.Join("\n", Enumerable.Range(0, 6).Select(i => $"click UIManager/WinScreen/Panel/ItemSlots/Slot{i}"))}
            wait 10
            assert-text UIManager/WinScreen/Panel/TextGroup/CarFullText "Your car is full: 6 of 6"
            screenshot {win}
            click UIManager/WinScreen/Panel/TextGroup/OkeyBtn
            wait 60
            """, "--server-content", content);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        // The script ticks six slots and expects "6 of 6" as fixed text. This check ties those to
        // the content, so a changed capacity is named here.
        Assert.Equal(6, taxi["vehicle_load_capacity"]!.GetValue<int>());
        Assert.Equal(2, Player("SELECT car_id FROM users WHERE id = @u", r => r.GetInt32(0)));
        Assert.Equal(6, Player("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", r => r.GetInt32(0)));
        // Single also fails if the car was charged twice.
        Assert.Equal(-500, Ledger().Single(r => r.Reason == "unlock_car").Dollars);
    }

    [Fact]
    public void Missing_pieces_bought_into_the_small_silo_complete_a_collection_whose_reward_flies_into_the_top_bar()
    {
        // The script buys the first piece with the button and the second with the Enter key.
        // Between them it visits the warehouse to see the first one counted as "1 / 10". The long
        // wait before 1332 is asserted lets the reward finish its flight into the top bar.
        string[] names = ["museum", "museum-buy", "museum-small-silo", "museum-complete", "museum-collected", "museum-after"];
        var files = names.Select(n => DesktopProcess.Shot($"dealer-{n}.png")).ToArray();
        // Pieces of a dollar cost 400 % of it, $4 each: $1,000 − $8 + the Kitchen Drawer's $340.
        var result = Play($"""
            {DesktopProcess.PlayAsGuest}
            wait 90
            click Map/CitiesManager/Museum
            waitfor-still {Museum}/Panel/BackBtn 20
            waitfor {Kitchen}/Content/Item131 20
            wait 20
            screenshot {files[0]}
            click {Kitchen}/Content/Item131
            waitfor-still UIManager/BuyCollectionItemScreen/Panel/BuyBtn 20
            screenshot {files[1]}
            click UIManager/BuyCollectionItemScreen/Panel/BuyBtn
            wait 60
            assert-text UIManager/TopBarScreen/Panel/DollarPanel/Text 996
            click {Museum}/Panel/BackBtn
            wait 40
            click Map/CitiesManager/Shop
            waitfor-still UIManager/ShopScreen/Panel/WarehouseBtn 20
            click UIManager/ShopScreen/Panel/WarehouseBtn
            waitfor {Warehouse}/Grid/SmallSilos/ScrollView/Viewport/Content/WarehouseItem 20
            wait 30
            assert-text {Warehouse}/Grid/SmallSilos/Counter/Text "1 / 10"
            screenshot {files[2]}
            click {Warehouse}/Panel/BackBtn
            waitfor-still UIManager/ShopScreen/Panel/BackBtn 20
            click UIManager/ShopScreen/Panel/BackBtn
            wait 40
            click Map/CitiesManager/Museum
            waitfor-still {Museum}/Panel/BackBtn 20
            waitfor {Kitchen}/Content/Item134 20
            wait 20
            click {Kitchen}/Content/Item134
            waitfor-still UIManager/BuyCollectionItemScreen/Panel/BuyBtn 20
            key Enter
            wait 60
            assert-text UIManager/TopBarScreen/Panel/DollarPanel/Text 992
            screenshot {files[3]}
            click {Kitchen}/CollectBtn
            wait 50
            screenshot {files[4]}
            wait 300
            assert-text UIManager/TopBarScreen/Panel/DollarPanel/Text 1332
            click {Museum}/Panel/SwitchBtn
            waitfor {Kitchen} 20
            wait 30
            assert-text {Museum}/Panel/SwitchBtn/Text Collected
            screenshot {files[5]}
            """, "--server-content", Content());

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        var ledger = Ledger();
        // The list comparison checks the count and the amounts together: two purchases of $4, and
        // no third.
        Assert.Equal([-4, -4], ledger.Where(r => r.Reason == "buy_collection_item").Select(r => r.Dollars));
        Assert.Equal(340, ledger.Single(r => r.Reason == "collect_collection").Dollars);
        // Collecting uses the pieces up, so the player has no warehouse rows left.
        Assert.Equal(0, Player("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", r => r.GetInt32(0)));
        // 1000 − 4 − 4 + 340 = 1332. The stored balance has to match the number the top bar
        // showed.
        Assert.Equal(1332, Player("SELECT dollars FROM users WHERE id = @u", r => r.GetInt32(0)));
    }

    /// <summary>
    /// Writes the steps to a file and returns once the game has ended, so the callers may open the
    /// pictures and the database straight away. Extra arguments follow the script's.
    /// </summary>
    private DesktopProcess.Outcome Play(string steps, params string[] args)
    {
        var script = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(script, steps);
        return DesktopProcess.Run(DataDir, ["--script", script, .. args]);
    }

    // The game's content with the dealer and the museum open from the first level, the taxi for $500, every item worth
    // a dollar (so one +$100 bid wins and a missing piece costs $4), and one collection, the Kitchen Drawer, of two pieces.
    private string Content()
    {
        // The helper has already written a content file for this test; the changes below are made
        // to its parsed copy and saved over the same file.
        var file = DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1);
        var content = JsonNode.Parse(File.ReadAllText(file))!;
        foreach (var city in content["cities"]!.AsArray())
        {
            if (city!["type"]!.GetValue<int>() is 7 or 8)
                city["available_from_level"] = 1;
        }
        // Single throws if the content has no car 2 or has two, so a changed content file stops
        // the test here and not somewhere in the script.
        var taxi = content["cars"]!.AsArray().Single(c => c!["id"]!.GetValue<int>() == 2)!;
        taxi["dollars"] = 500;
        taxi["available_from_level"] = 1;
        var builtIn = JsonNode.Parse(File.ReadAllText(Path.Combine(DesktopProcess.RepositoryRoot(), "src", "Brindlecrest.Server", "Content", "content.json")))!;
        // A JsonNode can have only one parent. Without the clone, putting the collection into the
        // new array would throw, because it still belongs to the built-in content.
        var kitchen = builtIn["collections"]!.AsArray().Single(c => c!["id"]!.GetValue<int>() == 1)!.DeepClone();
        // The scripts click Item131 and Item134, so these two ids have to change together with
        // them.
        kitchen["items"] = new JsonArray(131, 134);
        content["collections"] = new JsonArray(kitchen);
        // Chicago's garages hold no piece of it, so packing never stops to remind the player of one left behind.
        var chicago = content["cities"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == "Chicago")!;
        // The ids are read out as numbers and wrapped in new nodes for the same reason: the old
        // nodes still belong to the old array.
        chicago["items"] = new JsonArray([.. chicago["items"]!.AsArray().Select(i => i!.GetValue<int>()).Where(i => i is not (131 or 134)).Select(i => JsonValue.Create(i))]);
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    // The share of the frame's pixels that differ between two screenshots of one size.
    private static double Changed(string before, string after, (int X, int Y, int W, int H) frame)
    {
        // The images are held in unmanaged memory that the garbage collector does not free, hence
        // the finally block below.
        var a = Rl.LoadImage(before);
        var b = Rl.LoadImage(after);
        try
        {
            int changed = 0, all = 0;
            // Taking every second row and column reads about a quarter of the pixels. A frame of
            // 600 by 333 gives 300 × 167 = 50,100 samples.
            for (var y = frame.Y; y < frame.Y + frame.H; y += 2)
            {
                for (var x = frame.X; x < frame.X + frame.W; x += 2)
                {
                    var p = Rl.GetImageColor(a, x, y);
                    var q = Rl.GetImageColor(b, x, y);
                    all++;
                    // The differences of the three channels are added up, and small ones are
                    // ignored: (8, 8, 8) makes 24 and does not count, (9, 8, 8) makes 25 and does.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                        changed++;
                }
            }
            // The cast comes before the division, since dividing the two integers would give 0 for
            // any share below one. With 50,100 samples, more than 501 must differ to pass the 0.01
            // limit.
            return (double)changed / all;
        }
        finally
        {
            Rl.UnloadImage(a);
            Rl.UnloadImage(b);
        }
    }

    /// <summary>
    /// Sorted by id, so that tests can compare a list of amounts in a fixed order.
    /// </summary>
    private List<(string Reason, int Dollars)> Ledger() => Rows(
        "SELECT reason, dollars FROM ledger WHERE user_id = @u ORDER BY id", r => (r.GetString(0), r.GetInt32(1)));

    /// <summary>
    /// For queries that give exactly one row; none or several make Single throw.
    /// </summary>
    private T Player<T>(string sql, Func<SqliteDataReader, T> read) => Rows(sql, read).Single();

    // Rows about the one player of the run: the guest who took the start bonus.
    private List<T> Rows<T>(string sql, Func<SqliteDataReader, T> read)
    {
        // Read-only mode fails on a missing database instead of creating an empty one. Without
        // pooling the file is closed on dispose, so nothing holds it when the folder is deleted.
        using var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, "brindlecrest.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        // The marker is replaced as text and is not a bound parameter: it becomes a subquery for
        // the player with the start bonus. If nobody took the bonus it yields NULL, so a count
        // comes out as 0 and a query on users finds no row.
        query.CommandText = sql.Replace("@u", "(SELECT user_id FROM ledger WHERE reason = 'start_bonus')", StringComparison.Ordinal);
        using var rows = query.ExecuteReader();
        var list = new List<T>();
        // The rows are copied into the list here because the reader and the connection are closed
        // on return.
        while (rows.Read())
            list.Add(read(rows));
        return list;
    }
}
