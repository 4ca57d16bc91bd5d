using System.Text.Json;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// "check_winner" sends the places only when they changed since the game last got them (an empty list keeps the
/// game's own), for a few seconds after each change, and writes nothing on a quiet check.
/// </summary>
public abstract class MapDeltaTests(StoreFixture store)
{
    [StoreFact]
    public async Task The_places_come_again_only_after_a_change_and_for_a_few_seconds()
    {
        await using var server = await TestServer.StartAsync(store, seed: 9);
        var player = await server.Guest("mapper");
        (await server.Call(player, "receive_start_bonus")).AssertOk();

        // The sign-in gave the whole map: nothing has changed since.
        Assert.Equal(0, await Places(server, player));
        var recorded = await server.Scalar("SELECT changed_at FROM city_views WHERE user_id = @u", ("@u", player.Id));

        // An auction starts in Chicago: its end is news, sent with each check for a few seconds, then no more.
        (await server.Call(player, "start_auction", ("city_id", "1"))).AssertOk();
        var reply = await server.Call(player, "check_winner");
        Assert.Equal(18, reply.GetProperty("cities").GetArrayLength());
        Assert.NotEqual("0001-01-01 00:00:00", Chicago(reply).GetProperty("end_date").GetString());
        server.Time.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(18, await Places(server, player));
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, await Places(server, player));
        var changedAt = await server.Scalar("SELECT changed_at FROM city_views WHERE user_id = @u", ("@u", player.Id));
        Assert.NotEqual(recorded, changedAt);

        // Quiet checks write nothing.
        server.Time.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(0, await Places(server, player));
        Assert.Equal(changedAt, await server.Scalar("SELECT changed_at FROM city_views WHERE user_id = @u", ("@u", player.Id)));

        // A level reached by any way at all opens places: the map is sent again.
        await server.Services.Store.WriteAsync(s => s.ExecuteAsync("UPDATE users SET experience = 100000 WHERE id = @u", ("@u", player.Id)));
        reply = await server.Call(player, "check_winner");
        Assert.Equal(18, reply.GetProperty("cities").GetArrayLength());
        Assert.All(reply.GetProperty("cities").EnumerateArray().Where(c => c.GetProperty("vip_only").GetInt32() == 0),
            c => Assert.Equal(1, c.GetProperty("unlocked").GetInt32()));
    }

    [StoreFact]
    public async Task A_new_sign_in_gets_the_map_whole_and_another_instance_agrees_it_is_unchanged()
    {
        await using var server = await TestServer.StartAsync(store, seed: 9);
        var player = await server.Guest("roamer");
        (await server.Call(player, "receive_start_bonus")).AssertOk();
        (await server.Call(player, "start_auction", ("city_id", "1"))).AssertOk();
        Assert.Equal(18, await Places(server, player));

        // Signing in again hands over the map in the login reply; checks right after it send nothing more.
        var again = await server.Guest("roamer");
        Assert.Equal(0, await Places(server, again));
        await using var other = await server.StartAnotherAsync();
        Assert.Equal(0, await Places(other, again));
    }

    private static async Task<int> Places(TestServer server, Player player)
    {
        var reply = await server.Call(player, "check_winner");
        reply.AssertOk();
        return reply.GetProperty("cities").GetArrayLength();
    }

    private static JsonElement Chicago(JsonElement reply) =>
        reply.GetProperty("cities").EnumerateArray().Single(c => c.GetProperty("id").GetInt32() == 1);
}

public sealed class MapDeltaTestsOnSqlite(SqliteStore store) : MapDeltaTests(store), IClassFixture<SqliteStore>;

public sealed class MapDeltaTestsOnPostgres(PostgresStore store) : MapDeltaTests(store), IClassFixture<PostgresStore>;
