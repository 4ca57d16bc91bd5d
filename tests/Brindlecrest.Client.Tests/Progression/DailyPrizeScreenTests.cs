/*
 * Drives the daily prize screen through a scripted client. A test builds a ProgressionFixture
 * whose next_daily_reward decides whether the screen opens, lets the panels settle, then clicks,
 * presses a key or just looks. The reply has to be scripted before the input that sends the
 * request, and a few frames must run before the popup, the recorded requests and the wallet in
 * UserManager are read.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Progression.ProgressionFixture;
using L = Brindlecrest.Client.Progression.DailyPrizeScreenLayout;

namespace Brindlecrest.Client.Tests.Progression;

[Collection("Scene")]
public sealed class DailyPrizeScreenTests
{
    // Seconds from the server time to next_daily_reward at login, and whether the screen opens.
    [Theory]
    [InlineData(-3600, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_prize_is_offered_at_login_when_due_and_not_a_second_before(int dueIn, bool opens)
    {
        // The fixture logs in with Now as the server time, so dueIn is the exact gap: at 0 the
        // prize is due, at 1 it is not.
        using var f = new ProgressionFixture(nextDailyReward: Now.AddSeconds(dueIn));
        f.Client.SettlePanels();
        Assert.Equal(opens, f.Client.Active(L.Path));
    }

    [Fact]
    public void Taking_it_closes_the_screen_and_an_ok_reports_the_amount_with_the_new_wallet()
    {
        using var f = new ProgressionFixture(nextDailyReward: Now);
        // The login wallet holds 500 dollars; with the prize of 250 that makes the 750 in this
        // reply, so popup and wallet agree.
        f.Script.Reply("get_daily_reward", $$"""{"Result":"OK","prize":250,"Pocket":{{Wallet(750)}} }""");
        f.Client.SettlePanels();
        f.Client.Click(L.PrizePath);
        f.Client.Frames(3);

        Assert.Single(f.Sent("get_daily_reward"));
        Assert.Equal("You received $250", f.Client.ShownPopup);
        Assert.Equal(750, UserManager.Instance.GetPocket()!.dollars);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
    }

    // A refusal that carries a wallet announces no prize and changes no money; it is told in words.
    [Theory]
    [InlineData("""{"Result":"OK","prize":250}""", null)]
    [InlineData("""{"Result":"ERROR","Message":"DAILY_REWARD_NOT_DUE","prize":250,"Pocket":{"dollars":750,"gold":5,"level":4}}""", "refused")]
    [InlineData("{\"Result\":", null)]
    public void Only_an_ok_with_a_wallet_pays_and_announces(string reply, string? popup)
    {
        using var f = new ProgressionFixture(nextDailyReward: Now);
        f.Script.Reply("get_daily_reward", reply);
        f.Client.SettlePanels();
        f.Client.Key(Key.Enter);
        f.Client.Frames(3);

        // The request goes out in each case, so the unchanged 500 below comes from how the reply
        // is handled and not from a missing request.
        Assert.Single(f.Sent("get_daily_reward"));
        Assert.Equal(500, UserManager.Instance.GetPocket()!.dollars);
        // The word "refused" only marks the case that expects a popup; the expected text is looked
        // up from the server's message code.
        if (popup == null)
            Assert.Null(f.Client.ShownPopup);
        else
            Assert.Equal(ErrorTexts.For("DAILY_REWARD_NOT_DUE"), f.Client.ShownPopup);
        Assert.DoesNotContain("You received $", f.Client.ShownPopup ?? "");
    }

    [Fact]
    public void Escape_closes_it_without_asking()
    {
        using var f = new ProgressionFixture(nextDailyReward: Now);
        f.Client.SettlePanels();
        f.Client.Key(Key.Escape);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
        Assert.Empty(f.Sent("get_daily_reward"));
    }
}
