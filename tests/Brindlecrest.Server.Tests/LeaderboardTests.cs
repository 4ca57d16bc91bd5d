/*
 * Checks the ranking lists against orders computed in memory: by wins, by profit, by level, and
 * the window around one player. Some tests write players straight into the users table through
 * Seed or InsertPlayer, others play through the server's actions and read the counters that
 * result. Board fetches a list, and Places or Ranked reduces it to pairs of place and player id,
 * which are compared with the expected order. The upgrade test works on a store without a server
 * and asks Rankings.PositionAsync directly. The sealed classes at the end run everything on both
 * databases.
 */
using System.Text.Json;
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Leaderboards;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Storage.Postgres;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class LeaderboardTests(StoreFixture store)
{
    /// <summary>
    /// The values that get_leaderboards takes as its type parameter.
    /// </summary>
    private const int Auction = 0, Profit = 1, Level = 2, MyRank = 3;

    private sealed record Seeded(Player Player, int Won, long Profit, int Experience);

    /// <summary>Players written straight into the table with the given ids and counters, each with a token to ask with.</summary>
    private static async Task<List<Seeded>> Seed(TestServer server, params (int Id, int Won, long Profit, int Experience)[] players)
    {
        var now = server.Services.Clock.NowSeconds;
        return await server.Services.Store.WriteAsync(async s =>
        {
            var seeded = new List<Seeded>();
            foreach (var p in players)
            {
                // The table stores only the hash; the token goes into the Player, so that the
                // seeded account can make requests.
                var (token, hash) = Tokens.Issue();
                await s.ExecuteAsync("""
                    INSERT INTO users (id, name, name_key, token_hash, car_id, next_daily_reward, created_at, auctions_won, profit, experience, gold, dollars)
                    VALUES (@id, @n, @k, @h, 1, @now, @now, @w, @p, @e, @g, @d)
                    """, ("@id", p.Id), ("@n", "Player" + p.Id), ("@k", "player" + p.Id), ("@h", hash), ("@now", now),
                    ("@w", p.Won), ("@p", p.Profit), ("@e", p.Experience), ("@g", p.Id % 7), ("@d", p.Id * 10));
                seeded.Add(new Seeded(new Player(p.Id, token), p.Won, p.Profit, p.Experience));
            }
            return seeded;
        });
    }

    private static async Task<List<JsonElement>> Board(TestServer server, Player player, int type)
    {
        var reply = await server.Call(player, "get_leaderboards", ("type", Text(type)));
        reply.AssertOk();
        return [.. reply.GetProperty("players").EnumerateArray()];
    }

    /// <summary>
    /// In a row, "id" is the place in the list and not the account, so the account is found through
    /// its name: "Player5" belongs to id 5. Single throws on a name that was not seeded.
    /// </summary>
    private static List<(int Place, int Id)> Places(List<JsonElement> rows, List<Seeded> seeded) =>
        [.. rows.Select(r => (r.GetProperty("id").GetInt32(), seeded.Single(p => "Player" + p.Player.Id == r.GetProperty("name").GetString()).Player.Id))];

    [StoreFact]
    public async Task Each_list_ranks_by_its_counter_and_ties_by_the_older_account_each_row_numbered_by_its_place()
    {
        await using var server = await TestServer.StartAsync(store);
        var seeded = await Seed(server,
            (1, 3, 500, 100), (2, 5, -200, 3240), (3, 3, 500, 100), (4, 0, 0, 0), (5, 5, 900, 3240), (6, 3, -200, 20));

        var byWins = await Board(server, seeded[0].Player, Auction);
        // Players 2 and 5 have five wins, players 1, 3 and 6 three, and player 4 none; within a
        // tie the lower id comes first. By profit, the loss of 200 puts 2 and 6 below player 4,
        // who has made nothing.
        Assert.Equal([(1, 2), (2, 5), (3, 1), (4, 3), (5, 6), (6, 4)], Places(byWins, seeded));
        Assert.Equal([(1, 5), (2, 1), (3, 3), (4, 4), (5, 2), (6, 6)], Places(await Board(server, seeded[0].Player, Profit), seeded));
        Assert.Equal([(1, 2), (2, 5), (3, 1), (4, 3), (5, 6), (6, 4)], Places(await Board(server, seeded[0].Player, Level), seeded));

        // A row carries the player's wins, level (from experience), gold and dollars.
        var top = byWins[0];
        // Player 2 leads with five wins. Seed derives gold as id % 7 and dollars as id * 10, here
        // 2 and 20, so values taken from another player's row would show; 3240 experience is level
        // 13.
        Assert.Equal((5, 13, 2, 20), (top.GetProperty("won").GetInt32(), top.GetProperty("level").GetInt32(),
            top.GetProperty("gold").GetInt32(), top.GetProperty("dollars").GetInt32()));
        // The same request gives the same order.
        Assert.Equal(Places(byWins, seeded), Places(await Board(server, seeded[3].Player, Auction), seeded));
    }

    [StoreFact]
    public async Task My_rank_shows_the_player_at_their_place_with_the_ten_above_and_the_ten_below()
    {
        await using var server = await TestServer.StartAsync(store);
        // Ids across several blocks of 4,096, many tied, so every part of the place count is used.
        int[] ids = [1, 2, 3, 5, 8, 1000, 1023, 1024, 1025, 1500, 2047, 2048, 2049, 3000, 4096, 4097, 5000, 6000, 7000, 7001, 8191, 8192, 9000, 10000, 12345];
        // Gives 0, 1 or 2 wins by position in the list, so the 25 players fall into three large
        // ties and mostly the id decides the place.
        var seeded = await Seed(server, [.. ids.Select((id, k) => (id, k % 4 == 0 ? 2 : k % 3, 0L, 0))]);
        var order = seeded.OrderByDescending(p => p.Won).ThenBy(p => p.Player.Id).Select(p => p.Player.Id).ToList();

        foreach (var me in seeded)
        {
            var place = order.IndexOf(me.Player.Id) + 1;
            // The window is cut off at both ends of the list: place 3 of 25 shows places 1 to 13,
            // and place 25 shows 15 to 25.
            var first = Math.Max(1, place - 10);
            var last = Math.Min(order.Count, place + 10);
            var expected = Enumerable.Range(first, last - first + 1).Select(p => (p, order[p - 1])).ToList();
            Assert.Equal(expected, Places(await Board(server, me.Player, MyRank), seeded));
        }

        // A win moves the player up past those with fewer wins and behind the older accounts with as many.
        var riser = seeded.Single(p => p.Player.Id == 12345);
        // Nobody was seeded with more than two wins, so three put this player, the youngest
        // account, alone at the top.
        await server.Services.Store.WriteAsync(s => s.ExecuteAsync("UPDATE users SET auctions_won = 3 WHERE id = 12345"));
        var rows = Places(await Board(server, riser.Player, MyRank), seeded);
        Assert.Equal((1, 12345), rows.Single(r => r.Id == 12345));
        // The player and the ten below; there is no one above the first place.
        Assert.Equal(11, rows.Count);
    }

    [StoreFact]
    public async Task Wins_and_profit_follow_the_game_profit_is_cashing_less_what_was_bid_and_not_refunded()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var winner = await server.Guest("winner");
        var idle = await server.Guest("idle");
        await server.Grant(winner, 10_000);
        var auction = (await server.Call(winner, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await server.Call(winner, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"))).AssertOk();
        // Held while the auction runs: the bid counts as spent.
        Assert.Equal(-5000, await Counter(server, winner, "profit"));
        // The idle player's profit of 0 ranks above the winner's -5000, although the winner has
        // the older account.
        Assert.Equal([(1, idle.Id), (2, winner.Id)], Ranked(await Board(server, idle, Profit)));

        // Moves the server's clock past the end of the auction, so that check_winner settles it.
        server.Time.Advance(TimeSpan.FromSeconds(200));
        (await server.Call(winner, "check_winner")).AssertOk();
        Assert.Equal(1, await Counter(server, winner, "auctions_won"));
        // The price may be lower than the bid. If it were 3000, the hold of 5000 would be followed
        // by a refund of 2000, and profit would fall by 3000 in all.
        var price = await server.Scalar("SELECT price FROM auctions WHERE id = @a", ("@a", auction));
        await server.Stock(winner, 0, -10, 400, 300);
        // Read after the auction is settled and the goods are stocked, so the difference below is
        // the cashing alone.
        var before = await server.Dollars(winner);
        (await server.Call(winner, "shop_cash", ("type", "1"))).AssertOk();
        var cashed = await server.Dollars(winner) - before;

        // The grant is money too, but neither auction nor shop money.
        Assert.Equal(cashed - price, await Counter(server, winner, "profit"));
        // The counter on the user has to agree with the ledger rows it sums up. The grant is
        // outside these three reasons, and so outside profit.
        Assert.Equal(await Counter(server, winner, "profit"), await server.Scalar(
            "SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u AND reason IN ('shop_cash', 'bid_hold', 'bid_refund')", ("@u", winner.Id)));
        var wins = await Board(server, idle, Auction);
        Assert.Equal([(1, winner.Id), (2, idle.Id)], Ranked(wins));
        Assert.Equal(1, wins[0].GetProperty("won").GetInt32());
    }

    [StoreFact]
    public async Task A_name_holding_markup_comes_back_exactly_in_the_rankings_the_chat_and_the_conversations()
    {
        // Names chosen today cannot hold "<" or ">"; an account named before that rule keeps its name.
        const string name = "</b><size=300>";
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("markup");
        var admin = await server.Administrator("admin@example.com", "Helper");
        // Written by SQL, because the game's own naming rule would refuse it.
        await server.Services.Store.WriteAsync(s => s.ExecuteAsync("UPDATE users SET name = @n WHERE id = @u", ("@n", name), ("@u", player.Id)));
        (await server.Say(player, "hi")).AssertOk();
        (await server.Call(player, "send_admin_message", ("message", "help"), ("recipient_id", "-1"))).AssertOk();

        foreach (var type in new[] { Auction, Profit, Level, MyRank })
            Assert.Contains(await Board(server, player, type), r => r.GetProperty("name").GetString() == name);
        // GetString decodes the JSON, so escapes in the reply are allowed as long as the decoded
        // name is identical.
        Assert.Equal(name, (await server.Messages(admin)).Single().GetProperty("name").GetString());
        Assert.Equal(name, (await server.Call(admin, "get_conversations")).GetProperty("conversations")[0].GetProperty("name").GetString());
    }

    [StoreFact]
    public async Task A_database_ranked_by_the_older_summaries_keeps_every_place_through_the_upgrade_and_after()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-ranks-");
        try
        {
            var database = await store.CreateUnmigratedAsync(dir.FullName);
            // Ids over both block widths the summaries have had, ties and gaps in the win counts.
            int[] ids = [1, 7, 8, 1023, 1024, 2049, 4095, 4096, 4104, 8191, 8200, 9000, 12288, 12289];
            // Closed before the database is opened again below, so the upgrade starts from what is
            // stored.
            using (var old = database.Open())
            {
                // Stops at version 12, so the players inserted next are counted by the summaries
                // of that version and the later scripts have data to convert.
                await MigrateThrough(old, 12);
                await old.WriteAsync(async s =>
                {
                    foreach (var (id, k) in ids.Select((id, k) => (id, k)))
                        await InsertPlayer(s, id, k % 5 == 0 ? 4 : k % 3);
                    return 0;
                });
            }
            using var db = database.Open();
            // Applies only the scripts after 12, since MigrateThrough marked the earlier ones as
            // applied.
            db.Migrate();
            // The upgraded summaries keep counting: a newcomer, a first win, and a player passing the leaders.
            await db.WriteAsync(async s =>
            {
                await InsertPlayer(s, 13000, 0);
                // Player 13000 goes from no wins to one and player 4096 from one to two. Player
                // 9000 then passes the four wins that were the highest so far.
                await s.ExecuteAsync("UPDATE users SET auctions_won = auctions_won + 1 WHERE id IN (13000, 4096)");
                return await s.ExecuteAsync("UPDATE users SET auctions_won = 6 WHERE id = 9000");
            });

            var players = await db.ReadAsync(s => s.QueryAsync("SELECT id, auctions_won FROM users", r => (Id: r.GetInt32(0), Won: r.GetInt32(1))));
            // The expected order comes from the users table alone, without the summaries under
            // test.
            var order = players.OrderByDescending(p => p.Won).ThenBy(p => p.Id).ToList();
            var places = new List<int>();
            foreach (var p in order)
                places.Add(await db.ReadAsync(s => Rankings.PositionAsync(s, p.Id, p.Won)));
            // Asked in the expected order, the positions must read 1, 2, 3 and so on without a gap
            // or a repeat, even among ties.
            Assert.Equal(Enumerable.Range(1, order.Count), places);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs on the schema of version 12 as well as on the upgraded one, so it may name only columns
    /// that both have. The name is already in lower case and serves as name_key too.
    /// </summary>
    private static Task<int> InsertPlayer(IStoreSession s, int id, int won) => s.ExecuteAsync("""
        INSERT INTO users (id, name, name_key, token_hash, car_id, next_daily_reward, created_at, auctions_won)
        VALUES (@id, @n, @n, @h, 1, 0, 0, @w)
        """, ("@id", id), ("@n", "player" + id), ("@h", Tokens.Issue().Hash), ("@w", won));

    /// <summary>The schema as it stood at <paramref name="version"/>: the store's own scripts up to it, each marked applied.</summary>
    private static async Task MigrateThrough(IGameStore db, int version)
    {
        // The script's number follows the prefix and ends at the first underscore:
        // "Migrations.Sqlite.012_x.sql" would give 12. Scripts are filtered and sorted by that
        // number, not by name.
        var prefix = db is PostgresGameStore ? "Migrations.Postgres." : "Migrations.Sqlite.";
        var assembly = typeof(IGameStore).Assembly;
        var scripts = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[prefix.Length..].Split('_')[0], System.Globalization.CultureInfo.InvariantCulture)))
            .Where(s => s.Version <= version)
            .OrderBy(s => s.Version);
        // Created by hand because no script has run yet; Migrate later reads this table to see
        // which versions are done.
        await db.WriteAsync(s => s.ExecuteAsync("CREATE TABLE schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at BIGINT NOT NULL)"));
        foreach (var script in scripts)
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(script.Name)!);
            var sql = await reader.ReadToEndAsync();
            // The script and its mark share one write, so the version is recorded only after its
            // script has run.
            await db.WriteAsync(async s =>
            {
                await s.ExecuteAsync(sql);
                return await s.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, 0)", ("@v", script.Version));
            });
        }
    }

    /// <summary>
    /// A column name cannot be passed as an SQL parameter, so it is put into the text; callers give
    /// fixed names only.
    /// </summary>
    private static Task<long> Counter(TestServer server, Player player, string column) =>
        server.Scalar($"SELECT {column} FROM users WHERE id = @u", ("@u", player.Id));

    /// <summary>
    /// The counterpart of Places for accounts made by Guest: the id is read from the name, so
    /// "Guest12" is player 12. It fails on a player who was renamed.
    /// </summary>
    private static List<(int Place, int Id)> Ranked(List<JsonElement> rows) =>
        [.. rows.Select(r => (r.GetProperty("id").GetInt32(), int.Parse(r.GetProperty("name").GetString()!["Guest".Length..], System.Globalization.CultureInfo.InvariantCulture)))];
}

public sealed class LeaderboardTestsOnSqlite(SqliteStore store) : LeaderboardTests(store), IClassFixture<SqliteStore>;

public sealed class LeaderboardTestsOnPostgres(PostgresStore store) : LeaderboardTests(store), IClassFixture<PostgresStore>;
