using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server;

/// <summary>
/// The store, counting the work it has in hand: reads running or waiting for a pooled connection, and writes not yet
/// done (on SQLite, the single writer's queue and the one it runs).
/// </summary>
public sealed class MeteredStore(IGameStore inner) : IGameStore
{
    private readonly Gauge _reads = new();
    private readonly Gauge _writes = new();

    public long ReadsInFlight => Interlocked.Read(ref _reads.Value);

    public long WritesInFlight => Interlocked.Read(ref _writes.Value);

    public void Migrate() => inner.Migrate();

    public Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work) => Counted(_reads, () => inner.ReadAsync(work));

    public Task<T> ReadOnceAsync<T>(Func<IStoreSession, Task<T>> work) => Counted(_reads, () => inner.ReadOnceAsync(work));

    public Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work) => Counted(_writes, () => inner.WriteAsync(work));

    public void Dispose() => inner.Dispose();

    private static async Task<T> Counted<T>(Gauge gauge, Func<Task<T>> run)
    {
        Interlocked.Increment(ref gauge.Value);
        try
        {
            return await run().ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref gauge.Value);
        }
    }

    private sealed class Gauge
    {
        public long Value;
    }
}
