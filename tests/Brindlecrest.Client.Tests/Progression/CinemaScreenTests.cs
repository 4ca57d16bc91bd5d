/*
 * Tests the cinema screen with scripted replies, from the watch button to the reward. A press
 * sends watch_ads, the advert plays, and only an advert that reaches its end sends ads_finished,
 * whose reply carries the wallet to show. Open scripts all three replies before showing the
 * screen, and each test changes the one it cares about. Dollars start at 500 and the scripted
 * wallets hold 900, so a payment made too early or by mistake shows up at once.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using static Brindlecrest.Client.Tests.Progression.ProgressionFixture;
using L = Brindlecrest.Client.Progression.CinemaScreenLayout;

namespace Brindlecrest.Client.Tests.Progression;

[Collection("Scene")]
public sealed class CinemaScreenTests
{
    private const string Advert = "UI/" + HouseAdvertClip.Name;
    private const string SkipPath = Advert + "/" + HouseAdvertClip.SkipBtn;

    /// <summary>
    /// The answer to watch_ads already carries the wallet with 900 dollars, which lets the tests
    /// prove that it is not applied before the advert ends.
    /// </summary>
    private static readonly string Promise = $$"""{"Result":"OK","Pocket":{{Wallet(900)}} }""";

    // The cinema open, its "get_cinema" answered with the next advert due at nextAd (now by default).
    private static ProgressionFixture Open(DateTime? nextAd = null, string? watchReply = null, string? finishedReply = null)
    {
        // By default the next advert is due at the present server time, so the watch button can be
        // pressed as soon as the panel has settled.
        var f = new ProgressionFixture();
        f.Script.Reply("get_cinema", $$"""{"Result":"OK","next_cinema_ad":"{{Time(nextAd ?? Now)}}"}""");
        f.Script.Reply("watch_ads", watchReply ?? Promise);
        f.Script.Reply("ads_finished", finishedReply ?? Paid(900));
        CinemaScreen.Instance.Show(true, false);
        f.Client.SettlePanels();
        return f;
    }

    private static int Dollars => UserManager.Instance.GetPocket()!.dollars;

    // Milliseconds from the server time to next_cinema_ad, and whether the watch button may be pressed.
    [Theory]
    [InlineData(300_000, false, "05m:00s")]
    [InlineData(240_000, false, "04m:00s")]
    [InlineData(180_000, false, "03m:00s")]
    [InlineData(1_000, false, "00m:01s")]
    [InlineData(999, true, null)]
    [InlineData(0, true, null)]
    [InlineData(-60_000, true, null)]
    public void The_watch_button_waits_until_less_than_a_second_is_left(int left, bool interactable, string? wait)
    {
        using var f = Open(Now.AddMinutes(10));
        // The clock stands still, so that the frame reads the wait exactly as set.
        TimeManager.Instance.timestamp = -1;
        // Puts the server time the given number of milliseconds before the advert is due. With
        // 300,000 it is five minutes past Now, five minutes remain and the label ends in
        // "05m:00s". At 1,000 the button still waits with "00m:01s"; at 999 no whole second is
        // left and it opens.
        TimeManager.Instance.serverTime = Now.AddMinutes(10).AddMilliseconds(-left);
        f.Client.Frames();

        Assert.Equal(interactable, f.Client.Node(L.WatchBtnPath).Require<Button>().Interactable);
        string label = wait == null ? UiKit.Label("cinema_screen_watch_btn") : UiKit.Label("cinema_screen_next_ad") + wait;
        Assert.Equal(label, f.Text(L.WatchBtnPath + "/Text").Value);
    }

    [Fact]
    public void A_finished_advert_confirms_the_reward_and_shows_the_paid_wallet()
    {
        using var f = Open();
        f.Client.Key(Key.Enter);
        f.Client.Frames(3);
        Assert.Single(f.Sent("watch_ads"));
        // The promised wallet is not shown while the advert plays.
        Assert.Equal(500, Dollars);
        Assert.True(f.Client.Active(Advert));
        // The advert is still playing, so its end must not have been reported yet.
        Assert.Empty(f.Sent("ads_finished"));

        // Just longer than the 15-second advert, so that it ends by itself and the confirmation
        // has time to come back.
        f.Client.Seconds(15.2f);

        Assert.False(f.Client.Active(Advert));
        Assert.Single(f.Sent("ads_finished"));
        Assert.Equal(900, Dollars);
        Assert.Equal("Extra dollars", f.Client.ShownPopup);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
        // Distinct folds repeated events together, so this checks which cinema events were sent
        // and the order in which each first came, not how often.
        Assert.Equal(["cinema-show", "cinema-watch"], f.Events().Select(e => e.Name).Where(n => n.StartsWith("cinema", StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public void A_skipped_advert_pays_nothing_and_says_why()
    {
        using var f = Open();
        f.Client.Click(L.WatchBtnPath);
        f.Client.Frames(3);
        f.Client.Seconds(5);
        f.Client.Key(Key.Escape);
        Assert.True(f.Client.Active(Advert), "Escape does not close the cinema under the advert");
        f.Client.Click(SkipPath);
        f.Client.Frames(3);

        Assert.False(f.Client.Active(Advert));
        Assert.Empty(f.Sent("ads_finished"));
        Assert.Equal(500, Dollars);
        Assert.Equal("To receive extra dollars, you need to watch ad to the end.", f.Client.ShownPopup);
        // The cinema stays open after a skip, while a paid advert closes it.
        Assert.True(f.Client.Active(L.Path));
    }

    [Fact]
    public void A_failed_advert_pays_nothing_and_says_so()
    {
        using var f = Open();
        // An advert without pictures cannot be played. It is swapped in before the click, and the
        // other settings of the advert are kept.
        f.Client.Platform.RewardedVideo.Advert = f.Client.Platform.RewardedVideo.Advert! with { Pictures = [] };
        f.Client.Click(L.WatchBtnPath);
        f.Client.Frames(3);

        Assert.Empty(f.Sent("ads_finished"));
        Assert.Equal(500, Dollars);
        Assert.Equal("The advert could not be played. Please try again later.", f.Client.ShownPopup);
    }

    // Refusals of either step are told in words and start no advert and pay nothing.
    [Theory]
    [InlineData("watch_ads", "NO_MORE_ADS", "No more ads at the moment. Please try again later.")]
    [InlineData("ads_finished", "NO_ADVERT_HELD", null)]
    public void Refusals_are_told_in_words_and_pay_nothing(string action, string code, string? text)
    {
        // The refusal carries a wallet of 900 on purpose: if the screen took the wallet from a
        // refused reply, Dollars would be 900 and not 500.
        string refusal = $$"""{"Result":"ERROR","Message":"{{code}}","Pocket":{{Wallet(900)}} }""";
        using var f = action == "watch_ads" ? Open(watchReply: refusal) : Open(finishedReply: refusal);
        f.Client.Click(L.WatchBtnPath);
        f.Client.Frames(3);
        // Needed for the ads_finished case, where the advert has to play to its end before the
        // refusal can come.
        f.Client.Seconds(15.2f);

        Assert.Equal(500, Dollars);
        Assert.Equal(text ?? ErrorTexts.For(code), f.Client.ShownPopup);
        // ErrorTexts.For could hand back the code itself and still match the line above, so this
        // makes sure that the player sees words.
        Assert.NotEqual(code, f.Client.ShownPopup);
    }

    [Fact]
    public void Escape_closes_the_cinema()
    {
        using var f = Open();
        f.Client.Key(Key.Escape);
        f.Client.SettlePanels();
        Assert.False(f.Client.Active(L.Path));
        Assert.Empty(f.Sent("watch_ads"));
    }
}
