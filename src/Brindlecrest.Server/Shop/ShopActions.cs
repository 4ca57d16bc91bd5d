/*
 * Handles the four shop requests: showing the shop, cashing goods, buying an upgrade and unlocking
 * one early. The three that change something follow one path: open a store write, lock the
 * player's row, read the time and state, check, charge the wallet, store the result and answer
 * with the fresh pocket. Checks must stay behind the lock, since the state they read is what the
 * later statements act on. Upgrades bought here raise the share of goods that a later cashing
 * sells.
 */
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Warehouse;

namespace Brindlecrest.Server.Shop;

/// <summary>
/// The player's shop: it sells the arrived goods of the main silo. A cashing sells a share of them, oldest first,
/// for the value they were won at; the share grows with every upgrade bought.
/// </summary>
public static class ShopActions
{
    /// <summary>
    /// Pairs each action name with its handler; a handler missing from this list is not offered by
    /// the shop.
    /// </summary>
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetShopUpgrades, GetShop),
        new(Actions.ShopCash, Cash),
        new(Actions.BuyShopUpgrades, BuyUpgrade),
        new(Actions.UnlockShopUpgrades, UnlockUpgrade),
    ];

    /// <summary>
    /// What the player's row says about one upgrade. A stored time above 0 counts as done; an
    /// upgrade without a row has no Owned at all, so callers treat null as neither unlocked nor
    /// bought.
    /// </summary>
    private sealed record Owned(int UpgradeId, bool Unlocked, bool Bought);

    /// <summary>
    /// Keyed by upgrade id, which cannot repeat for one player because the writes below upsert on
    /// user and upgrade together.
    /// </summary>
    private static async Task<Dictionary<int, Owned>> OwnedUpgradesAsync(IStoreSession s, int userId) =>
        (await s.QueryAsync("SELECT upgrade_id, unlocked_at, bought_at FROM user_shop_upgrades WHERE user_id = @u",
            r => new Owned(r.GetInt32(0), r.GetInt64(1) > 0, r.GetInt64(2) > 0), ("@u", userId))).ToDictionary(o => o.UpgradeId);

    /// <summary>The percentage of the stock's goods one cashing sells.</summary>
    private static int SharePercent(GameContent content, IReadOnlyDictionary<int, Owned> owned) =>
        Math.Min(100, content.Setting("CASH_BASE_PERCENT")
            + content.ShopUpgrades.Where(u => owned.GetValueOrDefault(u.Id)?.Bought == true).Sum(u => u.PercentBonus));

    private static Task<long> NextCashAtAsync(IStoreSession s, int userId) =>
        s.ScalarAsync("SELECT next_cash_at FROM users WHERE id = @u", ("@u", userId));

    /// <summary>
    /// A plain read without the row lock: the figures are for display, and Cash reads stock and due
    /// time again before acting on them.
    /// </summary>
    private static async Task<ResultClass> GetShop(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.ReadAsync(async s =>
        {
            var owned = await OwnedUpgradesAsync(s, userId);
            return (ResultClass)new ShopResult
            {
                // Lists the content's upgrades in full, including those the player has no row for,
                // which come out with both flags 0.
                Upgrades = [.. content.ShopUpgrades.Select(u => View(u, owned.GetValueOrDefault(u.Id)))],
                MinSingleCash = content.Setting("MIN_SINGLE_CASH"),
                ItemsInStore = (await Silos.StockAsync(s, userId, services.Clock.NowSeconds)).Sum(i => i.Dollars),
                NextCashTime = GameClock.ToWire(await NextCashAtAsync(s, userId)),
            };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Normal: once due, and when the stock is worth the minimum. Paid: before it is due, for gold (after, it would
    /// be paying for what is free). Either way the next cashing is due one interval later.
    /// </summary>
    private static async Task<ResultClass> Cash(ApiContext c)
    {
        // The enum's own ends serve as the bounds, so another number is refused before the cast.
        var type = (CashType)c.Query.Int("type", (int)CashType.Normal, (int)CashType.Paid);
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            // The player's cashings follow one another: the stock and the due time read here are the ones sold and moved on.
            await s.LockRowsAsync("users", userId);
            // Read after the lock is held, so a request that had to wait judges stock and due time
            // by the current moment.
            var now = services.Clock.NowSeconds;
            var stock = await Silos.StockAsync(s, userId, now);
            if (stock.Count == 0)
                throw new ApiException(ErrorCodes.NothingToCash);
            // The exact second of the due time already counts as due.
            var due = now >= await NextCashAtAsync(s, userId);
            if (type == CashType.Normal)
            {
                if (!due)
                    throw new ApiException(ErrorCodes.CashNotDue);
                // The minimum applies to the value of the whole stock, not to the share about to
                // be sold, so the payout itself may be lower. A paid cashing skips this test.
                if (stock.Sum(i => i.Dollars) < content.Setting("MIN_SINGLE_CASH"))
                    throw new ApiException(ErrorCodes.BelowMinSingleCash);
            }
            else
            {
                if (due)
                    throw new ApiException(ErrorCodes.CashIsDue);
                // A charge is a negative amount; a false result means the gold was not there, and
                // the refusal comes before any goods are removed.
                if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.ShopCashPaid, gold: -content.Setting("CASH_PAID_GOLD")))
                    throw new ApiException(ErrorCodes.NoGold);
            }
            var share = SharePercent(content, await OwnedUpgradesAsync(s, userId));
            // Rounds the count up: 7 goods at 30 percent give (210 + 99) / 100 = 3, and a single
            // good at 10 percent still gives 1. At 100 percent, the cap in SharePercent, it is
            // exactly the whole stock. Take follows the order of StockAsync, so that order decides
            // which goods go first.
            var sold = stock.Take((stock.Count * share + 99) / 100).ToList();
            foreach (var item in sold)
            {
                // The stored entry is removed by its warehouse id, since the item id names the
                // kind of good. The ledger line keeps both.
                await s.ExecuteAsync("DELETE FROM warehouse WHERE id = @w", ("@w", item.WarehouseId));
                await Wallet.RecordItemAsync(s, now, userId, LedgerReasons.ItemSold, item.ItemId, item.WarehouseId);
            }
            // One payment covers the whole sale, although the goods were recorded singly above.
            await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.ShopCash, dollars: sold.Sum(i => i.Dollars));
            await Counters.AddAsync(s, userId, Counters.DollarsCashed, sold.Sum(i => (long)i.Dollars));
            // Counted from now, not from the old due time, so missed intervals do not add up: with
            // an interval of 3600, a cashing due at 1000 but made at 5000 is next due at 8600. A
            // paid cashing restarts the interval as well.
            await s.ExecuteAsync("UPDATE users SET next_cash_at = @next WHERE id = @u", ("@next", now + content.Setting("CASH_INTERVAL_SECONDS")), ("@u", userId));
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>For dollars or gold; below the upgrade's level only once it was unlocked early.</summary>
    private static async Task<ResultClass> BuyUpgrade(ApiContext c)
    {
        var upgradeId = c.Query.Int("upgrade_id", 1, int.MaxValue);
        var payment = (PaymentType)c.Query.Int("payment_type", (int)PaymentType.Dollars, (int)PaymentType.Gold);
        // Looked up before the store is opened, so an unknown id costs no write and no lock.
        var upgrade = c.Services.Content.ShopUpgrade(upgradeId) ?? throw new ApiException(ErrorCodes.NoSuchUpgrade);
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            // Makes purchases of one player wait for each other; otherwise two at once could both
            // see the upgrade as not bought and both pay.
            await s.LockRowsAsync("users", userId);
            var now = services.Clock.NowSeconds;
            var owned = (await OwnedUpgradesAsync(s, userId)).GetValueOrDefault(upgrade.Id);
            if (owned?.Bought == true)
                throw new ApiException(ErrorCodes.AlreadyBought);
            // Either condition is enough to buy: the level is reached, or the upgrade was unlocked
            // early.
            if ((await Wallet.LoadAsync(s, content, userId)).Level < upgrade.AvailableFromLevel && owned?.Unlocked != true)
                throw new ApiException(ErrorCodes.UpgradeLocked);
            // One currency is charged, at the full price in that currency; they are not combined.
            // The upgrade id goes along as the ledger's reference.
            var paid = payment == PaymentType.Dollars
                ? await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.BuyShopUpgrade, dollars: -upgrade.Dollars, refId: upgrade.Id)
                : await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.BuyShopUpgrade, gold: -upgrade.Gold, refId: upgrade.Id);
            if (!paid)
                throw new ApiException(payment == PaymentType.Dollars ? ErrorCodes.NoDollars : ErrorCodes.NoGold);
            // An early unlock has already left a row, so a plain insert would collide. The update
            // touches bought_at alone and keeps the unlock time.
            await s.ExecuteAsync("""
                INSERT INTO user_shop_upgrades (user_id, upgrade_id, bought_at) VALUES (@u, @id, @now)
                ON CONFLICT (user_id, upgrade_id) DO UPDATE SET bought_at = excluded.bought_at
                """, ("@u", userId), ("@id", upgrade.Id), ("@now", now));
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>Opens an upgrade before its level: "UNLOCK_SHOP_GOLD" gold for every level still missing.</summary>
    private static async Task<ResultClass> UnlockUpgrade(ApiContext c)
    {
        var upgrade = c.Services.Content.ShopUpgrade(c.Query.Int("upgrade_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchUpgrade);
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            await s.LockRowsAsync("users", userId);
            var now = services.Clock.NowSeconds;
            var owned = (await OwnedUpgradesAsync(s, userId)).GetValueOrDefault(upgrade.Id);
            if (owned?.Bought == true)
                throw new ApiException(ErrorCodes.AlreadyBought);
            var level = (await Wallet.LoadAsync(s, content, userId)).Level;
            // Refuses to take gold for an upgrade that is already open. It also guarantees that
            // the level difference below is at least 1, so the price cannot turn negative and
            // become a credit.
            if (owned?.Unlocked == true || level >= upgrade.AvailableFromLevel)
                throw new ApiException(ErrorCodes.AlreadyUnlocked);
            // With a setting of 5, a player at level 3 pays 5 * (7 - 3) = 20 gold for an upgrade
            // of level 7.
            var price = content.Setting("UNLOCK_SHOP_GOLD") * (upgrade.AvailableFromLevel - level);
            if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.UnlockShopUpgrade, gold: -price, refId: upgrade.Id))
                throw new ApiException(ErrorCodes.NoGold);
            // Records the unlock without buying: bought_at is not named here, and BuyUpgrade still
            // charges the full price afterwards.
            await s.ExecuteAsync("""
                INSERT INTO user_shop_upgrades (user_id, upgrade_id, unlocked_at) VALUES (@u, @id, @now)
                ON CONFLICT (user_id, upgrade_id) DO UPDATE SET unlocked_at = excluded.unlocked_at
                """, ("@u", userId), ("@id", upgrade.Id), ("@now", now));
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Merges the shared definition with the player's row and turns the flags into the 0 or 1 the
    /// client reads. Unlocked reflects a paid early unlock, not a level that was reached.
    /// </summary>
    private static ShopUpgrade View(ShopUpgradeDef def, Owned? owned) => new()
    {
        Id = def.Id,
        Type = (int)def.Type,
        Name = def.Name,
        Desc = def.Desc,
        Image = def.Image,
        Dollars = def.Dollars,
        Gold = def.Gold,
        PercentBonus = def.PercentBonus,
        Unlocked = owned?.Unlocked == true ? 1 : 0,
        Bought = owned?.Bought == true ? 1 : 0,
        AvailableFromLevel = def.AvailableFromLevel,
    };
}
