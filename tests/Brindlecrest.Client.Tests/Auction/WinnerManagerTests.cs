/*
 * Runs the client headless and checks when WinnerManager asks the server about decided auctions,
 * and what a reply does to screens, wallet, places and clock. Timing tests let frames pass and
 * count the check_winner requests. Reply tests hand a body straight to PrizesRefreshed, so no
 * request is needed and the effect can be asserted right after the call or a frame later. The
 * managers and screens are reached through static instances that the current scene supplies, so
 * the class belongs to the non-parallel Scene collection.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Auction.AuctionFixture;

namespace Brindlecrest.Client.Tests.Auction;

[Collection("Scene")]
public sealed class WinnerManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so request counts, wallet and remembered
    /// auctions start fresh with this fixture.
    /// </summary>
    private readonly AuctionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private WinnerManager Winner => WinnerManager.Instance;

    /// <summary>
    /// Adds nothing to the count of checks, because it bypasses the transport.
    /// </summary>
    private void Reply(string body) => Winner.PrizesRefreshed(body);

    [Fact]
    public void Checks_come_once_a_second_whether_or_not_they_are_answered()
    {
        // The splash of the start-up paused the beat: the first free tick checks at once.
        Client.Frames(1);
        Assert.Equal(1, _f.Checks);
        var first = Client.Script.RequestsFor("check_winner")[0];
        Assert.Equal(("42", "tok-42"), (first["user_id"], first["token"]));
        // Stops just short of a full second, so a second check here would mean the beat runs too
        // fast.
        Client.Seconds(0.95f);
        Assert.Equal(1, _f.Checks);

        // Replies that never come do not hold the beat back.
        Client.Script.ClearScript();
        Client.Seconds(3.1f);
        Assert.Equal(4, _f.Checks);
    }

    [Fact]
    public void Checks_that_bring_the_same_wallet_leave_the_log_and_analytics_quiet()
    {
        // The player of the fixture: 500 dollars, 100 gold, level 3.
        static string WithWallet(int dollars) =>
            Quiet()[..^1] + $$$""","Pocket":{"dollars":{{{dollars}}},"gold":100,"experience":0,"level":3}}""";
        // WithWallet cuts the closing brace off the quiet reply and appends a Pocket object with
        // its own brace, so the wallet is all it adds.
        Client.Script.ClearScript();
        Client.Script.Reply("check_winner", WithWallet(500));
        var log = Path.Combine(Client.DataDir, "logs", "brindlecrest.log");
        // Lets the first check go out and be answered, so that what is logged only once is already
        // in the baseline.
        Client.Frames(2);
        var before = File.ReadAllLines(log);

        Client.Seconds(5);
        Assert.True(_f.Checks >= 5, $"{_f.Checks} checks");
        // Neither the seconds reported with each request nor a wallet that did not change.
        Assert.Equal(before, File.ReadAllLines(log));
        Assert.DoesNotContain(_f.Map.Events(), e => e.Name == "user-pocket");

        Client.Script.ClearScript();
        Client.Script.Reply("check_winner", WithWallet(620));
        Client.Seconds(3);
        // About three checks bring 620, but only the first differs from the 500 held before, hence
        // a single event.
        var wallet = Assert.Single(_f.Map.Events(), e => e.Name == "user-pocket").Data;
        Assert.Equal(620, wallet.GetProperty("dollars").GetInt32());
    }

    [Fact]
    public void Before_login_no_check_is_sent_however_long_it_waits()
    {
        // The fixture starts signed in; without a user even the first free tick must stay silent.
        UserManager.Instance.userResult = null;
        Client.Seconds(5);
        Assert.Equal(0, _f.Checks);
    }

    [Fact]
    public void A_pausing_screen_stops_the_beat_and_closing_it_checks_at_the_next_tick()
    {
        // The screen sits directly under UIManager, where it counts as pausing; it is added before
        // any frame runs, so the first check is held back too.
        var screen = new Node("PausingScreen", Client.Node("UIManager"));
        screen.AddComponent<PausingScreen>();
        Client.Seconds(5);
        Assert.Equal(0, _f.Checks);
        screen.SetActive(false);
        // One frame is enough: the beat does not wait out another second after a pause.
        Client.Frames(1);
        Assert.Equal(1, _f.Checks);
    }

    [Fact]
    public void A_pausing_screen_deeper_in_the_tree_or_a_popup_does_not_pause()
    {
        // One level deeper than in the test above, the same component must have no effect.
        new Node("PausingScreen", Client.Node("UIManager/PopupScreen")).AddComponent<PausingScreen>();
        PopupScreen.Instance.Show(PopupMessage.Notice("Hello"));
        // Four checks: one on the first frame and one after each of the three full seconds.
        Client.Seconds(3.1f);
        Assert.Equal(4, _f.Checks);
    }

    [Fact]
    public void A_won_auction_opens_the_win_screen_with_the_whole_reply_and_pauses_the_beat()
    {
        Reply(Won());
        Client.Frames(1);
        Assert.True(Client.Active(Screens + "WinScreen"));
        // Same reference, not an equal copy: the screen works on the very object the manager
        // parsed.
        Assert.Same(Winner.auctionCartResult, WinScreenCart());
        // Counted only once the screen is up; four unpaused seconds would raise it.
        int checks = _f.Checks;
        Client.Seconds(4);
        Assert.Equal(checks, _f.Checks);
        Assert.Null(Client.ShownPopup);
    }

    [Fact]
    public void The_same_decided_auction_reported_twice_opens_one_win_screen_only()
    {
        Reply(Won(auctionId: 100));
        var shown = WinScreenCart();
        Reply(Won(auctionId: 100));
        // A reopened screen would hold the cart parsed from the second reply, so the same
        // reference proves the repeat was ignored.
        Assert.Same(shown, WinScreenCart());
        WinScreen.Instance.Show(false, null);
        Client.Seconds(1);
        // The auction stays remembered after its screen has closed, so the id must not be judged
        // by what is on screen.
        Reply(Won(auctionId: 100));
        Client.Frames(2);
        Assert.False(Client.Active(Screens + "WinScreen"));
    }

    [Fact]
    public void A_win_offered_again_after_a_new_sign_in_opens_the_win_screen_again()
    {
        Reply(Won(auctionId: 100));
        WinScreen.Instance.Show(false, null);
        Client.Seconds(1);

        // The server offers a win still unpacked once more after each sign-in, which brings a new token.
        var login = WireReader.Parse<UserResult>(Replies.Login())!;
        // Only the token differs from the plain login reply, so it must be what makes auction 100
        // count as new.
        login.userData!.token = "tok-42-again";
        UserManager.Instance.Init(login);
        Reply(Won(auctionId: 100));
        Client.Frames(1);
        Assert.True(Client.Active(Screens + "WinScreen"));
        Assert.Equal(100, WinScreenCart()!.auction!.id);
    }

    [Fact]
    public void A_second_win_while_packing_waits_and_opens_once_the_first_is_packed()
    {
        Reply(Won(auctionId: 100));
        Reply(Won(auctionId: 101));
        // Auction 101 must neither replace the cart being packed nor get lost.
        Assert.Equal(100, WinScreenCart()!.auction!.id);
        WinScreen.Instance.Show(false, null);
        // Auction 101 is not passed in again, so the manager has to have kept it until the first
        // screen closed.
        Client.Seconds(1);
        Assert.True(Client.Active(Screens + "WinScreen"));
        Assert.Equal(101, WinScreenCart()!.auction!.id);
    }

    [Theory]
    [InlineData(7, "You lost in Dallas")]
    [InlineData(5, "You lost in Chicago")]
    [InlineData(999, "You lost in the auction")]
    public void A_lost_auction_is_a_popup_naming_the_city(int cityId, string message)
    {
        // Winner 77 is not the player, who is 42. City 999 matches no known city, so the message
        // falls back to "the auction".
        Reply(Won(cityId: cityId, winner: 77));
        Client.Frames(1);
        Assert.Equal(message, Client.ShownPopup);
        Assert.False(Client.Active(Screens + "WinScreen"));
        // A notice has nothing to decline, so the No button stays hidden.
        Assert.False(Client.Active(Screens + "PopupScreen/Panel/Btns/NoBtn"));
    }

    [Fact]
    public void The_reply_refreshes_wallet_places_and_clock()
    {
        Reply(Won(winner: 77));
        // The fixture's player had 500 dollars; a lost auction's reply still replaces the wallet.
        Assert.Equal(380, UserManager.Instance.GetPocket()!.dollars);
        Assert.Equal(new DateTime(2026, 12, 23, 12, 0, 5), TimeManager.Instance.serverTime);

        var open = $$"""[{"id":5,"placeIdx":{{(int)CityPlaceIdx.Chicago}},"name":"Chicago","unlocked":1,"enable":1,"available_from_level":1,"type":1}]""";
        Reply(Quiet(cities: open));
        Assert.Single(UserManager.Instance.GetCities()!);
        // An empty list does not wipe the known places: the one city from the reply before
        // remains.
        Reply(Quiet(cities: "[]"));
        Assert.Single(UserManager.Instance.GetCities()!);
    }

    [Fact]
    public void A_refusal_shows_nothing_but_still_takes_places_and_clock()
    {
        var open = $$"""[{"id":5,"placeIdx":{{(int)CityPlaceIdx.Chicago}},"name":"Chicago","unlocked":1,"enable":1,"available_from_level":1,"type":1}]""";
        // Only the result marks the refusal; the city list and the time are filled in so that
        // ignoring them would show.
        Reply(Quiet(cities: open, serverTime: "2026-12-23 12:03:00", result: "ERROR"));
        Assert.Null(Client.ShownPopup);
        Assert.Single(UserManager.Instance.GetCities()!);
        Assert.Equal(new DateTime(2026, 12, 23, 12, 3, 0), TimeManager.Instance.serverTime);
    }

    [Fact]
    public void An_unreadable_reply_forgets_the_last_one_and_changes_nothing()
    {
        // A readable reply comes first, so that there is a result to forget and a clock to keep.
        Reply(Quiet());
        Assert.NotNull(Winner.auctionCartResult);
        var clock = TimeManager.Instance.serverTime;
        Reply("<html>502</html>");
        Assert.Null(Winner.auctionCartResult);
        Assert.Equal(clock, TimeManager.Instance.serverTime);
    }

    [Fact]
    public void A_reply_without_a_clock_keeps_the_clock()
    {
        Reply(Quiet(serverTime: "2026-12-23 12:00:09"));
        // Valid JSON without a server time, so the clock must stay at 12:00:09 instead of falling
        // to a default date.
        Reply("""{"Result":"OK","cities":[]}""");
        Assert.Equal(new DateTime(2026, 12, 23, 12, 0, 9), TimeManager.Instance.serverTime);
    }

    [Fact]
    public void Invitations_follow_the_list_unless_the_shop_is_open()
    {
        var list = Client.Node(Screens + "MultiplayerConnectingPopupScreen");
        // Three replies in turn: a lobby shows the list, a reply given no lobbies argument leaves
        // it as it is, and an empty array hides it.
        Reply(Quiet(multi: "[" + Lobby(17, 9, 2) + "]"));
        Assert.True(list.ActiveSelf);
        Reply(Quiet());
        Assert.True(list.ActiveSelf);
        Reply(Quiet(multi: "[]"));
        Assert.False(list.ActiveSelf);

        var shop = new Node("ShopScreen", Client.Node("UIManager"));
        shop.AddComponent<ShopLikeScreen>();
        // The same lobby reply is sent with the shop open and then closed, so only the shop can
        // explain the different outcome.
        Reply(Quiet(multi: "[" + Lobby(17, 9, 2) + "]"));
        Assert.False(list.ActiveSelf);
        shop.SetActive(false);
        Reply(Quiet(multi: "[" + Lobby(17, 9, 2) + "]"));
        Assert.True(list.ActiveSelf);
    }

    [Fact]
    public void Closing_the_win_screen_checks_at_once()
    {
        Reply(Won());
        Client.Seconds(3);
        int checks = _f.Checks;
        WinScreen.Instance.Show(false, null);
        // Waits for the exact frame the screen goes off; a fixed, longer wait could let in more
        // than the one check expected below.
        Client.Until(() => !Client.Active(Screens + "WinScreen"), 2, "the win screen closed");
        Client.Frames(1);
        Assert.Equal(checks + 1, _f.Checks);
    }

    private static AuctionCartResult? WinScreenCart() => WinScreen.Instance.Cart;

    /// <summary>
    /// Has no behaviour of its own: the interface alone makes the manager pause, whichever screen
    /// carries it.
    /// </summary>
    private sealed class PausingScreen : Singleton<PausingScreen>, IPausesWinnerCheck;

    /// <summary>
    /// Marked only as hiding invitations, so the shop case is tested apart from the pause.
    /// </summary>
    private sealed class ShopLikeScreen : Singleton<ShopLikeScreen>, IHidesInvitations;
}
