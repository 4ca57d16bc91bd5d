/*
 * Runs the game scene in a real window against scripted replies and saves a picture at each stage
 * of a walk through warehouse, shop and purchase. Start wires loop, transport, platform,
 * resources, window and scene in that order and must come first in each test, since the fields are
 * null until then. A test then queues replies, drives the screens directly, lets frames pass and
 * calls Shot. Apart from one Polish text, the checks cover whether each picture was saved and is
 * large enough; its look is left to a person.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Economy.EconomyFixture;

namespace Brindlecrest.Client.Tests.Economy;

/// <summary>The warehouse, the shop and the upgrade purchase drawn in a real 1280×720 window, saved as screenshots to look at.</summary>
[Collection("Scene")]
public sealed class EconomyWindowTests : IDisposable
{
    /// <summary>
    /// Indexed by item number in the warehouse test, which reads entries 0 to 13, so at least 14
    /// names must stay here.
    /// </summary>
    private static readonly string[] Pictures =
    [
        "banjo", "camera", "accordion", "armchair", "bicycle", "alarm_clock", "amphora", "books", "crown", "drum", "electric_guitar",
        "diamond_ring", "compass", "briefcase", "canoe", "desktop_computer",
    ];

    private readonly TempDir _dir = new();
    private GameLoop _loop = null!;
    private PlatformServices _platform = null!;
    private RaylibWindow _window = null!;
    private ScriptedHttpTransport _http = null!;

    /// <summary>
    /// The language picks the localisation file, such as "pl" for pl.json. The transport needs the
    /// loop's dispatcher and the platform needs the transport, so neither step can move up; the
    /// winner reply is queued before the scene is built.
    /// </summary>
    private void Start(string language = "en")
    {
        var assets = AssetLocator.Find()!;
        _loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        _http = new ScriptedHttpTransport(main);
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", language + ".json"), _http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        _window = new RaylibWindow(_loop, resources) { ReadRealInput = false, PauseInBackground = false };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        UIManager.Instance.SetChildren(false);
        // Comes after SetChildren(false), so the pocket animation is active whatever that call
        // switched off.
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        Map.MapFixture.SetPlayer(level: 4, settings: ("UNLOCK_SHOP_GOLD", 10));
        TopBarScreen.Instance.Show(true, false);
    }

    /// <summary>
    /// The null checks matter when Start throws halfway and leaves window or platform unset. The
    /// directory goes last because the platform was given its path.
    /// </summary>
    public void Dispose()
    {
        _window?.Dispose();
        _platform?.Dispose();
        _dir.Dispose();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _window.RunFrame();
    }

    /// <summary>
    /// Any earlier picture is deleted first, so the size check can't pass on one left by a previous
    /// run. The error text starts as "not saved" and becomes null only if the callback reports
    /// success within the single frame run here; a callback that never comes therefore fails the
    /// test too.
    /// </summary>
    private string Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        File.Delete(file);
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
        return file;
    }

    /// <summary>
    /// Mixes the states a card can be in for the level 4 player made by Start: bought (1, 4, 7 and
    /// 11), open to buy, and asking for a higher level (3, 5, 8 and 10). The argument moves just
    /// the Garagge card: 4 makes it available from level 12.
    /// </summary>
    private static string[] Upgrades(int level = 4) =>
    [
        Upgrade(1, ShopUpgradeType.Parking, bought: 1, image: "parking"),
        Upgrade(2, ShopUpgradeType.CreditPayment, image: "credit_payment"),
        Upgrade(3, ShopUpgradeType.HomeDelivery, level: 7, image: "home_delivery", desc: "Deliver the goods to the door"),
        Upgrade(4, ShopUpgradeType.CameraSurvailance, bought: 1, image: "camera_survailance"),
        Upgrade(5, ShopUpgradeType.LoyalityProgram, level: 5, image: "loyality_program"),
        Upgrade(6, ShopUpgradeType.Renovation, image: "renovation"),
        Upgrade(7, ShopUpgradeType.Advertising, bought: 1, image: "advertising"),
        Upgrade(8, ShopUpgradeType.HirePurchase, level: 9, image: "hire_purchase"),
        Upgrade(9, ShopUpgradeType.OnlineStore, image: "online_store"),
        Upgrade(10, ShopUpgradeType.Garagge, level: level + 8, image: "garagge"),
        Upgrade(11, ShopUpgradeType.Car, bought: 1, image: "car"),
    ];

    [Fact]
    public void The_warehouse_shop_and_purchase_look_finished()
    {
        Start();
        _http.Reply("get_space", Space(1));
        // The first three items are still on their way, due in 4m07s, 1h12m30s and 5s; item i
        // after that arrived i minutes ago. The remainder test marks i = 3, 8 and 13 as in the
        // collection.
        var main = Enumerable.Range(0, 14).Select(i => WItem(i + 1, i switch
        {
            0 => new TimeSpan(0, 4, 7),
            1 => new TimeSpan(1, 12, 30),
            2 => TimeSpan.FromSeconds(5),
            _ => TimeSpan.FromMinutes(-i),
        }, inCollection: i % 5 == 3 ? 1 : 0, image: Pictures[i])).ToArray();
        // The warehouse is asked for with different "locked" values, so the reply is worked out
        // per request: "1" gets two items in a silo of 2 out of 10, anything else the 14 items
        // that exactly fill a capacity of 14 out of 40.
        _http.Reply("get_warehouse", r => new ScriptedReply(r["locked"] == "1"
            ? Silo(2, 10, WItem(40, TimeSpan.FromMinutes(-9), 1, "crown"), WItem(41, TimeSpan.FromMinutes(-9), 0, "compass"))
            : Silo(14, 40, main)));
        WarehouseScreen.Instance.Show(true, false);
        Frames(20);
        Shot("warehouse.png");
        // The handler is invoked directly, as the window was created with real input switched off.
        _loop.Scene.Find(WarehouseScreenLayout.MainSilosPath + "/InfoBtn")!.Require<Button>().OnClick.Invoke();
        Frames(50);
        Shot("warehouse-info.png");
        PopupScreen.Instance.Back();
        Frames(30);

        // Queued before OnBack, because going back from the warehouse opens the shop, which asks
        // for its upgrades at once. Stock of 1540 with 3m20s to go gives the waiting state.
        _http.Reply("get_shop_upgrades", Shop(1540, 1000, new TimeSpan(0, 3, 20), Upgrades()));
        WarehouseScreen.Instance.OnBack();
        Frames(50);
        Shot("shop-waiting.png");

        // HomeDelivery asks for level 7 and the player has 4, so its button brings up the locked
        // cloud and no purchase.
        var locked = _loop.Scene.Find(ShopScreenLayout.ScenaPath + "/HomeDelivery/UpgradeBtn")!;
        locked.Require<Button>().OnClick.Invoke();
        Frames(10);
        Shot("shop-locked-cloud.png");

        // CreditPayment is not bought and asks for level 1, so it can be offered. The record comes
        // from the card, which the shop reply above has filled.
        ShopUpgradeScreen.Instance.Show(true, _loop.Scene.Find(ShopScreenLayout.ScenaPath + "/CreditPayment")!.Require<UpgradeItem>().Upgrade);
        Frames(50);
        Shot("shop-upgrade.png");
        ShopUpgradeScreen.Instance.Back();
        Frames(30);

        // Clearing drops the winner reply with the rest, so it is queued again before the shop is
        // reopened with a cashing one minute overdue.
        _http.ClearScript();
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _http.Reply("get_shop_upgrades", Shop(1540, 1000, TimeSpan.FromMinutes(-1), Upgrades()));
        ShopScreen.Instance.Show(true, false);
        Frames(50);
        Shot("shop-due.png");

        _http.ClearScript();
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        // Still overdue, but with no stock, which brings up the empty shop instead of the cash
        // button.
        _http.Reply("get_shop_upgrades", Shop(0, 1000, TimeSpan.FromMinutes(-1), Upgrades()));
        ShopScreen.Instance.Show(true, false);
        Frames(50);
        Shot("shop-empty.png");
    }

    [Fact]
    public void The_shop_and_warehouse_read_in_polish()
    {
        Start("pl");
        _http.Reply("get_shop_upgrades", Shop(1540, 1000, new TimeSpan(1, 2, 5), Upgrades()));
        ShopScreen.Instance.Show(true, false);
        Frames(50);
        // Compares the start of the text, so whatever may follow the amount is left unchecked.
        Assert.StartsWith("Towar w sklepie: $1540", _loop.Scene.Find(ShopScreenLayout.PanelPath + "/ItemInStoreText")!.Require<Text>().Value);
        Shot("shop-pl.png");

        _http.Reply("get_space", Space(3));
        // One fixed reply serves whichever "locked" value is asked for, so both silos are drawn
        // empty.
        _http.Reply("get_warehouse", Silo(0, 40));
        ShopScreen.Instance.OnWarehouse();
        Frames(40);
        Shot("warehouse-pl.png");
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Brindlecrest.slnx and returns
    /// artifacts/screenshots below it, creating it if absent. The climb ends when the root has no
    /// parent.
    /// </summary>
    private static string ArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        // Reached when no parent folder holds the solution; the pictures then go to a fresh
        // temporary directory.
        return Directory.CreateTempSubdirectory("brindlecrest-screenshots-").FullName;
    }
}
