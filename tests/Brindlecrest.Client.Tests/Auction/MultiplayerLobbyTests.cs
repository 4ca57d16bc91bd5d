/*
 * Tests the lobby of a multiplayer auction and the list of invitations to waiting auctions, with
 * scripted server replies. The constructor sets the needed number of players to 4 and replaces the
 * static AuctionHooks.OpenAuction with a recorder, so a started auction only lands in _opened.
 * Tests open the lobby with OpenLobby and bring later server state in through Invitations.Set,
 * which updates both the list and a lobby showing the same auction. Frames must run between a
 * change and the look at the nodes.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Auction.AuctionFixture;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>
/// The screens are reached through static instances, so these tests must not run beside others that
/// use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Scene")]
public sealed class MultiplayerLobbyTests : IDisposable
{
    private const string Lobby = Screens + "MultiplayerStatusScreen/Panel/";
    private const string List = Screens + "MultiplayerConnectingPopupScreen";
    private readonly AuctionFixture _f = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so this keeps the hook as it stands once the
    /// fixture above has been built.
    /// </summary>
    private readonly Action<AuctionResult, City> _previousOpen = AuctionHooks.OpenAuction;
    private readonly List<(AuctionResult Reply, City City)> _opened = [];

    public MultiplayerLobbyTests()
    {
        SetPlayer(settings: ("MULTI_PLAYERS", 4));
        AuctionHooks.OpenAuction = (reply, city) => _opened.Add((reply, city));
    }

    public void Dispose()
    {
        AuctionHooks.OpenAuction = _previousOpen;
        _f.Dispose();
    }

    private ClientHarness Client => _f.Client;

    private MultiplayerStatusScreen Status => MultiplayerStatusScreen.Instance;

    private MultiplayerConnectingPopupScreen Invitations => MultiplayerConnectingPopupScreen.Instance;

    private City Denver => _f.Map.Cities.GetCity(9)!;

    /// <summary>
    /// Counts only invitations the player can see: a destroyed node may still be among the
    /// children, and one that is over may merely be hidden.
    /// </summary>
    private List<Node> Shown => [.. Client.Node(List + "/ScrollView/Viewport/Content").Children.Where(c => !c.IsDestroyed && c.ActiveSelf)];

    /// <summary>
    /// The 9 is Denver's city id and has to agree with the city passed beside it. Settling the
    /// panels lets the opening finish before a test clicks or reads.
    /// </summary>
    private void OpenLobby(int id, int players)
    {
        Status.Show(true, false, LobbyData(id, 9, players), Denver);
        Client.SettlePanels();
    }

    /// <summary>
    /// The limit is the MULTI_PLAYERS setting of 4: three players are too few, exactly four are
    /// enough, and a fifth does not switch Play off again.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Play_is_usable_once_enough_players_have_joined(int players, bool usable)
    {
        OpenLobby(17, players);
        Assert.Equal(usable, Status.CanPlay);
        Assert.Equal(players, Client.Node(Lobby + "Avatars").Children.Count(c => c.ActiveSelf));
        Assert.Equal("To start multiplayer auction we need 4 players", Client.Node(Lobby + "DescText").GetComponent<Text>()!.Value);
        Assert.Equal("CityPanel/Denver", Client.Node(Lobby + "CityBadge").GetComponent<Image>()!.Picture!.Name);
    }

    [Fact]
    public void A_refresh_redraws_the_lobby_only_for_the_auction_it_shows()
    {
        OpenLobby(17, 2);
        // Auction 18 is in the same city and already full enough, yet the lobby shows 17 and must
        // keep its two avatars. The match goes by auction id, not by city.
        Invitations.Set([LobbyData(18, 9, 4)]);
        Client.Frames(1);
        Assert.Equal(17, Status.ShownAuction!.auction!.id);
        Assert.Equal(2, Client.Node(Lobby + "Avatars").Children.Count(c => c.ActiveSelf));

        Invitations.Set([LobbyData(17, 9, 4)]);
        Client.Frames(1);
        Assert.Equal(4, Client.Node(Lobby + "Avatars").Children.Count(c => c.ActiveSelf));
        Assert.True(Status.CanPlay);
    }

    [Fact]
    public void Back_hides_the_lobby()
    {
        OpenLobby(17, 2);
        Client.Click(Lobby + "BackBtn");
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "MultiplayerStatusScreen"));
        // Hidden, it takes the next auction it is shown.
        OpenLobby(18, 1);
        Assert.Equal(18, Status.ShownAuction!.auction!.id);
    }

    /// <summary>
    /// With three of four players Enter must send nothing. The refresh to four goes through the
    /// invitation list, and the same key then sends exactly one request.
    /// </summary>
    [Fact]
    public void Enter_plays_only_once_enough_have_joined_and_Escape_goes_back()
    {
        OpenLobby(17, 3);
        Client.Key(Key.Enter);
        Assert.Empty(Client.Script.RequestsFor("start_auction"));
        Invitations.Set([LobbyData(17, 9, 4)]);
        Client.Frames(1);
        Client.Key(Key.Enter);
        Assert.Single(Client.Script.RequestsFor("start_auction"));

        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "MultiplayerStatusScreen"));
    }

    [Fact]
    public void Play_starts_the_auction_and_leaves_the_lobby()
    {
        // AuctionFixture.Lobby here is the method that writes the auction's JSON, not this class's
        // Lobby constant, which is a node path.
        Client.Script.Reply("start_auction", "{\"Result\":\"OK\",\"auctionData\":" + AuctionFixture.Lobby(17, 9, 4) + "}");
        OpenLobby(17, 4);
        Client.Click(Lobby + "PlayBtn");
        Client.Frames(2);
        Assert.Equal("9", Client.Script.RequestsFor("start_auction").Single()["city_id"]);
        var (reply, city) = Assert.Single(_opened);
        Assert.Equal(17, reply.auctionData!.auction!.id);
        Assert.Same(Denver, city);
        Assert.False(Client.Active(Screens + "MultiplayerStatusScreen"));
    }

    /// <summary>
    /// Three ways to fail: a code without a text of its own falls back to the general message, an
    /// unreadable reply shows no popup, and CANT_VERIFY has its own message. In each case the lobby
    /// stays open and no auction is opened.
    /// </summary>
    [Theory]
    [InlineData("{\"Result\":\"ERROR\",\"Message\":\"AUCTION_FULL\"}", "The server could not do that just now. Please try again.")]
    [InlineData("nonsense", null)]
    [InlineData("{\"Result\":\"ERROR\",\"Message\":\"CANT_VERIFY\"}", "Someone else log into your account.")]
    public void A_refused_play_leaves_the_lobby_as_it_was(string reply, string? popup)
    {
        Client.Script.Reply("start_auction", reply);
        OpenLobby(17, 4);
        Client.Click(Lobby + "PlayBtn");
        Client.Frames(2);
        Assert.Empty(_opened);
        Assert.True(Client.Active(Screens + "MultiplayerStatusScreen"));
        Assert.Equal(popup, Client.ShownPopup);
    }

    [Fact]
    public void An_invitation_names_its_city_counts_down_and_hides_itself_and_the_list_when_over()
    {
        // The clock runs on by frame time, undisturbed by winner-check replies.
        Client.Script.ClearScript();
        Invitations.Set([LobbyData(17, 9, 2, end: "2026-12-23 12:00:03"), LobbyData(18, 9, 2, end: "2026-12-23 12:00:10")]);
        Client.Frames(1);
        Assert.Equal(2, Shown.Count);
        Assert.Equal("Join to Denver", Shown[0].Find("DescText")!.GetComponent<Text>()!.Value);
        Assert.Equal("00h:00m:02s", Shown[0].Find("Clock/Text")!.GetComponent<Text>()!.Value);
        Assert.Contains(_f.Map.Events(), e => e.Name == "MultiplayerConnectingPopupScreen");

        // The first invitation ends at second 3 and the second at second 10. After about 4.5
        // seconds one is left; after 7 more both are over and the list closes itself.
        Client.Seconds(4.5f);
        Assert.Single(Shown);
        Assert.True(Client.Active(List));
        Client.Seconds(7);
        Assert.False(Client.Active(List));
        Assert.Empty(Invitations.Invitations);
    }

    /// <summary>
    /// The two ways in, AddIfNotExist and Set, must agree on what a duplicate is: the auction id
    /// decides, even though the number of players differs.
    /// </summary>
    [Fact]
    public void The_same_auction_keeps_one_invitation_and_an_empty_list_clears_for_a_fresh_one()
    {
        Invitations.AddIfNotExist(LobbyData(17, 9, 1));
        Invitations.Set([LobbyData(17, 9, 2)]);
        Client.Frames(1);
        Assert.Single(Invitations.Invitations);
        Assert.Single(Shown);

        Invitations.Set([]);
        Client.Frames(1);
        Assert.False(Client.Active(List));
        // Emptying the list destroys the entries instead of hiding them, and forgets their ids, so
        // auction 17 can be added afresh below.
        Assert.DoesNotContain(Client.Node(List + "/ScrollView/Viewport/Content").Children, c => !c.IsDestroyed);

        Invitations.AddIfNotExist(LobbyData(17, 9, 2));
        Client.Frames(1);
        Assert.Single(Shown);
        Assert.Single(Invitations.Invitations);
    }

    [Fact]
    public void The_list_is_as_tall_as_its_invitations_up_to_three_then_scrolls()
    {
        float Height() => Client.Node(List).Rect.SizeDelta.Y;
        Invitations.AddIfNotExist(LobbyData(17, 9, 1));
        Client.Frames(1);
        float one = Height();
        Invitations.AddIfNotExist(LobbyData(18, 9, 1));
        Client.Frames(1);
        float two = Height();
        // Ids 19 to 22 bring the total to six. All six entries stay active, but the height stops
        // at that of three.
        for (int id = 19; id < 23; id++)
            Invitations.AddIfNotExist(LobbyData(id, 9, 1));
        Client.Frames(1);

        Assert.True(one < two, $"{one} then {two}");
        Assert.Equal(MultiplayerConnectingPopupScreenLayout.HeightFor(3), Height());
        Assert.Equal(6, Shown.Count);
    }

    /// <summary>
    /// City 9 is known but locked and city 404 does not exist; both entries appear without text.
    /// The closing click has no assertion of its own: it passes as long as joining such an entry
    /// throws nothing.
    /// </summary>
    [Fact]
    public void An_invitation_to_a_locked_or_unknown_city_stays_blank()
    {
        _f.Map.Cities.Set([City(CityPlaceIdx.Denver, CityType.Multiplayer, id: 9, unlocked: 0)]);
        Invitations.Set([LobbyData(17, 9, 2), LobbyData(18, 404, 2)]);
        Client.Frames(2);
        Assert.Equal(2, Shown.Count);
        Assert.All(Shown, s => Assert.Equal("", s.Find("DescText")!.GetComponent<Text>()!.Value));
        Client.Click(List + "/ScrollView/Viewport/Content/" + Shown[1].Name + "/JoinBtn");
    }

    /// <summary>
    /// Join does not enter the lobby directly. It opens the city screen on the invitation's city,
    /// as a tap on the map would.
    /// </summary>
    [Fact]
    public void Join_taps_the_city_for_the_player()
    {
        Invitations.Set([LobbyData(17, 9, 2)]);
        Client.Frames(1);
        Client.Click(List + "/ScrollView/Viewport/Content/" + Shown[0].Name + "/JoinBtn");
        Client.SettlePanels();
        Assert.True(Client.Active(Screens + "CityScreen"));
        Assert.Same(Denver, CityScreen.Instance.CurrentCity);
    }

    /// <summary>
    /// Calls the two hooks directly with the same auction: OpenLobby must bring up the lobby screen
    /// and AddWaiting must add one entry to the list.
    /// </summary>
    [Fact]
    public void The_city_screen_sends_a_waiting_auction_to_the_lobby_and_the_list()
    {
        AuctionHooks.OpenLobby(LobbyData(17, 9, 2), Denver);
        AuctionHooks.AddWaiting(LobbyData(17, 9, 2));
        Client.SettlePanels();
        Assert.True(Client.Active(Screens + "MultiplayerStatusScreen"));
        Assert.Single(Shown);
    }
}
