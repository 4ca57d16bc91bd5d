using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// The whole money loop in the real game: a guest wins and packs, the car drives the goods home, the warehouse counts
/// them in, one goes to the small silo and back, the shop cashes the stock and an upgrade is bought; the wallet the
/// player sees is the server's ledger.
/// </summary>
public sealed class EconomyFlowTests : IDisposable
{
    private const string Warehouse = "UIManager/WarehouseScreen";
    private const string MainTile = Warehouse + "/Grid/MainSilos/ScrollView/Viewport/Content/WarehouseItem";
    private const string SmallTile = Warehouse + "/Grid/SmallSilos/ScrollView/Viewport/Content/WarehouseItem";
    private const string Shop = "UIManager/ShopScreen";
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-economy-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    [Fact]
    public void Won_goods_come_home_and_the_shop_turns_them_into_dollars_that_buy_an_upgrade()
    {
        string[] shots = ["economy-car.png", "economy-warehouse-counting.png", "economy-small-silo.png", "economy-shop-due.png",
            "economy-shop-cashed.png", "economy-upgrade.png", "economy-upgraded.png"];
        var files = shots.Select(DesktopProcess.Shot).ToArray();
        var script = Path.Combine(_dir, "steps.txt");
        // The cash buttons pulse for ever, so the script waits for them and then for the panel's flight.
        // Goods worth a dollar each, so one +$100 bid wins; the car's legs take 11 s, so the goods are home 25 s after
        // packing; a dollar of stock may be cashed.
        File.WriteAllText(script, $"""
            {DesktopProcess.PlayAsGuest}
            {DesktopProcess.JoinChicago}
            {DesktopProcess.WinWithOneBid}
            click UIManager/WinScreen/Panel/ItemSlots/Slot0
            click UIManager/WinScreen/Panel/ItemSlots/Slot1
            wait 20
            click UIManager/WinScreen/Panel/TextGroup/OkeyBtn
            waitfor Map/CarSpawnManager/Car1 60
            wait 30
            screenshot {files[0]}
            click Map/CitiesManager/Shop
            waitfor-still {Shop}/Panel/WarehouseBtn 20
            click {Shop}/Panel/WarehouseBtn
            waitfor {MainTile} 20
            wait 20
            assert-text {Warehouse}/Grid/MainSilos/Counter/Text "2 / 40"
            screenshot {files[1]}
            wait 1560
            click {MainTile}
            waitfor {SmallTile} 20
            wait 10
            assert-text {Warehouse}/Grid/SmallSilos/Counter/Text "1 / 10"
            assert-text {Warehouse}/Grid/MainSilos/Counter/Text "1 / 40"
            screenshot {files[2]}
            click {SmallTile}
            wait 60
            assert-text {Warehouse}/Grid/SmallSilos/Counter/Text "0 / 10"
            assert-text {Warehouse}/Grid/MainSilos/Counter/Text "2 / 40"
            click {Warehouse}/Panel/BackBtn
            waitfor {Shop}/Panel/CashBtn 20
            wait 40
            assert-text {Shop}/Panel/ItemInStoreText "Goods in store: $2"
            screenshot {files[3]}
            click {Shop}/Panel/CashBtn
            waitfor {Shop}/Panel/CashNowBtn 20
            wait 60
            assert-text {Shop}/Panel/ItemInStoreText "Goods in store: $1"
            screenshot {files[4]}
            click {Shop}/Scena/Parking/UpgradeBtn
            waitfor-still UIManager/ShopUpgradeScreen/Panel/DollarsBtn/Buy 20
            screenshot {files[5]}
            click UIManager/ShopUpgradeScreen/Panel/DollarsBtn/Buy
            wait 90
            screenshot {files[6]}
            """);
        var result = DesktopProcess.Run(DataDir, "--script", script, "--verbose", "--server-content", Content());

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        foreach (var file in files)
            Assert.True(Screenshot.Inspect(file).DistinctColours > 50, $"{file} looks blank");
        Assert.Contains("spawn: 1 Chicago", File.ReadAllText(Path.Combine(DataDir, "logs", "brindlecrest.log")));

        var ledger = Ledger();
        int start = ledger.Where(r => r.Reason == "start_bonus").Sum(r => r.Dollars);
        int cashed = ledger.Where(r => r.Reason == "shop_cash").Sum(r => r.Dollars);
        int spent = -ledger.Where(r => r.Dollars < 0).Sum(r => r.Dollars);
        int otherIncome = ledger.Where(r => r.Dollars > 0 && r.Reason is not ("start_bonus" or "shop_cash")).Sum(r => r.Dollars);
        Assert.Equal(1000, start);
        Assert.Equal(1, cashed);
        Assert.Equal(-800, ledger.Single(r => r.Reason == "buy_shop_upgrade").Dollars);
        Assert.Equal(0, otherIncome);
        Assert.Equal(start - spent + cashed, ShownDollars());
        Assert.Equal(start - spent + cashed, ServerDollars());
    }

    private string Content()
    {
        var file = DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1);
        var content = JsonNode.Parse(File.ReadAllText(file))!;
        content["settings"]!["MIN_SINGLE_CASH"] = 1;
        foreach (var car in content["cars"]!.AsArray())
            car!["speed_time"] = 11;
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    // The dollars of the last wallet the game took from a reply: what the top bar shows.
    private int ShownDollars()
    {
        var lines = File.ReadAllLines(Path.Combine(DataDir, "logs", "analytics.log"));
        var last = lines.Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.GetProperty("event").GetString() == "user-pocket");
        return last.GetProperty("data").GetProperty("dollars").GetInt32();
    }

    private List<(string Reason, int Dollars)> Ledger()
    {
        using var db = Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT reason, dollars FROM ledger WHERE user_id = (SELECT user_id FROM ledger WHERE reason = 'start_bonus') ORDER BY id";
        using var rows = query.ExecuteReader();
        var ledger = new List<(string, int)>();
        while (rows.Read())
            ledger.Add((rows.GetString(0), rows.GetInt32(1)));
        return ledger;
    }

    private int ServerDollars()
    {
        using var db = Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT dollars FROM users WHERE id = (SELECT user_id FROM ledger WHERE reason = 'start_bonus')";
        return Convert.ToInt32(query.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, "brindlecrest.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        return db;
    }
}
