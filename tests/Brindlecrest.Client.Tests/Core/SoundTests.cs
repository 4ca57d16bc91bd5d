/*
 * Checks which sounds the game asks for, using an AuctionClient whose audio records what is
 * played. PlayedSince wraps the action under test: it empties the record, runs the action and
 * returns what was played, so sounds from the set-up don't count. Server answers are scripted
 * before the step that fetches them, and time is run by frames or seconds because polls, countdown
 * and flying coins advance only with the loop.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Tests.Auction;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Auction.AuctionReplies;

namespace Brindlecrest.Client.Tests.Core;

[Collection("Scene")]
public sealed class SoundTests : IDisposable
{
    private readonly AuctionClient _auction = new(level: 13);

    public void Dispose() => _auction.Dispose();

    private ClientHarness Client => _auction.Client;

    private List<string> PlayedSince(Action act)
    {
        Client.Audio.Clear();
        act();
        return Client.Played;
    }

    [Fact]
    public void Every_button_clicks_once_whether_clicked_or_pressed_by_its_key()
    {
        // The bid is refused, so no bid sound can follow and the tap of the button is the one
        // sound expected.
        Client.Script.Reply("bid_auction", Replies.Error("AUCTION_ENDED"));
        _auction.Open(StateReply());

        Assert.Equal([Sounds.Tap], PlayedSince(() => Client.Click("UIManager/AuctionScreen/BottomPanel/Dollar10Btn")));
        PopupScreen.Instance.Show(new PopupMessage("Hello", PopupType.OkeyButton, "Ok", null, "Close", null));
        Client.SettlePanels();
        Assert.Equal([Sounds.Tap], PlayedSince(() => Client.Key(Key.Enter)));
    }

    [Fact]
    public void Bids_taken_and_the_lead_lost_sound_differently_and_a_lead_never_held_loses_nothing()
    {
        // The player starts behind with nothing bid, and the exact list below shows that taking
        // the lead from there plays no outbid sound.
        _auction.Open(StateReply(total: 40, mine: 0));
        Client.Script.Reply("bid_auction", StateReply(serverTime: Seconds(1), total: 50, mine: 50));
        Assert.Equal([Sounds.BidSound], PlayedSince(() =>
        {
            // Calls the screen directly instead of clicking its button, which keeps the tap sound
            // out of the list.
            AuctionScreen.Instance.Bid(10);
            Client.Frames(2);
        }));

        // The total moves to 60 while the player's own bid stays at 50, so the lead is lost. The
        // 1.1 s run below is long enough for the next get_auction to bring this in.
        Client.Script.Reply("get_auction", StateReply(serverTime: Seconds(2), total: 60, mine: 50));
        Assert.Equal([Sounds.OutbidSound], PlayedSince(() => Client.Seconds(1.1f)));

        // Still behind: no second outbid.
        Client.Script.Reply("get_auction", StateReply(serverTime: Seconds(3), total: 70, mine: 50));
        Assert.Empty(PlayedSince(() => Client.Seconds(1.1f)));
    }

    [Fact]
    public void The_last_seconds_tick_once_each()
    {
        var played = PlayedSince(() =>
        {
            _auction.Open(StateReply(endDate: Seconds(12)));
            TimeManager.Instance.Init(new DateTime(2026, 12, 23, 12, 0, 0));
            // The run ends at 11.5 s. Other sounds are filtered out below, so nine counts
            // countdown ticks alone; a tick repeated on each frame would give far more.
            Client.Seconds(11.5f);
        });

        Assert.Equal(Enumerable.Repeat(Sounds.CountdownSound, 9), played.Where(p => p == Sounds.CountdownSound));
    }

    [Theory]
    [InlineData(AuctionFixture.Player, Sounds.WinSound)]
    [InlineData(7, Sounds.LoseSound)]
    public void A_decided_auction_sounds_won_or_lost(int winner, string sound)
    {
        var played = PlayedSince(() => WinnerManager.Instance.PrizesRefreshed(AuctionFixture.Won(winner: winner)));

        Assert.Equal([sound], played);
    }

    [Fact]
    public void Coins_and_notes_jingle_as_each_lands_in_the_bar_and_stars_land_quietly()
    {
        var played = PlayedSince(() =>
        {
            PocketAnimation.Instance.Anim(3, PocketAnimationType.Dollars);
            PocketAnimation.Instance.Anim(2, PocketAnimationType.Gold);
            PocketAnimation.Instance.Anim(4, PocketAnimationType.Exp);
            Client.Seconds(0.5f);
            // Nothing has sounded after half a second, which ties the sound to the landing and not
            // to the launch. The 3 notes and 2 coins then give 5 sounds, and the 4 stars add none.
            Assert.Empty(Client.Played);
            Client.Seconds(6);
        });

        Assert.Equal(Enumerable.Repeat(Sounds.CoinsSound, 5), played);
    }

    [Fact]
    public void A_cashing_and_an_upgrade_bought_ring_the_till()
    {
        var played = PlayedSince(() =>
        {
            ShopScreen.Instance.CashResult(new ResultClass { Result = "OK" });
            ShopUpgradeScreen.Instance.BoughtResult(new ResultClass { Result = "OK" });
        });

        Assert.Equal([Sounds.CashingSound, Sounds.CashingSound], played);
    }

    [Fact]
    public void Music_loops_on_the_map_while_the_player_is_in_the_game_and_rests_during_an_auction()
    {
        TopBarScreen.Instance.Show(false, false);
        Client.Frames(2);
        Assert.Null(Client.Audio.Music);

        TopBarScreen.Instance.Show(true, false);
        Client.Frames(2);
        Assert.Equal(Sounds.MapMusic, Client.Audio.Music);

        // Counting the starts shows that the music was begun again exactly once after the auction;
        // comparing the track's name alone would miss a double start.
        int starts = Client.Audio.MusicStarts;
        _auction.Open(StateReply());
        Assert.Null(Client.Audio.Music);
        AuctionScreen.Instance.OnBack();
        Client.SettlePanels();
        Assert.Equal((Sounds.MapMusic, starts + 1), (Client.Audio.Music, Client.Audio.MusicStarts));

        UIManager.Instance.Logout();
        Client.Frames(2);
        Assert.Null(Client.Audio.Music);
    }
}
