/*
 * Checks what a wallet with a higher level sets off: the client asks for a prize with get_prize,
 * LevelScreen shows the offered prizes as choices, and taking one sends receive_prize. Each test
 * starts at level 4 and scripts its replies first, then brings in a wallet through
 * UserManager.SetPocket or a server reply and runs frames so that request and answer can pass.
 * PrizeReply builds the offers, and Choices reads back the titles on screen.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Progression.ProgressionFixture;
using L = Brindlecrest.Client.Progression.LevelScreenLayout;

namespace Brindlecrest.Client.Tests.Progression;

[Collection("Scene")]
public sealed class LevelScreenTests
{
    private static string PrizeReply(params (int Id, string Type, int Value, string Title)[] prizes)
    {
        // Under $$ a double brace holds a value and a single one is plain JSON. The title goes in
        // unescaped, so it must not contain quotes or backslashes.
        var list = string.Join(",", prizes.Select(p => $$"""{"id":{{p.Id}},"type":"{{p.Type}}","value":{{p.Value}},"image_name":"gift","title":"{{p.Title}}"}"""));
        // The space before the last brace is needed: two closing braces in a row are reserved for
        // interpolation in a $$ string.
        return $$"""{"Result":"OK","prize":{"id":9,"name":"lvl","title":"Pick your reward","level":5,"force":0,"prizes":[{{list}}]} }""";
    }

    private static readonly string ThreePrizes = PrizeReply((1, "DOLLARS", 500, "$500"), (2, "GOLD", 5, "5 gold"), (3, "UNLOCK_CITY", 12, "Denver"));

    /// <summary>
    /// Destroyed children are left out, so that the items of a replaced offer do not count as
    /// choices.
    /// </summary>
    private static string[] Choices(ClientHarness client) =>
        [.. client.Node(L.SelectPanelPath).Children.Where(c => !c.IsDestroyed).Select(c => c.Require<Text>(L.ItemText).Value)];

    // Wallet levels after a login at level 4, and the "get_prize" requests sent after each.
    [Theory]
    [InlineData(new[] { 5, 5, 7 }, new[] { 1, 1, 2 })]
    [InlineData(new[] { 4, 3, 4 }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 9, 6, 9, 10 }, new[] { 1, 1, 1, 2 })]
    public void A_new_level_is_announced_once_whatever_the_jump(int[] levels, int[] requests)
    {
        using var f = new ProgressionFixture(level: 4);
        f.Script.Reply("get_prize", """{"Result":"OK"}""");
        for (int i = 0; i < levels.Length; i++)
        {
            // With 9, 6, 9, 10 the counts go 1, 1, 1, 2: the jump from 4 to 9 asks once, the drop
            // to 6 and the return to 9 ask nothing, and 10 is a new highest level.
            UserManager.Instance.SetPocket(Pocket(levels[i]));
            f.Client.Frames(2);
            Assert.Equal(requests[i], f.Sent("get_prize").Count);
        }
        Assert.False(f.Client.Active(L.Path));
    }

    [Fact]
    public void A_wallet_in_any_reply_is_checked_and_a_prize_shows_its_choices_which_the_next_level_replaces()
    {
        using var f = new ProgressionFixture(level: 4);
        // Two replies to one action are used in order: this one answers level 5, the next one
        // level 6.
        f.Script.Reply("get_prize", ThreePrizes);
        f.Script.Reply("get_prize", PrizeReply((7, "GOLD", 10, "10 gold")));
        f.Script.Reply("get_warehouse", Paid(500, level: 5));
        // Any reply's wallet goes through the same door.
        ServerManager.Instance.Send(ActionTable.GetWarehouse, ["0"], _ => { });
        f.Client.Frames(4);
        f.Client.SettlePanels();

        Assert.True(f.Client.Active(L.Path));
        Assert.Equal("Level 5", f.Text(L.LevelTextPath).Value);
        Assert.Equal("Pick your reward", f.Text(L.DescTextPath).Value);
        Assert.Equal(["$500", "5 gold", "Denver"], Choices(f.Client));
        Assert.Contains(f.Events(), e => e.Name == "LevelUp" && e.Data.GetProperty("level").GetInt32() == 5);

        // The screen is still open with three choices, so the offer for level 6 has to replace
        // them and not add a fourth.
        UserManager.Instance.SetPocket(Pocket(6));
        f.Client.Frames(3);
        Assert.Equal(["10 gold"], Choices(f.Client));
        Assert.Equal("Level 6", f.Text(L.LevelTextPath).Value);
    }

    [Theory]
    [InlineData("""{"Result":"OK"}""")]
    [InlineData("""{"Result":"ERROR","Message":"NO_SUCH_PRIZE"}""")]
    [InlineData("not json")]
    public void A_level_without_a_prize_shows_nothing_and_stays_announced(string reply)
    {
        using var f = new ProgressionFixture(level: 4);
        f.Script.Reply("get_prize", reply);
        UserManager.Instance.SetPocket(Pocket(5));
        f.Client.Frames(3);
        // The same level comes a second time. An empty, refused or unreadable answer must not make
        // the client ask again, so one request is expected in total.
        UserManager.Instance.SetPocket(Pocket(5));
        f.Client.Frames(3);

        Assert.False(f.Client.Active(L.Path));
        Assert.Null(f.Client.ShownPopup);
        Assert.Single(f.Sent("get_prize"));
        Assert.Equal(5, LevelScreen.Instance.AnnouncedLevel);
    }

    [Fact]
    public void Taking_unlock_city_opens_the_place_at_once_and_tells_the_server_whose_wallet_follows()
    {
        // The id 12 equals the value of the UNLOCK_CITY prize in ThreePrizes, which is what ties
        // that prize to this place.
        var denver = MapFixture.City(CityPlaceIdx.Denver, id: 12, unlocked: 0, level: 9);
        using var f = new ProgressionFixture(4, null, denver);
        f.Script.Reply("get_prize", ThreePrizes);
        // The answer is held back five frames and only one frame runs after the click, so the lock
        // has to disappear before the server has replied.
        f.Script.Reply("receive_prize", Paid(500, gold: 5, level: 5), delayFrames: 5);
        UserManager.Instance.SetPocket(Pocket(5));
        f.Client.Frames(3);
        f.Client.SettlePanels();
        var lockNode = f.Map.Place(CityPlaceIdx.Denver).Node.Require(Brindlecrest.Client.Map.PlaceLayout.LockItem);
        Assert.True(lockNode.ActiveSelf);

        // The choices stand in the order of the reply, so index 2 is the prize with id 3. It is
        // clicked at its centre on the screen.
        var choice = f.Client.Node(L.SelectPanelPath).Children[2];
        f.Client.Loop.Input.Click(f.Client.Loop.Scene.ScreenRect(choice).Center);
        f.Client.Frames(1);

        Assert.False(lockNode.ActiveSelf);
        Assert.Equal("3", Assert.Single(f.Sent("receive_prize"))["prize_id"]);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
        Assert.Null(f.Client.ShownPopup);
    }

    [Fact]
    public void Escape_or_back_closes_without_a_prize_and_enter_takes_a_single_choice()
    {
        using var f = new ProgressionFixture(level: 4);
        // This one scripted reply serves the requests for both level 5 and level 6, so each time
        // the only choice is the prize with id 7.
        f.Script.Reply("get_prize", PrizeReply((7, "GOLD", 10, "10 gold")));
        f.Script.Reply("receive_prize", Paid(500, gold: 15, level: 5));
        UserManager.Instance.SetPocket(Pocket(5));
        f.Client.Frames(3);
        f.Client.SettlePanels();
        f.Client.Key(Key.Escape);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
        Assert.Empty(f.Sent("receive_prize"));

        UserManager.Instance.SetPocket(Pocket(6));
        f.Client.Frames(3);
        f.Client.SettlePanels();
        f.Client.Key(Key.Enter);
        f.Client.Frames(3);
        Assert.Equal("7", Assert.Single(f.Sent("receive_prize"))["prize_id"]);
        // The wallet pushed for level 6 held 5 gold, so 15 shows that the wallet in the
        // receive_prize reply was taken over.
        Assert.Equal(15, UserManager.Instance.GetPocket()!.gold);
    }
}
