using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Tests;

public abstract class StoreTests(StoreFixture store) : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;

    [StoreFact]
    public async Task Writes_committed_together_stay_independent_a_refused_one_leaves_no_trace()
    {
        using var db = (await store.CreateAsync(_dir)).Open();
        db.Migrate();
        var writes = Enumerable.Range(0, 200).Select(i => db.WriteAsync(async s =>
        {
            await s.ExecuteAsync("INSERT INTO game_settings (name, value) VALUES (@n, @v)", ("@n", "k" + i), ("@v", i));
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
        Assert.InRange(Volatile.Read(ref running), 0, calls / 2);
        gate.SetResult();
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
        Assert.True(versions >= 5);
        Assert.Equal(versions, await again.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM schema_version")));
    }

    public void Dispose()
    {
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

public sealed class StoreTestsOnPostgres(PostgresStore store) : StoreTests(store), IClassFixture<PostgresStore>;
