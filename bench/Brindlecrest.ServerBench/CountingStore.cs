using System.Data;
using System.Diagnostics;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.ServerBench;

/// <summary>
/// A store that counts the transactions, statements and round trips passing through it and the time spent inside
/// them. Round trips as PostgreSQL makes them: one a statement sent, or a batch of queued ones, and one for the
/// COMMIT of a transaction (its BEGIN goes with its first statement), none for a read that needs no transaction.
/// </summary>
internal sealed class CountingStore(IGameStore inner) : IGameStore
{
    private long _transactions;
    private long _statements;
    private long _trips;
    private long _sqlTicks;

    public (long Transactions, long Statements, long Trips, TimeSpan Sql) Taken() =>
        (Interlocked.Read(ref _transactions), Interlocked.Read(ref _statements), Interlocked.Read(ref _trips), TimeSpan.FromTicks(Interlocked.Read(ref _sqlTicks)));

    public void Migrate() => inner.Migrate();

    public Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _transactions);
        Interlocked.Increment(ref _trips);
        return inner.ReadAsync(s => Counted(s, work, transaction: true));
    }

    // Reads outside a transaction: no COMMIT to count.
    public Task<T> ReadOnceAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _transactions);
        return inner.ReadOnceAsync(s => Counted(s, work, transaction: false));
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _transactions);
        Interlocked.Increment(ref _trips);
        return inner.WriteAsync(s => Counted(s, work, transaction: true));
    }

    public void Dispose() => inner.Dispose();

    // What the work left queued goes with the commit, or in a trip of its own where there is none.
    private async Task<T> Counted<T>(IStoreSession inner, Func<IStoreSession, Task<T>> work, bool transaction)
    {
        var session = new Session(this, inner);
        var result = await work(session);
        if (session.Queued > 0 && !transaction)
            Interlocked.Increment(ref _trips);
        return result;
    }

    private sealed class Session(CountingStore owner, IStoreSession inner) : IStoreSession
    {
        private int _queued;

        public int Queued => _queued;

        public bool IsRead => inner.IsRead;

        public Queued<List<T>> Queue<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args)
        {
            Interlocked.Increment(ref owner._statements);
            _queued++;
            return inner.Queue(sql, map, args);
        }

        public Queued<int> QueueChange(string sql, params (string Name, object? Value)[] args)
        {
            Interlocked.Increment(ref owner._statements);
            _queued++;
            return inner.QueueChange(sql, args);
        }

        public Task SendAsync() => _queued == 0 ? inner.SendAsync() : Timed(async () =>
        {
            // Counted as the statement it sends: the queued ones were counted when queued.
            Interlocked.Decrement(ref owner._statements);
            await inner.SendAsync();
            return 0;
        });

        public Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args) => Timed(() => inner.ExecuteAsync(sql, args));

        public Task<long> InsertAsync(string sql, params (string Name, object? Value)[] args) => Timed(() => inner.InsertAsync(sql, args));

        public Task<long> ScalarAsync(string sql, params (string Name, object? Value)[] args) => Timed(() => inner.ScalarAsync(sql, args));

        public Task<List<T>> QueryAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) =>
            Timed(() => inner.QueryAsync(sql, map, args));

        public Task<T?> SingleAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class =>
            Timed(() => inner.SingleAsync(sql, map, args));

        public Task LockRowsAsync(string table, params long[] ids)
        {
            Interlocked.Increment(ref owner._statements);
            _queued++;
            return inner.LockRowsAsync(table, ids);
        }

        public Task LockKeyAsync(string key)
        {
            Interlocked.Increment(ref owner._statements);
            _queued++;
            return inner.LockKeyAsync(key);
        }

        private async Task<T> Timed<T>(Func<Task<T>> call)
        {
            Interlocked.Increment(ref owner._statements);
            Interlocked.Increment(ref owner._trips);
            _queued = 0;
            var started = Stopwatch.GetTimestamp();
            try
            {
                return await call().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Add(ref owner._sqlTicks, Stopwatch.GetElapsedTime(started).Ticks);
            }
        }
    }
}
