using System.Collections.Concurrent;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// Adds the reported seconds of play to each player's total. A report can never credit more than the
/// time that really passed since the player's previous request, so a forged "game_time" gains nothing.
/// Kept in memory and written in batches: play time is not worth a disk write per poll. The batch also counts
/// each player's day of play once, for a game left running past midnight without signing in again.
/// A player not heard from for <see cref="ForgetAfter"/> is forgotten once their time is written, so the table holds
/// the players of the last hour, not every player the server has ever seen.
/// </summary>
public sealed class PlayTimeTracker(TimeProvider time)
{
    private const int FirstReportLimit = 60;

    /// <summary>As long as any report may credit: a player back after it starts afresh.</summary>
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromHours(1);
    private readonly ConcurrentDictionary<int, Entry> _entries = new();

    public void Report(int userId, int seconds)
    {
        var now = time.GetUtcNow();
        while (true)
        {
            var entry = _entries.GetOrAdd(userId, _ => new Entry { LastSeen = now - TimeSpan.FromSeconds(FirstReportLimit) });
            lock (entry)
            {
                // Forgotten by a flush between the look-up and the lock: report into the entry that replaces it.
                if (entry.Forgotten)
                    continue;
                var elapsed = (int)Math.Clamp((now - entry.LastSeen).TotalSeconds + 1, 0, 3600);
                entry.Pending += Math.Min(seconds, elapsed);
                entry.LastSeen = now;
                entry.SeenDay = Counters.Day(now.ToUnixTimeSeconds());
                return;
            }
        }
    }

    /// <summary>The players held in memory.</summary>
    public int Count => _entries.Count;

    public int Pending(int userId) => _entries.TryGetValue(userId, out var e) ? e.Pending : 0;

    public async Task FlushAsync(IGameStore store)
    {
        var batch = new List<(int User, int Seconds)>();
        var days = new List<(int User, long Day)>();
        var forgetBefore = time.GetUtcNow() - ForgetAfter;
        foreach (var (userId, entry) in _entries)
        {
            lock (entry)
            {
                if (entry.Pending > 0)
                {
                    batch.Add((userId, entry.Pending));
                    entry.Pending = 0;
                }
                if (entry.SeenDay > entry.CountedDay)
                {
                    days.Add((userId, entry.SeenDay));
                    entry.CountedDay = entry.SeenDay;
                }
                if (entry.LastSeen < forgetBefore)
                {
                    entry.Forgotten = true;
                    _entries.TryRemove(new KeyValuePair<int, Entry>(userId, entry));
                }
            }
        }
        if (batch.Count == 0 && days.Count == 0)
            return;
        // Players in id order, as every write that holds several players' rows takes them.
        batch.Sort();
        days.Sort();
        await store.WriteAsync(async s =>
        {
            foreach (var (user, seconds) in batch)
                await s.ExecuteAsync("UPDATE users SET play_seconds = play_seconds + @s WHERE id = @u", ("@s", seconds), ("@u", user));
            foreach (var (user, day) in days)
                await Counters.PlayedOnAsync(s, user, day * 86_400);
            return 0;
        }).ConfigureAwait(false);
    }

    private sealed class Entry
    {
        public DateTimeOffset LastSeen;
        public int Pending;
        public long SeenDay;
        public long CountedDay;
        public bool Forgotten;
    }
}
