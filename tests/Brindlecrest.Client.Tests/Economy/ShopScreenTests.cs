/*
 * Drives the shop screen through a scripted client and checks what it shows, what it sends and
 * which events it logs. Most tests queue a shop reply, open the screen with Open, then move the
 * clock or press something and count the requests that followed. Stock, least cashing and due time
 * from the reply decide which controls appear, read back as four digits by Shown. Replies must be
 * queued before the action that asks for them.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Economy.EconomyFixture;
using L = Brindlecrest.Client.Economy.ShopScreenLayout;

namespace Brindlecrest.Client.Tests.Economy;

[Collection("Scene")]
public sealed class ShopScreenTests : IDisposable
{
    private const string Panel = L.PanelPath + "/";
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private static string Parking(int bought = 0) => Upgrade(1, ShopUpgradeType.Parking, bought);

    /// <summary>
    /// The four frames give the scripted reply time to arrive and be drawn, so callers can check
    /// the screen straight away.
    /// </summary>
    private void Open(string reply)
    {
        _f.Script.Reply("get_shop_upgrades", reply);
        ShopScreen.Instance.Show(true, false);
        Client.Frames(4);
    }

    private string Shown() => string.Concat(new[] { L.NoItems, L.CashBtn, L.CashNowBtn, L.NextCashTime }.Select(n => Client.Active(Panel + n) ? "1" : "0"));

    /// <summary>
    /// Null when there is no cloud and also when the node found is already destroyed, so a cloud on
    /// its way out counts as gone.
    /// </summary>
    private Node? Cloud => Client.Node(L.CashBtnPath).Find(CloudInfoScreen.CloudName) is { IsDestroyed: false } cloud ? cloud : null;

    // Shown, in order: "NoItems", the cash button, the cash-now button, the countdown.
    [Theory]
    [InlineData(0, 1000, -60, "1000")]
    [InlineData(0, 1000, 60, "1000")]
    [InlineData(500, 1000, -60, "0000")]
    [InlineData(1500, 1000, -60, "0100")]
    [InlineData(1000, 1000, 0, "0100")]
    [InlineData(1500, 1000, 200, "0011")]
    [InlineData(1, 1000, 10, "0011")]
    public void The_buttons_follow_the_stock_the_least_cashing_and_the_clock(int inStore, int minCash, int dueInSeconds, string shown)
    {
        Open(Shop(inStore, minCash, TimeSpan.FromSeconds(dueInSeconds), Parking()));
        // Sets the clock back to Now, so the frames spent opening don't eat into the due time.
        TimeManager.Instance.Init(Now);
        Client.Frames(1);
        // No stock gives "1000" whatever the clock says. Once due, stock must reach the minimum:
        // 500 of 1000 shows nothing, exactly 1000 shows the cash button, and a due time of zero
        // seconds counts as due. Before that the minimum plays no part: even 1 in stock gives the
        // cash-now button and the countdown.
        Assert.Equal(shown, Shown());
        // The dollar sign before the brace is plain text, so 500 reads "Goods in store: $500".
        Assert.Equal($"{"Goods in store:"} ${inStore}", _f.Text(Panel + L.ItemInStoreText).Value);
        Assert.Equal($"{"Minimum to cash: $"}{minCash}", _f.Text(Panel + L.SingleCashText).Value);
        Assert.True(Client.Active(L.WarehouseBtnPath));
        // Digit 1 is the cash button; the cloud must be there exactly when that button is.
        Assert.Equal(shown[1] == '1', Cloud != null);
    }

    [Theory]
    [InlineData(0, 3, 20, "03m:20s")]
    [InlineData(1, 2, 5, "01h:02m:05s")]
    [InlineData(0, 59, 59, "59m:59s")]
    public void The_countdown_runs_to_the_due_time_and_the_cash_button_takes_over_within_a_frame(int hours, int minutes, int seconds, string label)
    {
        var due = new TimeSpan(hours, minutes, seconds);
        Open(Shop(1500, 1000, due, Parking()));
        TimeManager.Instance.Init(Now);
        Client.Frames(1);
        // The frame's own time may already have taken a sixtieth of a second off.
        var shown = _f.Text(Panel + L.NextCashTime).Value;
        // For 3m20s both "03m:20s" and "03m:19s" are accepted. The rows also show that hours are
        // written only from one hour up: 59m59s has no hour part.
        Assert.Contains(shown, new[] { "Next cash in " + label, "Next cash in " + Countdown.Label(due - TimeSpan.FromSeconds(1)) });
        Assert.Equal("0011", Shown());

        // Moves the clock to the due moment itself without a new reply, so the change of buttons
        // must come from the running clock.
        TimeManager.Instance.Init(Now + due);
        Client.Frames(1);
        Assert.Equal("0100", Shown());
        // The cloud comes only with a reply.
        Assert.Null(Cloud);
    }

    [Fact]
    public void An_empty_shop_left_open_looks_again_until_the_goods_have_come_home_and_a_closed_one_asks_nothing()
    {
        var empty = Shop(0, 100, TimeSpan.FromMinutes(-1), Parking());
        // The replies are used up in order: two empty looks, one with goods, and a last empty one
        // for the reopening further down.
        foreach (var reply in new[] { empty, empty, Shop(250, 100, TimeSpan.FromMinutes(-1), Parking()), empty })
            _f.Script.Reply("get_shop_upgrades", reply);
        int Asked() => _f.Sent("get_shop_upgrades").Count;
        ShopScreen.Instance.Show(true, false);

        Client.Seconds(1);
        Assert.Equal((1, "1000"), (Asked(), Shown()));
        Client.Seconds(ShopScreen.EmptyStoreRecheckSeconds);
        Assert.Equal((2, "1000"), (Asked(), Shown()));
        Client.Seconds(ShopScreen.EmptyStoreRecheckSeconds);
        Assert.Equal((3, "0100"), (Asked(), Shown()));
        Assert.NotNull(Cloud);
        // Three more intervals would have shown up as further requests had the looking not stopped
        // once goods arrived.
        Client.Seconds(3 * ShopScreen.EmptyStoreRecheckSeconds);
        Assert.Equal(3, Asked());

        ShopScreen.Instance.Show(true, false);
        Client.Seconds(1);
        ShopScreen.Instance.Back();
        Client.Seconds(3 * ShopScreen.EmptyStoreRecheckSeconds);
        // The fourth request is the reopening; the closed screen adds none, although its last
        // reply was empty.
        Assert.Equal(4, Asked());
    }

    [Fact]
    public void An_ok_reply_without_upgrades_changes_nothing_but_the_stored_record()
    {
        // The reply carries stock of 1500 but no upgrades. The record keeps the 1500 while the
        // text stays at $0 and the controls stay hidden, so the list of upgrades decides whether a
        // reply is drawn.
        Open(Shop(1500, 1000, TimeSpan.FromMinutes(-1)));
        Assert.Equal(1500, ShopScreen.Instance.Result!.items_in_store);
        Assert.Equal("0000", Shown());
        Assert.False(Client.Active(L.WarehouseBtnPath));
        Assert.Equal($"{"Goods in store:"} $0", _f.Text(Panel + L.ItemInStoreText).Value);
    }

    [Fact]
    public void An_unreadable_shop_reply_is_asked_again_after_a_growing_pause_without_a_popup()
    {
        // An empty body and a text that isn't JSON are both treated as unreadable; the third reply
        // ends the retries.
        _f.Script.Reply("get_shop_upgrades", "");
        _f.Script.Reply("get_shop_upgrades", "not json");
        _f.Script.Reply("get_shop_upgrades", Shop(1500, 1000, TimeSpan.FromMinutes(-1), Parking()));
        ShopScreen.Instance.Show(true, false);
        int Asked() => _f.Sent("get_shop_upgrades").Count;

        // The checks bracket the pauses. The second request falls between 0.9 and 1.2 seconds
        // after opening, the third between 2.8 and 3.4, so the second pause lasts at least 1.6
        // seconds against at most 1.2 for the first.
        Client.Seconds(0.9f);
        Assert.Equal(1, Asked());
        Client.Seconds(0.3f);
        Assert.Equal(2, Asked());
        Client.Seconds(1.6f);
        Assert.Equal(2, Asked());
        Client.Seconds(0.6f);
        Assert.Equal(3, Asked());
        Assert.Equal("0100", Shown());
        // Five quiet seconds show that a readable reply ends the retrying.
        Client.Seconds(5);
        Assert.Equal(3, Asked());
        Assert.Null(Client.ShownPopup);
    }

    [Theory]
    [InlineData(L.CashBtnPath, -60, "1")]
    [InlineData(L.CashNowBtnPath, 60, "2")]
    public void Cashing_pays_into_the_top_bar_and_reloads_the_shop(string button, int dueInSeconds, string type)
    {
        Open(Shop(1500, 1000, TimeSpan.FromSeconds(dueInSeconds), Parking()));
        // Level 4 differs from the fixture's 3, so the level in the ShopCash event below can only
        // have come from this reply.
        _f.Script.Reply("shop_cash", Paid(dollars: 2000, gold: 90, level: 4));
        Client.Seconds(0.7f);
        Client.Click(button);
        Client.Frames(4);

        Assert.Equal(type, _f.Sent("shop_cash").Single()["type"]);
        var asked = _f.Events().Single(e => e.Name == "shop-screen-cash").Data;
        Assert.Equal(("42", type), (asked.GetProperty("user_id").GetString(), asked.GetProperty("type").GetString()));
        Assert.Equal(4, _f.Events().Single(e => e.Name == "ShopCash").Data.GetProperty("level").GetInt32());
        Assert.Equal("2000", _f.Text("UIManager/TopBarScreen/Panel/DollarPanel/Text").Value);
        // One request is the opening and the other the reload after paying; the shop-show event is
        // logged for both.
        Assert.Equal(2, _f.Sent("get_shop_upgrades").Count);
        Assert.Equal(2, _f.Events().Count(e => e.Name == "shop-show"));
    }

    [Theory]
    [InlineData("<html>502</html>", "Soemthing goes wrong with your network. Try again.", "Ok")]
    [InlineData("""{"Result":"ERROR","Message":"NO_GOLD"}""", "NO GOLD", "Later")]
    [InlineData(Replies.CantVerify, "Someone else log into your account.", "Ok")]
    [InlineData("""{"Result":"ERROR","Message":"CASH_NOT_DUE"}""", "It is not time to cash yet.", "Ok")]
    public void A_cashing_that_fails_says_why_and_keeps_the_shop(string reply, string popup, string button)
    {
        // Due in five minutes, so the screen starts at "0011"; the same value at the end shows
        // that the failure left it alone.
        Open(Shop(1500, 1000, TimeSpan.FromMinutes(5), Parking()));
        _f.Script.Reply("shop_cash", reply);
        ShopScreen.Instance.OnCash(ShopScreen.CashType.Paid);
        Client.Frames(3);

        Assert.Equal(popup, Client.ShownPopup);
        Assert.Equal(button, _f.Text("UIManager/PopupScreen/Panel/Btns/YesBtn/Text").PlainText);
        // Still just the opening request: a failed cashing must not reload the shop, unlike a paid
        // one.
        Assert.Single(_f.Sent("get_shop_upgrades"));
        Assert.Equal("0011", Shown());
    }

    [Fact]
    public void The_cloud_points_at_a_due_cashing_and_goes_with_the_tap()
    {
        Open(Shop(1500, 1000, TimeSpan.FromMinutes(-1), Parking()));
        var cloud = Cloud!.Require<CloudItem>();
        Assert.Equal(("Cash your products now!", Direction.Up, false), (cloud.Text, cloud.Direction, cloud.HasCashButton));
        _f.Script.Reply("shop_cash", Paid(2000, 90));
        Client.Seconds(0.7f);
        // The tap's first frame ties the cloud to the button; the tap itself then hides it.
        ShopScreen.Instance.view.CashBtn.OnClick.Invoke();
        Client.Frames(1);
        Assert.Null(Cloud);
    }

    [Fact]
    public void The_map_place_opens_the_shop_which_puts_the_invitations_away_and_pauses_the_winner_check()
    {
        _f.Map.Cities.Set([MapFixture.City(CityPlaceIdx.Shop, CityType.Shop, id: 30)]);
        _f.Script.Reply("get_shop_upgrades", Shop(0, 100, TimeSpan.Zero, Parking()));
        // Opened first so that finding it inactive later proves the shop put it away.
        MultiplayerConnectingPopupScreen.Instance.Show(true, false);
        Client.Click(MapFixture.Places + "Shop");
        Client.Frames(3);

        Assert.True(Client.Active(L.Path));
        Assert.False(MultiplayerConnectingPopupScreen.Instance.Node.ActiveSelf);
        Assert.Single(_f.Events(), e => e.Name == "shop-show");
        // Counted once the shop is open, since checks may have been sent on the map before. Three
        // seconds without a new one show the pause.
        int checks = _f.Sent("check_winner").Count;
        Client.Seconds(3);
        Assert.Equal(checks, _f.Sent("check_winner").Count);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Back_returns_to_the_map(string how)
    {
        Open(Shop(0, 100, TimeSpan.Zero, Parking()));
        Client.Seconds(0.7f);
        if (how == "button")
            Client.Click(L.BackBtnPath);
        else
            Client.Key(Key.Escape);
        Client.Seconds(0.5f);
        Assert.False(Client.Active(L.Path));
    }

    [Fact]
    public void The_warehouse_button_leaves_the_shop_for_the_warehouse()
    {
        Open(Shop(0, 100, TimeSpan.Zero, Parking()));
        // Queued before the click, because the warehouse asks for its space as it opens.
        _f.Script.Reply("get_space", Space(1));
        Client.Seconds(0.7f);
        Client.Click(L.WarehouseBtnPath);
        Client.Seconds(0.5f);
        Assert.False(Client.Active(L.Path));
        Assert.True(Client.Active(WarehouseScreenLayout.Path));
        Assert.Single(_f.Sent("get_space"));
    }

    [Theory]
    [InlineData(-60, "1")]
    [InlineData(60, null)]
    public void Enter_cashes_only_a_due_cashing(int dueInSeconds, string? type)
    {
        Open(Shop(1500, 1000, TimeSpan.FromSeconds(dueInSeconds), Parking()));
        _f.Script.Reply("shop_cash", Paid(2000, 90));
        Client.Seconds(0.7f);
        Client.Key(Key.Enter);
        // A null type stands for no request at all. With 60 seconds to go the cash-now button is
        // on screen, yet Enter must not press it; it answers only to the due cashing, sent as type
        // "1".
        Assert.Equal(type == null ? [] : [type], _f.Sent("shop_cash").Select(r => r["type"]));
    }
}
