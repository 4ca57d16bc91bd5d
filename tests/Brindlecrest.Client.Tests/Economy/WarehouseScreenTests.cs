/*
 * Drives the warehouse screen against scripted server replies and reads the result from scene
 * nodes, the request log and the logged events. Many tests go through Open, which scripts the
 * replies, shows the screen and runs frames while the loads follow each other: space, then the
 * main silo, then the small one. Both silos use the get_warehouse action and differ in its locked
 * value, 0 for main and 1 for small, so a load history reads as a string such as "01". Label rules
 * need no scene and are tested apart.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;
using static Brindlecrest.Client.Tests.Economy.EconomyFixture;
using L = Brindlecrest.Client.Economy.WarehouseScreenLayout;

namespace Brindlecrest.Client.Tests.Economy;

public class WarehouseRulesTests
{
    /// <summary>
    /// The label is blank only below ten seconds: 10 s still reads "00m:10s" and 9 s reads nothing.
    /// The hours part appears from one hour up and does not roll over into days, so 26 hours stays
    /// "26h".
    /// </summary>
    [Theory]
    [InlineData(0, 4, 7, "04m:07s")]
    [InlineData(0, 0, 10, "00m:10s")]
    [InlineData(0, 0, 9, "")]
    [InlineData(0, 0, 1, "")]
    [InlineData(0, 59, 59, "59m:59s")]
    [InlineData(1, 0, 0, "01h:00m:00s")]
    [InlineData(1, 5, 30, "01h:05m:30s")]
    [InlineData(26, 0, 3, "26h:00m:03s")]
    public void A_tile_shows_the_time_left_with_its_hours_and_clears_for_the_last_ten_seconds(int hours, int minutes, int seconds, string label) =>
        Assert.Equal(label, WarehouseItem.Label(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void A_countdown_past_its_end_reads_zero() => Assert.Equal("00m:00s", Countdown.Label(TimeSpan.FromSeconds(-5)));
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the screens
/// and TimeManager are reached through static instances.
/// </summary>
[Collection("Scene")]
public sealed class WarehouseScreenTests : IDisposable
{
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private SilosItem Main => Client.Node(L.MainSilosPath).Require<SilosItem>();

    private SilosItem Small => Client.Node(L.SmallSilosPath).Require<SilosItem>();

    /// <summary>
    /// Must run before the screen is shown, since showing it sends the requests. Without arguments
    /// both silos are empty, with room for 40 in the main one and 10 in the small one.
    /// </summary>
    private void Script(int space = 0, string? main = null, string? small = null)
    {
        _f.Script.Reply("get_space", Space(space));
        _f.Script.Reply("get_warehouse", r => new ScriptedReply(r["locked"] == "1" ? small ?? Silo(0, 10) : main ?? Silo(0, 40)));
    }

    /// <summary>
    /// Eight frames leave time for three replies in turn, as each request waits for the reply
    /// before it; with too few frames the small silo would still be unloaded.
    /// </summary>
    private void Open(int space = 0, string? main = null, string? small = null)
    {
        Script(space, main, small);
        WarehouseScreen.Instance.Show(true, false);
        Client.Frames(8);
    }

    private string Counter(string silo) => _f.Text(silo + "/" + L.CounterText).Value;

    /// <summary>
    /// The number of modules bought unlocks them from the left: 1 gives "ULL". At three nothing is
    /// left to buy and the button is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "LLL", true)]
    [InlineData(1, "ULL", true)]
    [InlineData(2, "UUL", true)]
    [InlineData(3, "UUU", false)]
    public void Modules_show_the_space_bought_and_the_button_offers_more_until_three(int space, string pictures, bool moreSpace)
    {
        Open(space);
        var modules = Client.Node(L.ModulesPath).Children.Select(c => c.GetComponent<ModuleItem>()).OfType<ModuleItem>().ToList();
        Assert.Equal([1, 2, 3], modules.Select(m => m.id));
        Assert.Equal(pictures, string.Concat(modules.Select(m => m.Node.Require<Image>().Picture!.Name == ModuleItem.Unlocked ? 'U' : 'L')));
        Assert.Equal(moreSpace, Client.Active(L.MoreSpaceBtnPath));
    }

    [Theory]
    [InlineData(45, 40, "40 / 40")]
    [InlineData(12, 40, "12 / 40")]
    [InlineData(0, 10, "0 / 10")]
    public void The_counter_never_reads_more_than_the_room(int capacity, int maxCapacity, string counter)
    {
        Open(main: Silo(capacity, maxCapacity));
        Assert.Equal(counter, Counter(L.MainSilosPath));
    }

    /// <summary>
    /// The main reply is held back 30 frames. After 20 frames only the main silo has been asked
    /// for; after 40 the reply has landed and the small silo has followed.
    /// </summary>
    [Fact]
    public void The_small_silo_is_asked_for_only_once_the_main_silos_reply_is_read()
    {
        _f.Script.Reply("get_space", Space(0));
        _f.Script.Reply("get_warehouse", r => r["locked"] == "0"
            ? new ScriptedReply(Silo(0, 40), DelayFrames: 30)
            : new ScriptedReply(Silo(2, 10, WItem(7, TimeSpan.FromMinutes(-1)), WItem(8, TimeSpan.FromMinutes(-2)))));
        WarehouseScreen.Instance.Show(true, false);
        Client.Frames(20);
        Assert.Equal("0", _f.Loads());
        // The winner check and the registration are not part of this chain, so they are filtered
        // out of the log before the order is compared.
        Assert.Equal(["get_space", "get_warehouse"], _f.Script.Requests.Select(r => r.Action).Where(a => a is not ("check_winner" or "register_user")));

        Client.Frames(20);
        Assert.Equal("01", _f.Loads());
        Assert.Empty(Main.Tiles);
        Assert.Equal("0 / 40", Counter(L.MainSilosPath));
        // Tiles keep the order of the reply, not of arrival: item 8 arrived a minute before item 7
        // yet comes second.
        Assert.Equal([7, 8], Small.Tiles.Select(t => t.Item!.warehouse_id));
        Assert.Equal(3, WarehouseScreen.Instance.loaded);
    }

    [Fact]
    public void An_unreadable_silo_reply_is_asked_again_after_a_growing_pause_and_the_small_silo_waits_for_it()
    {
        _f.Script.Reply("get_space", Space(0));
        _f.Script.Reply("get_warehouse", "<html>Bad gateway</html>");
        _f.Script.Reply("get_warehouse", "<html>Bad gateway</html>");
        // Valid JSON with a word where a number belongs is treated like the HTML pages: it is
        // asked for again, not shown.
        _f.Script.Reply("get_warehouse", "{\"Result\":\"OK\",\"capacity\":\"many\"}");
        _f.Script.Reply("get_warehouse", Silo(1, 40, WItem(3, TimeSpan.FromMinutes(-1))));
        WarehouseScreen.Instance.Show(true, false);

        // Pauses of 1, 2 and 4 seconds: never a burst.
        (float At, string Loads)[] timeline = [(0.9f, "0"), (1.2f, "00"), (3.0f, "00"), (3.4f, "000"), (6.9f, "000"), (7.4f, "00001")];
        float elapsed = 0;
        foreach (var (at, loads) in timeline)
        {
            // Times count from the start, so only the difference is run. Each retry is checked
            // just before and just after it is due: the third request at 1 + 2 = 3 s, the fourth
            // at 7 s, whose good reply also releases the small silo's load.
            Client.Seconds(at - elapsed);
            elapsed = at;
            Assert.Equal(loads, _f.Loads());
        }
        Assert.Single(Main.Tiles);
        Assert.Equal(0, Main.Retry.Pause);
        Assert.Null(Client.ShownPopup);
    }

    /// <summary>
    /// An ordinary refusal of the main silo goes on to the small one, but an account conflict ends
    /// the chain there. An unreadable space reply shows no popup, and no silo is asked for within
    /// the eight frames run.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Chains() => new()
    {
        // space reply, main silo reply, then: silos asked for, main counter, popup
        { Space(0), Silo(3, 40, WItem(1, TimeSpan.Zero)), "01", "3 / 40", null },
        { Space(0), Silo(0, 40), "01", "0 / 40", null },
        { Space(0), Replies.Error("SOMETHING_ODD"), "01", "0 / 0", "The server could not do that just now. Please try again." },
        { Space(0), Replies.CantVerify, "0", "0 / 0", "Someone else log into your account." },
        { Replies.Error("NO_DOLLARS"), Silo(3, 40), "", "0 / 0", "Not enough dollars." },
        { Replies.CantVerify, Silo(3, 40), "", "0 / 0", "Someone else log into your account." },
        { "<html>502</html>", Silo(3, 40), "", "0 / 0", null },
    };

    // A refused main silo still shows its own counter and lets the small one load; a refused space request loads neither.
    [Theory]
    [MemberData(nameof(Chains))]
    public void The_chain_of_loads_follows_each_reply(string space, string main, string loads, string counter, string? popup)
    {
        _f.Script.Reply("get_space", space);
        _f.Script.Reply("get_warehouse", r => new ScriptedReply(r["locked"] == "1" ? Silo(0, 10) : main));
        WarehouseScreen.Instance.Show(true, false);
        Client.Frames(8);

        Assert.Equal(loads, _f.Loads());
        Assert.Equal(counter, Counter(L.MainSilosPath));
        Assert.Equal(popup, Client.ShownPopup);
    }

    [Fact]
    public void Tiles_fade_and_count_down_while_on_their_way_and_come_to_full_colour_on_arrival()
    {
        // One item well on its way, one in its last ten seconds and one arrived. The first two are
        // faded; the last two have no label, each for its own reason.
        Open(main: Silo(3, 40, WItem(1, new TimeSpan(0, 4, 7)), WItem(2, TimeSpan.FromSeconds(8)), WItem(3, TimeSpan.FromMinutes(-5), inCollection: 1)));
        var tiles = Main.Tiles.ToList();
        string Label(int i) => tiles[i].Node.Require<Text>(L.Text).Value;
        float Alpha(int i) => tiles[i].Node.Require<Image>().Color.A;

        // Frames spent opening the screen may have used up a second, so either value passes.
        Assert.Matches("^04m:0[67]s$", Label(0));
        Assert.Equal("", Label(1));
        Assert.Equal("", Label(2));
        Assert.Equal([WarehouseItem.DueAlpha, WarehouseItem.DueAlpha, 1f], [Alpha(0), Alpha(1), Alpha(2)]);
        Assert.Equal([false, false, true], tiles.Select(t => t.Node.Require(L.Collection).ActiveSelf));
        Assert.Equal("Items/banjo", tiles[0].Node.Require<Image>().Picture!.Name);

        // Nine seconds carry the 8-second item past its arrival and take the first from 4:07 to
        // 3:58 or 3:57.
        Client.Seconds(9);
        Assert.Equal(1f, Alpha(1));
        Assert.Matches("^03m:5[78]s$", Label(0));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void Only_an_item_that_has_arrived_moves_when_tapped(int secondsFromArrival, bool moves)
    {
        Open(main: Silo(1, 40, WItem(77, TimeSpan.FromMinutes(5))));
        var tile = Main.Tiles.Single();
        // Puts the clock at a chosen distance from arrival: -1 means one second after it. Case 0
        // shows that the comparison is strict, as an item due at this very moment does not move.
        // The tap follows with no frame in between.
        TimeManager.Instance.Init(tile.Item!.available_date.AddSeconds(-secondsFromArrival));
        tile.OnClick();
        Client.Frames(2);
        Assert.Equal(moves ? ["77"] : [], _f.Sent("set_locked").Select(r => r["warehouse_id"]));
    }

    /// <summary>
    /// On success the screen is opened afresh, so space and both silos are asked for again and the
    /// show event is logged twice. A refusal reloads nothing.
    /// </summary>
    [Theory]
    [InlineData(Replies.Ok, null)]
    [InlineData("""{"Result":"ERROR","Message":"NO_MORE_SPACE"}""", "No more space in this silo.")]
    [InlineData("""{"Result":"ERROR","Message":"ITEM_ON_ITS_WAY"}""", "That item is still on its way to your warehouse.")]
    [InlineData(Replies.CantVerify, "Someone else log into your account.")]
    public void A_move_reopens_the_whole_warehouse_or_says_why_not(string reply, string? popup)
    {
        Open(small: Silo(1, 10, WItem(5, TimeSpan.FromMinutes(-3))));
        _f.Script.Reply("set_locked", reply);
        Client.Click(L.SmallSilosPath + "/" + L.Content + "/" + L.Tile);
        Client.Frames(10);

        Assert.Equal("5", _f.Sent("set_locked").Single()["warehouse_id"]);
        Assert.Equal(popup, Client.ShownPopup);
        Assert.Equal(popup == null ? 2 : 1, _f.Sent("get_space").Count);
        Assert.Equal(popup == null ? "0101" : "01", _f.Loads());
        Assert.Equal(popup == null ? 2 : 1, _f.Events().Count(e => e.Name == "warehouse-show"));
    }

    /// <summary>
    /// Starting at two modules makes this the last purchase possible, so the button must go.
    /// </summary>
    [Fact]
    public void More_space_is_bought_redraws_the_modules_and_wallet_and_reloads_both_silos()
    {
        Open(space: 2);
        _f.Script.Reply("buy_space", Space(3));
        Client.Click(L.MoreSpaceBtnPath);
        Client.Frames(8);

        Assert.Single(_f.Sent("buy_space"));
        Assert.Equal("42", _f.Events().Single(e => e.Name == "warehouse-buy-space").Data.GetProperty("user_id").GetString());
        Assert.False(Client.Active(L.MoreSpaceBtnPath));
        Assert.Equal("400", _f.Text("UIManager/TopBarScreen/Panel/DollarPanel/Text").Value);
        Assert.Equal("0101", _f.Loads());
    }

    [Fact]
    public void Each_silo_explains_itself()
    {
        Open();
        Client.Click(L.SmallSilosPath + "/" + L.InfoBtn);
        Assert.StartsWith("The small silo keeps what you set aside", Client.ShownPopup);
        Assert.NotEqual(Main.infoText, Small.infoText);
    }

    /// <summary>
    /// Enter comes first and must send no purchase. The shop's reply is scripted before leaving,
    /// because opening the shop asks for its upgrades.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Back_returns_to_the_shop_and_enter_buys_nothing(string how)
    {
        Open();
        Client.Key(Key.Enter);
        Assert.Empty(_f.Sent("buy_space"));
        _f.Script.Reply("get_shop_upgrades", Shop(0, 100, TimeSpan.Zero));
        if (how == "button")
            Client.Click(L.BackBtnPath);
        else
            Client.Key(Key.Escape);
        Client.Frames(2);

        Assert.False(Client.Active(L.Path));
        Assert.True(Client.Active(ShopScreenLayout.Path));
        Assert.Single(_f.Sent("get_shop_upgrades"));
    }
}
