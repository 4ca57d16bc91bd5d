using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Progression;

/// <summary>
/// What each player has done, counted as it happens: one row per player, raised in the same transaction as the
/// change it counts, so that reading progress never goes through a player's history.
/// </summary>
public static class Counters
{
    public const string AuctionsPlayed = "auctions_played";
    public const string AuctionsWon = "auctions_won";
    public const string ItemsPacked = "items_packed";
    public const string DollarsCashed = "dollars_cashed";
    public const string CollectionsCompleted = "collections_completed";
    public const string DonationsGiven = "donations_given";
    public const string CarsBought = "cars_bought";
    public const string DaysPlayed = "days_played";

    /// <summary>The counters achievements may name; each is a column of user_counters.</summary>
    public static readonly IReadOnlyList<string> All =
        [AuctionsPlayed, AuctionsWon, ItemsPacked, DollarsCashed, CollectionsCompleted, DonationsGiven, CarsBought, DaysPlayed];

    public static async Task AddAsync(IStoreSession s, int userId, string counter, long amount = 1)
    {
        // The column comes from the fixed list above, never from a request.
        if (!All.Contains(counter) || counter == DaysPlayed)
            throw new ArgumentException("not a counter that adds up: " + counter, nameof(counter));
        if (amount <= 0)
            return;
        await s.ExecuteAsync($"""
            INSERT INTO user_counters (user_id, {counter}) VALUES (@u, @n)
            ON CONFLICT (user_id) DO UPDATE SET {counter} = user_counters.{counter} + excluded.{counter}
            """, ("@u", userId), ("@n", amount));
    }

    /// <summary>Counts the day of <paramref name="unixSeconds"/> (server clock, UTC) as played, once.</summary>
    public static Task<int> PlayedOnAsync(IStoreSession s, int userId, long unixSeconds) =>
        s.ExecuteAsync("""
            INSERT INTO user_counters (user_id, days_played, last_play_day) VALUES (@u, 1, @day)
            ON CONFLICT (user_id) DO UPDATE SET days_played = user_counters.days_played + 1, last_play_day = excluded.last_play_day
            WHERE user_counters.last_play_day < excluded.last_play_day
            """, ("@u", userId), ("@day", Day(unixSeconds)));

    public static long Day(long unixSeconds) => unixSeconds / 86_400;

    /// <summary>The player's counters by name; all zero for a player who has done nothing yet.</summary>
    public static async Task<Dictionary<string, long>> OfAsync(IStoreSession s, int userId)
    {
        var row = await s.SingleAsync($"SELECT {string.Join(", ", All)} FROM user_counters WHERE user_id = @u",
            r => All.Select((_, i) => r.GetInt64(i)).ToArray(), ("@u", userId));
        return All.Select((name, i) => (name, row?[i] ?? 0)).ToDictionary(x => x.name, x => x.Item2);
    }
}
