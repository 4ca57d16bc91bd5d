/*
 * Sends requests with missing, malformed, unaffordable or untimely parameters to the warehouse and
 * shop actions, and checks that each is refused with its own error code and leaves the database as
 * it was. InitializeAsync builds the state the codes depend on, then the theory fills in the ids,
 * takes a snapshot, sends the request and takes a second snapshot. Cases is static and runs
 * without a server, so its rows name goods by placeholder only. The abstract class holds all the
 * logic, and the two sealed classes at the end run it on SQLite and on PostgreSQL.
 */
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>Two players, one with goods in both silos and a cashing not yet due, no money; the other with one good.</summary>
public abstract class EconomyBadInputTests(StoreFixture store) : IAsyncLifetime
{
    private TestServer _server = null!;
    private Player _me = null!;
    private Player _other = null!;
    /// <summary>
    /// Ids exist only once the goods are stocked; these two replace {mine} and {foreign} in the
    /// parameters of the cases.
    /// </summary>
    private long _myGood;
    private long _otherGood;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(store);
        _me = await _server.Guest("me");
        _other = await _server.Guest("other");
        _myGood = (await _server.Stock(_me, 0, -10, 500, 400))[0];
        await _server.Stock(_me, 1, -10, 300);
        _otherGood = (await _server.Stock(_other, 0, -10, 200))[0];
        // Puts the next cashing 100 seconds past the server's clock, so that type=1 meets
        // CASH_NOT_DUE. The type=2 row is expected to get past that and stop at NO_GOLD.
        await _server.Services.Store.WriteAsync(s => s.ExecuteAsync("UPDATE users SET next_cash_at = @t WHERE id = @u", ("@t", _server.Services.Clock.NowSeconds + 100), ("@u", _me.Id)));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    // The parameters that would be accepted from the right player, per action.
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["get_warehouse"] = "locked=0",
        ["set_locked"] = "warehouse_id={mine}",
        ["get_space"] = "",
        ["buy_space"] = "",
        ["get_shop_upgrades"] = "",
        ["shop_cash"] = "type=1",
        ["buy_shop_upgrades"] = "upgrade_id=1&payment_type=1",
        ["unlock_shop_upgrades"] = "upgrade_id=11",
    };



    public static TheoryData<string, string, string, string> Cases()
    {
        // A row that tests one parameter keeps the others valid, so the code can only come from
        // the one under test. Upgrade 11 exists but is locked, while 12 does not exist. Another
        // player's good and an id nobody has must give the same NOT_IN_WAREHOUSE.
        var own = new (string Action, string Parameters, string Code)[]
        {
            ("get_warehouse", "", "MISSING_PARAMETER:locked"),
            ("get_warehouse", "locked=-1", "BAD_PARAMETER:locked"),
            ("get_warehouse", "locked=main", "BAD_PARAMETER:locked"),
            ("get_warehouse", "locked=2", "BAD_PARAMETER:locked"),
            ("set_locked", "", "MISSING_PARAMETER:warehouse_id"),
            ("set_locked", "warehouse_id=-5", "BAD_PARAMETER:warehouse_id"),
            ("set_locked", "warehouse_id=5x", "BAD_PARAMETER:warehouse_id"),
            ("set_locked", "warehouse_id={foreign}", "NOT_IN_WAREHOUSE"),
            ("set_locked", "warehouse_id=2147483647", "NOT_IN_WAREHOUSE"),
            ("buy_space", "", "NO_DOLLARS"),
            ("shop_cash", "", "MISSING_PARAMETER:type"),
            ("shop_cash", "type=-1", "BAD_PARAMETER:type"),
            ("shop_cash", "type=now", "BAD_PARAMETER:type"),
            ("shop_cash", "type=3", "BAD_PARAMETER:type"),
            ("shop_cash", "type=1", "CASH_NOT_DUE"),
            ("shop_cash", "type=2", "NO_GOLD"),
            ("buy_shop_upgrades", "payment_type=1", "MISSING_PARAMETER:upgrade_id"),
            ("buy_shop_upgrades", "upgrade_id=-1&payment_type=1", "BAD_PARAMETER:upgrade_id"),
            ("buy_shop_upgrades", "upgrade_id=one&payment_type=1", "BAD_PARAMETER:upgrade_id"),
            ("buy_shop_upgrades", "upgrade_id=12&payment_type=1", "NO_SUCH_UPGRADE"),
            ("buy_shop_upgrades", "upgrade_id=1", "MISSING_PARAMETER:payment_type"),
            ("buy_shop_upgrades", "upgrade_id=1&payment_type=-1", "BAD_PARAMETER:payment_type"),
            ("buy_shop_upgrades", "upgrade_id=1&payment_type=gold", "BAD_PARAMETER:payment_type"),
            ("buy_shop_upgrades", "upgrade_id=1&payment_type=3", "BAD_PARAMETER:payment_type"),
            ("buy_shop_upgrades", "upgrade_id=1&payment_type=1", "NO_DOLLARS"),
            ("buy_shop_upgrades", "upgrade_id=1&payment_type=2", "NO_GOLD"),
            ("buy_shop_upgrades", "upgrade_id=11&payment_type=1", "UPGRADE_LOCKED"),
            ("unlock_shop_upgrades", "", "MISSING_PARAMETER:upgrade_id"),
            ("unlock_shop_upgrades", "upgrade_id=-1", "BAD_PARAMETER:upgrade_id"),
            ("unlock_shop_upgrades", "upgrade_id=x", "BAD_PARAMETER:upgrade_id"),
            ("unlock_shop_upgrades", "upgrade_id=12", "NO_SUCH_UPGRADE"),
            ("unlock_shop_upgrades", "upgrade_id=11", "NO_GOLD"),
        };
        // The rows above carry no signer; BadRequests.Cases returns them in the four-part form the
        // theory takes.
        return BadRequests.Cases(own, Valid);
    }

    [StoreTheory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_is_refused_with_its_code_and_changes_nothing(string action, string signer, string parameters, string code)
    {
        var path = BadRequests.Path(action, signer, parameters, _me, _other, ("mine", Text(_myGood)), ("foreign", Text(_otherGood)));
        var before = await Snapshot();
        (await _server.Raw(path)).AssertError(code);
        Assert.Equal(before, await Snapshot());
    }

    /// <summary>
    /// Renders the state as one string, so a failed comparison shows the differing values. ORDER BY
    /// keeps the text stable between two reads, and the ledger's count reveals an added row. Only
    /// the columns listed here are compared: a new one that these actions may change has to be
    /// added to be watched.
    /// </summary>
    private Task<string> Snapshot() => _server.Services.Store.ReadAsync(async s => string.Join(" | ",
        string.Join(",", await s.QueryAsync("SELECT id, dollars, gold, experience, space_bought, next_cash_at FROM users ORDER BY id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}:{r.GetInt64(4)}:{r.GetInt64(5)}")),
        string.Join(",", await s.QueryAsync("SELECT id, user_id, locked, available_at FROM warehouse ORDER BY id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, upgrade_id, unlocked_at, bought_at FROM user_shop_upgrades ORDER BY user_id, upgrade_id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}")),
        await s.ScalarAsync("SELECT COUNT(*) FROM ledger")));
}

/// <summary>
/// xUnit does not run the abstract class itself; each sealed class brings its own fixture, shared
/// by its cases.
/// </summary>
public sealed class EconomyBadInputTestsOnSqlite(SqliteStore store) : EconomyBadInputTests(store), IClassFixture<SqliteStore>;

public sealed class EconomyBadInputTestsOnPostgres(PostgresStore store) : EconomyBadInputTests(store), IClassFixture<PostgresStore>;
