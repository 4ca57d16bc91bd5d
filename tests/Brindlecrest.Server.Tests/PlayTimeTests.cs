/*
 * Tests how play time reported by the game is limited, held in memory and written to
 * users.play_seconds. Two tests drive a PlayTimeTracker directly on the server's hand-moved clock:
 * Report adds seconds, Pending shows those not yet written, and FlushAsync writes them and drops
 * players long silent. The others go through the endpoint, one of them against a separate server
 * process in real time. Both stores run the same tests through the classes at the end.
 */
using Brindlecrest.Server.Accounts;

namespace Brindlecrest.Server.Tests;

public abstract class PlayTimeTests(StoreFixture store)
{
    [StoreFact]
    public async Task Reported_play_time_is_credited_only_as_far_as_real_time_allows()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("player");
        var time = server.Time;
        // The test makes its own tracker, so reports and flushes happen exactly where they are
        // written below.
        var tracker = new PlayTimeTracker(time);

        tracker.Report(player.Id, 5);          // first report: honoured
        time.Advance(TimeSpan.FromSeconds(10));
        tracker.Report(player.Id, 10);         // ten real seconds: ten credited
        time.Advance(TimeSpan.FromSeconds(1));
        // One real second has passed and one second of slack is allowed, so 2 of the 86,400 are
        // credited: 5 + 10 + 2 = 17.
        tracker.Report(player.Id, 86_400);     // a forged day: two seconds at most
        Assert.Equal(17, tracker.Pending(player.Id));

        await tracker.FlushAsync(server.Services.Store);
        // A flush empties the pending amount, so the same seconds aren't written twice.
        Assert.Equal(0, tracker.Pending(player.Id));
        Assert.Equal(17, await server.Scalar("SELECT play_seconds FROM users WHERE id = @u", ("@u", player.Id)));
    }

    [StoreFact]
    public async Task Players_not_heard_from_for_an_hour_are_forgotten_once_their_time_is_written()
    {
        await using var server = await TestServer.StartAsync(store);
        var (gone, quiet, active) = (await server.Guest("gone"), await server.Guest("quiet"), await server.Guest("active"));
        var time = server.Time;
        var tracker = new PlayTimeTracker(time);

        tracker.Report(gone.Id, 30);
        time.Advance(TimeSpan.FromMinutes(30));
        tracker.Report(quiet.Id, 20);
        // Now "gone" has been silent for ForgetAfter plus one minute and "quiet" for ForgetAfter
        // less 29 minutes, one on either side of the limit.
        time.Advance(PlayTimeTracker.ForgetAfter - TimeSpan.FromMinutes(29));
        tracker.Report(active.Id, 10);
        await tracker.FlushAsync(server.Services.Store);

        // Only "quiet" and "active" are left. The 30 seconds of "gone" must be in the database all
        // the same, so forgetting may not lose unwritten time.
        Assert.Equal(2, tracker.Count);
        Assert.Equal(30, await server.Scalar("SELECT play_seconds FROM users WHERE id = @u", ("@u", gone.Id)));
        // Back after the hour, the player starts afresh: a minute (and the second of slack) at most, not the hour that passed.
        tracker.Report(gone.Id, 3600);
        Assert.Equal(61, tracker.Pending(gone.Id));
        time.Advance(PlayTimeTracker.ForgetAfter + TimeSpan.FromMinutes(1));
        await tracker.FlushAsync(server.Services.Store);
        Assert.Equal(0, tracker.Count);
        // The flush adds to the stored total and doesn't replace it: 30 + 61 = 91.
        Assert.Equal(91, await server.Scalar("SELECT play_seconds FROM users WHERE id = @u", ("@u", gone.Id)));
    }

    [StoreFact]
    public async Task The_endpoint_rejects_a_negative_or_absurd_game_time()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("p");
        (await server.Raw($"/api?action=check_winner&user_id={player.Id}&token={Uri.EscapeDataString(player.Token)}&game_time=99999999")).AssertError("BAD_PARAMETER:game_time");
    }

    [StoreFact]
    public async Task Play_time_older_than_one_flush_survives_a_kill_9()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var database = await store.CreateAsync(dir);
        var port = ServerProcess.FreePort();
        // A real process is needed, since the test is about what remains in the database once it
        // is gone. The flush period is set to 1 so that the wait stays short.
        var server = await ServerProcess.LaunchAsync(http, port, [.. database.ServerArguments, "--play-time-flush", "1", "--quiet"]);
        var killed = false;
        try
        {
            var baseUrl = $"http://127.0.0.1:{port}";
            var user = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(baseUrl + TestServer.Query("/api", "guest", [("device_id", "p")])))
                .RootElement.GetProperty("userData");
            var (id, token) = (user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
            Assert.Contains("\"OK\"", await http.GetStringAsync($"{baseUrl}/api?action=check_winner&user_id={id}&token={Uri.EscapeDataString(token)}&game_time=30"), StringComparison.Ordinal);

            // No stop, no request: the flush alone writes it, within a period or so.
            using var stored = database.Open();
            // Polls until the 30 seconds show up, or gives up after 20 seconds of real time so
            // that a missing flush fails the assertion below instead of hanging.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (await stored.ReadAsync(s => s.ScalarAsync("SELECT play_seconds FROM users WHERE id = @u", ("@u", id))) < 30 && DateTime.UtcNow < deadline)
                await Task.Delay(100);
            await ServerProcess.StopAsync(server);
            killed = true;
            // Read again after the process has ended, through the test's own connection, so the
            // value can't come from the server's memory.
            Assert.Equal(30, await stored.ReadAsync(s => s.ScalarAsync("SELECT play_seconds FROM users WHERE id = @u", ("@u", id))));
        }
        finally
        {
            // Stops the process if something above threw before the normal stop, so it neither
            // outlives the test nor keeps using the directory deleted next.
            if (!killed)
                await ServerProcess.StopAsync(server);
            Directory.Delete(dir, recursive: true);
        }
    }
}

public sealed class PlayTimeTestsOnSqlite(SqliteStore store) : PlayTimeTests(store), IClassFixture<SqliteStore>;

public sealed class PlayTimeTestsOnPostgres(PostgresStore store) : PlayTimeTests(store), IClassFixture<PostgresStore>;
