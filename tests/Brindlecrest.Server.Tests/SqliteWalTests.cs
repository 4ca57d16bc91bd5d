/*
 * Checks on a real database file that SQLite's write-ahead log does not grow without end. Both
 * tests write 64 KiB rows, in rounds of sixteen concurrent writes, until four times WalLimitBytes
 * has gone in, and measure the "-wal" file beside the database. The first keeps overlapping
 * readers running throughout; the second holds a single reader open, then lets it go.
 */
using Brindlecrest.Server.Storage.Sqlite;

namespace Brindlecrest.Server.Tests;

/// <summary>The write-ahead log is SQLite's own: PostgreSQL has nothing like it to bound.</summary>
public sealed class SqliteWalTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;

    [Fact]
    public async Task The_log_stays_bounded_while_reads_never_stop()
    {
        var path = Path.Combine(_dir, "game.db");
        using var db = new SqliteGameStore(path);
        db.Migrate();
        await db.WriteAsync(s => s.ExecuteAsync("CREATE TABLE filler (data BLOB NOT NULL)"));
        using var stop = new CancellationTokenSource();
        // Readers that overlap, each holding its snapshot a while, so that one always holds the log, as players' polls do.
        var readers = Enumerable.Range(0, 4).Select(i => Task.Run(async () =>
        {
            // Starts the readers 5 ms apart, at 0, 5, 10 and 15 ms, while each read lasts at least
            // 20 ms, so their reads overlap.
            await Task.Delay(i * 5);
            while (!stop.IsCancellationRequested)
            {
                await db.ReadAsync(async s =>
                {
                    // The query must come before the delay: SQLite takes a read transaction's
                    // snapshot at its first read, not when it begins.
                    await s.ScalarAsync("SELECT COUNT(*) FROM game_settings");
                    await Task.Delay(20);
                    return 0;
                });
            }
        })).ToList();

        var chunk = new byte[64 << 10];
        long largest = 0;
        const int together = 16;
        for (var written = 0L; written < 4 * SqliteGameStore.WalLimitBytes; written += together * chunk.Length)
        {
            await Task.WhenAll(Enumerable.Range(0, together).Select(_ => db.WriteAsync(s => s.ExecuteAsync("INSERT INTO filler (data) VALUES (@d)", ("@d", chunk)))));
            // Measured after each round, since the file may have shrunk again by the end.
            largest = Math.Max(largest, new FileInfo(path + "-wal").Length);
        }
        await stop.CancelAsync();
        // Lets the readers finish before the store is disposed, and raises any error one of them
        // met.
        await Task.WhenAll(readers);

        // On a busy machine a reader may be slow to let go once, and the next try comes a limit later.
        Assert.InRange(largest, 1, 2 * SqliteGameStore.WalLimitBytes + 2 * together * chunk.Length);
        // Exact only while four limits are a whole number of 1 MiB rounds (16 × 65,536 bytes);
        // otherwise the loop would write past the target.
        Assert.Equal(4 * SqliteGameStore.WalLimitBytes / chunk.Length, await db.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM filler")));
    }

    [Fact]
    public async Task A_reader_holding_on_delays_the_emptying_until_it_lets_go()
    {
        var path = Path.Combine(_dir, "game.db");
        using var db = new SqliteGameStore(path);
        db.Migrate();
        await db.WriteAsync(s => s.ExecuteAsync("CREATE TABLE filler (data BLOB NOT NULL)"));
        var release = new TaskCompletionSource();
        var holding = new TaskCompletionSource();
        var reader = db.ReadAsync(async s =>
        {
            await s.ScalarAsync("SELECT COUNT(*) FROM filler");
            holding.SetResult();
            await release.Task;
            return 0;
        });
        // The reader must have its snapshot before the first write, or it would not hold the log
        // back.
        await holding.Task;

        var chunk = new byte[64 << 10];
        async Task WriteAsync(long bytes)
        {
            for (var written = 0L; written < bytes; written += 16 * chunk.Length)
                await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => db.WriteAsync(s => s.ExecuteAsync("INSERT INTO filler (data) VALUES (@d)", ("@d", chunk)))));
        }
        await WriteAsync(2 * SqliteGameStore.WalLimitBytes);
        var held = new FileInfo(path + "-wal").Length;
        release.SetResult();
        await reader;
        // The log is emptied in the course of later writes, so letting the reader go is not
        // enough; more must be written before the file is measured.
        await WriteAsync(2 * SqliteGameStore.WalLimitBytes);

        Assert.True(held > 2 * SqliteGameStore.WalLimitBytes, $"the held log was {held} bytes");
        Assert.InRange(new FileInfo(path + "-wal").Length, 0, 2 * SqliteGameStore.WalLimitBytes);
        Assert.Equal(4 * SqliteGameStore.WalLimitBytes / chunk.Length, await db.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM filler")));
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
