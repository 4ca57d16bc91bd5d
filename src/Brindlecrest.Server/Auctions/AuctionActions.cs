using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Map;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Auctions;

/// <summary>Joining, following and bidding in auctions; revealing items; memes; a city's possible items.</summary>
public static class AuctionActions
{
    private const int MaxBid = 1_000_000;
    private const int MaxMemeId = 63;

    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.StartAuction, StartAuction),
        new(Actions.GetAuction, GetAuction),
        new(Actions.BidAuction, BidAuction),
        new(Actions.UnlockItemInAuction, UnlockItem),
        new(Actions.SetMeme, SetMeme),
        new(Actions.GetAllItemsInCity, ItemsInCity),
    ];

    private static async Task<ResultClass> StartAuction(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var city = content.City(c.Query.Int("city_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchCity);
        if (city.Type is not (CityType.Singleplayer or CityType.Multiplayer))
            throw new ApiException(ErrorCodes.NotAnAuctionCity);
        var user = c.Player;
        var level = content.LevelFor(user.Experience);
        return await services.Store.WriteAsync(async s =>
        {
            // One start at a time per player: two at once would open two auctions in one place.
            await s.LockRowsAsync("users", user.Id);
            if (!CityView.IsOpen(city, level, await CityView.BoughtCitiesAsync(s, user.Id)))
                throw new ApiException(ErrorCodes.CityLocked);
            var nowMs = services.Clock.NowMs;
            var now = nowMs / 1000;
            var running = (await AuctionBook.UnreportedAsync(s, services, user.Id, nowMs)).FirstOrDefault(a => a.Row.CityId == city.Id && !a.Ended);
            int auctionId;
            if (running is not null)
                auctionId = running.Row.Id;
            else if (city.Type == CityType.Singleplayer)
                auctionId = await AuctionBook.CreateSingleAsync(s, services, city, user.Id);
            else
                auctionId = await JoinLobbyAsync(s, services, city, user.Id, now);
            var state = (await AuctionState.LoadAsync(s, services, auctionId, nowMs))!;
            return (ResultClass)new AuctionResult { AuctionData = AuctionBook.ToData(state, services, user.Id, level, await AuctionBook.UnlocksAsync(s, auctionId, user.Id)) };
        }).ConfigureAwait(false);
    }

    /// <summary>Joins the city's open lobby, or opens one. The auction starts as soon as the table is full.</summary>
    private static async Task<int> JoinLobbyAsync(IStoreSession s, GameServices services, CityDef city, int userId, long now)
    {
        // Joins in one city follow one another, so a table never takes more players than it seats and two
        // players arriving together find the same lobby.
        await s.LockKeyAsync("lobby:" + city.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var needed = services.Content.Setting("MULTI_PLAYERS");
        var lobby = await s.SingleAsync($"""
            SELECT {AuctionRow.Columns} FROM auctions a
            WHERE a.city_id = @c AND a.multiplayer = 1 AND a.settled = 0 AND a.start_at = 0 AND a.lobby_deadline > @now
            ORDER BY a.id LIMIT 1
            """, AuctionRow.Read, ("@c", city.Id), ("@now", now));
        if (lobby is null)
            return await AuctionBook.CreateLobbyAsync(s, services, city, userId);
        await AuctionBook.JoinAsync(s, lobby.Id, userId, now);
        if (await s.ScalarAsync("SELECT COUNT(*) FROM auction_players WHERE auction_id = @a", ("@a", lobby.Id)) >= needed)
            await s.ExecuteAsync("UPDATE auctions SET start_at = @now WHERE id = @a", ("@now", now), ("@a", lobby.Id));
        return lobby.Id;
    }

    /// <summary>One round trip: the token, the auction's changing part and the player's unlocks go together.</summary>
    private static async Task<Reading> GetAuction(ApiContext c, IStoreSession s)
    {
        var auctionId = c.Query.Int("auction_id", 1, int.MaxValue);
        var services = c.Services;
        var queued = AuctionState.Queue(s, auctionId);
        var unlocks = AuctionBook.QueueUnlocks(s, auctionId, c.UserId);
        await s.SendAsync();
        var user = c.Player;
        var state = await OwnAsync(s, services, queued, user.Id, services.Clock.NowMs);
        return new AuctionResult { AuctionData = AuctionBook.ToData(state, services, user.Id, services.Content.LevelFor(user.Experience), [.. unlocks.Value]) };
    }

    private static async Task<ResultClass> BidAuction(ApiContext c)
    {
        var auctionId = c.Query.Int("auction_id", 1, int.MaxValue);
        var amount = c.Query.Int("bid", 1, MaxBid);
        var services = c.Services;
        var user = c.Player;
        return await services.Store.WriteAsync(async s =>
        {
            // Bids in one auction follow one another, and settling waits for them: the leader and the end read
            // here are still the leader and the end when the bid is added.
            await s.LockRowsAsync("auctions", auctionId);
            var queued = AuctionState.Queue(s, auctionId);
            var unlocks = AuctionBook.QueueUnlocks(s, auctionId, user.Id);
            await s.SendAsync();
            var nowMs = services.Clock.NowMs;
            var state = await OwnAsync(s, services, queued, user.Id, nowMs);
            if (state.IsLobby)
                throw new ApiException(ErrorCodes.AuctionNotStarted);
            if (state.Ended)
                throw new ApiException(ErrorCodes.AuctionEnded);
            // A bid from the leader would only raise the price they pay.
            if (state.Snapshot!.LeaderId == user.Id)
                throw new ApiException(ErrorCodes.AlreadyLeading);
            // The dollars are held from the moment of the bid, so bids in several auctions can never
            // add up to more than the player has; the held dollars come back if the bid loses.
            if (!await Wallet.TryChangeAsync(s, nowMs / 1000, user.Id, LedgerReasons.BidHold, dollars: -amount, refId: auctionId))
                throw new ApiException(ErrorCodes.NoDollars);
            var after = state.Bid(s, new HumanBid(user.Id, nowMs, amount));
            var pocket = await Wallet.LoadAsync(s, services.Content, user.Id);
            return (ResultClass)new AuctionResult
            {
                Pocket = pocket,
                AuctionData = AuctionBook.ToData(after, services, user.Id, pocket.Level, [.. unlocks.Value]),
            };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> UnlockItem(ApiContext c)
    {
        var itemId = c.Query.Int("item_id", 1, int.MaxValue);
        var auctionId = c.Query.Int("auction_id", 1, int.MaxValue);
        var services = c.Services;
        var user = c.Player;
        var price = services.Content.Setting("UNLOCK_ITEM_GOLD");
        return await services.Store.WriteAsync(async s =>
        {
            var state = await LoadOwnAsync(s, services, auctionId, user.Id, services.Clock.NowMs);
            if (state.Items.All(i => i.ItemId != itemId))
                throw new ApiException(ErrorCodes.ItemNotInAuction);
            if (state.Ended)
                throw new ApiException(ErrorCodes.AuctionEnded);
            // The key pays once: of two unlocks of one item, the second adds no row and costs nothing.
            var added = await s.ExecuteAsync("INSERT INTO auction_unlocks (auction_id, user_id, item_id) VALUES (@a, @u, @i) ON CONFLICT DO NOTHING",
                ("@a", auctionId), ("@u", user.Id), ("@i", itemId));
            if (added == 1 && !await Wallet.TryChangeAsync(s, services.Clock.NowSeconds, user.Id, LedgerReasons.UnlockItem, gold: -price, refId: auctionId))
                throw new ApiException(ErrorCodes.CantBuy);
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, services.Content, user.Id) };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> SetMeme(ApiContext c)
    {
        var memeId = c.Query.Int("meme_id", 0, MaxMemeId);
        var auctionId = c.Query.Int("auction_id", 1, int.MaxValue);
        var services = c.Services;
        var user = c.Player;
        return await services.Store.WriteAsync(async s =>
        {
            var state = await LoadOwnAsync(s, services, auctionId, user.Id, services.Clock.NowMs);
            if (state.Ended)
                throw new ApiException(ErrorCodes.AuctionEnded);
            // Goes with the commit.
            s.QueueChange("UPDATE auction_players SET meme_id = @m, meme_until = @until WHERE auction_id = @a AND user_id = @u",
                ("@m", memeId), ("@until", services.Clock.NowSeconds + services.Content.Setting("MEME_SECONDS")), ("@a", auctionId), ("@u", user.Id));
            return new ResultClass();
        }).ConfigureAwait(false);
    }

    private static Task<ResultClass> ItemsInCity(ApiContext c)
    {
        var city = c.Services.Content.City(c.Query.Int("city_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchCity);
        var items = city.Items.Select(id => AuctionBook.ItemView(c.Services.Content.Item(id)!)).ToList();
        return Task.FromResult<ResultClass>(new ItemResult { Items = items });
    }

    private static async Task<AuctionState> LoadOwnAsync(IStoreSession s, GameServices services, int auctionId, int userId, long nowMs)
    {
        var queued = AuctionState.Queue(s, auctionId);
        await s.SendAsync();
        return await OwnAsync(s, services, queued, userId, nowMs);
    }

    private static async Task<AuctionState> OwnAsync(IStoreSession s, GameServices services, QueuedAuctions queued, int userId, long nowMs)
    {
        var state = await AuctionState.OneAsync(s, services, queued, nowMs) ?? throw new ApiException(ErrorCodes.NoSuchAuction);
        if (!state.HasPlayer(userId))
            throw new ApiException(ErrorCodes.NotInAuction);
        return state;
    }
}
