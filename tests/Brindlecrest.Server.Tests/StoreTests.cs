/*
 * Pins down what a game store promises whichever database is behind it: writes that fail alone,
 * reads that queue for a connection without blocking, repeatable migrations and statements queued
 * to travel together. Each test gets its database from the fixture, opens it as an IGameStore
 * without a server and works through sessions passed to ReadAsync, ReadOnceAsync or WriteAsync. In
 * picks among these by name, and MigrateUpToAsync builds an older schema so that a later migration
 * can be tested on existing rows. The sealed classes at the end supply the store.
 */
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Storage.Sqlite;

namespace Brindlecrest.Server.Tests;

public abstract class StoreTests(StoreFixture store) : IDisposable
{
    /// <summary>
    /// A folder for each test, since xUnit makes a new instance each time. The SQLite fixture puts
    /// its file here; the PostgreSQL one ignores it.
    /// </summary>
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;

    [StoreFact]
    public async Task Writes_committed_together_stay_independent_a_refused_one_leaves_no_trace()
    {
        using var db = (await store.CreateAsync(_dir)).Open();
        db.Migrate();
        // Started without awaiting, so that many writes are pending at once and the store can
        // commit them together.
        var writes = Enumerable.Range(0, 200).Select(i => db.WriteAsync(async s =>
        {
            await s.ExecuteAsync("INSERT INTO game_settings (name, value) VALUES (@n, @v)", ("@n", "k" + i), ("@v", i));
            // Thrown after the insert, so there is a row to take back. Of 0 to 199, the multiples
            // of 3 are 0, 3, … 198, which makes 67 refused and 133 kept.
            if (i % 3 == 0)
                throw new ApiException("REFUSED");
            return i;
        })).ToList();
        foreach (var (write, i) in writes.Select((w, i) => (w, i)))
        {
            if (i % 3 == 0)
                Assert.Equal("REFUSED", (await Assert.ThrowsAsync<ApiException>(() => write)).Code);
            else
                Assert.Equal(i, await write);
        }
        Assert.Equal(133, await db.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM game_settings")));
        Assert.Equal(0, await db.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM game_settings WHERE value % 3 = 0")));
    }

    [StoreFact]
    public async Task Reads_past_the_pool_wait_their_turn_without_holding_the_caller()
    {
        const int calls = 200;
        using var db = (await store.CreateAsync(_dir)).Open();
        db.Migrate();
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Counts the reads now inside their body, that is, holding a connection. The bodies run on
        // several threads, hence Interlocked.
        var running = 0;
        // All started from one thread while the first ones hold their connections: a read that waited for a free
        // connection by blocking its caller would stop this loop at the pool's size, with the gate never opened.
        var reads = await Task.Run(() => Enumerable.Range(0, calls).Select(i => db.ReadAsync(async s =>
        {
            Interlocked.Increment(ref running);
            await gate.Task;
            var value = await s.ScalarAsync("SELECT @i", ("@i", i));
            Interlocked.Decrement(ref running);
            return value;
        })).ToList()).WaitAsync(TimeSpan.FromSeconds(30));
        // With the gate still closed no read can finish, so this is how many got a connection at
        // once. At most 100 of 200 shows that the rest are waiting.
        Assert.InRange(Volatile.Read(ref running), 0, calls / 2);
        gate.SetResult();
        // The time limit turns a read that never gets its turn into a failure instead of a hang.
        // WhenAll keeps the order of the tasks, so value i must stand at place i.
        var values = await Task.WhenAll(reads).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(Enumerable.Range(0, calls).Select(i => (long)i), values);
    }

    [StoreFact]
    public async Task Migrating_twice_changes_nothing()
    {
        var database = await store.CreateAsync(_dir);
        long versions;
        using (var first = database.Open())
        {
            first.Migrate();
            versions = await first.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM schema_version"));
        }
        using var again = database.Open();
        again.Migrate();
        // Without this, two empty version tables would count as equal and the test would prove
        // nothing.
        Assert.True(versions >= 5);
        Assert.Equal(versions, await again.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM schema_version")));
    }

    [StoreFact]
    public async Task Running_totals_migration_fills_the_new_columns_from_the_rows_before_it()
    {
        using var db = (await store.CreateUnmigratedAsync(_dir)).Open();
        // Stops at version 9, so that the rows below are in place before the migration that adds
        // income, spent and won.
        await MigrateUpToAsync(db, 9);
        await db.WriteAsync(async s =>
        {
            await s.ExecuteAsync("""
                INSERT INTO cities (id, place_idx, name, image_name, type, available_from_level, vip_only, can_unlock, enable, stars)
                VALUES (1, 0, 'C', 'c', 0, 0, 0, 0, 1, 1);
                INSERT INTO users (id, name, name_key, car_id, next_daily_reward, created_at) VALUES
                    (1, 'a', 'a', 1, 0, 0), (2, 'b', 'b', 1, 0, 0), (3, 'c', 'c', 1, 0, 0);
                INSERT INTO ledger (user_id, at, reason, dollars) VALUES
                    (1, 0, 'shop_cash', 100), (1, 0, 'bid_hold', -50), (1, 0, 'bid_refund', 30), (1, 0, 'car', -20), (1, 0, 'daily', 0),
                    (2, 0, 'bid_hold', -10), (2, 0, 'bid_refund', 10), (2, 0, 'prize', 5);
                INSERT INTO auctions (id, city_id, multiplayer, seed, created_at, start_at, duration, lobby_deadline, settled, winner_id) VALUES
                    (1, 1, 0, 0, 0, 0, 60, 0, 1, 1), (2, 1, 1, 0, 0, 0, 60, 0, 1, 2), (3, 1, 0, 0, 0, 0, 60, 0, 0, 1);
                INSERT INTO auction_players (auction_id, user_id, joined_at) VALUES (1, 1, 0), (2, 1, 0), (2, 2, 0), (3, 1, 0);
                """);
            return 0;
        });

        // Applies the remaining migrations to those rows. Player 1 earned 100, as the refund of 30
        // is no income, and spent 50 + 20 - 30 = 40. Player 2 earned 5 and spent 10 - 10 = 0.
        // Auction 3 names player 1 as winner but is not settled, so won stays 0.
        db.Migrate();

        // Income leaves out refunds; spending is what was paid less what came back. A player without rows has nothing.
        Assert.Equal([(1L, 100L, 40L), (2L, 5L, 0L), (3L, 0L, 0L)],
            await db.ReadAsync(s => s.QueryAsync("SELECT id, income, spent FROM users ORDER BY id", r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)))));
        // Only the winner of a settled auction won it.
        Assert.Equal([(1L, 1L, 1L), (2L, 1L, 0L), (2L, 2L, 1L), (3L, 1L, 0L)],
            await db.ReadAsync(s => s.QueryAsync("SELECT auction_id, user_id, won FROM auction_players ORDER BY auction_id, user_id",
                r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)))));
    }

    public static TheoryData<string> Sessions => ["read", "read once", "write"];

    [StoreTheory]
    [MemberData(nameof(Sessions))]
    public async Task Queued_statements_come_back_in_order_and_a_failed_trip_sets_none_of_its_results(string session)
    {
        using var db = (await store.CreateAsync(_dir)).Open();
        db.Migrate();
        await db.WriteAsync(s => s.ExecuteAsync("INSERT INTO game_settings (name, value) VALUES ('a', 1), ('b', 2)"));
        // Only queues the statement; the list can be read after SendAsync, and is empty when no
        // row has that name.
        Queued<List<long>> Value(IStoreSession s, string name) =>
            s.Queue("SELECT value FROM game_settings WHERE name = @n", r => r.GetInt64(0), ("@n", name));

        // Asks for b before a, with a count and a missing name between them, so that results
        // handed to the wrong statement would show.
        var values = await In(db, session, async s =>
        {
            var b = Value(s, "b");
            var count = s.Queue("SELECT COUNT(*) FROM game_settings", r => r.GetInt64(0));
            var none = Value(s, "none");
            var a = Value(s, "a");
            await s.SendAsync();
            return new[] { b.Value, count.Value, none.Value, a.Value };
        });
        Assert.Equal([[2L], [2L], [], [1L]], values);

        // A statement that fails, and a check that refuses what it reads: the trip's call throws, and nothing of it is readable.
        var failures = new (Func<IStoreSession, Queued<List<long>>> Middle, Type Thrown)[]
        {
            (s => s.Queue("SELECT value FROM no_such_table", r => r.GetInt64(0)), typeof(Exception)),
            (s => Value(s, "b").Checked(_ => throw new ApiException("REFUSED")), typeof(ApiException)),
        };
        // The failing statement stands in the middle, so the check covers one queued before it as
        // well as one after it.
        foreach (var (middle, thrown) in failures)
        {
            // Declared outside the session, so that the results can still be tried after the call
            // has thrown.
            var queued = new List<Queued<List<long>>>();
            var error = await Assert.ThrowsAnyAsync<Exception>(() => In(db, session, async s =>
            {
                queued.Add(Value(s, "a"));
                queued.Add(middle(s));
                queued.Add(Value(s, "b"));
                await s.SendAsync();
                return 0;
            }));
            // The missing table is expected only as Exception, because each database driver throws
            // its own type; the refusal must arrive as ApiException itself.
            Assert.IsAssignableFrom(thrown, error);
            Assert.All(queued, q => Assert.Throws<InvalidOperationException>(() => q.Value));
        }
    }

    [StoreFact]
    public async Task A_write_s_queued_changes_go_in_order_and_with_its_commit_and_one_that_fails_takes_the_write_back()
    {
        using var db = (await store.CreateAsync(_dir)).Open();
        db.Migrate();
        await db.WriteAsync(s => s.ExecuteAsync("INSERT INTO game_settings (name, value) VALUES ('a', 1)"));

        var (changed, seen) = await db.WriteAsync(async s =>
        {
            await s.LockKeyAsync("settings");
            // The value of a queued change is its number of affected rows, here 1. The select
            // queued after it reads 1 + 10 = 11, which shows that the two ran in order.
            var raised = s.QueueChange("UPDATE game_settings SET value = value + 10 WHERE name = 'a'");
            var after = s.Queue("SELECT value FROM game_settings WHERE name = 'a'", r => r.GetInt64(0));
            await s.SendAsync();
            // Left queued: it goes with the commit.
            s.QueueChange("INSERT INTO game_settings (name, value) VALUES ('b', 2)");
            return (raised.Value, after.Value.Single());
        });
        Assert.Equal((1, 11L), (changed, seen));
        Assert.Equal(2, await db.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM game_settings")));

        // The body itself returns normally: the bad insert is still queued then and fails only
        // when sent with the commit. The update had already run, so it too must be undone.
        await Assert.ThrowsAnyAsync<Exception>(() => db.WriteAsync(async s =>
        {
            await s.ExecuteAsync("UPDATE game_settings SET value = 0");
            s.QueueChange("INSERT INTO game_settings (name, value) VALUES ('c', 3)");
            s.QueueChange("INSERT INTO no_such_table (name) VALUES ('d')");
            return 0;
        }));
        // Still 11 and 2: neither the zeroing nor row 'c' survived.
        Assert.Equal([1L + 10, 2L], await db.ReadAsync(s => s.QueryAsync("SELECT value FROM game_settings ORDER BY name", r => r.GetInt64(0))));
    }

    /// <summary>
    /// Any name other than the two reads falls through to a write, so a new entry in Sessions needs
    /// its own arm here.
    /// </summary>
    private static Task<T> In<T>(IGameStore db, string session, Func<IStoreSession, Task<T>> work) => session switch
    {
        "read" => db.ReadAsync(work),
        "read once" => db.ReadOnceAsync(work),
        _ => db.WriteAsync(work),
    };

    /// <summary>Applies the store's own migration scripts up to <paramref name="version"/>, as a database of that age has them.</summary>
    private static Task MigrateUpToAsync(IGameStore db, int version)
    {
        var prefix = db is SqliteGameStore ? "Migrations.Sqlite." : "Migrations.Postgres.";
        var assembly = typeof(SqliteGameStore).Assembly;
        // The version is the number between the prefix and the first underscore, so "009_" gives
        // 9. Sorting by that number rather than by name keeps 10 after 9 even without leading
        // zeros.
        var scripts = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[prefix.Length..].Split('_')[0], System.Globalization.CultureInfo.InvariantCulture)))
            .Where(s => s.Version <= version)
            .OrderBy(s => s.Version);
        return db.WriteAsync(async s =>
        {
            // Made here because the scripts run without Migrate. The rows added below tell the
            // later Migrate which versions are already in place.
            await s.ExecuteAsync("CREATE TABLE schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at BIGINT NOT NULL)");
            foreach (var script in scripts)
            {
                using var reader = new StreamReader(assembly.GetManifestResourceStream(script.Name)!);
                await s.ExecuteAsync(await reader.ReadToEndAsync());
                await s.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, 0)", ("@v", script.Version));
            }
            return 0;
        });
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed; the folder is then left in the
        // temp directory.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class StoreTestsOnSqlite(SqliteStore store) : StoreTests(store), IClassFixture<SqliteStore>;

/// <summary>
/// Skipped as a whole when no PostgreSQL server is configured, so a green run without one says
/// nothing about that store.
/// </summary>
public sealed class StoreTestsOnPostgres(PostgresStore store) : StoreTests(store), IClassFixture<PostgresStore>;
