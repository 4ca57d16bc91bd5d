/*
 * Runs the main money, token and packing rules against a real PostgreSQL server. Start creates a
 * new database for each test and points a TestServer at it, so tests don't see one another's rows.
 * Several tests send the same request many times at once and then count the successes, which shows
 * whether the rules hold when transactions overlap. PostgresFactAttribute skips them all when no
 * connection string is set.
 */
using System.Globalization;
using Brindlecrest.Server.Accounts;
using Npgsql;

namespace Brindlecrest.Server.Tests;

/// <summary>Runs only where a PostgreSQL server is given: BRINDLECREST_POSTGRES names an account that may create databases.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is set, so without the variable these tests are reported as
    /// skipped, not failed.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(PostgresTests.AdminConnection))
            Skip = "set BRINDLECREST_POSTGRES to a PostgreSQL connection string to run";
    }
}

/// <summary>The same game rules on the PostgreSQL store: money, tokens, once-only outcomes.</summary>
public sealed class PostgresTests
{
    /// <summary>
    /// Read once, when the class is first used; setting the variable later in the same process has
    /// no effect.
    /// </summary>
    public static readonly string? AdminConnection = Environment.GetEnvironmentVariable("BRINDLECREST_POSTGRES");

    private static async Task<TestServer> Start()
    {
        // The "N" format gives only lower-case hex digits, so the name is valid without quotes and
        // PostgreSQL's folding to lower case leaves it unchanged.
        var name = "brindlecrest_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(AdminConnection))
        {
            await admin.OpenAsync();
            // A database name can't be passed as a parameter, so it is put into the text.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps host, account and other settings of the admin connection and changes only the
        // database.
        var database = new NpgsqlConnectionStringBuilder(AdminConnection) { Database = name }.ConnectionString;
        return await TestServer.StartAsync(seed: 42, o => o.PostgresConnectionString = database);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [PostgresFact]
    public async Task Logins_replace_tokens_and_the_start_bonus_is_paid_once()
    {
        await using var server = await Start();
        var digest = PasswordHasher.ClientDigest("secret1");
        var first = await server.Call("register", ("email", "ann@example.com"), ("password", digest), ("device_information", ""), ("name", "Ann"), ("push_id", ""), ("marketing_agreement", "1"), ("device_id", "d"));
        first.AssertOk();
        var old = new Player(first.GetProperty("userData").GetProperty("user_id").GetInt32(), first.GetProperty("userData").GetProperty("token").GetString()!);
        var again = await server.Call("login", ("email", "ann@example.com"), ("password", digest), ("device_information", ""), ("push_id", ""), ("device_id", "d"));
        // The same player with the token from the second sign-in; "old" keeps the first one, to
        // show that it no longer works.
        var player = old with { Token = again.GetProperty("userData").GetProperty("token").GetString()! };
        (await server.Call(old, "check_winner")).AssertError("CANT_VERIFY");
        // Six claims race for one bonus. Exactly one may succeed, and the balance of 1,000 shows
        // that it was paid once.
        var bonuses = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.Call(player, "receive_start_bonus")));
        Assert.Single(bonuses, b => b.Result() == "OK");
        Assert.Equal(1000, server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", player.Id)));
    }

    [PostgresFact]
    public async Task Concurrent_bids_spend_only_the_money_there_is_and_outcomes_are_reported_once()
    {
        await using var server = await Start();
        var player = await server.Guest("pg-bidder");
        await server.Grant(player, 100);
        var auction = (await server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        // Twenty bids of 10 compete for 100 dollars, so ten must succeed and the balance must end
        // at 0, never below.
        var bids = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "10"))));
        Assert.Equal(10, bids.Count(b => b.Result() == "OK"));
        Assert.Equal(0, server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", player.Id)));

        server.Time.Advance(TimeSpan.FromSeconds(200));
        // Four checks at once may report the finished auction only once between them.
        var checks = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => server.Call(player, "check_winner")));
        Assert.Single(checks, c => c.TryGetProperty("auction", out _));
        // The balance must equal the sum of the player's ledger entries, so a change of money
        // without a matching entry fails here. COALESCE turns an empty ledger into 0.
        Assert.Equal(server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", player.Id)),
            server.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u", ("@u", player.Id)));
    }

    [PostgresFact]
    public async Task A_won_cart_is_packed_once()
    {
        await using var server = await Start();
        var player = await server.Guest("pg-packer");
        await server.Grant(player, 10_000);
        var auction = (await server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"))).AssertOk();
        server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await server.Call(player, "check_winner");
        // Packs a single item twice. The second try is refused because the cart is already packed,
        // and the warehouse must still hold one row.
        var item = Text(won.GetProperty("items")[0].GetProperty("id").GetInt32());
        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", item))).AssertOk();
        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", item))).AssertError("ALREADY_PACKED");
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", ("@u", player.Id)));
    }
}
