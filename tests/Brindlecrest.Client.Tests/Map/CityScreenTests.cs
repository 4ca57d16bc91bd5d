/*
 * Checks how the city panel shows a city, joins its auction and hands the player on. The
 * AuctionHooks delegates for the auction, the lobby and the waiting entry are swapped for
 * recorders that append to _opened, so a test can compare the exact calls in order. The usual path
 * is Open with a city, then Join with a scripted start_auction reply. A running auction skips the
 * panel, and a refused or unreadable reply leaves it open for another try.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class CityScreenTests : IDisposable
{
    private const string Panel = CityScreenLayout.PanelPath;
    private const string Screen = CityScreenLayout.ScreenPath;
    private readonly MapFixture _map = new();
    private readonly List<string> _opened = [];
    /// <summary>
    /// The hooks are static, so the current ones are captured here, before the constructor body
    /// replaces them, and put back in Dispose; otherwise the recorders would leak into later tests.
    /// </summary>
    private readonly (Action<AuctionResult, City>, Action<AuctionData, City>, Action<AuctionData>) _previous =
        (AuctionHooks.OpenAuction, AuctionHooks.OpenLobby, AuctionHooks.AddWaiting);

    public CityScreenTests()
    {
        AuctionHooks.OpenAuction = (reply, city) => _opened.Add($"auction {reply.auctionData!.auction!.id} {city.id}");
        AuctionHooks.OpenLobby = (data, city) => _opened.Add($"lobby {data.auction!.id} {city.id}");
        AuctionHooks.AddWaiting = data => _opened.Add($"waiting {data.auction!.id}");
        // With this at three, a multiplayer reply with three players still waits and one with four
        // starts.
        SetPlayer(settings: ("MULTI_PLAYERS", 3));
    }

    public void Dispose()
    {
        (AuctionHooks.OpenAuction, AuctionHooks.OpenLobby, AuctionHooks.AddWaiting) = _previous;
        _map.Dispose();
    }

    /// <summary>
    /// The pocket text is inserted straight after the Result member, so it must start with a comma.
    /// Zero users yields an empty list.
    /// </summary>
    private static string Joined(int auctionId, int cityId, int users, string pocket = "")
    {
        var players = string.Join(",", Enumerable.Range(1, users).Select(i => $"{{\"id\":{i},\"name\":\"p{i}\"}}"));
        return $$$"""
            {"Result":"OK"{{{pocket}}},"auctionData":{"auction":{"id":{{{auctionId}}},"city_id":{{{cityId}}},"end_date":"2026-12-23 12:02:00"},
             "users":[{{{players}}}],"bids":{"total":0},"items":[]}}
            """;
    }

    private void Open(City city)
    {
        CityScreen.Instance.Show(true, false, city);
        _map.Client.SettlePanels();
    }

    private void Join(string reply)
    {
        // Old replies are dropped so the click gets this one. The log of sent requests survives,
        // as tests count requests across several joins.
        _map.Client.Script.ClearScript();
        _map.Client.Script.Reply("start_auction", reply);
        _map.Client.Click(CityScreenLayout.JoinBtnPath);
        _map.Client.Frames(3);
    }

    [Fact]
    public void The_panel_shows_the_city_its_kind_and_five_lit_stars()
    {
        // Even a rating of 0.2 lights the stars fully. The end date is Now, so no auction is
        // running and the panel opens.
        Open(City(CityPlaceIdx.Denver, CityType.Multiplayer, stars: 0.2f, endDate: Now));
        Assert.True(_map.Active(Panel));
        Assert.Equal("CityPanel/Denver", _map.Node(Panel + "/CityBadge").GetComponent<Image>()!.Picture!.Name);
        Assert.Equal("CityPanel/Multiplayer", _map.Node(Panel + "/GameType").GetComponent<Image>()!.Picture!.Name);
        Assert.All(_map.Node(Panel + "/StarsItem").GetComponent<StarsItem>()!.images, i => Assert.Equal(Color.White, i.Color));
        // The winner check goes on under the panel; the panel itself sends nothing.
        Assert.DoesNotContain(_map.Client.Script.Requests, r => r.Action is not ("check_winner" or "register_user"));

        _map.Client.Click(CityScreenLayout.BackBtnPath);
        _map.Client.SettlePanels();
        Assert.False(_map.Active(Screen));
    }

    [Fact]
    public void A_running_auction_is_joined_at_once_without_the_panel()
    {
        _map.Client.Script.Reply("start_auction", Joined(70, 4, 1));
        // An end date one second ahead of server time counts as a running auction, so Show sends
        // the request itself.
        CityScreen.Instance.Show(true, false, City(CityPlaceIdx.Orlando, endDate: TimeManager.Instance.serverTime.AddSeconds(1)));
        Assert.False(_map.Active(Screen));
        _map.Client.Frames(3);
        var sent = _map.Client.Script.RequestsFor("start_auction").Single();
        // The order of the query keys is part of the check; game_time is checked for presence
        // only.
        Assert.Equal(["action", "user_id", "token", "city_id", "game_time"], sent.Query.Select(p => p.Key));
        Assert.Equal(("42", "tok-42", "4"), (sent["user_id"], sent["token"], sent["city_id"]));
        Assert.Equal(["auction 70 4"], _opened);
        // Settled once more to catch a panel that would open late, after the reply.
        _map.Client.SettlePanels();
        Assert.False(_map.Active(Screen));
    }

    /// <summary>
    /// Single player opens the auction whatever the player count, even 0. Multiplayer needs more
    /// than three; with fewer the auction is put among the waiting ones, and the lobby opens only
    /// when the auction belongs to the city shown.
    /// </summary>
    [Theory]
    // kind, players in the reply, city of the auction → where the player goes
    [InlineData(CityType.Singleplayer, 1, 15, "auction 9 15")]
    [InlineData(CityType.Singleplayer, 0, 15, "auction 9 15")]
    [InlineData(CityType.Multiplayer, 4, 15, "auction 9 15")]
    [InlineData(CityType.Multiplayer, 3, 15, "lobby 9 15|waiting 9")]
    [InlineData(CityType.Multiplayer, 1, 16, "waiting 9")]
    public void The_reply_opens_the_auction_or_the_lobby(CityType type, int users, int auctionCity, string expected)
    {
        Open(City(CityPlaceIdx.Denver, type));
        Join(Joined(9, auctionCity, users));
        Assert.Equal(expected.Split('|'), _opened);
        var played = _map.Events().Single(e => e.Name == "CityPlayed");
        // The event carries the city that was shown, 15, even in the case where the auction is in
        // 16.
        Assert.Equal(15, played.Data.GetProperty("city_id").GetInt32());
        _map.Client.SettlePanels();
        Assert.False(_map.Active(Screen));
    }

    [Fact]
    public void A_wallet_in_the_reply_reaches_the_player_state_and_the_top_bar()
    {
        Open(City(CityPlaceIdx.Denver));
        Join(Joined(9, 15, 1, ""","Pocket":{"dollars":450,"gold":3,"experience":70,"level":3}"""));
        Assert.Equal(450, UserManager.Instance.GetPocket()!.dollars);
        Assert.True(_map.Active("UIManager/TopBarScreen"));
    }

    /// <summary>
    /// An OK without auctionData counts as unreadable too. No popup appears, and the two requests
    /// match the two clicks, so nothing is sent again by itself.
    /// </summary>
    [Theory]
    [InlineData("""{"Result":"OK"}""")]
    [InlineData("<html>502</html>")]
    public void An_unreadable_join_reply_leaves_the_panel_open_to_try_again(string reply)
    {
        Open(City(CityPlaceIdx.Denver));
        Join(reply);
        Assert.Null(_map.Client.ShownPopup);
        Join(Joined(9, 15, 1));
        Assert.Equal(2, _map.Client.Script.RequestsFor("start_auction").Count);
        Assert.Equal(["auction 9 15"], _opened);
    }

    [Theory]
    [InlineData("CITY_LOCKED")]
    [InlineData("NO_DOLLARS")]
    [InlineData("NO_SUCH_CITY")]
    [InlineData("NOT_AN_AUCTION_CITY")]
    public void A_refused_join_says_why_in_words_and_the_panel_stays_to_try_again(string code)
    {
        Open(City(CityPlaceIdx.Denver));
        Join(Replies.Error(code));
        var shown = _map.Client.ShownPopup;
        Assert.Equal(ErrorTexts.For(code), shown);
        // A code without wording of its own could still pass the comparison above by yielding the
        // general text, so that text is ruled out separately.
        Assert.NotEqual("The server could not do that just now. Please try again.", shown);
        Assert.Empty(_opened);

        // The notice takes the keys while it shows: Enter closes it and does not join again.
        _map.Client.Key(Key.Enter);
        _map.Client.Seconds(0.5f);
        Assert.Null(_map.Client.ShownPopup);
        Assert.Single(_map.Client.Script.RequestsFor("start_auction"));
        Assert.True(_map.Active(Panel));
        Join(Joined(9, 15, 1));
        Assert.Equal(["auction 9 15"], _opened);
    }

    [Fact]
    public void Enter_joins_as_the_join_button_does_and_Escape_closes_as_the_back_button_does()
    {
        // The top bar lies over the map all the while; it must leave the keys to the panel.
        TopBarScreen.Instance.Show(true, false);
        Open(City(CityPlaceIdx.Denver));
        _map.Client.Script.Reply("start_auction", Joined(9, 15, 1));
        _map.Client.Key(Key.Enter);
        _map.Client.Frames(3);
        Assert.Equal("15", _map.Client.Script.RequestsFor("start_auction").Single()["city_id"]);
        Assert.Equal(["auction 9 15"], _opened);
        _map.Client.SettlePanels();
        Assert.False(_map.Active(Screen));

        Open(City(CityPlaceIdx.Denver));
        _map.Client.Key(Key.Escape);
        _map.Client.SettlePanels();
        Assert.False(_map.Active(Screen));
        // The count stays at one from the Enter above, so Escape sent nothing.
        Assert.Single(_map.Client.Script.RequestsFor("start_auction"));
        Assert.Single(_opened);
    }

    [Fact]
    public void Escape_and_Enter_with_no_screen_open_on_the_map_do_nothing()
    {
        TopBarScreen.Instance.Show(true, false);
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        // Taken before the keys so that the same set of visible screens can be demanded
        // afterwards, whichever they are.
        var shown = UIManager.Instance.Node.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        var camera = _map.Client.Loop.Scene.Camera.Position;
        _map.Client.Key(Key.Escape);
        _map.Client.Key(Key.Enter);
        _map.Client.Seconds(0.5f);
        Assert.Equal(shown, UIManager.Instance.Node.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Equal(camera, _map.Client.Loop.Scene.Camera.Position);
        Assert.Null(_map.Client.ShownPopup);
        Assert.DoesNotContain(_map.Client.Script.Requests, r => r.Action is not ("check_winner" or "register_user"));
    }

    [Fact]
    public void A_login_elsewhere_shows_the_account_conflict_and_the_panel_stays()
    {
        Open(City(CityPlaceIdx.Denver));
        Join(Replies.CantVerify);
        // The popup and panel are checked after the panels settle, when a closing panel would
        // already be gone.
        _map.Client.SettlePanels();
        Assert.Equal("Someone else log into your account.", _map.Client.ShownPopup);
        Assert.True(_map.Active(Panel));
        Assert.Empty(_opened);
    }
}
