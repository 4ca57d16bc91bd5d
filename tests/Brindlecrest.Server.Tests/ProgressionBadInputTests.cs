/*
 * Sends faulty or untimely progression requests to a running test server and checks that each is
 * refused with its code while the stored state stays the same. InitializeAsync first brings one
 * player into a state in which prizes, achievements, the daily reward and the advert each have a
 * reason to be refused. Cases then supplies the requests, and the theory compares a Snapshot of
 * the store taken before a request with one taken after it. The two sealed classes at the end run
 * the same cases against SQLite and PostgreSQL.
 */
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Progression;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// A level-3 player who took level 3's prize, won one auction and claimed the first win, whose daily prize is not
/// due and whose last advert was skipped long ago; and another player.
/// </summary>
public abstract class ProgressionBadInputTests(StoreFixture store) : IAsyncLifetime
{
    private TestServer _server = null!;
    private Player _me = null!;
    private Player _other = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(store);
        _me = await _server.Guest("me");
        _other = await _server.Guest("other");
        await _server.Grant(_me, 0, experience: 121);
        // Raises the counters directly, so no auction has to be played; without the win, the claim
        // of FirstWin below would fail the setup.
        await _server.Services.Store.WriteAsync(async s =>
        {
            await Counters.AddAsync(s, _me.Id, Counters.AuctionsWon);
            await Counters.AddAsync(s, _me.Id, Counters.AuctionsPlayed);
            return 0;
        });
        (await _server.Call(_me, "receive_prize", ("prize_id", "31"))).AssertOk();
        (await _server.Call(_me, "collect_achievement", ("achievement_id", Text(FirstWin)))).AssertOk();
        (await _server.Call(_me, "watch_ads")).AssertOk();
        // Ten minutes outlast the advert's hold, so "ads_finished" finds none, yet they fall far
        // short of the day after which the daily prize is due.
        _server.Time.Advance(TimeSpan.FromMinutes(10));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Found by counter and tier instead of by number, and from content loaded without a server,
    /// because the static case list has no test instance to ask.
    /// </summary>
    private static readonly int FirstWin = GameContent.Load(null).Achievements
        .Single(a => a.Counter == Counters.AuctionsWon && a.Level == 1).Id;

    // The parameters that would be accepted from the right player, per action.
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["get_prize"] = "",
        ["receive_prize"] = "prize_id=21",
        ["get_achievements"] = "",
        ["collect_achievement"] = "achievement_id=1",
        ["get_daily_reward"] = "",
        ["get_cinema"] = "",
        ["watch_ads"] = "",
        ["ads_finished"] = "",
    };



    public static TheoryData<string, string, string, string> Cases()
    {
        // The state-dependent codes rest on what InitializeAsync left behind. Prize 33 is refused
        // although only 31 was taken, because a level gives just one of its choices; 41 and 602
        // exist but lie above level 3.
        var own = new (string Action, string Parameters, string Code)[]
        {
            ("receive_prize", "", "MISSING_PARAMETER:prize_id"),
            ("receive_prize", "prize_id=-21", "BAD_PARAMETER:prize_id"),
            ("receive_prize", "prize_id=0", "BAD_PARAMETER:prize_id"),
            ("receive_prize", "prize_id=two", "BAD_PARAMETER:prize_id"),
            ("receive_prize", "prize_id=99999", "NO_SUCH_PRIZE"),
            ("receive_prize", "prize_id=22", "NO_SUCH_PRIZE"),
            ("receive_prize", "prize_id=41", "LEVEL_NOT_REACHED"),
            ("receive_prize", "prize_id=602", "LEVEL_NOT_REACHED"),
            ("receive_prize", "prize_id=31", "ALREADY_RECEIVED"),
            ("receive_prize", "prize_id=33", "ALREADY_RECEIVED"),
            ("collect_achievement", "", "MISSING_PARAMETER:achievement_id"),
            ("collect_achievement", "achievement_id=-1", "BAD_PARAMETER:achievement_id"),
            ("collect_achievement", "achievement_id=x", "BAD_PARAMETER:achievement_id"),
            ("collect_achievement", "achievement_id=9999", "NO_SUCH_ACHIEVEMENT"),
            ("collect_achievement", $"achievement_id={FirstWin}", "ALREADY_RECEIVED"),
            ("collect_achievement", $"achievement_id={FirstWin + 1}", "NOT_ACHIEVED"),
            ("collect_achievement", "achievement_id=1", "NOT_ACHIEVED"),
            ("get_daily_reward", "", "DAILY_REWARD_NOT_DUE"),
            ("ads_finished", "", "NO_ADVERT_HELD"),
        };
        // The rows above name no signer, the theory's second argument; BadRequests.Cases turns
        // them into full four-part rows.
        return BadRequests.Cases(own, Valid);
    }

    [StoreTheory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_is_refused_with_its_code_and_pays_nothing(string action, string signer, string parameters, string code)
    {
        var path = BadRequests.Path(action, signer, parameters, _me, _other);
        var before = await Snapshot();
        var reply = await _server.Raw(path);
        reply.AssertError(code);
        // A Pocket is what a paying reply carries, so a refusal has to come without one.
        Assert.False(reply.TryGetProperty("Pocket", out _));
        Assert.Equal(before, await Snapshot());
    }

    /// <summary>
    /// Writes wallets, taken prizes, claimed achievements, advert holds and open cities of all
    /// users as one text, so a prize paid to the wrong player shows up too. The ORDER BY clauses
    /// make equal contents give equal text; the ledger enters only as a row count.
    /// </summary>
    private Task<string> Snapshot() => _server.Services.Store.ReadAsync(async s => string.Join(" | ",
        string.Join(",", await s.QueryAsync("SELECT id, dollars, gold, experience, next_daily_reward FROM users ORDER BY id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}:{r.GetInt64(4)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, level, prize_id FROM user_level_prizes ORDER BY user_id, level",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, achievement_id FROM user_achievements ORDER BY user_id, achievement_id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, next_ad_at, ads_today, held_dollars, held_until FROM user_cinema ORDER BY user_id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}:{r.GetInt64(4)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, city_id FROM user_cities ORDER BY user_id, city_id", r => $"{r.GetInt64(0)}:{r.GetInt64(1)}")),
        await s.ScalarAsync("SELECT COUNT(*) FROM ledger")));
}

public sealed class ProgressionBadInputTestsOnSqlite(SqliteStore store) : ProgressionBadInputTests(store), IClassFixture<SqliteStore>;

public sealed class ProgressionBadInputTestsOnPostgres(PostgresStore store) : ProgressionBadInputTests(store), IClassFixture<PostgresStore>;
