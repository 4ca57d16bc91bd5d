using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Map;

/// <summary>
/// Which list of places a player's game last received, as a fingerprint, so "check_winner" sends the list only when
/// it changed (an empty list tells the game to keep its own). Every instance computes the same fingerprint, and only
/// a change is written, never a poll. A changed list is sent with every check for a few seconds, so one lost reply
/// does not leave the map behind.
/// </summary>
public static class SentCities
{
    public const int ResendSeconds = 5;

    /// <summary>Stable across processes and instances (unlike <see cref="HashCode"/>): FNV-1a over every field sent.</summary>
    public static long Fingerprint(List<City> cities)
    {
        var hash = 14695981039346656037UL;
        void Add(long value)
        {
            for (var i = 0; i < 8; i++, value >>= 8)
                hash = (hash ^ (byte)value) * 1099511628211UL;
        }
        void AddText(string text)
        {
            Add(text.Length);
            foreach (var c in text)
                Add(c);
        }
        foreach (var c in cities)
        {
            Add(c.Id);
            Add(c.PlaceIdx);
            AddText(c.Name);
            AddText(c.ImageName);
            Add(c.CanUnlock);
            Add(c.Type);
            Add(c.AvailableFromLevel);
            Add(c.VipOnly);
            Add(c.Enable);
            Add(BitConverter.SingleToInt32Bits(c.Stars));
            Add(c.Unlocked);
            Add(c.EndDate.Ticks);
        }
        return (long)hash;
    }

    /// <summary>Whether the game must be sent <paramref name="fingerprint"/>'s list, given what was recorded as sent.</summary>
    public static bool MustSend(long fingerprint, long? sent, long? changedAt, long now) =>
        sent != fingerprint || now - changedAt < ResendSeconds;

    /// <summary>Records a list as sent. A login's list is the game's whole map at once: no resending after it.</summary>
    public static Task<int> RecordAsync(IStoreSession s, int userId, long fingerprint, long changedAt) =>
        s.ExecuteAsync("""
            INSERT INTO city_views (user_id, fingerprint, changed_at) VALUES (@u, @f, @t)
            ON CONFLICT (user_id) DO UPDATE SET fingerprint = excluded.fingerprint, changed_at = excluded.changed_at
            """, ("@u", userId), ("@f", fingerprint), ("@t", changedAt));
}
