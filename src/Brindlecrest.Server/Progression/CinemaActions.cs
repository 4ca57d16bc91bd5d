using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Progression;

/// <summary>
/// Rewarded adverts. "watch_ads" only sets the reward aside and answers with the wallet as it will be once paid;
/// "ads_finished", sent when the advert has played to the end, pays it. A reward not confirmed within
/// CINEMA_CONFIRM_SECONDS lapses, so a skipped advert pays nothing. Paid adverts are spaced
/// CINEMA_AD_INTERVAL_SECONDS apart, at most CINEMA_ADS_PER_DAY a day (server clock, UTC); a skipped one may be tried again at once.
/// </summary>
public static class CinemaActions
{
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetCinema, GetCinema),
        new(Actions.WatchAds, WatchAds),
        new(Actions.AdsFinished, AdsFinished),
    ];

    private sealed record Viewer(long NextAdAt, long AdsDay, int AdsToday, int HeldDollars, long HeldUntil)
    {
        public static readonly Viewer Empty = new(0, 0, 0, 0, 0);

        public int AdsOn(long day) => AdsDay == day ? AdsToday : 0;
    }

    private static Viewer Load(IStoreSession s, int userId) =>
        s.Single("SELECT next_ad_at, ads_day, ads_today, held_dollars, held_until FROM user_cinema WHERE user_id = @u",
            r => new Viewer(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4)), ("@u", userId)) ?? Viewer.Empty;

    /// <summary>When the player may next start an advert: after the spacing, and after today if today's are used up.</summary>
    private static long NextAdvert(GameContent content, Viewer viewer, long now)
    {
        var today = Counters.Day(now);
        var next = Math.Max(now, viewer.NextAdAt);
        return viewer.AdsOn(today) >= content.Setting("CINEMA_ADS_PER_DAY") ? Math.Max(next, (today + 1) * 86_400) : next;
    }

    private static Task<ResultClass> GetCinema(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        var next = services.Store.Read(s => NextAdvert(services.Content, Load(s, userId), services.Clock.NowSeconds));
        return Task.FromResult<ResultClass>(new CinemaResult { NextCinemaAd = GameClock.ToWire(next) });
    }

    private static async Task<ResultClass> WatchAds(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(s =>
        {
            var now = services.Clock.NowSeconds;
            if (NextAdvert(content, Load(s, userId), now) > now)
                throw new ApiException(ErrorCodes.NoMoreAds);
            var reward = content.Setting("CINEMA_AD_DOLLARS");
            // A new advert replaces one started and never finished.
            s.Execute("""
                INSERT INTO user_cinema (user_id, held_dollars, held_until) VALUES (@u, @d, @until)
                ON CONFLICT (user_id) DO UPDATE SET held_dollars = excluded.held_dollars, held_until = excluded.held_until
                """, ("@u", userId), ("@d", reward), ("@until", now + content.Setting("CINEMA_CONFIRM_SECONDS")));
            var pocket = Wallet.Load(s, content, userId);
            pocket.Dollars += reward;
            return new ResultClass { Pocket = pocket };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> AdsFinished(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(s =>
        {
            var now = services.Clock.NowSeconds;
            var viewer = Load(s, userId);
            if (viewer.HeldDollars <= 0 || viewer.HeldUntil < now)
                throw new ApiException(ErrorCodes.NoAdvertHeld);
            var today = Counters.Day(now);
            s.Execute("""
                UPDATE user_cinema SET held_dollars = 0, held_until = 0, next_ad_at = @next, ads_day = @today, ads_today = @count
                WHERE user_id = @u
                """, ("@next", now + content.Setting("CINEMA_AD_INTERVAL_SECONDS")), ("@today", today), ("@count", viewer.AdsOn(today) + 1), ("@u", userId));
            Wallet.TryChange(s, now, userId, LedgerReasons.CinemaAd, dollars: viewer.HeldDollars);
            return new ResultClass { Pocket = Wallet.Load(s, content, userId) };
        }).ConfigureAwait(false);
    }
}
