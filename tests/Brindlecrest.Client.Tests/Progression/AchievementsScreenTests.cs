/*
 * Tests the achievements list from opening to claiming, against scripted replies. Open scripts the
 * list, presses the top bar's button and lets the panel settle; Entries then reads the live rows,
 * and Next swaps the script for what later requests should get. The tests check what a row shows,
 * when it can be claimed, what a paid or refused claim does, and how an unreadable list is asked
 * for again.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Progression.ProgressionFixture;
using L = Brindlecrest.Client.Progression.AchievementsScreenLayout;

namespace Brindlecrest.Client.Tests.Progression;

[Collection("Scene")]
public sealed class AchievementsScreenTests
{
    /// <summary>
    /// One achievement as JSON. The goal is "value" and the progress is "current_count", so
    /// Entry(7, 1, 1) is ready to claim and Entry(8, 10, 3) is not.
    /// </summary>
    private static string Entry(int id, int value, int count, int gold = 5, int dollars = 100, int level = 1, string desc = "Win auctions") =>
        $$"""{"id":{{id}},"value":{{value}},"desc":"{{desc}}","level":{{level}},"gold":{{gold}},"dollars":{{dollars}},"current_count":{{count}}}""";

    private static string List(params string[] entries) => $$"""{"Result":"OK","achievements":[{{string.Join(",", entries)}}]}""";

    /// <summary>
    /// Destroyed rows are left out, as they may still be among the children after the list has been
    /// rebuilt.
    /// </summary>
    private static AchievementItem[] Entries() =>
        [.. AchievementsScreen.Instance.view.Content.Children.Where(c => !c.IsDestroyed).Select(c => c.Require<AchievementItem>())];

    /// <summary>
    /// The reply is scripted before the screen opens, because opening is what sends the request.
    /// The caller disposes the fixture.
    /// </summary>
    private static ProgressionFixture Open(string reply)
    {
        var f = new ProgressionFixture();
        f.Script.Reply("get_achievements", reply);
        TopBarOpen();
        f.Client.Frames(3);
        f.Client.SettlePanels();
        return f;
    }

    // The answers from now on: the ones scripted before are dropped.
    private static void Next(ProgressionFixture f, string achievements)
    {
        // This empties the whole script and not just the list, so check_winner is given an answer
        // again below.
        f.Script.ClearScript();
        f.Script.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        f.Script.Reply("get_achievements", achievements);
    }

    /// <summary>
    /// Works as a toggle: called while the screen is open, it closes it.
    /// </summary>
    private static void TopBarOpen() => Brindlecrest.Client.Economy.TopBarScreen.Instance.OnAchivments();

    // The entry's parts shown, in order: description, level, gold, dollars; and whether it can be claimed.
    [Theory]
    [InlineData(10, 9, 5, 100, 1, "Win", "1111", false)]
    [InlineData(10, 10, 5, 100, 1, "Win", "1111", true)]
    [InlineData(10, 12, 5, 100, 1, "Win", "1111", true)]
    [InlineData(10, 10, 0, 500, 0, "Win", "1001", true)]
    [InlineData(10, 0, 3, 0, 2, "   ", "0110", false)]
    public void An_entry_shows_what_it_has_and_claims_only_at_its_goal(int value, int count, int gold, int dollars, int level, string desc, string shown, bool claimable)
    {
        using var f = Open(List(Entry(1, value, count, gold, dollars, level, desc)));
        var row = Assert.Single(Entries()).Node;
        var parts = new[] { L.DescText, L.LevelText, L.GoldText, L.DollarText };
        // One digit for each part. With gold 0 and level 0 those two are hidden and the result is
        // "1001"; a description of spaces and 0 dollars give "0110".
        Assert.Equal(shown, string.Concat(parts.Select(p => row.Require(p).ActiveSelf ? "1" : "0")));
        Assert.Equal(claimable, row.Require<Button>(L.ClaimBtn).Interactable);
        if (level > 0)
            Assert.Equal("Level " + level, row.Require<Text>(L.LevelText).Value);
        Assert.Contains(f.Events(), e => e.Name == "AchievementsShow");
    }

    [Fact]
    public void A_claim_pays_into_the_wallet_and_loads_the_list_again()
    {
        using var f = Open(List(Entry(7, 1, 1, gold: 5), Entry(8, 10, 3)));
        // Must come before the collect_achievement reply, which ClearScript would otherwise drop.
        // The new list lacks entry 7, so finding only entry 8 later proves that the rows came from
        // the second load.
        Next(f, List(Entry(8, 10, 3)));
        f.Script.Reply("collect_achievement", Paid(500, gold: 10));
        var claim = Entries()[0].Node.Require<Button>(L.ClaimBtn);
        // Clicks the button's place on the screen, so the whole input path is tested; the refusal
        // test below calls OnClaim directly.
        f.Client.Loop.Input.Click(f.Client.Loop.Scene.ScreenRect(claim.Node).Center);
        f.Client.Frames(4);

        Assert.Equal("7", Assert.Single(f.Sent("collect_achievement"))["achievement_id"]);
        Assert.Equal(10, UserManager.Instance.GetPocket()!.gold);
        Assert.Equal(2, f.Sent("get_achievements").Count);
        Assert.Equal(8, Assert.Single(Entries()).Achievement!.id);
        Assert.Contains(f.Events(), e => e.Name == "AchievementsCollect" && e.Data.GetProperty("achievement_id").GetInt32() == 7);
    }

    [Fact]
    public void A_refused_claim_is_told_in_words_and_the_entry_stays()
    {
        using var f = Open(List(Entry(7, 1, 1)));
        f.Script.Reply("collect_achievement", Replies.Error("NOT_ACHIEVED"));
        Entries()[0].OnClaim();
        f.Client.Frames(3);

        Assert.Equal(ErrorTexts.For("NOT_ACHIEVED"), f.Client.ShownPopup);
        Assert.Equal(500, UserManager.Instance.GetPocket()!.dollars);
        // Only the request from opening: a refused claim does not load the list again.
        Assert.Single(f.Sent("get_achievements"));
        Assert.True(Entries()[0].Node.Require<Button>(L.ClaimBtn).Interactable);
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_an_unreadable_one_is_asked_again_after_a_growing_pause()
    {
        using var f = Open(List());
        Assert.Empty(Entries());
        Assert.Null(f.Client.ShownPopup);

        Next(f, "<html>");
        AchievementsScreen.Instance.Show(true, false);
        f.Client.Frames(3);
        Assert.Equal(2, f.Sent("get_achievements").Count);
        // The first retry comes after FirstPause and makes the third request. The same wait again
        // brings nothing, which shows that the second pause is longer; one more FirstPause brings
        // the fourth.
        f.Client.Seconds(RetryPacer.FirstPause + 0.1f);
        Assert.Equal(3, f.Sent("get_achievements").Count);
        f.Client.Seconds(RetryPacer.FirstPause + 0.1f);
        Assert.Equal(3, f.Sent("get_achievements").Count);
        f.Client.Seconds(RetryPacer.FirstPause);
        Assert.Equal(4, f.Sent("get_achievements").Count);
    }

    [Fact]
    public void The_top_bar_button_toggles_it_and_escape_closes_it()
    {
        using var f = Open(List(Entry(1, 1, 0)));
        Assert.True(f.Client.Active(L.Path));
        TopBarOpen();
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));

        TopBarOpen();
        f.Client.SettlePanels();
        f.Client.Key(Key.Escape);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
    }
}
