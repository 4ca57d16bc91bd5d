/*
 * Follows a tap on a place to what the player gets: the city screen, the screen or notice of a
 * special kind, or a cloud explaining why the place is closed. From the cloud it goes on to the
 * purchase, with scripted server replies and checks on the request, the analytics events, the
 * wallet and the map. The player's level and the price settings are set before the cities and the
 * tap, since they decide both the cloud's text and the price. Most results are read from the
 * scene, so frames have to run between a tap and its check.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class PlaceTapTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// Null when the place has no cloud, which the tests use to see that one has closed.
    /// </summary>
    private CloudItem? Cloud(string place) => _map.Client.Loop.Scene.Find(Places + place + "/Cloud")?.GetComponent<CloudItem>();

    private bool AnyCloud => _map.Cities.CityItems.Any(c => c.Node.Find("Cloud") != null);

    [Fact]
    public void A_click_through_the_camera_opens_the_city_screen()
    {
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        _map.Client.Click(Places + "Chicago");
        _map.Client.SettlePanels();
        Assert.True(_map.Active("UIManager/CityScreen/Panel"));
        Assert.Equal(CityPlaceIdx.Chicago, CityScreen.Instance.CurrentCity!.placeIdx);
        var shown = _map.Events().Single(e => e.Name == "city-show");
        // The ids travel as JSON strings but is_vip as a number, so the getters also pin the
        // types.
        Assert.Equal("42", shown.Data.GetProperty("user_id").GetString());
        Assert.Equal("1", shown.Data.GetProperty("_city").GetString());
        Assert.Equal(0, shown.Data.GetProperty("is_vip").GetInt32());
    }

    [Theory]
    [InlineData(CityType.Shop)]
    [InlineData(CityType.Cinema)]
    [InlineData(CityType.Leaderboard)]
    [InlineData(CityType.CarDealer)]
    [InlineData(CityType.Museum)]
    [InlineData(CityType.Bank)]
    public void An_open_special_place_opens_the_screen_of_its_kind(CityType type)
    {
        // The Bank slot is given each kind in turn, so the screen must follow the record's type
        // and not the slot.
        _map.Cities.Set([City(CityPlaceIdx.Bank, type)]);
        _map.Place(CityPlaceIdx.Bank).OnClick();
        var route = CityItem.RouteFor(type);
        // A kind has either a screen to open or a notice, which then appears in the popup.
        if (route.Screen != null)
            Assert.True(ScreenRoute.Find(route.Screen)!.Node.ActiveSelf);
        else
            Assert.Equal(route.Notice, PopupScreen.Instance.MessageText);
        Assert.False(_map.Active("UIManager/CityScreen"));
        Assert.False(AnyCloud);
    }

    /// <summary>
    /// The price is levels times gold: the VIP place costs its whole level, 5 x 10 = 50, even for a
    /// player above it, and the early one the missing levels, (10 - 7) x 20 = 60. The last place
    /// cannot be bought, so its cloud has no button.
    /// </summary>
    public static TheoryData<string, City, int, string, int> LockedTaps => new()
    {
        // case, record, player level → cloud text, gold on the button (−1: none, and no unlock)
        { "VIP", City(CityPlaceIdx.Dallas, unlocked: 0, vip: 1, level: 5, canUnlock: 1), 9, "This is VIP city, unlock it.", 50 },
        { "early", City(CityPlaceIdx.Dallas, unlocked: 0, level: 10, canUnlock: 1), 7, "Level up to unlock it or unlock it now.", 60 },
        { "level only", City(CityPlaceIdx.Dallas, CityType.Shop, unlocked: 0, level: 10), 7, "Reach required level", -1 },
    };

    [Theory]
    [MemberData(nameof(LockedTaps))]
    public void A_place_not_open_to_the_player_speaks_through_a_cloud(string name, City city, int level, string text, int gold)
    {
        SetPlayer(level: level, settings: [("UNLOCK_VIP_GOLD", 10), ("UNLOCK_CITY_GOLD", 20)]);
        _map.Cities.Set([city]);
        _map.Client.Click(Places + "Dallas");

        var cloud = Cloud("Dallas")!;
        Assert.Equal((text, Direction.Down), (cloud.Text, cloud.Direction));
        // The cloud lives five seconds; the range leaves room for the frames that the click itself
        // takes.
        Assert.InRange(cloud.Timer, 4.9f, 5f);
        Assert.True((gold != -1) == cloud.HasCashButton, name);
        if (gold != -1)
            Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), cloud.GoldText);
        // The tapped place becomes the last child, so it and its cloud are drawn over the other
        // places.
        Assert.Same(_map.Node(Places + "Dallas"), _map.Node("Map/CitiesManager").Children[^1]);
        // A blocked tap reports its own event and not city-show.
        var blocked = _map.Events().Single(e => e.Name == "city-show-blocked");
        Assert.Equal(city.vip_only, blocked.Data.GetProperty("is_vip").GetInt32());
        Assert.DoesNotContain(_map.Events(), e => e.Name == "city-show");
        Assert.False(_map.Active("UIManager/CityScreen"));

        // A second tap while the cloud is on the place confirms the purchase where one is offered.
        _map.Client.Click(Places + "Dallas");
        _map.Client.Frames(2);
        Assert.Equal(gold == -1 ? 0 : 1, _map.Client.Script.RequestsFor("unlock_city").Count);
        // Longer than the five seconds of the cloud, so it must be gone with or without a
        // purchase.
        _map.Client.Seconds(5.2f);
        Assert.Null(Cloud("Dallas"));
    }

    [Fact]
    public void A_cloud_with_no_room_above_its_place_under_the_top_bar_hangs_below_it()
    {
        // The bar must be up before the taps, as it takes away the room above Seattle.
        TopBarScreen.Instance.Show(true, false);
        _map.Cities.Set([City(CityPlaceIdx.Seattle, unlocked: 0, level: 12), City(CityPlaceIdx.Dallas, unlocked: 0, level: 12)]);
        _map.Client.Click(Places + "Seattle");
        _map.Client.Click(Places + "Dallas");
        _map.Client.Frames(2);

        // Direction keeps what was asked for, while Side tells how the cloud was really hung: Up
        // for the one below its place, Down for the usual one above.
        Assert.Equal((Direction.Down, Direction.Up), (Cloud("Seattle")!.Direction, Cloud("Seattle")!.Side));
        Assert.Equal(Direction.Down, Cloud("Dallas")!.Side);
        var scene = _map.Client.Loop.Scene;
        // Screen y grows downwards, so the cloud's top edge lies at or under the bar's bottom
        // edge.
        Assert.True(scene.ScreenRect(Cloud("Seattle")!.Node).YMin >= scene.ScreenRect(TopBarScreen.Instance.Node).YMax);
    }

    [Fact]
    public void A_locked_place_whose_level_is_reached_opens_and_a_bought_VIP_place_too()
    {
        SetPlayer(level: 4);
        // Dallas opens because level 4 meets level 4 although its record is still locked. Denver
        // opens because it is unlocked, although it is VIP and asks for level 30.
        _map.Cities.Set([City(CityPlaceIdx.Dallas, unlocked: 0, level: 4), City(CityPlaceIdx.Denver, unlocked: 1, vip: 1, level: 30)]);
        _map.Place(CityPlaceIdx.Dallas).OnClick();
        Assert.Equal(CityPlaceIdx.Dallas, CityScreen.Instance.CurrentCity!.placeIdx);
        _map.Place(CityPlaceIdx.Denver).JoinMultiplayer();
        Assert.Equal(CityPlaceIdx.Denver, CityScreen.Instance.CurrentCity!.placeIdx);
        Assert.False(AnyCloud);
    }

    // Taps the locked place, then the gold button on its cloud.
    private void TapLockedAndBuy(string reply)
    {
        SetPlayer(level: 2, settings: ("UNLOCK_CITY_GOLD", 20));
        // The record goes into the user's data as well as onto the map, because a successful
        // purchase is expected to update both.
        UserManager.Instance.userResult!.cities = [City(CityPlaceIdx.Dallas, id: 12, unlocked: 0, level: 5, canUnlock: 1)];
        _map.Cities.Set(UserManager.Instance.GetCities());
        // The reply is queued before the tap, so it is there when the request goes out.
        _map.Client.Script.Reply("unlock_city", reply);
        _map.Client.Click(Places + "Dallas");
        _map.Client.Frames(1);
        // Three levels are missing, 5 - 2, at 20 gold each.
        Assert.Equal("60", Cloud("Dallas")!.GoldText);
        _map.Client.Click(Places + "Dallas/Cloud/CashBtn");
        _map.Client.Frames(3);
        // The cloud closes after the press whatever the reply was.
        Assert.Null(Cloud("Dallas"));
    }

    [Fact]
    public void Buying_a_place_sends_the_unlock_and_redraws_the_map_from_the_reply()
    {
        // The reply's pocket and city list are what the client must take over: 40 gold left, and
        // Dallas unlocked.
        TapLockedAndBuy("""
            {"Result":"OK","Pocket":{"dollars":500,"gold":40,"experience":60,"level":2},
             "cities":[{"id":12,"placeIdx":2,"image_name":"place_dallas","type":1,"enable":1,"unlocked":1,"available_from_level":5,"stars":0.4}]}
            """);
        var sent = _map.Client.Script.RequestsFor("unlock_city").Single();
        // Compares the parameter names in their order too, so adding or moving one fails the test.
        Assert.Equal(["action", "user_id", "token", "city_id", "game_time"], sent.Query.Select(p => p.Key));
        Assert.Equal(("42", "tok-42", "12"), (sent["user_id"], sent["token"], sent["city_id"]));
        var unlock = _map.Events().Single(e => e.Name == "unlock-city");
        Assert.Equal(("42", "12"), (unlock.Data.GetProperty("user_id").GetString(), unlock.Data.GetProperty("city_id").GetString()));

        Assert.True(_map.Place(CityPlaceIdx.Dallas).unlocked);
        Assert.False(_map.Active(Places + "Dallas/LockItem"));
        Assert.Equal(40, UserManager.Instance.GetPocket()!.gold);
        Assert.Equal(1, UserManager.Instance.GetCities()!.Single().unlocked);
        Assert.True(_map.Active("UIManager/TopBarScreen"));
    }

    [Fact]
    public void Too_little_gold_is_told_in_a_popup_that_only_closes()
    {
        TapLockedAndBuy(Replies.Error("CANT_BUY"));
        Assert.Equal("Not enought gold", _map.Client.ShownPopup);
        // The popup offers a single button, and pressing it must not send the purchase again.
        Assert.Equal("Later", _map.Node("UIManager/PopupScreen/Panel/Btns/YesBtn/Text").GetComponent<Text>()!.Value);
        Assert.False(_map.Active("UIManager/PopupScreen/Panel/Btns/NoBtn"));
        _map.Client.PressOk();
        Assert.Null(_map.Client.ShownPopup);
        Assert.Single(_map.Client.Script.RequestsFor("unlock_city"));
        Assert.False(_map.Place(CityPlaceIdx.Dallas).unlocked);
    }

    [Theory]
    // reply → the code whose text the player reads (none: nothing shows)
    [InlineData("""{"Result":"ERROR","Message":"CANT_VERIFY"}""", "CANT_VERIFY")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_UNLOCK"}""", "CANT_UNLOCK")]
    [InlineData("""{"Result":"ERROR","Message":"NO_SUCH_CITY"}""", "NO_SUCH_CITY")]
    [InlineData("""{"Result":"OK","cities":[{"id":12,"placeIdx":2,"enable":1,"unlocked":1}]}""", null)]
    [InlineData("not json", null)]
    public void Other_unlock_replies_leave_the_map_as_it_was(string reply, string? told)
    {
        TapLockedAndBuy(reply);
        Assert.Equal(told == null ? null : ErrorTexts.For(told), _map.Client.ShownPopup);
        // Guards the line above: if ErrorTexts gave this general sentence for a code, the
        // comparison there would still pass.
        Assert.NotEqual("The server could not do that just now. Please try again.", _map.Client.ShownPopup);
        Assert.False(_map.Place(CityPlaceIdx.Dallas).unlocked);
        Assert.True(_map.Active(Places + "Dallas/LockItem"));
        // The wallet keeps its starting 100, so no gold is taken ahead of a valid reply.
        Assert.Equal(100, UserManager.Instance.GetPocket()!.gold);
    }
}
