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

    private static async Task<Viewer> LoadAsync(IStoreSession s, int userId) =>
        await s.SingleAsync("SELECT next_ad_at, ads_day, ads_today, held_dollars, held_until FROM user_cinema WHERE user_id = @u",
            r => new Viewer(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4)), ("@u", userId)) ?? Viewer.Empty;

    /// <summary>When the player may next start an advert: after the spacing, and after today if today's are used up.</summary>
    private static long NextAdvert(GameContent content, Viewer viewer, long now)
    {
        var today = Counters.Day(now);
        var next = Math.Max(now, viewer.NextAdAt);
        return viewer.AdsOn(today) >= content.Setting("CINEMA_ADS_PER_DAY") ? Math.Max(next, (today + 1) * 86_400) : next;
    }

    private static async Task<ResultClass> GetCinema(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        var viewer = await services.Store.ReadAsync(s => LoadAsync(s, userId)).ConfigureAwait(false);
        return new CinemaResult { NextCinemaAd = GameClock.ToWire(NextAdvert(services.Content, viewer, services.Clock.NowSeconds)) };
    }

    private static async Task<ResultClass> WatchAds(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            var now = services.Clock.NowSeconds;
            if (NextAdvert(content, await LoadAsync(s, userId), now) > now)
                throw new ApiException(ErrorCodes.NoMoreAds);
            var reward = content.Setting("CINEMA_AD_DOLLARS");
            // A new advert replaces one started and never finished.
            await s.ExecuteAsync("""
                INSERT INTO user_cinema (user_id, held_dollars, held_until) VALUES (@u, @d, @until)
                ON CONFLICT (user_id) DO UPDATE SET held_dollars = excluded.held_dollars, held_until = excluded.held_until
                """, ("@u", userId), ("@d", reward), ("@until", now + content.Setting("CINEMA_CONFIRM_SECONDS")));
            var pocket = await Wallet.LoadAsync(s, content, userId);
            pocket.Dollars += reward;
            return new ResultClass { Pocket = pocket };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> AdsFinished(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            var now = services.Clock.NowSeconds;
            var viewer = await LoadAsync(s, userId);
            if (viewer.HeldDollars <= 0 || viewer.HeldUntil < now)
                throw new ApiException(ErrorCodes.NoAdvertHeld);
            var today = Counters.Day(now);
            // Only while the reward read above is still held: of two reports of one advert, one pays it.
            if (await s.ExecuteAsync("""
                    UPDATE user_cinema SET held_dollars = 0, held_until = 0, next_ad_at = @next, ads_day = @today, ads_today = @count
                    WHERE user_id = @u AND held_dollars = @held AND held_until = @until
                    """, ("@next", now + content.Setting("CINEMA_AD_INTERVAL_SECONDS")), ("@today", today), ("@count", viewer.AdsOn(today) + 1),
                    ("@u", userId), ("@held", viewer.HeldDollars), ("@until", viewer.HeldUntil)) == 0)
                throw new ApiException(ErrorCodes.NoAdvertHeld);
            await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.CinemaAd, dollars: viewer.HeldDollars);
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }
}
