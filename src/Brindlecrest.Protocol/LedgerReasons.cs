/*
 * Gives each kind of ledger entry a fixed text, which callers hand to Wallet.TryChangeAsync along
 * with the amounts. Rows already written keep the text they were given, so changing a value here
 * would leave one kind of change under two names. A new kind of change needs a value of its own to
 * be told apart.
 */
namespace Brindlecrest.Protocol;

/// <summary>Why a ledger row was written: one name per kind of change to a player's money, experience or items.</summary>
public static class LedgerReasons
{
    /// <summary>
    /// One wallet call pays the dollars and the gold of the bonus under this reason.
    /// </summary>
    public const string StartBonus = "start_bonus";
    /// <summary>
    /// Goes with a negative gold amount, the price of the new name.
    /// </summary>
    public const string ChangeName = "change_name";
    public const string UnlockCity = "unlock_city";
    public const string UnlockItem = "unlock_item";
    public const string BidHold = "bid_hold";
    public const string BidRefund = "bid_refund";
    public const string AuctionWon = "auction_won";
    public const string AuctionPlayed = "auction_played";
    public const string Gas = "gas";
    public const string ItemPacked = "item_packed";
    public const string BuySpace = "buy_space";
    public const string ShopCash = "shop_cash";
    public const string ShopCashPaid = "shop_cash_paid";
    public const string ItemSold = "item_sold";
    public const string BuyShopUpgrade = "buy_shop_upgrade";
    public const string UnlockShopUpgrade = "unlock_shop_upgrade";
    public const string LevelPrize = "level_prize";
    public const string Achievement = "achievement";
    public const string DailyReward = "daily_reward";
    public const string CinemaAd = "cinema_ad";
    public const string UnlockCar = "unlock_car";
    public const string CollectCollection = "collect_collection";
    public const string ItemCollected = "item_collected";
    public const string BuyCollectionItem = "buy_collection_item";
    public const string ItemBought = "item_bought";
    public const string ItemDonated = "item_donated";
    public const string DonationReceived = "donation_received";
}
