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
        var tracker = new PlayTimeTracker(time);

        tracker.Report(player.Id, 5);          // first report: honoured
        time.Advance(TimeSpan.FromSeconds(10));
        tracker.Report(player.Id, 10);         // ten real seconds: ten credited
        time.Advance(TimeSpan.FromSeconds(1));
        tracker.Report(player.Id, 86_400);     // a forged day: two seconds at most
        Assert.Equal(17, tracker.Pending(player.Id));

        await tracker.FlushAsync(server.Services.Store);
        Assert.Equal(0, tracker.Pending(player.Id));
        Assert.Equal(17, server.Scalar("SELECT play_seconds FROM users WHERE id = @u", ("@u", player.Id)));
    }

    [StoreFact]
    public async Task The_endpoint_rejects_a_negative_or_absurd_game_time()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("p");
        (await server.Raw($"/api?action=check_winner&user_id={player.Id}&token={Uri.EscapeDataString(player.Token)}&game_time=99999999")).AssertError("BAD_PARAMETER:game_time");
    }
}

public sealed class PlayTimeTestsOnSqlite(SqliteStore store) : PlayTimeTests(store), IClassFixture<SqliteStore>;

public sealed class PlayTimeTestsOnPostgres(PostgresStore store) : PlayTimeTests(store), IClassFixture<PostgresStore>;
