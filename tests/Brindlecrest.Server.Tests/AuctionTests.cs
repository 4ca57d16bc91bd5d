/*
 * Plays auctions through the server's calls and checks the replies against the money, bids and
 * ledger in the database. Each test starts its own server with a fixed seed and moves its clock by
 * hand, so an auction runs its course without waiting. Join signs in a guest, grants dollars and
 * enters an auction; Bid and Bids then act on it and read it, and check_winner settles it after
 * the end. The sealed classes at the bottom run everything on SQLite and on PostgreSQL.
 */
using System.Text.Json;
using Brindlecrest.Protocol;
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Tests;

public abstract class AuctionTests(StoreFixture store) : IAsyncLifetime
{
    /// <summary>
    /// Longer than the 160 seconds that cover the longest auction with its longest extension, so
    /// one step of this size ends whatever is running.
    /// </summary>
    private static readonly TimeSpan PastAnyEnd = TimeSpan.FromSeconds(200);
    private TestServer _server = null!;

    /// <summary>
    /// xUnit creates a new instance for each test and awaits this first, so the server field is set
    /// before a test body runs. The fixed seed keeps garages and bidders the same from run to run.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(store, seed: 42);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Signing in with a known device name returns the same player, so a second Join under that
    /// name continues with that player and adds the dollars to their balance. It asserts success,
    /// so a caller always gets an auction.
    /// </summary>
    private async Task<(Player Player, int AuctionId, JsonElement Data)> Join(string device, int dollars, int cityId = 1)
    {
        var player = await _server.Guest(device);
        await _server.Grant(player, dollars);
        var reply = await _server.Call(player, "start_auction", ("city_id", cityId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        reply.AssertOk();
        var data = reply.GetProperty("auctionData");
        return (player, data.GetProperty("auction").GetProperty("id").GetInt32(), data);
    }

    // A player past their first auction, which gentler computer bidders teach: the second one has the usual bidders.
    private async Task<(Player Player, int AuctionId, JsonElement Data)> JoinAsRegular(string device, int dollars)
    {
        // The first auction is joined without money and left to end. Only then does start_auction
        // open a new one instead of returning the running one, and the balance in the second is
        // exactly the dollars asked for.
        await Join(device, 0);
        _server.Time.Advance(PastAnyEnd);
        return await Join(device, dollars);
    }

    /// <summary>
    /// The amount is added to what the player has already bid; it is not the new total. Bids of 10
    /// and then 5 make 15.
    /// </summary>
    private Task<JsonElement> Bid(Player player, int auctionId, int amount) =>
        _server.Call(player, "bid_auction", ("auction_id", auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("bid", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Read from the table, so dollars tied up in a running bid are already gone from it.
    /// </summary>
    private Task<long> Dollars(Player p) => _server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", p.Id));

    /// <summary>
    /// Every change of the balance should have a ledger row, so this sum is compared with the
    /// balance to find money that moved unrecorded. COALESCE gives 0 for a player without rows.
    /// </summary>
    private Task<long> LedgerDollars(Player p) => _server.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u", ("@u", p.Id));

    [StoreFact]
    public async Task Goods_seen_by_a_write_that_rolls_back_are_not_kept_for_the_next_auction_under_its_id()
    {
        var (player, _, _) = await Join("goods", 0);
        var services = _server.Services;
        var goods = services.Content.City(1)!.Items;
        var nowMs = services.Clock.NowMs;
        // Writes an auction with a single known item directly, as start_auction would choose its
        // own goods. It works in the caller's session, so the rows disappear if that write rolls
        // back.
        async Task<int> Create(IStoreSession s, int item)
        {
            var id = (int)await s.InsertAsync("""
                INSERT INTO auctions (city_id, multiplayer, seed, created_at, start_at, duration, lobby_deadline, run_standings)
                VALUES (1, 0, 7, 0, 1, 60, 0, '')
                """);
            await s.ExecuteAsync("INSERT INTO auction_items (auction_id, slot, item_id, dollars) VALUES (@a, 0, @i, 5)", ("@a", id), ("@i", item));
            await AuctionBook.JoinAsync(s, id, player.Id, 0);
            return id;
        }

        // Refused after reading its new auction: the auction is gone, and a store may give its id to the next one.
        await Assert.ThrowsAsync<ApiException>(() => services.Store.WriteAsync<int>(async s =>
        {
            var id = await Create(s, goods[0]);
            // This read is the point of the test: it sees goods that are not committed yet, and
            // whatever it remembers under this id must not outlive the rollback.
            Assert.Equal(goods[0], (await AuctionState.LoadAsync(s, services, id, nowMs))!.Items.Single().ItemId);
            throw new ApiException("REFUSED");
        }));
        // A different item is used, so goods remembered from the refused auction would show up as
        // the wrong item below, should the id be given out again.
        var next = await services.Store.WriteAsync(s => Create(s, goods[1]));

        var seen = await services.Store.ReadAsync(s => AuctionState.LoadAsync(s, services, next, nowMs));
        Assert.Equal(goods[1], seen!.Items.Single().ItemId);
    }

    [StoreFact]
    public async Task A_new_auction_has_a_garage_and_computer_bidders_and_joining_again_returns_it()
    {
        var (player, auctionId, data) = await Join("p", 0);
        Assert.InRange(data.GetProperty("items").GetArrayLength(), 6, 10);
        // Negative ids mark the computer bidders among the users.
        var bots = data.GetProperty("users").EnumerateArray().Where(u => u.GetProperty("id").GetInt32() < 0).ToList();
        Assert.InRange(bots.Count, 2, 5);
        Assert.All(bots, b => Assert.InRange(b.GetProperty("id").GetInt32(), -10, -1));
        var auction = data.GetProperty("auction");
        // The clock stands still between the start and the reply, so the end minus the server time
        // is the whole length of the auction.
        var length = DateTime.Parse(auction.GetProperty("end_date").GetString()!, System.Globalization.CultureInfo.InvariantCulture)
            - DateTime.Parse(auction.GetProperty("server_time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(length.TotalSeconds, 60, 120);

        // A player has one running auction: asking for its city again returns it, while asking for
        // another city is refused.
        var again = await _server.Call(player, "start_auction", ("city_id", "1"));
        Assert.Equal(auctionId, again.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32());
        (await _server.Call(player, "start_auction", ("city_id", "2"))).AssertError("CITY_LOCKED");

        // An auction's id alone does not open it; a player who has not joined is turned away.
        var stranger = await _server.Guest("stranger");
        (await _server.Call(stranger, "get_auction", ("auction_id", auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture)))).AssertError("NOT_IN_AUCTION");
    }

    [StoreFact]
    public async Task A_won_and_a_lost_auction_are_each_reported_once_with_the_money_settled()
    {
        // A bid of 50,000 is far beyond what the computer bidders will pay, and the loser's bid of
        // 1 is sure to be passed, so both outcomes are settled in advance.
        var (winner, wonId, _) = await Join("winner", 100_000);
        (await Bid(winner, wonId, 50_000)).AssertOk();
        var (loser, lostId, _) = await Join("loser", 1_000);
        (await Bid(loser, lostId, 1)).AssertOk();
        // A bid is taken from the balance at once, not at the end: 1,000 - 1 = 999.
        Assert.Equal(999, await Dollars(loser));

        // Before the end the call succeeds but names no auction, and it must not use up the one
        // report that is due later.
        var early = await _server.Call(winner, "check_winner");
        Assert.False(early.TryGetProperty("auction", out _));
        Assert.False(early.GetProperty("warehouseFull").GetBoolean());

        _server.Time.Advance(PastAnyEnd);
        var won = await _server.Call(winner, "check_winner");
        won.AssertOk();
        Assert.Equal(winner.Id, won.GetProperty("auction").GetProperty("winner_user_id").GetInt32());
        Assert.Equal(50_000, won.GetProperty("my_bids").GetInt32());
        Assert.Equal(1, won.GetProperty("car").GetProperty("car_id").GetInt32());
        Assert.Equal(5, won.GetProperty("max_capacity").GetInt32());
        Assert.Equal(0, won.GetProperty("capacity").GetInt32());
        Assert.InRange(won.GetProperty("items").GetArrayLength(), 6, 10);
        // Items that were hidden during the auction show their value once it is won.
        Assert.All(won.GetProperty("items").EnumerateArray(), i => Assert.True(i.GetProperty("dollars").GetInt32() > 0));
        // 100,000 - 50,000: the winning bid was paid when it was made, so settling charges nothing
        // more.
        Assert.Equal(50_000, won.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        Assert.False((await _server.Call(winner, "check_winner")).TryGetProperty("auction", out _));

        var lost = await _server.Call(loser, "check_winner");
        // A negative winner is a computer bidder.
        Assert.True(lost.GetProperty("auction").GetProperty("winner_user_id").GetInt32() < 0);
        Assert.Equal(lostId, lost.GetProperty("auction").GetProperty("id").GetInt32());
        Assert.False(lost.TryGetProperty("car", out _));
        // The bid of 1 came back when the loss was settled.
        Assert.Equal(1_000, await Dollars(loser));
        Assert.False((await _server.Call(loser, "check_winner")).TryGetProperty("auction", out _));
        // Only a win waits for packing: a sign-in does not bring a lost auction back.
        Assert.False((await _server.Call(await _server.Guest("loser"), "check_winner")).TryGetProperty("auction", out _));

        // Winning, losing and refunding must leave no difference between the balance and the
        // ledger.
        foreach (var p in new[] { winner, loser })
            Assert.Equal(await Dollars(p), await LedgerDollars(p));
        var stats = (await _server.Call(winner, "get_statistics")).GetProperty("stats");
        Assert.Equal(1, stats.GetProperty("auctionWon").GetInt32());
        Assert.Equal(50_000, stats.GetProperty("dollarsSpent").GetInt32());
        Assert.True(await _server.Scalar("SELECT experience FROM users WHERE id = @u", ("@u", winner.Id)) > 0);
        // Kept as running totals, the statistics say what the players' histories add up to: a refunded bid is no spending.
        foreach (var (p, wins) in new[] { (winner, 1), (await _server.Guest("loser"), 0) })
        {
            var kept = (await _server.Call(p, "get_statistics")).GetProperty("stats");
            // Played, won and lost: (1, 1, 0) for the winner and (1, 0, 1) for the loser.
            Assert.Equal((1, wins, 1 - wins), (kept.GetProperty("auctionPlayed").GetInt32(), kept.GetProperty("auctionWon").GetInt32(), kept.GetProperty("auctionLost").GetInt32()));
            // A refund is a positive ledger row but no income, so it is left out here and counted
            // against spending in the next query.
            Assert.Equal(await _server.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u AND dollars > 0 AND reason <> 'bid_refund'", ("@u", p.Id)),
                kept.GetProperty("totalIncome").GetInt32());
            // For the loser the bid of -1 counts as 1 and its refund of +1 as -1, which makes 0
            // spent.
            Assert.Equal(await _server.Scalar("SELECT COALESCE(SUM(-dollars), 0) FROM ledger WHERE user_id = @u AND (dollars < 0 OR reason = 'bid_refund')", ("@u", p.Id)),
                kept.GetProperty("dollarsSpent").GetInt32());
        }
        Assert.Equal(0, (await _server.Call(await _server.Guest("loser"), "get_statistics")).GetProperty("stats").GetProperty("dollarsSpent").GetInt32());
    }

    /// <summary>
    /// In the result, "total" is the highest sum bid by any one bidder, not the sum over all of
    /// them, and "my_bids" is the player's own sum. The difference is how far the player is behind.
    /// </summary>
    private async Task<JsonElement> Bids(Player player, int auctionId) =>
        (await _server.Call(player, "get_auction", ("auction_id", auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            .GetProperty("auctionData").GetProperty("bids");

    [StoreFact]
    public async Task Concurrent_bids_beyond_the_funds_succeed_exactly_as_far_as_the_money_goes()
    {
        var (player, auctionId, _) = await JoinAsRegular("rich-then-poor", 20);
        // The computer bidders are past all the player has, so none of the player's bids takes the lead.
        _server.Time.Advance(TimeSpan.FromSeconds(25));
        // More than 20 means that even the whole balance cannot take the lead. Otherwise some bids
        // would be refused with ALREADY_LEADING and the count below would no longer depend on
        // money alone.
        Assert.True((await Bids(player, auctionId)).GetProperty("total").GetInt32() > 20);
        // All 25 bids are sent together. With 20 dollars at 5 each, exactly four can be paid;
        // checking the balance separately from taking the money would let more through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 25).Select(_ => Bid(player, auctionId, 5)));
        Assert.Equal(4, replies.Count(r => r.Result() == "OK"));
        Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("NO_DOLLARS"));
        Assert.Equal(0, await Dollars(player));
        Assert.Equal(0, await LedgerDollars(player));
        // The stored bids add up to exactly the money taken: none was recorded without payment,
        // and none paid without a record.
        Assert.Equal(20, await _server.Scalar("SELECT SUM(amount) FROM bids WHERE user_id = @u", ("@u", player.Id)));
        Assert.Equal(20, (await Bids(player, auctionId)).GetProperty("my_bids").GetInt32());
    }

    [StoreFact]
    public async Task The_leader_cannot_raise_their_own_bid_until_someone_overtakes_them()
    {
        var (player, auctionId, _) = await JoinAsRegular("leader", 1_000);
        (await Bid(player, auctionId, 10)).AssertOk();
        // The player already leads with 10, so all five must be refused even when they arrive
        // together, and none may take money: the balance stays at 1,000 - 10 = 990.
        var racing = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Bid(player, auctionId, 10)));
        Assert.All(racing, r => r.AssertError("ALREADY_LEADING"));
        Assert.Equal(990, await Dollars(player));
        Assert.Equal(1, await _server.Scalar("SELECT COUNT(*) FROM bids WHERE user_id = @u", ("@u", player.Id)));
        Assert.Equal(await Dollars(player), await LedgerDollars(player));

        // Once overtaken, the player may bid again. Adding 5 to the gap puts them 5 ahead, so the
        // following bid is refused once more.
        var behind = await UntilOvertaken(player, auctionId);
        (await Bid(player, auctionId, behind + 5)).AssertOk();
        (await Bid(player, auctionId, 5)).AssertError("ALREADY_LEADING");
        Assert.Equal(990 - behind - 5, await Dollars(player));
    }

    // Lets the clock run until a computer bidder leads; how far the player is behind then.
    private async Task<int> UntilOvertaken(Player player, int auctionId)
    {
        // A total no higher than the player's own sum counts as not yet overtaken, so a positive
        // number is returned. The limit of 60 steps turns a silent auction into a failure instead
        // of an endless loop.
        var bids = await Bids(player, auctionId);
        for (var second = 0; bids.GetProperty("total").GetInt32() <= bids.GetProperty("my_bids").GetInt32(); second++)
        {
            Assert.True(second < 60, "no computer bidder overtook the player");
            _server.Time.Advance(TimeSpan.FromSeconds(1));
            bids = await Bids(player, auctionId);
        }
        return bids.GetProperty("total").GetInt32() - bids.GetProperty("my_bids").GetInt32();
    }

    // What a car of the first kind carries at the least: the garage's cheapest goods, as many as it takes.
    private Task<long> CheapestLoad(int auctionId) => _server.Scalar(
        "SELECT SUM(dollars) FROM (SELECT dollars FROM auction_items WHERE auction_id = @a ORDER BY dollars LIMIT 5) AS cheapest", ("@a", auctionId));

    [StoreFact]
    public async Task A_newcomer_who_bids_whenever_outbid_wins_the_first_auction_for_less_than_any_car_load_and_only_the_first()
    {
        var (player, auctionId, _) = await Join("newcomer", 1_000);
        // Counts accepted bids only. Refusals, such as those while the player leads, are expected
        // in the loop and ignored.
        var taps = 0;
        // Past the longest auction with its longest extension, one look a second, a bid whenever behind.
        for (var second = 0; second < 160; second++)
        {
            var bids = await Bids(player, auctionId);
            // Read afresh every second, because the step for the next bid depends on the highest
            // bid at that moment.
            int total = bids.GetProperty("total").GetInt32(), mine = bids.GetProperty("my_bids").GetInt32();
            // Level with the highest bid, the one who got there first leads; the server refuses a bid from the leader.
            if (mine <= total && (await Bid(player, auctionId, BidStep.For(total))).Result() == "OK")
                taps++;
            _server.Time.Advance(TimeSpan.FromSeconds(1));
        }
        _server.Time.Advance(PastAnyEnd);
        var won = await _server.Call(player, "check_winner");
        Assert.Equal(player.Id, won.GetProperty("auction").GetProperty("winner_user_id").GetInt32());
        // With a single accepted bid the player would have won without ever being outbid.
        Assert.True(taps > 1, "the computer bidders never outbid the newcomer: nothing was taught");
        // Stricter than the name of the test: the price may be at most half of the cheapest load,
        // so even the poorest choice of goods earns a profit.
        Assert.InRange(won.GetProperty("my_bids").GetInt32(), 1, await CheapestLoad(auctionId) / 2);
        // The five slots the tutorial ticks hold a cashing's worth, so the lesson can end at the shop.
        Assert.True(await _server.Scalar("SELECT SUM(dollars) FROM (SELECT dollars FROM auction_items WHERE auction_id = @a ORDER BY slot LIMIT 5) AS ticked",
            ("@a", auctionId)) >= 100);

        // The next garage is fought for as usual: the bidders go past what the newcomer's first ones would.
        var (again, nextId, _) = await Join("newcomer", 0);
        _server.Time.Advance(PastAnyEnd);
        var next = await Bids(again, nextId);
        // The cheapest load times the newcomer share is the mark that the gentler bidders stay
        // under; going beyond it shows that the usual ones are back.
        Assert.True(next.GetProperty("total").GetInt32() > await CheapestLoad(nextId) * AuctionState.NewcomerValuationShare,
            $"the second auction ended at {next.GetProperty("total")}");
    }

    [StoreFact]
    public async Task An_auction_bid_in_before_standings_were_kept_replays_its_bids_and_keeps_one_from_its_next_bid()
    {
        var (player, auctionId, _) = await JoinAsRegular("old", 1_000);
        var id = auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (await Bid(player, auctionId, 30)).AssertOk();
        _server.Time.Advance(TimeSpan.FromSeconds(5));
        // The whole auction as text, taken as the reference. The clock is not moved before it is
        // read again, so even the times in it must match.
        var kept = (await _server.Call(player, "get_auction", ("auction_id", id))).GetProperty("auctionData").ToString();
        // The column may be NULL, which GetString cannot read, so both NULL and an empty text come
        // back as empty, meaning no standing is kept.
        Task<string?> Standing() => _server.Services.Store.ReadAsync(s => s.SingleAsync("SELECT COALESCE(run_standings, '') FROM auctions WHERE id = @a",
            r => r.GetString(0), ("@a", auctionId)));
        Assert.False(string.IsNullOrEmpty(await Standing()));

        // As the upgrade leaves an auction bid in before: no standing, only its bids.
        await _server.Services.Store.WriteAsync(s => s.ExecuteAsync(
            "UPDATE auctions SET run_standings = NULL, run_tick = 1, run_end_ms = 0, run_highest = 0, run_leader = 0 WHERE id = @a", ("@a", auctionId)));
        // With the standing gone the server has to work the auction out from its stored bids, and
        // the player must not see any difference.
        Assert.Equal(kept, (await _server.Call(player, "get_auction", ("auction_id", id))).GetProperty("auctionData").ToString());

        var behind = await UntilOvertaken(player, auctionId);
        (await Bid(player, auctionId, behind + 5)).AssertOk();
        // Reading alone is not what is tested here: the next accepted bid has to write a standing
        // again, built on the replayed bids.
        Assert.False(string.IsNullOrEmpty(await Standing()));
        // The first 30 must be carried into the new standing along with the later bid.
        Assert.Equal(30 + behind + 5, (await Bids(player, auctionId)).GetProperty("my_bids").GetInt32());
    }

    [StoreFact]
    public async Task Bids_are_refused_after_the_end()
    {
        var (player, auctionId, _) = await Join("late", 100);
        _server.Time.Advance(PastAnyEnd);
        (await Bid(player, auctionId, 10)).AssertError("AUCTION_ENDED");
        // The refusal comes before any money is taken.
        Assert.Equal(100, await Dollars(player));
    }

    [StoreFact]
    public async Task Revealing_a_hidden_item_costs_gold_once_and_shows_its_value()
    {
        var (player, auctionId, data) = await Join("peek", 0);
        var id = auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The fourth item is one of those that start out hidden, which the reply shows as a value
        // of 0.
        var hidden = data.GetProperty("items")[3];
        Assert.Equal(0, hidden.GetProperty("dollars").GetInt32());
        var itemId = hidden.GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
        (await _server.Call(player, "unlock_item_in_auction", ("item_id", itemId), ("auction_id", id))).AssertError("CANT_BUY");
        // With 3 gold and a price of 2, one gold remains. That would not pay for a second reveal,
        // so the repeated call below succeeds only if an item already revealed is free.
        await _server.Grant(player, 0, gold: 3);
        Assert.Equal(1, (await _server.Call(player, "unlock_item_in_auction", ("item_id", itemId), ("auction_id", id))).GetProperty("Pocket").GetProperty("gold").GetInt32());
        Assert.Equal(1, (await _server.Call(player, "unlock_item_in_auction", ("item_id", itemId), ("auction_id", id))).GetProperty("Pocket").GetProperty("gold").GetInt32());
        (await _server.Call(player, "unlock_item_in_auction", ("item_id", "99999"), ("auction_id", id))).AssertError("ITEM_NOT_IN_AUCTION");

        // The same position as before, now marked as unlocked and with its real value.
        var item = (await _server.Call(player, "get_auction", ("auction_id", id))).GetProperty("auctionData").GetProperty("items")[3];
        Assert.Equal(1, item.GetProperty("unlocked").GetInt32());
        Assert.True(item.GetProperty("dollars").GetInt32() > 0);
    }

    [StoreFact]
    public async Task A_meme_shows_to_the_bidders_for_a_few_seconds()
    {
        var (player, auctionId, _) = await Join("meme", 0);
        var id = auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (await _server.Call(player, "set_meme", ("meme_id", "2"), ("auction_id", id))).AssertOk();
        // Picks the player's own entry, since the users also include the computer bidders.
        JsonElement Me(JsonElement reply) => reply.GetProperty("auctionData").GetProperty("users").EnumerateArray().First(u => u.GetProperty("id").GetInt32() == player.Id);
        Assert.Equal(2, Me(await _server.Call(player, "get_auction", ("auction_id", id))).GetProperty("meme_id").GetInt32());
        // Six seconds are enough for the meme to expire; -1 stands for none.
        _server.Time.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(-1, Me(await _server.Call(player, "get_auction", ("auction_id", id))).GetProperty("meme_id").GetInt32());
    }

    [StoreFact]
    public async Task A_city_lists_its_whole_pool()
    {
        var player = await _server.Guest("list");
        var items = (await _server.Call(player, "get_all_items_in_city", ("city_id", "1"))).GetProperty("items");
        // Compared with the content the server has loaded, so the test still holds when goods are
        // added to the city.
        Assert.Equal(_server.Services.Content.City(1)!.Items.Count, items.GetArrayLength());
    }
}

/// <summary>
/// The store arrives as a class fixture, shared by the tests of this class, while each test still
/// starts its own server on it.
/// </summary>
public sealed class AuctionTestsOnSqlite(SqliteStore store) : AuctionTests(store), IClassFixture<SqliteStore>;

public sealed class AuctionTestsOnPostgres(PostgresStore store) : AuctionTests(store), IClassFixture<PostgresStore>;
