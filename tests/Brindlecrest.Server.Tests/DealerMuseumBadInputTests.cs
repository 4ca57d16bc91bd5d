/*
 * Sends the car dealer and collection actions requests that must be refused, and checks both the
 * error code and that the database is left as it was. Before each case InitializeAsync starts a
 * server and prepares two players whose belongings make the different refusals reachable. Cases is
 * static and runs without those players, so its rows name a signer whose template is filled with
 * real ids and tokens only inside the test. A text snapshot of the tables taken before and after
 * the request is then compared.
 */
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// A level-6 player with $1,000 and no gold, driving a taxi bought earlier, who holds four of the kitchen drawer's
/// five pieces (the fifth on its way) and has collected the toy box; another whose small silo is full.
/// </summary>
public abstract class DealerMuseumBadInputTests(StoreFixture store) : IAsyncLifetime
{
    /// <summary>
    /// This field and the two players are set in InitializeAsync, which xUnit awaits before each
    /// test, so the test body never sees them null.
    /// </summary>
    private TestServer _server = null!;
    private Player _me = null!;
    private Player _full = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(store);
        _me = await _server.Guest("me");
        _full = await _server.Guest("full");
        // This experience puts the player at a level where car 3 is open but car 4 is not, which
        // separates NOT_ENOUGHT_CASH from CAR_LOCKED in the cases.
        await _server.Grant(_me, 1_000, experience: 413);
        await _server.Grant(_full, 1_000);
        // The arguments are the silo, the arrival time in seconds from now, and the item ids. At
        // -10 these four pieces have already arrived, so asking to buy 131 gives
        // ALREADY_IN_WAREHOUSE.
        await _server.Hold(_me, 0, -10, 131, 136, 129, 127);
        // Arriving 60 seconds from now, this piece gives ITEM_ON_ITS_WAY and keeps collection 1
        // incomplete.
        await _server.Hold(_me, 0, 60, 134);
        // Ten goods fill the small silo. None of them is a collection piece, so buying 131 is
        // refused for lack of space and not because it is already held.
        await _server.Hold(_full, 1, -10, [.. Enumerable.Repeat(25, 10)]);
        await _server.Services.Store.WriteAsync(async s =>
        {
            // Written straight to the table, so the car costs nothing and the player still has the
            // full $1,000 the cases count on.
            await s.ExecuteAsync("INSERT INTO user_cars (user_id, car_id, bought_at) VALUES (@u, 2, 0)", ("@u", _me.Id));
            await s.ExecuteAsync("UPDATE users SET car_id = 2 WHERE id = @u", ("@u", _me.Id));
            // Marks collection 2 as collected, which the ALREADY_COLLECTED rows for the collection
            // and for its item 46 depend on.
            return await s.ExecuteAsync("INSERT INTO user_collections (user_id, collection_id, collected_at) VALUES (@u, 2, 0)", ("@u", _me.Id));
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    // The parameters that would be accepted from the right player, per action.
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["get_cars"] = "",
        ["unlock_car"] = "car_id=3&forGold=0",
        ["get_collections"] = "type=0",
        ["collect_collection"] = "collection_id=1",
        ["buy_collection_item"] = "item_id=12",
    };

    /// <summary>
    /// Ways of signing a request, keyed by the signer name used in the cases. The placeholders are
    /// filled in by the test, because ids and tokens differ from run to run.
    /// </summary>
    private static readonly Dictionary<string, string> Signers = new()
    {
        ["me"] = "user_id={me}&token={token}",
        ["full"] = "user_id={full}&token={full_token}",
        ["unsigned"] = "user_id={me}",
        ["foreign token"] = "user_id={me}&token={full_token}",
        ["negative user"] = "user_id=-1&token={token}",
        ["wordy user"] = "user_id=me&token={token}",
    };

    /// <summary>
    /// Codes expected from the badly signed templates; the two genuine players are left out. An id
    /// that is no positive number is refused as a parameter, before the question of whether the
    /// token fits it.
    /// </summary>
    private static readonly Dictionary<string, string> SignerRefusals = new()
    {
        ["unsigned"] = "CANT_VERIFY",
        ["foreign token"] = "CANT_VERIFY",
        ["negative user"] = "BAD_PARAMETER:user_id",
        ["wordy user"] = "BAD_PARAMETER:user_id",
    };

    public static TheoryData<string, string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string, string>();
        // Each row expects one particular code, so it has to pass the checks that come before that
        // one. Car 3 is open and not yet owned, so paying dollars reaches the price check and
        // gives NOT_ENOUGHT_CASH, while car 2 stops at ALREADY_BOUGHT.
        var own = new (string Action, string Signer, string Parameters, string Code)[]
        {
            ("unlock_car", "me", "forGold=0", "MISSING_PARAMETER:car_id"),
            ("unlock_car", "me", "car_id=3", "MISSING_PARAMETER:forGold"),
            ("unlock_car", "me", "car_id=suv&forGold=0", "BAD_PARAMETER:car_id"),
            ("unlock_car", "me", "car_id=-3&forGold=0", "BAD_PARAMETER:car_id"),
            ("unlock_car", "me", "car_id=3.0&forGold=0", "BAD_PARAMETER:car_id"),
            ("unlock_car", "me", "car_id=9&forGold=0", "NO_SUCH_CAR"),
            ("unlock_car", "me", "car_id=12&forGold=0", "NO_SUCH_CAR"),          // the dealer's place on the map
            ("unlock_car", "me", "car_id=2147483647&forGold=1", "NO_SUCH_CAR"),
            ("unlock_car", "me", "car_id=3&forGold=2", "BAD_PARAMETER:forGold"),
            ("unlock_car", "me", "car_id=3&forGold=-1", "BAD_PARAMETER:forGold"),
            ("unlock_car", "me", "car_id=3&forGold=yes", "BAD_PARAMETER:forGold"),
            ("unlock_car", "me", "car_id=3&forGold=", "BAD_PARAMETER:forGold"),
            ("unlock_car", "me", "car_id=2&forGold=0", "ALREADY_BOUGHT"),        // the car now driven
            ("unlock_car", "me", "car_id=2&forGold=1", "ALREADY_BOUGHT"),
            ("unlock_car", "me", "car_id=1&forGold=0", "ALREADY_BOUGHT"),        // the start car
            ("unlock_car", "me", "car_id=3&forGold=0", "NOT_ENOUGHT_CASH"),
            ("unlock_car", "me", "car_id=3&forGold=1", "CANT_BUY"),
            ("unlock_car", "me", "car_id=4&forGold=0", "CAR_LOCKED"),
            ("unlock_car", "me", "car_id=7&forGold=0", "VIP_ONLY"),
            ("unlock_car", "me", "car_id=7&forGold=1", "CANT_BUY"),
            ("get_collections", "me", "", "MISSING_PARAMETER:type"),
            ("get_collections", "me", "type=2", "BAD_PARAMETER:type"),
            ("get_collections", "me", "type=-1", "BAD_PARAMETER:type"),
            ("get_collections", "me", "type=collected", "BAD_PARAMETER:type"),
            ("collect_collection", "me", "", "MISSING_PARAMETER:collection_id"),
            ("collect_collection", "me", "collection_id=kitchen", "BAD_PARAMETER:collection_id"),
            ("collect_collection", "me", "collection_id=0", "BAD_PARAMETER:collection_id"),
            ("collect_collection", "me", "collection_id=20", "NO_SUCH_COLLECTION"),
            ("collect_collection", "me", "collection_id=131", "NO_SUCH_COLLECTION"), // a piece's item id
            ("collect_collection", "me", "collection_id=1", "NOT_ALL_ITEMS"),
            ("collect_collection", "me", "collection_id=2", "ALREADY_COLLECTED"),
            ("collect_collection", "me", "collection_id=19", "COLLECTION_LOCKED"),
            ("buy_collection_item", "me", "", "MISSING_PARAMETER:item_id"),
            ("buy_collection_item", "me", "item_id=pan", "BAD_PARAMETER:item_id"),
            ("buy_collection_item", "me", "item_id=-131", "BAD_PARAMETER:item_id"),
            ("buy_collection_item", "me", "item_id=999", "NO_SUCH_ITEM"),
            ("buy_collection_item", "me", "item_id=25", "NOT_A_COLLECTION_ITEM"),    // the axe belongs to no collection
            ("buy_collection_item", "me", "item_id=131", "ALREADY_IN_WAREHOUSE"),
            ("buy_collection_item", "me", "item_id=134", "ITEM_ON_ITS_WAY"),
            ("buy_collection_item", "me", "item_id=46", "ALREADY_COLLECTED"),
            ("buy_collection_item", "me", "item_id=727", "COLLECTION_LOCKED"),
            ("buy_collection_item", "me", "item_id=16", "CANT_BUY"),                  // the electric guitar: $1,780
            ("buy_collection_item", "full", "item_id=131", "NOT_ENOUGHT_SPACE"),
        };
        foreach (var (action, signer, parameters, code) in own)
            data.Add(action, signer, parameters, code);
        // Crosses the five actions with the four bad signers, adding 20 rows. The other parameters
        // are acceptable ones, so only the signature can explain the refusal.
        foreach (var (action, parameters) in Valid)
        {
            foreach (var (signer, code) in SignerRefusals)
                data.Add(action, signer, parameters, code);
        }
        return data;
    }

    [StoreTheory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_is_refused_with_its_code_and_changes_nothing(string action, string signer, string parameters, string code)
    {
        // The braces keep the names apart: {token} does not match inside {full_token}, so the
        // order of the replacements does not matter. Tokens are escaped because they travel in a
        // query string.
        var text = $"{Signers[signer]}&{parameters}"
            .Replace("{me}", Text(_me.Id), StringComparison.Ordinal)
            .Replace("{full}", Text(_full.Id), StringComparison.Ordinal)
            .Replace("{token}", Uri.EscapeDataString(_me.Token), StringComparison.Ordinal)
            .Replace("{full_token}", Uri.EscapeDataString(_full.Token), StringComparison.Ordinal);
        // Taken after the setup and right before the request, so any difference found later comes
        // from the request.
        var before = await Snapshot();
        (await _server.Raw($"/api?action={action}&{text}&game_time=0")).AssertError(code);
        Assert.Equal(before, await Snapshot());
    }

    /// <summary>
    /// Turns the state a refused purchase might touch into one string, with a colon between columns
    /// and a bar between tables. ORDER BY makes equal contents give equal text. The ledger is
    /// represented by its row count alone, which is enough to notice an added entry.
    /// </summary>
    private Task<string> Snapshot() => _server.Services.Store.ReadAsync(async s => string.Join(" | ",
        string.Join(",", await s.QueryAsync("SELECT id, dollars, gold, experience, car_id FROM users ORDER BY id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}:{r.GetInt64(4)}")),
        string.Join(",", await s.QueryAsync("SELECT id, user_id, item_id, locked, available_at FROM warehouse ORDER BY id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}:{r.GetInt64(4)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, car_id FROM user_cars ORDER BY user_id, car_id", r => $"{r.GetInt64(0)}:{r.GetInt64(1)}")),
        string.Join(",", await s.QueryAsync("SELECT user_id, collection_id FROM user_collections ORDER BY user_id, collection_id", r => $"{r.GetInt64(0)}:{r.GetInt64(1)}")),
        await s.ScalarAsync("SELECT COUNT(*) FROM ledger")));
}

/// <summary>
/// The sealed subclasses give xUnit something to run, since the abstract base cannot be
/// instantiated; the class fixture is one store shared by all the cases here.
/// </summary>
public sealed class DealerMuseumBadInputTestsOnSqlite(SqliteStore store) : DealerMuseumBadInputTests(store), IClassFixture<SqliteStore>;

public sealed class DealerMuseumBadInputTestsOnPostgres(PostgresStore store) : DealerMuseumBadInputTests(store), IClassFixture<PostgresStore>;
