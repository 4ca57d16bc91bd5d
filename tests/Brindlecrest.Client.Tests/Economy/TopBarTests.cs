/*
 * Tests the top bar's number rules and its behaviour in a running scene. The first class calls
 * static functions with plain numbers and needs no client. The second logs a user in through
 * UserManager.Init and reads the bar's texts, or starts flights on PocketAnimation and counts the
 * nodes they add as frames pass. Whatever Init reads, such as the stored last message id, has to
 * be set before it is called.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Economy;

public class TopBarRulesTests
{
    /// <summary>
    /// Negative counts read as 0, 9 is the last count shown as a digit, and from 10 on the badge is
    /// a bang.
    /// </summary>
    [Theory]
    [InlineData(-3, "0")]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(5, "5")]
    [InlineData(9, "9")]
    [InlineData(10, "!")]
    [InlineData(25, "!")]
    public void Badge_reads_zero_the_count_or_bang(int unread, string badge) =>
        Assert.Equal(badge, TopBarScreen.BadgeText(unread));

    /// <summary>
    /// The share is (experience - level_exp) / (next_level_exp - level_exp): (150 - 100) / (300 -
    /// 100) = 0.25. Experience below the level's start gives 0, and so does a level of no width,
    /// where the division would have a zero divisor.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 300, 0.25f)]
    [InlineData(100, 100, 300, 0f)]
    [InlineData(300, 100, 300, 1f)]
    [InlineData(50, 100, 300, 0f)]
    [InlineData(100, 100, 100, 0f)]
    public void Experience_bar_is_the_share_of_the_current_level(int experience, int levelExp, int nextLevelExp, float value) =>
        Assert.Equal(value, LevelPanelItem.Progress(new Pocket { experience = experience, level_exp = levelExp, next_level_exp = nextLevelExp }), 4);

    /// <summary>
    /// The end is an angle equal to the target but at most half a turn from the start, so it may
    /// leave the usual range. From 170 to -170 is 20 degrees forward, hence 190; from -200 to 200
    /// is 40 forward, hence -160.
    /// </summary>
    [Theory]
    [InlineData(0, 350, -10)]
    [InlineData(170, -170, 190)]
    [InlineData(-200, 200, -160)]
    [InlineData(10, 10, 10)]
    public void Pieces_turn_the_shortest_way(float from, float target, float end) =>
        Assert.Equal(end, PocketAnimationItem.ShortestTurn(from, target), 3);
}

[Collection("Scene")]
public sealed class TopBarScreenTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public TopBarScreenTests() => _client.Frames(2);

    public void Dispose() => _client.Dispose();

    private string TextOf(string path) => _client.Node(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// The layer also keeps a switched-off child that is not a flying piece, so only active
    /// children that are not destroyed count.
    /// </summary>
    private int Pieces() => PocketAnimation.Instance.Node.Children.Count(c => c.ActiveSelf && !c.IsDestroyed);

    [Theory]
    [InlineData(null, "!")]
    [InlineData(20, "5")]
    [InlineData(25, "0")]
    [InlineData(30, "0")]
    public void Badge_counts_messages_since_the_last_one_read(int? lastRead, string badge)
    {
        // Stored before Init because the login refreshes the badge. The login's newest message is
        // 25, so 20 leaves 5 unread and 30 would be negative and reads 0; with null nothing is
        // stored and the bang shows.
        if (lastRead != null)
            _client.Platform.Preferences.SetInt(TopBarScreen.LastMessageIdKey, lastRead.Value);
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login(lastMessageId: 25))!);
        Assert.Equal(badge, TextOf(TopBarScreenLayout.ChatTextPath));
    }

    [Fact]
    public void Refresh_shows_wallet_level_and_experience()
    {
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login(dollars: 1500, gold: 12, experience: 150, levelExp: 100, nextLevelExp: 300))!);
        Assert.Equal("1500", TextOf(TopBarScreenLayout.DollarTextPath));
        Assert.Equal("12", TextOf(TopBarScreenLayout.GoldTextPath));
        Assert.Equal("2", TextOf(TopBarScreenLayout.LevelTextPath));
        Assert.Equal("XP: 150 / 300", TextOf(TopBarScreenLayout.ExpTextPath));
        Assert.Equal(0.25f, _client.Node(TopBarScreenLayout.SliderPath).GetComponent<Slider>()!.Value, 4);
    }

    [Fact]
    public void Donations_are_announced_once()
    {
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login())!);
        var pocket = WireReader.Parse<Pocket>("""{"dollars":1,"donation_items":[{"id":1},{"id":2}]}""")!;
        UserManager.Instance.SetPocket(pocket);
        TopBarScreen.Instance.Show(true, false);
        // Showing the bar uses the donations up by clearing them from the pocket, so the next show
        // finds none to announce.
        Assert.Null(UserManager.Instance.GetPocket()!.donation_items);
    }

    [Fact]
    public void Only_increases_fly_and_each_kind_flies_six_to_thirteen_pieces()
    {
        var old = new Pocket { dollars = 10, gold = 10, experience = 10 };
        // Dollars rise, gold falls and experience stays, so only dollar pieces may fly. A rise of
        // 1 already gives at least six: the number of pieces is not the amount gained.
        PocketAnimation.Instance.Set(old, new Pocket { dollars = 11, gold = 5, experience = 10 });
        _client.Frames();
        Assert.InRange(Pieces(), 6, 13);
        Assert.All(ActivePieces(), p => Assert.Same(p.dollarSprite, p.GetComponent<Image>()!.Picture));

        // Long enough for the first flight to end, so the second count starts from zero.
        _client.Seconds(6);
        Assert.Equal(0, Pieces());
        PocketAnimation.Instance.Set(old, new Pocket { dollars = 20, gold = 20, experience = 20 });
        _client.Frames();
        // All three kinds rise, so the range is three times 6 to 13.
        Assert.InRange(Pieces(), 18, 39);
    }

    [Fact]
    public void Pieces_land_on_their_counter_and_go()
    {
        PocketAnimation.Instance.Anim(1, PocketAnimationType.Gold);
        _client.Frames();
        var piece = ActivePieces().Single();
        // Brackets the flight's length: the piece is still there after 1.0 s and gone by 1.2 s.
        _client.Seconds(1.0f);
        Assert.False(piece.Node.IsDestroyed);
        _client.Seconds(0.2f);
        Assert.True(piece.Node.IsDestroyed);
    }

    [Fact]
    public void A_switched_off_layer_makes_no_pieces()
    {
        PocketAnimation.Instance.Node.SetActive(false);
        PocketAnimation.Instance.Set(new Pocket(), new Pocket { dollars = 5 });
        _client.Frames();
        // The one child left is the switched-off one the layer holds anyway; no piece was added to
        // it.
        Assert.Single(PocketAnimation.Instance.Node.Children);
    }

    [Fact]
    public void Custom_flight_of_nothing_does_nothing()
    {
        ItemPocketAnimation.Instance.SetCustom(new Picture("x", 1, 1), TopBarScreen.Instance.Node, 0);
        _client.Frames();
        Assert.DoesNotContain(ItemPocketAnimation.Instance.Node.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void Buttons_toggle_their_screen_and_the_bar_stays()
    {
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login())!);
        var chat = new Node("ChatScreen", UIManager.Instance.Node);
        chat.AddComponent<StandInScreen>();
        // Switched off after the component is added, so the first toggle has a closed screen to
        // open and the second an open one to close.
        chat.SetActive(false);

        ScreenRoute.To<StandInScreen>().Open(toggle: true);
        Assert.True(chat.ActiveSelf);
        ScreenRoute.To<StandInScreen>().Open(toggle: true);
        Assert.False(chat.ActiveSelf);
        _client.Click(TopBarScreenLayout.PanelPath + "/" + TopBarScreenLayout.AdminChatBtn);
        Assert.True(Brindlecrest.Client.Social.AdminChatScreen.Instance.Node.ActiveSelf);
        Assert.True(TopBarScreen.Instance.Node.ActiveSelf);
    }

    private IEnumerable<PocketAnimationItem> ActivePieces() =>
        PocketAnimation.Instance.Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.GetComponent<PocketAnimationItem>()!);

    private sealed class StandInScreen : Singleton<StandInScreen>;
}
