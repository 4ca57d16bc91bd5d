/*
 * Starts the real server process, has six guests bid against each other over HTTP, and kills the
 * process while replies are still coming in. It is then launched again on the same port, database
 * and content, and each player's bids and cash are compared with the highest total confirmed
 * before the kill. Last, the stopped server's database is opened directly to check balances and
 * bids against the ledger. The test body sits in an abstract class, and a sealed subclass per
 * database supplies the store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brindlecrest.Server.Content;

namespace Brindlecrest.Server.Tests;

/// <summary>The server process killed in the middle of a stream of bids keeps every change it answered "OK" to.</summary>
public abstract class CrashTests(StoreFixture store) : IDisposable
{
    /// <summary>
    /// Sent as the city_id parameter and also parsed to find the city in the content file, so both
    /// uses have to agree on this id.
    /// </summary>
    private const string NewYork = "3";
    /// <summary>
    /// A fresh directory per test instance holds the edited content and is handed to the store for
    /// its database; Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;
    /// <summary>
    /// A request that hangs past ten seconds throws TaskCanceledException, which the bidding loops
    /// treat as the end of the server, so waiting for them cannot block forever.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    [StoreFact]
    public async Task A_kill_mid_load_loses_no_reply_that_said_OK()
    {
        var port = ServerProcess.FreePort();
        var baseUrl = $"http://127.0.0.1:{port}";
        var database = await store.CreateAsync(_dir);
        var content = PairsContent();
        var server = await Launch(port, database, content);
        // Two players to a table, so each bids whenever the other leads: a leader's bid is refused.
        var players = new List<(int Id, string Token, int AuctionId)>();
        for (var i = 0; i < 6; i++)
        {
            var user = (await Get(baseUrl, "guest", ("device_id", "crash-" + i))).GetProperty("userData");
            var (id, token) = (user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
            await Get(baseUrl, "receive_start_bonus", ("user_id", Text(id)), ("token", token));
            var auction = (await Get(baseUrl, "start_auction", ("user_id", Text(id)), ("token", token), ("city_id", NewYork)))
                .GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
            players.Add((id, token, auction));
        }
        // Six guests on three distinct auctions shows the two-player setting took effect; a player
        // alone at a table would have nobody to outbid.
        Assert.Equal(3, players.Select(p => p.AuctionId).Distinct().Count());

        // Slot k is written only by task k and read after the tasks have finished, so it needs no
        // lock; the shared counter beside it does need Interlocked.
        var confirmed = new int[players.Count];
        var oks = 0;
        var bidding = players.Select((p, k) => Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var reply = await Get(baseUrl, "bid_auction", ("user_id", Text(p.Id)), ("token", p.Token), ("auction_id", Text(p.AuctionId)), ("bid", "1"));
                    // A refusal is expected while this player leads, so the loop simply tries
                    // again until the rival has bid.
                    if (reply.GetProperty("Result").GetString() != "OK")
                        continue;
                    // Recorded only once the reply has been read in full, so a bid whose reply was
                    // cut off by the kill is not counted as confirmed.
                    confirmed[k] = Math.Max(confirmed[k], reply.GetProperty("auctionData").GetProperty("bids").GetProperty("my_bids").GetInt32());
                    Interlocked.Increment(ref oks);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                // the server is gone
            }
        })).ToArray();
        // Kill mid-load: after enough confirmed bids, or after a minute whatever the count, so a slow machine cannot hang the run.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The wait also ends when all the bidding tasks have stopped by themselves, since the
        // count could then no longer grow.
        while (Volatile.Read(ref oks) < 200 && !bidding.All(t => t.IsCompleted) && DateTime.UtcNow < deadline)
            await Task.Delay(5);
        server.Kill();
        // The old process must be gone before the relaunch, which reuses its port and database.
        await server.WaitForExitAsync();
        await Task.WhenAll(bidding);

        var restarted = await Launch(port, database, content);
        try
        {
            for (var k = 0; k < players.Count; k++)
            {
                var p = players[k];
                var state = await Get(baseUrl, "get_auction", ("user_id", Text(p.Id)), ("token", p.Token), ("auction_id", Text(p.AuctionId)));
                var myBids = state.GetProperty("auctionData").GetProperty("bids").GetProperty("my_bids").GetInt32();
                // More than the confirmed total is allowed: a bid may have been stored just before
                // the kill without its reply arriving.
                Assert.True(myBids >= confirmed[k], $"player {p.Id}: {confirmed[k]} confirmed, {myBids} kept");
                var pocket = (await Get(baseUrl, "check_winner", ("user_id", Text(p.Id)), ("token", p.Token))).GetProperty("Pocket");
                // Money is either in the pocket or held in bids. Each player had $1,000 when
                // bidding began, so 40 in bids must leave 960.
                Assert.Equal(1000, pocket.GetProperty("dollars").GetInt32() + myBids);
            }
        }
        finally
        {
            // Runs on a failed assertion too, so no server process outlives the test or keeps its
            // files open.
            restarted.Kill();
            await restarted.WaitForExitAsync();
        }

        using var stored = database.Open();
        await stored.ReadAsync(async s =>
        {
            // Counts users whose balance differs from the sum of their ledger rows; COALESCE makes
            // a user without rows compare with 0 instead of NULL.
            Assert.Equal(0, await s.ScalarAsync("SELECT COUNT(*) FROM users u WHERE u.dollars <> (SELECT COALESCE(SUM(l.dollars), 0) FROM ledger l WHERE l.user_id = u.id)"));
            // Holds are booked as negative dollars, hence the minus sign: bids adding up to 40
            // need bid_hold rows adding up to -40.
            Assert.Equal(0, await s.ScalarAsync("""
                SELECT COUNT(*) FROM users u
                WHERE (SELECT COALESCE(SUM(amount), 0) FROM bids b WHERE b.user_id = u.id)
                   <> -(SELECT COALESCE(SUM(l.dollars), 0) FROM ledger l WHERE l.user_id = u.id AND l.reason = 'bid_hold')
                """));
            return 0;
        });
    }

    /// <summary>The game's content with its first multiplayer table open from the first level and full at two players.</summary>
    private string PairsContent()
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Content.content.json")!;
        var content = JsonNode.Parse(stream)!;
        content["settings"]!["MULTI_PLAYERS"] = 2;
        // Single throws if the id is missing or repeated, so changed content fails here and not
        // later as a puzzling auction error.
        content["cities"]!.AsArray().Single(c => c!["id"]!.GetValue<int>() == int.Parse(NewYork, CultureInfo.InvariantCulture))!["available_from_level"] = 1;
        var path = Path.Combine(_dir, "content.json");
        File.WriteAllText(path, content.ToJsonString());
        return path;
    }

    private Task<Process> Launch(int port, TestDatabase database, string content) =>
        ServerProcess.LaunchAsync(_http, port, [.. database.ServerArguments, "--content", content, "--quiet"]);

    /// <summary>
    /// A non-success status throws HttpRequestException, and so ends a bidding loop as a lost
    /// connection does. Clone detaches the returned element from its JsonDocument.
    /// </summary>
    private async Task<JsonElement> Get(string baseUrl, string action, params (string Key, string Value)[] parameters) =>
        JsonDocument.Parse(await _http.GetStringAsync(baseUrl + TestServer.Query("/api", action, parameters))).RootElement.Clone();

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _http.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class CrashTestsOnSqlite(SqliteStore store) : CrashTests(store), IClassFixture<SqliteStore>;

public sealed class CrashTestsOnPostgres(PostgresStore store) : CrashTests(store), IClassFixture<PostgresStore>;
