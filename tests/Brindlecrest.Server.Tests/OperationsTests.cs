/*
 * Checks what the server reports about itself: the counters at /metrics, the JSON log, the limit
 * on guests per client address, and the two labels by which requests are counted. The HTTP tests
 * start a server, send it requests whose outcomes are known, and then read back the metrics page,
 * the log or the replies. The label tests need no server and call RequestTelemetry directly.
 * Sample picks one value out of the metrics text, so the expected counts must match exactly the
 * requests a test has sent before it fetches the page.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

/// <summary>What the operator sees: "/metrics" and the log.</summary>
public sealed class OperationsTests
{
    [Fact]
    public async Task Metrics_count_each_action_by_result_and_time_it()
    {
        // The meter gets a fresh name on every run, so that measurements from other servers in the
        // same test process can't add to the exact counts asserted below.
        await using var server = await TestServer.StartAsync(new SqliteStore(), configure: o => o.MeterName = "Brindlecrest.Server.Test." + Guid.NewGuid().ToString("N"));
        var player = await server.Guest("metrics-1");
        await server.Guest("metrics-2");
        (await server.Call("get_auction", ("user_id", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("token", "not-the-token"), ("auction_id", "1"))).AssertError("CANT_VERIFY");
        (await server.Call("no_such_action", ("token", player.Token))).AssertError("UNKNOWN_ACTION");

        using var http = new HttpClient();
        using var reply = await http.GetAsync(server.Handle.BaseUrl + "/metrics");
        var text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, text);

        // Two Guest calls above give 2. The refused get_auction counts under its own action with
        // the error code as result, and the made-up action is counted as "unknown".
        Assert.Equal(2, Sample(text, "brindlecrest_requests_total", "action=\"guest\",result=\"OK\""));
        Assert.Equal(1, Sample(text, "brindlecrest_requests_total", "action=\"get_auction\",result=\"CANT_VERIFY\""));
        Assert.Equal(1, Sample(text, "brindlecrest_requests_total", "action=\"unknown\",result=\"UNKNOWN_ACTION\""));
        Assert.Equal(2, Sample(text, "brindlecrest_request_duration_milliseconds_count", "action=\"guest\""));
        // Histogram buckets are cumulative, so the +Inf bucket holds every observation and has to
        // equal the count checked just before, 2.
        Assert.Equal(2, Sample(text, "brindlecrest_request_duration_milliseconds_bucket", "action=\"guest\",le=\"+Inf\""));
        // Gauges are checked for presence only, not for a value. The leading newline and the
        // trailing brace demand a real sample line, so a HELP or TYPE comment that mentions the
        // name is not enough.
        foreach (var gauge in (string[])["brindlecrest_store_writes_queued", "brindlecrest_store_reads_in_flight", "brindlecrest_auctions_open"])
            Assert.Contains("\n" + gauge + "{", text, StringComparison.Ordinal);
        // The action label takes only names the server serves, so a made-up one cannot open a new series.
        Assert.DoesNotContain("no_such_action", text, StringComparison.Ordinal);
        // The token travelled in the query of the unknown action, so this would catch a label
        // built from the raw query.
        Assert.DoesNotContain(player.Token, text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_without_metrics_plays_the_game_and_answers_metrics_as_an_unknown_path()
    {
        // With metrics off the path gets the ordinary NOT_FOUND answer in JSON, while the game
        // calls before it still work and still verify tokens.
        await using var server = await TestServer.StartAsync(new SqliteStore(), configure: o => o.Metrics = false);
        var player = await server.Guest("no-metrics");
        (await server.Call("get_auction", ("user_id", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("token", "not-the-token"), ("auction_id", "1"))).AssertError("CANT_VERIFY");

        using var http = new HttpClient();
        using var reply = await http.GetAsync(server.Handle.BaseUrl + "/metrics");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, reply.StatusCode);
        Assert.Equal("NOT_FOUND", JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Message());
    }

    [Fact]
    public async Task The_log_is_JSON_with_a_line_per_request_and_holds_no_token_digest_or_key()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;
        const string pushKey = "0perat0rsKey42";
        // The client sends a digest in place of the password: 32 upper-case hex characters. The
        // search of the log ignores case, so a lower-cased copy would be found too.
        var digest = Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes("hunter2")));
        await using var server = await LoggedServer.StartAsync(["--database", Path.Combine(dir, "game.db"), "--log-requests", "--push-secret", pushKey]);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // GetStringAsync throws on a failure status, so even the refusals expected below must come
        // back with a success status and carry their error in the body.
        async Task<JsonElement> Get(string pathAndQuery) => JsonDocument.Parse(await http.GetStringAsync(pathAndQuery)).RootElement.Clone();

        var registered = await Get($"/api?action=register&email=ops%40example.com&password={digest}&device_information=d&name=Opsy&push_id=push-77&marketing_agreement=0&device_id=dev-1");
        registered.AssertOk();
        var token = registered.GetProperty("userData").GetProperty("token").GetString()!;
        // Signing in again issues a second token and ends the first, which is why the same
        // check_winner call then fails with the old token and passes with the new one. Both are
        // secrets to look for in the log.
        var login = await Get($"/api?action=login&email=ops%40example.com&password={digest}&device_information=d&push_id=push-77&device_id=dev-1");
        login.AssertOk();
        var newToken = login.GetProperty("userData").GetProperty("token").GetString()!;
        (await Get($"/api?action=check_winner&user_id=1&token={token}")).AssertError("CANT_VERIFY");
        (await Get($"/api?action=check_winner&user_id=1&token={newToken}")).AssertOk();
        (await Get($"/api?action=login&email=ops%40example.com&password={digest[..^1]}0&device_information=d&push_id=&device_id=dev-1")).Result();
        (await Get($"/push?action=register_user&app_name=brindlecrest&secret_key={pushKey}&email=&device_unique_id=dev-1&push_unique_id=push-77&device_info=d&is_test_user=0")).AssertOk();
        (await Get($"/api?action=remind_password&mail=ops%40example.com")).Result();

        // StopAsync hands back the lines the server wrote, so every request has to be made before
        // this point.
        var lines = await server.StopAsync();
        var log = string.Join('\n', lines);
        // The altered digest from the failed login is searched for as well: a mistyped password
        // must stay out of the log just like a correct one.
        foreach (var secret in (string[])[token, newToken, digest, digest[..^1] + "0", pushKey])
            Assert.DoesNotContain(secret, log, StringComparison.OrdinalIgnoreCase);
        // Lines are told apart by their first character. One that starts with a brace has to parse
        // as JSON, or the test fails here.
        var entries = lines.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var requests = entries.Where(e => e.GetProperty("Category").GetString() == "Brindlecrest.Requests").Select(e => e.GetProperty("State")).ToList();
        // The entry's State carries named fields, so action, result and duration can be read
        // without parsing the message text.
        Assert.Contains(requests, r => r.GetProperty("Action").GetString() == "login" && r.GetProperty("Result").GetString() == "OK" && r.GetProperty("ElapsedMs").GetDouble() > 0);
        Assert.Contains(requests, r => r.GetProperty("Action").GetString() == "check_winner" && r.GetProperty("Result").GetString() == "CANT_VERIFY");
        // Requests to /push are logged under the same category as those to /api.
        Assert.Contains(requests, r => r.GetProperty("Action").GetString() == "register_user" && r.GetProperty("Result").GetString() == "OK");
        // Beside the JSON lines there is only the program's own start-up line.
        Assert.All(lines.Where(l => !l.StartsWith('{')), l => Assert.StartsWith("Brindlecrest server listening", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is two guests an hour per address. Behind a trusted proxy three different
    /// forwarded addresses count 1 each and the third guest is let in, while one address sent three
    /// times reaches 3 and is refused. Without trust the header is ignored, so all three requests
    /// count against the connecting address and the third is refused whatever the header says.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "10.1.0.1", "10.1.0.2", "10.1.0.3" }, "OK")]
    [InlineData(true, new[] { "10.1.0.1", "10.1.0.1", "10.1.0.1" }, "TOO_MANY_ATTEMPTS")]
    [InlineData(false, new[] { "10.1.0.1", "10.1.0.2", "10.1.0.3" }, "TOO_MANY_ATTEMPTS")]
    public async Task X_Forwarded_For_names_the_client_only_from_a_trusted_proxy(bool trusted, string[] clients, string third)
    {
        await using var server = await TestServer.StartAsync(new SqliteStore(), configure: o =>
        {
            // Must stay one below the number of clients in each data row, since the test expects
            // exactly the third request to decide.
            o.GuestsPerAddressPerHour = 2;
            if (trusted)
                o.TrustedProxies.Add(System.Net.IPAddress.Loopback);
        });
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        var outcomes = new List<string>();
        foreach (var client in clients)
        {
            // A new device id each time makes each request ask for a new guest; a repeated id
            // would sign in the same player again.
            using var request = new HttpRequestMessage(HttpMethod.Get, TestServer.Query("/api", "guest", [("device_id", Guid.NewGuid().ToString("N")), ("device_information", "d"), ("push_id", "")]));
            request.Headers.Add("X-Forwarded-For", client);
            using var reply = await http.SendAsync(request);
            var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
            // Refusals carry a Message and successes don't, so the list holds either the error
            // code or "OK".
            outcomes.Add(json.Message() ?? json.Result());
        }
        Assert.Equal(["OK", "OK", third], outcomes);
    }

    /// <summary>
    /// An error's message becomes the label only if it looks like a code: "TOO_LONG:name" passes,
    /// "a b" does not because of the space. Cut-off JSON and an empty body give "unreadable"
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"Result\":\"OK\",\"Pocket\":{}}", "OK")]
    [InlineData("{\"Result\":\"ERROR\",\"Message\":\"NO_DOLLARS\"}", "NO_DOLLARS")]
    [InlineData("{\"Result\":\"ERROR\",\"Message\":\"TOO_LONG:name\"}", "TOO_LONG:name")]
    [InlineData("{\"Result\":\"ERROR\",\"Message\":\"a b\"}", "unreadable")]
    [InlineData("{\"Result\":\"ERROR\",\"Message\":\"", "unreadable")]
    [InlineData("", "unreadable")]
    public void The_result_label_is_OK_or_a_code(string reply, string label) =>
        Assert.Equal(label, RequestTelemetry.ResultOf(Encoding.UTF8.GetBytes(reply)));

    /// <summary>
    /// The parameter name must match in full and may stand anywhere in the query: "reaction=guest"
    /// contains "action=guest" but yields "unknown". A missing query, an empty value and an action
    /// outside the given list also yield "unknown", which keeps the set of labels bounded.
    /// </summary>
    [Theory]
    [InlineData("?action=guest&device_id=x", "guest")]
    [InlineData("?device_id=x&action=check_winner", "check_winner")]
    [InlineData("?reaction=guest", "unknown")]
    [InlineData("?action=made_up", "unknown")]
    [InlineData("?action=", "unknown")]
    [InlineData(null, "unknown")]
    public void The_action_label_is_a_served_action_or_unknown(string? query, string label) =>
        Assert.Equal(label, new RequestTelemetry(null!, null!, ["guest", "check_winner"], false).ActionOf(query));

    /// <summary>The value of the one sample of <paramref name="metric"/> whose labels include <paramref name="labels"/>.</summary>
    private static double Sample(string exposition, string metric, string labels)
    {
        // The brace after the name shuts out longer metric names with the same beginning. Single
        // throws when no line or more than one matches, so the labels passed in must pin down one
        // series.
        var line = exposition.Split('\n').Single(l => l.StartsWith(metric + "{", StringComparison.Ordinal) && l.Contains(labels, StringComparison.Ordinal));
        // The value is whatever follows the last space: a line ending in "} 2" gives 2. This
        // relies on samples having no timestamp after the value.
        return double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }
}
