/*
 * Drives the rankings screen against scripted HTTP replies and checks the rows it draws, the
 * requests it sends and the events it reports. Most tests hand a get_leaderboards reply to the
 * fixture's Open, which scripts the reply before it shows the screen and lets the panel settle.
 * The last scripted reply keeps answering, so one reply can serve several clicks. Requests stay
 * recorded for the whole test, and Types turns them into a string of digits that the tests
 * compare.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Social;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Social.SocialReplies;
using L = Brindlecrest.Client.Social.LeaderboardsScreenLayout;

namespace Brindlecrest.Client.Tests.Social;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. The screens are reached
/// through static Instance properties, so two tests at once would share them.
/// </summary>
[Collection("Scene")]
public sealed class LeaderboardsScreenTests : IDisposable
{
    private readonly SocialFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private LeaderboardsScreen Screen => LeaderboardsScreen.Instance;

    /// <summary>
    /// Joins the type parameter of the recorded requests in sending order, one digit per request,
    /// so "020" reads as three requests of types 0, 2 and 0.
    /// </summary>
    private string Types() => string.Concat(_f.Sent("get_leaderboards").Select(r => r["type"]));

    private static string Label(string key) => Services.Platform.Localisation.Get(key);

    [Fact]
    public void A_row_shows_the_place_the_bold_name_over_the_auctions_won_the_level_gold_and_dollars()
    {
        // The five numbers all differ, so a value drawn in the wrong column fails the test. The
        // dollars must come out as 98400, without a thousands separator.
        _f.Open(Screen, "get_leaderboards", Players(Player(3, "Bea", won: 7, level: 12, gold: 310, dollars: 98_400)));
        var row = Screen.Rows.Single();
        string Value(string child) => row.Require<Text>(child).Value;

        Assert.Equal("3", Value(L.PosText));
        Assert.Equal("<b>Bea</b>\n " + Label(LeaderboardItem.WonKey) + " 7 " + Label(LeaderboardItem.AuctionsKey), Value(L.NameText));
        Assert.Equal(Label(LeaderboardItem.LevelKey) + "12", Value(L.LevelText));
        Assert.Equal("310", Value(L.GoldText));
        Assert.Equal("98400", Value(L.DollarText));
    }

    // The name is drawn bold on its own line, as the player wrote it; the won count follows on the next line after a space.
    [Theory]
    [InlineData("Bea")]
    [InlineData("</b><size=300>Mallory")]
    [InlineData("<color=#FF0000>Red</color>")]
    [InlineData("\u202ELTR\nbreak")]
    public void The_name_is_the_players_letters_in_the_games_bold(string name)
    {
        // The last name holds a right-to-left override and a line break. A break that reached the
        // layout would give three lines, so the count of two below also proves that it was taken
        // out.
        var player = new LeaderboardPlayer { name = name, won = 7 };
        var lines = TextLayout.Lay(LeaderboardItem.NameText(player), true, null, 32, 0, false, new ApproximateFontMetrics());

        Assert.Equal(2, lines.Count);
        Assert.Equal(PlayerText.Plain(name), string.Concat(lines[0].Runs.Select(r => r.Text)));
        Assert.All(lines[0].Runs, r => Assert.True(r.Bold));
        // A colour on a run would mean that the player's own color tag had been obeyed instead of
        // being shown as letters.
        Assert.All(lines[0].Runs, r => Assert.Null(r.Color));
        var second = Assert.Single(lines[1].Runs);
        Assert.Equal(" " + Label(LeaderboardItem.WonKey) + " 7 " + Label(LeaderboardItem.AuctionsKey), second.Text);
        Assert.False(second.Bold);
    }

    [Fact]
    public void Opening_always_asks_for_the_auctions_list_and_each_button_for_its_own()
    {
        _f.Open(Screen, "get_leaderboards", Players(Player(1, "Bea"), Player(2, "Ada")));
        // The buttons ask for types 0, 1, 2 and 3 in this order. Together with the opening before
        // them and the reopening after them that gives 0, 0, 1, 2, 3, 0.
        foreach (var button in new[] { L.AuctionBtnPath, L.ProfitBtnPath, L.LevelBtnPath, L.MyRankBtnPath })
            Client.Click(button);
        // The screen is closed while My Rank is the chosen list, so the final 0 shows that
        // reopening does not return to the last choice.
        Screen.Show(false, false);
        Client.SettlePanels();
        Screen.Show(true, false);
        Client.Frames(3);

        Assert.Equal("001230", Types());
        Assert.Equal([0, 0, 1, 2, 3, 0], _f.Events().Where(e => e.Name == "leaderboard-show").Select(e => e.Data.GetProperty("type").GetInt32()));
        // Six replies of two players each have arrived by now, and two rows mean that a new list
        // replaces the old one instead of adding to it.
        Assert.Equal(2, Screen.Rows.Count());
    }

    [Fact]
    public void An_unreadable_list_asks_again_for_the_auctions_list_after_growing_pauses()
    {
        _f.Open(Screen, "get_leaderboards", Players(Player(1, "Bea")));
        // Drops the reply used for opening, so the click gets the empty text first, the retry gets
        // "nope" and the second retry gets a readable list. The requests already recorded are
        // kept, which is why Types still starts with the 0 of the opening.
        _f.Script.ClearScript();
        _f.Script.Reply("get_leaderboards", "");
        _f.Script.Reply("get_leaderboards", "nope");
        _f.Script.Reply("get_leaderboards", Players(Player(1, "Bea"), Player(2, "Ada")));
        Client.Click(L.LevelBtnPath);
        // The checks bracket each pause. The first retry comes between 0.9 and 1.2 seconds after
        // the click, the second between 2.8 and 3.4 seconds, and both ask for type 0 although the
        // click asked for type 2.
        Client.Seconds(0.9f);
        Assert.Equal("02", Types());
        Assert.Empty(Screen.Rows);
        Client.Seconds(0.3f);
        Assert.Equal("020", Types());
        Client.Seconds(1.6f);
        Assert.Equal("020", Types());
        Client.Seconds(0.6f);
        Assert.Equal("0200", Types());
        // Five quiet seconds outlast both earlier pauses, so an unchanged string shows that a
        // readable reply ends the retries.
        Client.Seconds(5);
        Assert.Equal("0200", Types());
        Assert.Equal(2, Screen.Rows.Count());
    }

    [Theory]
    [InlineData("""{"Result":"OK","players":[]}""", null)]
    [InlineData("""{"Result":"OK"}""", null)]
    [InlineData(Replies.CantVerify, "Someone else log into your account.")]
    [InlineData("""{"Result":"ERROR","Message":"SERVER_ERROR"}""", "The server could not do that just now. Please try again.")]
    public void Without_players_the_list_stays_empty(string reply, string? popup)
    {
        _f.Open(Screen, "get_leaderboards", reply);
        // Two seconds is longer than the first retry pause, so the single 0 below proves that
        // these replies, unlike unreadable ones, are not asked for again.
        Client.Seconds(2);
        Assert.Empty(Screen.Rows);
        Assert.Equal(popup, Client.ShownPopup);
        Assert.Equal("0", Types());
    }

    [Fact]
    public void The_top_button_scrolls_back_to_the_first_place_and_escape_closes()
    {
        _f.Open(Screen, "get_leaderboards", Players([.. Enumerable.Range(1, 40).Select(i => Player(i, "P" + i))]));
        var scroll = Client.Node(L.PanelPath + "/ScrollView").Require<ScrollView>();
        // Zero is the bottom of the list and one is the top, so the button has the whole way to
        // scroll back.
        scroll.VerticalNormalizedPosition = 0;
        Client.Click(L.TopBtnPath);
        Client.Frames(2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Screen.Node.ActiveSelf);
    }

    [Fact]
    public void The_leaderboard_place_of_the_map_opens_the_rankings()
    {
        // The screen is opened by the map here and not by Open, so the reply has to be scripted
        // before the click.
        _f.Script.Reply("get_leaderboards", Players(Player(1, "Bea")));
        _f.Map.Cities.Set([MapFixture.City(CityPlaceIdx.Leaderboard, CityType.Leaderboard)]);
        _f.Map.Place(CityPlaceIdx.Leaderboard).OnClick();
        Client.SettlePanels();

        Assert.True(Screen.Node.ActiveSelf);
        Assert.Equal("0", Types());
    }
}
