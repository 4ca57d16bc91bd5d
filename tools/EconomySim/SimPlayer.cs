using Brindlecrest.Server.Protocol;

namespace Brindlecrest.EconomySim;

/// <summary>One play session: when it starts and how long the player stays.</summary>
public sealed record Session(DateTimeOffset Start, TimeSpan Length)
{
    public DateTimeOffset End => Start + Length;
}

/// <summary>
/// A computer player that plays as a person would, through the protocol alone: signs in for each session, plays one
/// auction after another (joins, watches, bids in the last seconds up to what the garage is worth to it), packs what
/// its car carries, and between auctions takes its prizes, watches an advert, cashes and buys as its strategy says.
/// </summary>
public sealed class SimPlayer
{
    private static readonly TimeSpan BidWindow = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan AdvertLength = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ThinkTime = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan IdleWait = TimeSpan.FromMinutes(2);

    // A garage holds 6 to 10 goods; a player plans with the middle.
    private const int TypicalGarage = 8;

    // Achievements are looked at after every few auctions, and at each sign-in.
    private const int AchievementsEvery = 5;

    private readonly Scheduler _time;
    private readonly GameClient _client;
    private readonly IReadOnlyList<Session> _sessions;
    private readonly string _deviceId;
    private readonly bool _takesStartBonus;
    private readonly TimeSpan _phase;
    private readonly DateTimeOffset _firstDay;
    private readonly Dictionary<int, CityPool> _pools = [];
    private readonly HashSet<int> _reported = [];
    private readonly Dictionary<string, int> _settings = [];
    private HashSet<int> _neededPieces = [];
    private List<City> _cities = [];
    private List<Car>? _cars;
    private List<ShopUpgrade>? _upgrades;
    private int _userId;
    private int _carId;
    private int _carLoad;
    private bool _warehouseFull;
    private bool _allSpaceBought;
    private int _prizedLevel = 1;
    private DateTimeOffset _nextDaily;
    private DateTimeOffset _nextAdvert;
    private DateTimeOffset _nextCash;
    private DateTimeOffset _nextMuseum;
    private DateTimeOffset _nextShopping;
    private int _auctionsSinceAchievements;
    private TimeSpan _playedBefore;
    private DateTimeOffset? _sessionStart;

    public SimPlayer(string name, Strategy strategy, Scheduler time, GameClient client, IReadOnlyList<Session> sessions, bool takesStartBonus, TimeSpan phase)
    {
        _time = time;
        _client = client;
        _sessions = sessions;
        _deviceId = "economy-" + name;
        _takesStartBonus = takesStartBonus;
        _phase = phase;
        _firstDay = sessions[0].Start;
        Record = new PlayerRecord(name, strategy);
    }

    public PlayerRecord Record { get; }

    private Strategy Strategy => Record.Strategy;

    private DateTimeOffset Now => _time.Now;

    private TimeSpan Played => _playedBefore + (_sessionStart is { } start ? Now - start : TimeSpan.Zero);

    public async Task PlayAsync()
    {
        foreach (var session in _sessions)
        {
            await Until(session.Start);
            await SignInAsync();
            _sessionStart = Now;
            TakeSample();
            while (Now + TimeSpan.FromMinutes(2) < session.End)
            {
                await BetweenAuctionsAsync();
                if (await ChooseCityAsync() is { } city)
                    await PlayAuctionAsync(city);
                else
                    await _time.Wait(IdleWait);
                TakeSample();
            }
            await BetweenAuctionsAsync();
            _playedBefore = Played;
            _sessionStart = null;
            TakeSample();
        }
        foreach (var silo in new[] { 0, 1 })
            Record.StockAtEnd += ((await _client.CallAsync<WarehouseResult>(Actions.GetWarehouse, ("locked", silo))).Items ?? []).Sum(i => i.Dollars);
        Record.Requests = _client.Requests;
    }

    /// <summary>Wakes at a whole second plus the player's own fraction, so no two players are ever due at once.</summary>
    private Task Until(DateTimeOffset at) =>
        _time.Until(new DateTimeOffset((at.UtcTicks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero) + _phase);

    private void TakeSample() =>
        Record.Samples.Add(new Sample((Now - _firstDay).TotalHours, Played.TotalHours, _client.Pocket.Dollars, _client.Pocket.Gold, _client.Pocket.Level));

    private static DateTimeOffset At(DateTime wire) => new(DateTime.SpecifyKind(wire, DateTimeKind.Utc));

    private async Task SignInAsync()
    {
        var reply = await _client.GuestAsync(_deviceId);
        var user = reply.UserData!;
        _userId = user.UserId;
        _carId = user.CarId;
        _carLoad = user.VehicleLoadCapacity;
        _nextDaily = At(user.NextDailyReward);
        _cities = reply.Cities ?? [];
        foreach (var setting in reply.Settings ?? [])
            _settings[setting.Name] = setting.Value;
        if (_takesStartBonus && Record.Samples.Count == 0)
        {
            var before = _client.Pocket.Dollars;
            if ((await _client.CallAsync(Actions.ReceiveStartBonus)).Ok())
                Record.Income[Source.StartBonus] += _client.Pocket.Dollars - before;
        }
        _auctionsSinceAchievements = AchievementsEvery;
    }

    private async Task BetweenAuctionsAsync()
    {
        await CheckWinnerAsync();
        await TakeDailyPrizeAsync();
        await TakeLevelPrizeAsync();
        await ClaimAchievementsAsync();
        if (Strategy.Collects)
            await WorkOnCollectionsAsync();
        await CashAsync();
        await ShopAsync();
        await WatchAdvertAsync();
    }

    // ---- auctions ----

    /// <summary>What a city's garages hold: its goods with their values and how often each turns up.</summary>
    private sealed record CityPool(City City, double MeanItem);

    private async Task<CityPool> PoolAsync(City city)
    {
        if (_pools.TryGetValue(city.Id, out var pool))
            return pool;
        var items = (await _client.CallAsync<ItemResult>(Actions.GetAllItemsInCity, ("city_id", city.Id))).Items ?? [];
        var weight = items.Sum(i => (double)i.FrequencyAppearance);
        pool = new CityPool(city, weight > 0 ? items.Sum(i => (double)i.Dollars * i.FrequencyAppearance) / weight : 0);
        _pools[city.Id] = pool;
        return pool;
    }

    /// <summary>The share of a garage's worth its best goods make up, when the car takes only some of them.</summary>
    private static double CarriedShare(int load, int goods) => goods <= load ? 1 : Math.Pow((double)load / goods, 0.6);

    /// <summary>The most this player pays for a garage of this worth (its seen goods plus the unseen at the city's mean).</summary>
    private double Limit(double worth, int goods, double neededBonus)
    {
        var basis = Strategy.OnWholeGarage ? worth : worth * CarriedShare(_carLoad, goods) + neededBonus;
        return Strategy.BidShare * basis;
    }

    /// <summary>The richest garage the player may stake on, else the cheapest it can still bid in; none while the warehouse is full.</summary>
    private async Task<CityPool?> ChooseCityAsync()
    {
        if (_warehouseFull)
            return null;
        var dollars = _client.Pocket.Dollars;
        var options = new List<(CityPool Pool, double Limit)>();
        foreach (var city in _cities.Where(c => c.Unlocked == 1 && c.Type is (int)CityType.Singleplayer or (int)CityType.Multiplayer))
        {
            var pool = await PoolAsync(city);
            options.Add((pool, Limit(pool.MeanItem * TypicalGarage, TypicalGarage, 0)));
        }
        if (options.Count == 0)
            return null;
        var staked = options.Where(o => o.Limit <= dollars * Strategy.Stake).ToList();
        if (staked.Count > 0)
            return staked.MaxBy(o => o.Limit).Pool;
        var cheapest = options.MinBy(o => o.Limit);
        return cheapest.Limit * 0.4 <= dollars ? cheapest.Pool : null;
    }

    private async Task PlayAuctionAsync(CityPool pool)
    {
        await _time.Wait(ThinkTime);
        var started = await _client.CallAsync<AuctionResult>(Actions.StartAuction, ("city_id", pool.City.Id));
        if (!started.Ok())
            return;
        var data = started.AuctionData!;
        var auctionId = data.Auction.Id;
        Record.AuctionsPlayed++;
        while (true)
        {
            var end = At(data.Auction.EndDate);
            if (data.Auction.StartDate == DateTime.MinValue)
                await Until(end);
            else if (Now >= end)
                break;
            else if (end - Now > BidWindow)
                await Until(end - BidWindow);
            else
            {
                if (await BidAsync(data, pool) is { } afterBid)
                    data = afterBid;
                await _time.Wait(TimeSpan.FromSeconds(1));
            }
            data = (await _client.CallAsync<AuctionResult>(Actions.GetAuction, ("auction_id", auctionId))).AuctionData!;
        }
        await CheckWinnerAsync();
        _auctionsSinceAchievements++;
    }

    /// <summary>Raises to the lead by one step while that stays within the player's limit and dollars.</summary>
    private async Task<AuctionData?> BidAsync(AuctionData data, CityPool pool)
    {
        var total = data.Bids.Total;
        var mine = data.Bids.MyBids;
        if (mine == total && total > 0)
            return null;
        // A good's value shows only in the slots the player's level reveals; the others count at the city's mean.
        var seen = data.Items.Where(i => i.Dollars > 0).ToList();
        var worth = seen.Sum(i => i.Dollars) + (data.Items.Count - seen.Count) * pool.MeanItem;
        var bonus = Strategy.Collects ? seen.Where(i => _neededPieces.Contains(i.Id)).Sum(i => i.Dollars) : 0;
        var target = total + BidStep.For(total);
        var amount = target - mine;
        if (target > Limit(worth, data.Items.Count, bonus) || amount > _client.Pocket.Dollars)
            return null;
        var reply = await _client.CallAsync<AuctionResult>(Actions.BidAuction, ("auction_id", data.Auction.Id), ("bid", amount));
        return reply.Ok() ? reply.AuctionData : null;
    }

    /// <summary>Takes every ended auction's report, once, and packs each win.</summary>
    private async Task CheckWinnerAsync()
    {
        while (true)
        {
            var reply = await _client.CallAsync<AuctionCartResult>(Actions.CheckWinner);
            // An empty list means the map has not changed since the last reply.
            _cities = reply.Cities is { Count: > 0 } cities ? cities : _cities;
            _warehouseFull = reply.WarehouseFull;
            if (reply.Auction is not { } auction)
                return;
            var won = auction.WinnerUserId == _userId && reply.Items is { Count: > 0 };
            if (_reported.Add(auction.Id) && won)
            {
                Record.AuctionsWon++;
                Record.Spent[Spending.Auctions] += reply.MyBids;
            }
            if (won)
                await PackAsync(reply);
        }
    }

    /// <summary>The most valuable goods the car and the warehouse take (a collector's missing pieces first); waits for the car when it is out.</summary>
    private async Task PackAsync(AuctionCartResult cart)
    {
        var wanted = cart.Items!
            .OrderByDescending(i => Strategy.Collects && _neededPieces.Contains(i.Id))
            .ThenByDescending(i => i.Dollars)
            .ToList();
        var silo = await _client.CallAsync<WarehouseResult>(Actions.GetWarehouse, ("locked", 0));
        var count = Math.Min(Math.Min(wanted.Count, cart.MaxCapacity), silo.MaxCapacity - silo.Capacity);
        if (count <= 0)
            return;
        var parameters = new List<(string, object)> { ("car_id", _carId), ("is_paid", 0) };
        parameters.AddRange(wanted.Take(count).Select((item, k) => ($"item[{k}]", (object)item.Id)));
        for (var tries = 0; tries < 12; tries++)
        {
            var reply = await _client.CallAsync(Actions.PackItems, [.. parameters]);
            if (reply.Ok())
            {
                Record.Spent[Spending.Gas] += cart.Car?.FuelConsumption ?? 0;
                return;
            }
            if (reply.Message != ErrorCodes.OverCarLoad)
                return;
            await _time.Wait(TimeSpan.FromSeconds(10));
        }
    }

    // ---- between auctions ----

    private async Task TakeDailyPrizeAsync()
    {
        if (Now < _nextDaily)
            return;
        var reply = await _client.CallAsync<DailyPrizeResult>(Actions.GetDailyReward);
        if (reply.Ok())
            Record.Income[Source.DailyPrize] += reply.Prize;
        _nextDaily = Now + TimeSpan.FromSeconds(_settings.GetValueOrDefault("DAILY_PRIZE_INTERVAL_SECONDS", 86_400));
    }

    /// <summary>Each new level's prize, in dollars where the level offers them.</summary>
    private async Task TakeLevelPrizeAsync()
    {
        if (_client.Pocket.Level <= _prizedLevel)
            return;
        _prizedLevel = _client.Pocket.Level;
        var offer = (await _client.CallAsync<PrizeResult>(Actions.GetPrize)).Prize;
        if (offer?.Prizes.OrderBy(p => p.Type == PrizeTypes.Dollars ? 0 : p.Type == PrizeTypes.Gold ? 1 : 2).FirstOrDefault() is not { } prize)
            return;
        if ((await _client.CallAsync(Actions.ReceivePrize, ("prize_id", prize.Id))).Ok() && prize.Type == PrizeTypes.Dollars)
            Record.Income[Source.LevelPrizes] += prize.Value;
    }

    private async Task ClaimAchievementsAsync()
    {
        if (_auctionsSinceAchievements < AchievementsEvery)
            return;
        _auctionsSinceAchievements = 0;
        while (true)
        {
            var reached = ((await _client.CallAsync<AchievementResult>(Actions.GetAchievements)).Achievements ?? [])
                .Where(a => a.CurrentCount >= a.Value).ToList();
            if (reached.Count == 0)
                return;
            foreach (var achievement in reached)
            {
                if ((await _client.CallAsync(Actions.CollectAchievement, ("achievement_id", achievement.Id))).Ok())
                    Record.Income[Source.Achievements] += achievement.Dollars;
            }
        }
    }

    /// <summary>An advert between two auctions whenever one is due: start it, watch it to the end, confirm it.</summary>
    private async Task WatchAdvertAsync()
    {
        if (Now < _nextAdvert)
            return;
        var before = _client.Pocket.Dollars;
        var watch = await _client.CallAsync(Actions.WatchAds);
        if (watch.Ok())
        {
            var reward = _client.Pocket.Dollars - before;
            await _time.Wait(AdvertLength);
            if ((await _client.CallAsync(Actions.AdsFinished)).Ok())
                Record.Income[Source.Cinema] += reward;
        }
        _nextAdvert = At((await _client.CallAsync<CinemaResult>(Actions.GetCinema)).NextCinemaAd);
    }

    private async Task CashAsync()
    {
        // A full warehouse stops the packing: then every strategy that cashes at all cashes as soon as it may.
        if (Strategy.CashEvery is not { } every || (Now < _nextCash && !_warehouseFull))
            return;
        var shop = await _client.CallAsync<ShopResult>(Actions.GetShopUpgrades);
        _upgrades = shop.Upgrades;
        var due = At(shop.NextCashTime);
        if (due > Now || shop.ItemsInStore < shop.MinSingleCash)
        {
            _nextCash = (due > Now ? due : Now) + TimeSpan.FromMinutes(1);
            return;
        }
        if ((await _client.CallAsync(Actions.ShopCash, ("type", (int)CashType.Normal))).Ok())
        {
            var after = await _client.CallAsync<ShopResult>(Actions.GetShopUpgrades);
            Record.Income[Source.Sales] += shop.ItemsInStore - after.ItemsInStore;
        }
        _nextCash = Now + every;
    }

    /// <summary>The next car up once the price and the reserve are there; for the strategy that buys everything, upgrades and space too.</summary>
    private async Task ShopAsync()
    {
        if (Now < _nextShopping)
            return;
        _nextShopping = Now + TimeSpan.FromMinutes(3);
        _cars ??= (await _client.CallAsync<CarsResult>(Actions.GetCars)).Cars ?? [];
        var level = _client.Pocket.Level;
        var nextCar = _cars.Where(c => c.Unlocked == 0 && c.VipOnly == 0 && c.Dollars > 0 && c.AvailableFromLevel <= level && c.VehicleLoadCapacity > _carLoad)
            .MinBy(c => c.Dollars);
        if (nextCar is not null && _client.Pocket.Dollars >= nextCar.Dollars + Strategy.CarReserve
            && (await _client.CallAsync(Actions.UnlockCar, ("car_id", nextCar.Id), ("forGold", 0))).Ok())
        {
            Record.Spent[Spending.Cars] += nextCar.Dollars;
            Record.SecondCarAt ??= Played.TotalHours;
            _carId = nextCar.Id;
            _carLoad = nextCar.VehicleLoadCapacity;
            _cars = null;
        }
        if (!Strategy.BuysEverything)
            return;
        _upgrades ??= (await _client.CallAsync<ShopResult>(Actions.GetShopUpgrades)).Upgrades ?? [];
        foreach (var upgrade in _upgrades.Where(u => u.Bought == 0 && u.AvailableFromLevel <= level).OrderBy(u => u.Dollars).ToList())
        {
            if (_client.Pocket.Dollars < upgrade.Dollars)
                break;
            if ((await _client.CallAsync(Actions.BuyShopUpgrades, ("upgrade_id", upgrade.Id), ("payment_type", (int)PaymentType.Dollars))).Ok())
            {
                Record.Spent[Spending.ShopUpgrades] += upgrade.Dollars;
                upgrade.Bought = 1;
            }
        }
        if (!_allSpaceBought)
        {
            var before = _client.Pocket.Dollars;
            var space = await _client.CallAsync(Actions.BuySpace);
            if (space.Ok())
                Record.Spent[Spending.Space] += before - _client.Pocket.Dollars;
            _allSpaceBought = space.Message == ErrorCodes.AllSpaceBought;
        }
    }

    /// <summary>
    /// Completes every collection whose pieces are all home, sets arrived pieces aside in the small silo so the shop
    /// does not sell them, and buys a collection's last missing piece when the reward is worth its price.
    /// </summary>
    private async Task WorkOnCollectionsAsync()
    {
        if (Now < _nextMuseum)
            return;
        _nextMuseum = Now + TimeSpan.FromMinutes(3);
        var open = (await _client.CallAsync<CollectionsResult>(Actions.GetCollections, ("type", 0))).Collections ?? [];
        foreach (var collection in open.Where(c => c.Items.All(i => i.InWarehouse == 1)).ToList())
        {
            if ((await _client.CallAsync(Actions.CollectCollection, ("collection_id", collection.Id))).Ok())
            {
                Record.Income[Source.Collections] += collection.Dollars;
                open.Remove(collection);
            }
        }
        // Two collections at a time, those nearest completion: the small silo holds ten goods.
        open = [.. open.OrderBy(c => c.Items.Count(i => i.InWarehouse == 0)).ThenByDescending(c => c.Dollars).Take(2)];
        _neededPieces = [.. open.SelectMany(c => c.Items).Where(i => i.InWarehouse == 0).Select(i => i.Id)];

        var pieces = open.SelectMany(c => c.Items).Select(i => i.Id).ToHashSet();
        var small = await _client.CallAsync<WarehouseResult>(Actions.GetWarehouse, ("locked", 1));
        var kept = (small.Items ?? []).Select(i => i.Id).ToHashSet();
        var room = small.MaxCapacity - small.Capacity;
        var main = (await _client.CallAsync<WarehouseResult>(Actions.GetWarehouse, ("locked", 0))).Items ?? [];
        foreach (var good in main.Where(g => pieces.Contains(g.Id) && At(g.AvailableDate) <= Now))
        {
            if (room <= 0)
                break;
            if (kept.Add(good.Id) && (await _client.CallAsync(Actions.SetLocked, ("warehouse_id", good.WarehouseId))).Ok())
                room--;
        }

        var percent = _settings.GetValueOrDefault("COLLECTION_ITEM_PRICE_PERCENT", 400);
        foreach (var collection in open)
        {
            var missing = collection.Items.Where(i => i.InWarehouse == 0).ToList();
            if (missing.Count != 1 || room <= 0)
                continue;
            var price = (missing[0].Dollars * percent + 99) / 100;
            var gain = collection.Dollars - collection.Items.Sum(i => i.Dollars);
            var before = _client.Pocket.Dollars;
            if (price < gain && before >= price + Strategy.CarReserve
                && (await _client.CallAsync(Actions.BuyCollectionItem, ("item_id", missing[0].Id))).Ok())
            {
                Record.Spent[Spending.Pieces] += before - _client.Pocket.Dollars;
                room--;
            }
        }
    }
}
