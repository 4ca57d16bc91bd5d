/*
 * Composes auction states as JSON text. Bidder and Item write single entries, StateReply joins
 * them into a whole reply, and Busy fills that reply with a fixed full table. Arguments are
 * inserted unescaped, and the pocket argument must bring its own leading comma because it follows
 * the Message value directly.
 */
using System.Globalization;
using System.Text;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>Auction states as the game server writes them.</summary>
internal static class AuctionReplies
{
    public const int AuctionId = 77;

    public static readonly string[] Pictures =
        ["electric_guitar", "teddy_bear", "trumpet", "alarm_clock", "amphora", "armchair", "axe", "backpack", "abacus", "accordion"];

    public static string Bidder(int id, string name, int bids, int memeId = -1, string memeDate = "2026-12-23 11:00:00") =>
        $$"""{"id":{{id}},"name":"{{name}}","bids":{{bids}},"meme_id":{{memeId}},"meme_date":"{{memeDate}}"}""";

    /// <summary>
    /// Without a picture the id picks one, wrapping at ten: item 1 gets teddy_bear and item 10 gets
    /// electric_guitar.
    /// </summary>
    public static string Item(int id, int dollars, int unlocked = 0, int inCollection = 0, string? picture = null) =>
        $$"""{"id":{{id}},"name":"Item {{id}}","image_name":"{{picture ?? Pictures[id % Pictures.Length]}}","dollars":{{dollars}},"unlocked":{{unlocked}},"in_collection":{{inCollection}}}""";

    /// <summary>A whole state: the auction, its bidders, the bid totals and the items in slot order.</summary>
    public static string StateReply(string serverTime = Replies.ServerTime, string endDate = "2026-12-23 12:01:30", int total = 0, int mine = 0,
        IEnumerable<string>? users = null, IEnumerable<string>? items = null, int id = AuctionId, string pocket = "") =>
        $$$"""
        {"Result":"OK","Message":""{{{pocket}}},
         "auctionData":{"auction":{"id":{{{id}}},"city_id":1,"end_date":"{{{endDate}}}","server_time":"{{{serverTime}}}"},
          "users":[{{{string.Join(",", users ?? [Bidder(42, "Ada", mine)])}}}],
          "bids":{"total":{{{total}}},"my_bids":{{{mine}}}},
          "items":[{{{string.Join(",", items ?? [Item(1, 100)])}}}]}}
        """;

    /// <summary>A busy table: ten bidders (the player and nine computer bidders) and ten items.</summary>
    public static string Busy(string serverTime = Replies.ServerTime, int total = 450, string endDate = "2026-12-23 12:01:30")
    {
        string[] names = ["Ada", "Bruno", "Carla", "Dmitri", "Esme", "Farid", "Gwen", "Hiro", "Ines", "Jonas"];
        var users = new List<string> { Bidder(42, "Ada", 400) };
        // Computer bidders take the ids -1 to -9. The third bids the whole total and the sixth
        // 210, both with a recent meme; the rest follow k * 35 % 300, so the eighth has 280 and
        // the ninth wraps to 15.
        for (int k = 1; k < names.Length; k++)
            users.Add(k is 3 or 6
                ? Bidder(-k, names[k], k == 3 ? total : 210, k == 3 ? 4 : 2, "2026-12-23 12:00:04")
                : Bidder(-k, names[k], k * 35 % 300));
        // Prices climb from 40 to 535 in steps of 55. Item 9 alone is unlocked, and items 2, 6 and
        // 10 are in the collection.
        var items = Enumerable.Range(0, 10).Select(i => Item(i + 1, 40 + i * 55, unlocked: i == 8 ? 1 : 0, inCollection: i % 4 == 1 ? 1 : 0)).ToList();
        return StateReply(serverTime, endDate, total, 400, users, items);
    }

    /// <summary>
    /// Counts from noon, so Seconds(90) gives 2026-12-23 12:01:30, the default end date.
    /// </summary>
    public static string Seconds(int s) => new DateTime(2026, 12, 23, 12, 0, 0).AddSeconds(s).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
