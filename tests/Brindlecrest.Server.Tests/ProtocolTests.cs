/*
 * Checks the server's wire protocol: paths, HTTP status, the JSON envelope, parameter checks,
 * decoding, and the list of actions it serves. InitializeAsync gives each test case a server and a
 * signed-in player with a bonus and a started auction, so that refusals are tested against
 * existing state. Malformed requests go out through Raw or a plain HttpClient, where the query can
 * be written exactly. Snapshot is taken before and after a bad request to show that nothing it
 * covers has changed.
 */
using System.Net;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Push;

namespace Brindlecrest.Server.Tests;

public abstract class ProtocolTests(StoreFixture store) : IAsyncLifetime
{
    private TestServer _server = null!;
    private Player _player = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(store, seed: 42);
        _player = await _server.Guest("protocol-device");
        (await _server.Call(_player, "receive_start_bonus")).AssertOk();
        (await _server.Call(_player, "start_auction", ("city_id", "1"))).AssertOk();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The last column is the reply's message or, where there is none, its result, as with "OK" for
    /// /health. Errors on /api and /push keep status 200, except for a wrong method, which gives
    /// 405. An unknown path gives 404 whatever the method, as PUT /x.y shows.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> Paths => new()
    {
        { "GET", "/health", HttpStatusCode.OK, "OK" },
        { "GET", "/api?action=nope", HttpStatusCode.OK, "UNKNOWN_ACTION" },
        { "GET", "/api", HttpStatusCode.OK, "MISSING_PARAMETER:action" },
        { "GET", "/api?action=get_auction&user_id=x", HttpStatusCode.OK, "CANT_VERIFY" },
        { "GET", "/push?action=register_user", HttpStatusCode.OK, "MISSING_PARAMETER:app_name" },
        { "GET", "/nowhere", HttpStatusCode.NotFound, "NOT_FOUND" },
        { "GET", "/favicon.ico", HttpStatusCode.NotFound, "NOT_FOUND" },
        { "GET", "/api.php?action=guest", HttpStatusCode.NotFound, "NOT_FOUND" },
        { "GET", "/.env", HttpStatusCode.NotFound, "NOT_FOUND" },
        { "GET", "/a/b.c/d", HttpStatusCode.NotFound, "NOT_FOUND" },
        { "POST", "/api?action=guest", HttpStatusCode.MethodNotAllowed, "METHOD_NOT_ALLOWED" },
        { "DELETE", "/health", HttpStatusCode.MethodNotAllowed, "METHOD_NOT_ALLOWED" },
        { "PUT", "/x.y", HttpStatusCode.NotFound, "NOT_FOUND" },
    };

    [StoreTheory]
    [MemberData(nameof(Paths))]
    public async Task Every_reply_is_one_json_envelope_protocol_paths_with_http_200(string method, string path, HttpStatusCode status, string message)
    {
        // A plain client is used because the test needs the status code and the headers as well as
        // the JSON.
        using var http = new HttpClient();
        var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), _server.Handle.BaseUrl + path));
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        var reply = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(message, reply.Message() ?? reply.Result());
    }

    /// <summary>
    /// Several rows sit on a limit: 2147483648 is one more than an int can hold, and %2B5 decodes
    /// to "+5", whose sign is refused. In %E2%28%A1 the first byte announces a three-byte
    /// character, but %28 cannot continue it, so the text is not UTF-8.
    /// </summary>
    public static TheoryData<string, string> BadRequests => new()
    {
        { "action=bid_auction&auction_id=1", "MISSING_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=-5", "BAD_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=0", "BAD_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=99999999999", "BAD_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=ten", "BAD_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=1.5", "BAD_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=%2B5", "BAD_PARAMETER:bid" },
        { "action=bid_auction&auction_id=1&bid=5&bid=6", "DUPLICATE_PARAMETER:bid" },
        { "action=bid_auction&auction_id=2147483648&bid=5", "BAD_PARAMETER:auction_id" },
        { "action=bid_auction&auction_id=1&bid=5&game_time=-1", "BAD_PARAMETER:game_time" },
        { "action=start_auction&city_id=", "BAD_PARAMETER:city_id" },
        { "action=start_auction&city_id=999", "NO_SUCH_CITY" },
        { "action=start_auction&city_id=8", "NOT_AN_AUCTION_CITY" },
        { "action=unlock_city&city_id=abc", "BAD_PARAMETER:city_id" },
        { "action=change_name&name=" + new string('x', 300), "TOO_LONG:name" },
        { "action=change_name&name=%E2%28%A1", "NOT_UTF8" },
        { "action=change_name&name=a%00b", "BAD_PARAMETER:name" },
        { "action=pack_items&car_id=1&is_paid=2&item%5B0%5D=1", "BAD_PARAMETER:is_paid" },
        { "action=self_destruct", "UNKNOWN_ACTION" },
    };

    [StoreTheory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_is_refused_and_changes_nothing(string query, string message)
    {
        var before = await Snapshot();
        // Valid credentials come first, so a refusal is caused by the query under test and not by
        // CANT_VERIFY. The token is escaped because it becomes part of a raw query string.
        var auth = $"user_id={_player.Id}&token={Uri.EscapeDataString(_player.Token)}&";
        var reply = await _server.Raw("/api?" + auth + query);
        reply.AssertError(message);
        Assert.Equal(before, await Snapshot());
    }

    /// <summary>
    /// The second request has valid escapes but bad bytes: %C3 opens a two-byte character and %28,
    /// a bracket, cannot complete it.
    /// </summary>
    [StoreFact]
    public async Task Requests_without_an_action_or_with_a_raw_non_ascii_byte_are_refused()
    {
        (await _server.Raw("/api?foo=bar")).AssertError("MISSING_PARAMETER:action");
        (await _server.Raw("/api?action=guest&device_id=%C3%28")).AssertError("NOT_UTF8");
    }

    /// <summary>
    /// Signs in with the device id from InitializeAsync, so the text lands in the row of _player.
    /// The text mixes multi-byte letters with a space, "&amp;" and "=", which would split or change
    /// the query if they were not escaped and decoded properly.
    /// </summary>
    [StoreFact]
    public async Task Texts_arrive_percent_decoded()
    {
        (await _server.Call("guest", ("device_id", "protocol-device"), ("device_information", "Zażółć & =Gęś"), ("push_id", ""))).AssertOk();
        Assert.Equal("Zażółć & =Gęś", await _server.Services.Store.ReadAsync(s => s.SingleAsync("SELECT device_information FROM users WHERE id = @u", r => r.GetString(0), ("@u", _player.Id))));
    }

    /// <summary>
    /// Joins the two action lists and keeps the path with each action, since an action has to be
    /// called on the path that serves it.
    /// </summary>
    private static IEnumerable<(string Path, GameAction Action)> Served() =>
        [.. GameServerHost.ApiActions().Select(a => ("/api", a)), .. PushActions.All().Select(a => ("/push", a))];

    [StoreFact]
    public void The_server_serves_every_protocol_action_once()
    {
        var served = Served().Select(s => s.Action.Name).ToList();
        // Catches a name served twice, also when once under /api and once under /push. The
        // comparison below then finds names that are missing or not in the protocol.
        Assert.Equal(served.Count, served.Distinct().Count());
        Assert.Equal(Actions.All.Select(a => a.Name).Order(), served.Order());
    }

    /// <summary>
    /// Calls each served action with just the parameters its definition lists. Other refusals are
    /// accepted, because "1" is often not a sensible value; only a missing parameter or failed
    /// sign-in shows that the action wants more than its definition says.
    /// </summary>
    [StoreFact]
    public async Task Every_served_action_requires_no_parameter_beyond_its_protocol_list()
    {
        // Gathers the failures so that one run names all the actions concerned.
        var refused = new List<string>();
        foreach (var (path, action) in Served())
        {
            var definition = action.Definition;
            var auth = definition.Authenticated
                ? new[] { (ActionDefinition.UserIdKey, _player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), (ActionDefinition.TokenKey, _player.Token) }
                : [];
            // A list parameter is sent as its first element, such as item[0]=1 for the key "item".
            var indexed = definition.IndexedKey is { } key ? new[] { (key + "[0]", "1") } : [];
            var reply = await _server.Raw(TestServer.Query(path, definition.Name, [.. auth, .. definition.Parameters.Select(p => (p, "1")), .. indexed]));
            if (reply.Message() is { } message && (message.StartsWith("MISSING_PARAMETER:", StringComparison.Ordinal) || message == ErrorCodes.CantVerify))
                refused.Add($"{definition.Name}: {message}");
        }
        Assert.Empty(refused);
    }

    /// <summary>
    /// Joins row counts with the player's wallet and name. Dollars and gold are packed into one
    /// number, so 12 dollars and 5 gold give 12005; the two stay apart while gold is below 1000.
    /// </summary>
    private Task<string> Snapshot() => _server.Services.Store.ReadAsync(async s => string.Join(",",
        await s.ScalarAsync("SELECT COUNT(*) FROM ledger"), await s.ScalarAsync("SELECT COUNT(*) FROM bids"), await s.ScalarAsync("SELECT COUNT(*) FROM auctions"),
        await s.ScalarAsync("SELECT COUNT(*) FROM users"), await s.ScalarAsync("SELECT dollars * 1000 + gold FROM users WHERE id = @u", ("@u", _player.Id)),
        await s.SingleAsync("SELECT name FROM users WHERE id = @u", r => r.GetString(0), ("@u", _player.Id))));
}

public sealed class ProtocolTestsOnSqlite(SqliteStore store) : ProtocolTests(store), IClassFixture<SqliteStore>;

/// <summary>
/// Repeats the inherited tests on PostgreSQL, so the row counts and stored texts are checked there
/// too.
/// </summary>
public sealed class ProtocolTestsOnPostgres(PostgresStore store) : ProtocolTests(store), IClassFixture<PostgresStore>;
