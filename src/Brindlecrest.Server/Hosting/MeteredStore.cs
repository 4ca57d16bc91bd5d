using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server;

/// <summary>
/// The store, counting the work it has in hand: reads running or waiting for a pooled connection, and writes not yet
/// done (on SQLite, the single writer's queue and the one it runs).
/// </summary>
public sealed class MeteredStore(IGameStore inner) : IGameStore
{
    private long _reads;
    private long _writes;

    public long ReadsInFlight => Interlocked.Read(ref _reads);

    public long WritesInFlight => Interlocked.Read(ref _writes);

    public void Migrate() => inner.Migrate();

    public async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _reads);
        try
        {
            return await inner.ReadAsync(work).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _reads);
        }
    }

    public async Task<T> ReadStatementAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _reads);
        try
        {
            return await inner.ReadStatementAsync(work).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _reads);
        }
    }

    public async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _writes);
        try
        {
            return await inner.WriteAsync(work).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _writes);
        }
    }

    public void Dispose() => inner.Dispose();
}
