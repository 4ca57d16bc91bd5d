/*
 * Checks progression end to end through the server's own actions: counters and achievement tiers,
 * level prizes, the daily prize, adverts and the tutorial list. Each test starts its own server,
 * signs a player in and, where time matters, moves that server's clock with Time.Advance, so waits
 * and day changes pass at once. Replies are compared with the balances in the store, because a
 * Pocket in a reply may show money that is not yet paid. The abstract class holds the tests, and
 * the two sealed classes at the end run them on SQLite and PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;
using Brindlecrest.Server.Progression;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class ProgressionTests(StoreFixture store)
{
    /// <summary>
    /// Experience totals that take a new player straight to level 3 or level 5. The prize ids used
    /// below, 31 to 33 and 51 to 52, belong to these levels, so the totals and the ids have to
    /// change together.
    /// </summary>
    private const int Level3 = 121, Level5 = 304;

    /// <summary>
    /// Gives a time in the form the replies use, to the second and without a zone, so due times can
    /// be compared as exact text.
    /// </summary>
    private static string Wire(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the wallet as the reply states it, which is not proof of payment: "watch_ads" shows
    /// 100 dollars while the store still holds 0. Tests therefore check server.Dollars as well.
    /// </summary>
    private static int PocketDollars(JsonElement reply) => reply.GetProperty("Pocket").GetProperty("dollars").GetInt32();

    /// <summary>Joins Chicago's auction and, with a bid no computer bidder reaches, wins it; returns the cart's item ids, dearest first.</summary>
    private static async Task<List<int>> Win(TestServer server, Player player)
    {
        // The caller must have funds for the bid of 5000 below; the counter test grants 10,000
        // first.
        var auction = (await server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"))).AssertOk();
        // Carries the auction past its end, so that "check_winner" can name a winner and hand out
        // the items.
        server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await server.Call(player, "check_winner");
        // Stops here if the bid did not win, before a missing cart causes a less clear failure in
        // the caller.
        Assert.Equal(player.Id, won.GetProperty("auction").GetProperty("winner_user_id").GetInt32());
        return [.. won.GetProperty("items").EnumerateArray().OrderByDescending(i => i.GetProperty("dollars").GetInt32()).Select(i => i.GetProperty("id").GetInt32())];
    }

    /// <summary>Each counter's count as "get_achievements" shows it, by counter name.</summary>
    private static async Task<Dictionary<string, int>> Counts(TestServer server, Player player)
    {
        // ToDictionary throws on a repeated key, so this also checks that the reply shows no more
        // than one tier per counter.
        var reply = await server.Call(player, "get_achievements");
        reply.AssertOk();
        return reply.GetProperty("achievements").EnumerateArray().ToDictionary(
            a => server.Services.Content.Achievement(a.GetProperty("id").GetInt32())!.Counter,
            a => a.GetProperty("current_count").GetInt32());
    }

    /// <summary>
    /// Looks a tier up by its meaning, so the tests do not depend on achievement ids. Single throws
    /// if the content has no such tier or has it twice.
    /// </summary>
    private static int Tier(TestServer server, string counter, int tier) =>
        server.Services.Content.Achievements.Single(a => a.Counter == counter && a.Level == tier).Id;

    /// <summary>
    /// Plays through the real actions and compares the counters with what was done, then claims the
    /// first tier of auctions won. The steps build on each other: the later counts include the
    /// earlier play, and the day count goes from 1 to 3 as the clock moves on.
    /// </summary>
    [StoreFact]
    public async Task Counters_rise_with_real_play_and_a_tier_pays_once_when_its_goal_is_reached()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("player");
        await server.Grant(player, 10_000);
        // Claimed before any play, this tier is refused, so its later success has to come from the
        // win in between.
        var firstWin = Tier(server, Counters.AuctionsWon, 1);
        (await server.Call(player, "collect_achievement", ("achievement_id", Text(firstWin)))).AssertError("NOT_ACHIEVED");

        // One auction won, three goods packed and a share of them cashed; one more joined and left to the computer bidders.
        var cart = await Win(server, player);
        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"),
            ("item[0]", Text(cart[0])), ("item[1]", Text(cart[1])), ("item[2]", Text(cart[2])))).AssertOk();
        // Gives the packed goods time to sell in part; the check on cashed below fails if nothing
        // was sold by then.
        server.Time.Advance(TimeSpan.FromSeconds(67));
        // The amount cashed is taken as the difference in balance around "shop_cash", so the
        // counter can be checked without a fixed price.
        var before = server.Dollars(player);
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertOk();
        var cashed = (int)(server.Dollars(player) - before);
        Assert.True(cashed > 0);
        (await server.Call(player, "start_auction", ("city_id", "1"))).AssertOk();
        // No bid is made this time, so the auction counts as played but not as won: 2 played, 1
        // won.
        server.Time.Advance(TimeSpan.FromSeconds(200));
        (await server.Call(player, "check_winner")).AssertOk();

        var counts = await Counts(server, player);
        // Compares sorted names, so a counter without a shown achievement fails the test, even if
        // its count is still 0.
        Assert.Equal(Counters.All.Order(), counts.Keys.Order());
        Assert.Equal(2, counts[Counters.AuctionsPlayed]);
        Assert.Equal(1, counts[Counters.AuctionsWon]);
        Assert.Equal(3, counts[Counters.ItemsPacked]);
        Assert.Equal(cashed, counts[Counters.DollarsCashed]);
        Assert.Equal(1, counts[Counters.DaysPlayed]);
        Assert.All([Counters.CollectionsCompleted, Counters.DonationsGiven, Counters.CarsBought], c => Assert.Equal(0, counts[c]));

        // The first win pays once; the next tier shows in its place and is not yet reached.
        var reward = server.Services.Content.Achievement(firstWin)!;
        // Read just before the claim, so that the difference is the reward alone. The refused
        // claims that follow must leave the sum at dollars plus reward.Dollars.
        var dollars = server.Dollars(player);
        var claim = await server.Call(player, "collect_achievement", ("achievement_id", Text(firstWin)));
        claim.AssertOk();
        Assert.Equal(dollars + reward.Dollars, PocketDollars(claim));
        (await server.Call(player, "collect_achievement", ("achievement_id", Text(firstWin)))).AssertError("ALREADY_RECEIVED");
        var tenWins = Tier(server, Counters.AuctionsWon, 2);
        (await server.Call(player, "collect_achievement", ("achievement_id", Text(tenWins)))).AssertError("NOT_ACHIEVED");
        var shown = (await server.Call(player, "get_achievements")).GetProperty("achievements").EnumerateArray()
            .Select(a => a.GetProperty("id").GetInt32()).ToList();
        Assert.Contains(tenWins, shown);
        Assert.DoesNotContain(firstWin, shown);
        Assert.Equal(dollars + reward.Dollars, server.Dollars(player));
        server.AssertLedgerAddsUp(player);

        // A day is counted once however often the player signs in, and also when a running game plays on past midnight.
        server.Time.Advance(TimeSpan.FromDays(1));
        // Two sign-ins fall on the second day, yet the count goes from 1 to 2 and not to 3.
        await server.Guest("player");
        player = await server.Guest("player");
        Assert.Equal(2, (await Counts(server, player))[Counters.DaysPlayed]);
        // On the third day there is no sign-in; "check_winner" is the one request sent.
        server.Time.Advance(TimeSpan.FromDays(1));
        (await server.Call(player, "check_winner")).AssertOk();
        // The count is then read straight from the store, so no further request can be what
        // counted the third day.
        await server.Handle.StopAsync();
        Assert.Equal(3, server.Services.Store.Read(s => Counters.Of(s, player.Id))[Counters.DaysPlayed]);
    }

    /// <summary>
    /// Sends twenty competing claims for one reward and expects a single payment, whichever request
    /// comes first. The switch prepares a reward that is due and sets how to claim it; the checks
    /// after it are the same for all four kinds.
    /// </summary>
    [StoreTheory]
    [InlineData("achievement")]
    [InlineData("level prize")]
    [InlineData("daily prize")]
    [InlineData("advert")]
    public async Task Twenty_claims_at_once_pay_once(string claim)
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("racer");
        Func<int, Task<JsonElement>> send;
        // refusal is the code the nineteen losing requests must get; reason is the ledger entry
        // that may appear just once.
        string refusal, reason;
        switch (claim)
        {
            case "achievement":
                // One win recorded directly is enough to reach the first tier.
                await server.Services.Store.WriteAsync(s =>
                {
                    Counters.Add(s, player.Id, Counters.AuctionsWon);
                    return 0;
                });
                send = _ => server.Call(player, "collect_achievement", ("achievement_id", Text(Tier(server, Counters.AuctionsWon, 1))));
                (refusal, reason) = ("ALREADY_RECEIVED", "achievement");
                break;
            case "level prize":
                // Level 5 offers dollars or gold: the requests ask for both, and only one of them is given.
                await server.Grant(player, 0, experience: Level5);
                // Even k asks for prize 51 and odd k for 52. The loser of either kind gets the
                // same refusal, because the level is used up and not only the prize id.
                send = k => server.Call(player, "receive_prize", ("prize_id", k % 2 == 0 ? "51" : "52"));
                (refusal, reason) = ("ALREADY_RECEIVED", "level_prize");
                break;
            case "daily prize":
                // The first daily prize falls due one day after sign-in.
                server.Time.Advance(TimeSpan.FromDays(1));
                send = _ => server.Call(player, "get_daily_reward");
                (refusal, reason) = ("DAILY_REWARD_NOT_DUE", "daily_reward");
                break;
            default:
                (await server.Call(player, "watch_ads")).AssertOk();
                // A single "watch_ads" holds one advert, and all twenty requests try to finish
                // that one.
                send = _ => server.Call(player, "ads_finished");
                (refusal, reason) = ("NO_ADVERT_HELD", "cinema_ad");
                break;
        }
        // WhenAll runs through the sequence and starts all the calls before any reply is awaited,
        // which is what makes them compete.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(send));
        var paid = Assert.Single(replies, r => r.Result() == "OK");
        Assert.All(replies.Where(r => r.Result() != "OK"), r =>
        {
            r.AssertError(refusal);
            Assert.False(r.TryGetProperty("Pocket", out _));
        });
        // A second payment would leave a second row here even if its reply had been a refusal.
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = @r", ("@u", player.Id), ("@r", reason)));
        // The winner's reply must match the final balance, so a payment made after it would show.
        // Gold is compared as well, since the level prize may be paid in either.
        Assert.Equal(PocketDollars(paid), server.Dollars(player));
        Assert.Equal(paid.GetProperty("Pocket").GetProperty("gold").GetInt32(), server.Gold(player));
        server.AssertLedgerAddsUp(player);
    }

    /// <summary>
    /// Follows one player from level 1 to level 3 and takes both prizes in the reverse order of
    /// their levels. No money is granted, so the balances show exactly what the prizes paid.
    /// </summary>
    [StoreFact]
    public async Task A_level_prize_is_offered_at_its_level_taken_once_and_a_skipped_level_keeps_its_prize()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("climber");
        // At level 1 there is nothing to offer: the reply is still OK and simply leaves "prize"
        // out.
        var none = await server.Call(player, "get_prize");
        none.AssertOk();
        Assert.False(none.TryGetProperty("prize", out _));
        (await server.Call(player, "receive_prize", ("prize_id", "21"))).AssertError("LEVEL_NOT_REACHED");

        // Straight from level 1 to 3: level 3's prize is offered, with a city that opens only at level 6.
        await server.Grant(player, 0, experience: Level3);
        var offer = (await server.Call(player, "get_prize")).GetProperty("prize");
        Assert.Equal(3, offer.GetProperty("level").GetInt32());
        // The value is an amount for dollars and gold but a city id for UNLOCK_CITY, which is why
        // the sign-in below looks for city 6.
        Assert.Equal(
            [(31, "DOLLARS", 180), (32, "GOLD", 8), (33, "UNLOCK_CITY", 6)],
            offer.GetProperty("prizes").EnumerateArray().Select(p => (p.GetProperty("id").GetInt32(), p.GetProperty("type").GetString(), p.GetProperty("value").GetInt32())));

        (await server.Call(player, "receive_prize", ("prize_id", "33"))).AssertOk();
        var saltLake = (await server.Call("guest", ("device_id", "climber"))).GetProperty("cities").EnumerateArray().Single(c => c.GetProperty("id").GetInt32() == 6);
        Assert.Equal(1, saltLake.GetProperty("unlocked").GetInt32());
        // The direct "guest" call above was a sign-in of its own, so the player is taken anew
        // before the next signed calls.
        player = await server.Guest("climber");
        // Nothing is offered any more although level 2's prize is still open; it can be taken only
        // by its id, as prize 21 below shows.
        Assert.False((await server.Call(player, "get_prize")).TryGetProperty("prize", out _));
        (await server.Call(player, "receive_prize", ("prize_id", "31"))).AssertError("ALREADY_RECEIVED");
        // The city prize pays no money, and the refused 31 must not have paid its 180 dollars
        // either.
        Assert.Equal(0, server.Dollars(player));

        var skipped = await server.Call(player, "receive_prize", ("prize_id", "21"));
        skipped.AssertOk();
        // The wallet was empty, so 120 is level 2's prize alone.
        Assert.Equal(120, PocketDollars(skipped));
        server.AssertLedgerAddsUp(player);
    }

    /// <summary>
    /// Opens city 6 with gold before taking level 3's prize, which has that same city among its
    /// choices.
    /// </summary>
    [StoreFact]
    public async Task A_city_the_player_already_opened_is_not_offered_and_the_other_choices_stay()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("early");
        await server.Grant(player, 0, gold: 30, experience: Level3);
        (await server.Call(player, "unlock_city", ("city_id", "6"))).AssertOk();

        var offer = (await server.Call(player, "get_prize")).GetProperty("prize").GetProperty("prizes");
        // Prize 33 is left out because its city is open. Asking for it all the same is refused
        // without using up the level, so 32 can still be taken afterwards.
        Assert.Equal([31, 32], offer.EnumerateArray().Select(p => p.GetProperty("id").GetInt32()));
        (await server.Call(player, "receive_prize", ("prize_id", "33"))).AssertError("CITY_ALREADY_OPEN");
        var gold = await server.Call(player, "receive_prize", ("prize_id", "32"));
        gold.AssertOk();
        // The prize itself is worth 8 gold, so opening the city used up the 30 granted: 30 - 30 +
        // 8 = 8.
        Assert.Equal(8, gold.GetProperty("Pocket").GetProperty("gold").GetInt32());
    }

    /// <summary>
    /// Tests both sides of the due time and the date set after a claim, then repeats the claim at
    /// level 3 to see the larger prize.
    /// </summary>
    [StoreFact]
    public async Task The_daily_prize_is_due_at_its_time_not_a_second_before_and_grows_with_the_level()
    {
        await using var server = await TestServer.StartAsync(store);
        var start = server.Services.Clock.Now;
        var signIn = await server.Call("guest", ("device_id", "daily"));
        Assert.Equal(Wire(start.AddDays(1)), signIn.GetProperty("userData").GetProperty("next_daily_reward").GetString());
        var player = await server.Guest("daily");

        // One second short of the due time is refused; the single second added below reaches it
        // exactly, so the limit itself counts as due.
        server.Time.Advance(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));
        var early = await server.Call(player, "get_daily_reward");
        early.AssertError("DAILY_REWARD_NOT_DUE");
        Assert.False(early.TryGetProperty("Pocket", out _));
        server.Time.Advance(TimeSpan.FromSeconds(1));
        var prize = await server.Call(player, "get_daily_reward");
        prize.AssertOk();
        Assert.Equal((250, 250), (prize.GetProperty("prize").GetInt32(), PocketDollars(prize)));
        (await server.Call(player, "get_daily_reward")).AssertError("DAILY_REWARD_NOT_DUE");
        var next = (await server.Call("guest", ("device_id", "daily"))).GetProperty("userData").GetProperty("next_daily_reward").GetString();
        // The claim was made exactly one day after start, so the next prize falls due two days
        // after it.
        Assert.Equal(Wire(start.AddDays(2)), next);

        player = await server.Guest("daily");
        await server.Grant(player, 0, experience: Level3);
        server.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(350, (await server.Call(player, "get_daily_reward")).GetProperty("prize").GetInt32());
        // 250 at level 1 and 350 at level 3 make 600, so the refused claims in between paid
        // nothing.
        Assert.Equal(600, server.Dollars(player));
    }

    /// <summary>
    /// Follows an advert through its three outcomes: finished without being started, started but
    /// left too long, and finished in time. Only the last pays and starts the ten-minute wait.
    /// </summary>
    [StoreFact]
    public async Task An_advert_pays_only_once_reported_finished_and_the_next_waits_ten_minutes()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("viewer");
        Assert.Equal(Wire(server.Services.Clock.Now), (await server.Call(player, "get_cinema")).GetProperty("next_cinema_ad").GetString());
        (await server.Call(player, "ads_finished")).AssertError("NO_ADVERT_HELD");

        // Started and skipped: the wallet shown is the one it would have paid, and after five minutes nothing is paid.
        var watch = await server.Call(player, "watch_ads");
        watch.AssertOk();
        Assert.Equal(100, PocketDollars(watch));
        Assert.Equal(0, server.Dollars(player));
        // One second past the five minutes for which an advert is held.
        server.Time.Advance(TimeSpan.FromSeconds(301));
        (await server.Call(player, "ads_finished")).AssertError("NO_ADVERT_HELD");
        Assert.Equal(0, server.Dollars(player));

        // A skipped advert does not hold up the next one; a finished one pays what "watch_ads" showed, once.
        (await server.Call(player, "watch_ads")).AssertOk();
        server.Time.Advance(TimeSpan.FromSeconds(20));
        var paid = await server.Call(player, "ads_finished");
        paid.AssertOk();
        Assert.Equal(100, PocketDollars(paid));
        (await server.Call(player, "ads_finished")).AssertError("NO_ADVERT_HELD");
        Assert.Equal(100, server.Dollars(player));

        // Twenty seconds passed between start and finish, and the wait is counted from the finish:
        // ten minutes from the present clock time.
        var due = server.Services.Clock.Now.AddMinutes(10);
        Assert.Equal(Wire(due), (await server.Call(player, "get_cinema")).GetProperty("next_cinema_ad").GetString());
        // 599 seconds are one too few; the second added below completes the 600 and lifts the
        // refusal.
        server.Time.Advance(TimeSpan.FromSeconds(599));
        (await server.Call(player, "watch_ads")).AssertError("NO_MORE_ADS");
        server.Time.Advance(TimeSpan.FromSeconds(1));
        (await server.Call(player, "watch_ads")).AssertOk();
        server.AssertLedgerAddsUp(player);
    }

    /// <summary>
    /// Uses up the day's adverts and checks that the limit ends at midnight and not a full day
    /// after the first advert.
    /// </summary>
    [StoreFact]
    public async Task Ten_adverts_a_day_then_no_more_until_the_next_day()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("binge");
        // Each round moves on by the full wait, so the refusal after the loop comes from the daily
        // limit. The ten rounds take 100 minutes and must stay within one calendar day, or the
        // count would start again.
        for (var i = 0; i < 10; i++)
        {
            (await server.Call(player, "watch_ads")).AssertOk();
            (await server.Call(player, "ads_finished")).AssertOk();
            server.Time.Advance(TimeSpan.FromMinutes(10));
        }
        (await server.Call(player, "watch_ads")).AssertError("NO_MORE_ADS");
        var tomorrow = server.Services.Clock.Now.Date.AddDays(1);
        Assert.Equal(Wire(tomorrow), (await server.Call(player, "get_cinema")).GetProperty("next_cinema_ad").GetString());
        // Ten finished adverts at 100 dollars each.
        Assert.Equal(1_000, server.Dollars(player));

        // Moves the clock exactly to midnight, the time "get_cinema" announced, at which an advert
        // must be allowed again.
        server.Time.Advance(tomorrow - server.Services.Clock.Now);
        (await server.Call(player, "watch_ads")).AssertOk();
    }

    /// <summary>
    /// Compares the number of stages with the loaded content, then checks the first stage field by
    /// field to pin the names and number types the game reads.
    /// </summary>
    [StoreFact]
    public async Task The_sign_in_hands_the_game_the_tutorial_s_stages()
    {
        await using var server = await TestServer.StartAsync(store);
        var stages = (await server.Call("guest", ("device_id", "newcomer"))).GetProperty("tutorial").EnumerateArray().ToList();
        Assert.Equal(server.Services.Content.Tutorial.Count, stages.Count);
        var first = stages[0];
        Assert.Equal("Map_CitiesManager_Chicago", first.GetProperty("tag").GetString());
        Assert.Equal((1, 1, 1, 1, 1, -1f), (first.GetProperty("direction").GetInt32(), first.GetProperty("from_level").GetInt32(),
            first.GetProperty("to_level").GetInt32(), first.GetProperty("stage").GetInt32(), first.GetProperty("active").GetInt32(),
            first.GetProperty("timer").GetSingle()));
    }
}

public sealed class ProgressionTestsOnSqlite(SqliteStore store) : ProgressionTests(store), IClassFixture<SqliteStore>;

/// <summary>
/// xUnit creates one store for the class and passes it to each test's instance; the inherited tests
/// then start their own servers on it.
/// </summary>
public sealed class ProgressionTestsOnPostgres(PostgresStore store) : ProgressionTests(store), IClassFixture<PostgresStore>;
