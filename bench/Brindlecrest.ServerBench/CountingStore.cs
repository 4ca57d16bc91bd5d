using System.Data;
using System.Diagnostics;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.ServerBench;

/// <summary>A store that counts the transactions and statements passing through it and the time spent inside them.</summary>
internal sealed class CountingStore(IGameStore inner) : IGameStore
{
    private long _transactions;
    private long _statements;
    private long _sqlTicks;

    public (long Transactions, long Statements, TimeSpan Sql) Taken() =>
        (Interlocked.Read(ref _transactions), Interlocked.Read(ref _statements), TimeSpan.FromTicks(Interlocked.Read(ref _sqlTicks)));

    public void Migrate() => inner.Migrate();

    public Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _transactions);
        return inner.ReadAsync(s => work(new Session(this, s)));
    }

    // A statement outside a transaction counts as one of its own.
    public Task<T> ReadStatementAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _transactions);
        return inner.ReadStatementAsync(s => work(new Session(this, s)));
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        Interlocked.Increment(ref _transactions);
        return inner.WriteAsync(s => work(new Session(this, s)));
    }

    public void Dispose() => inner.Dispose();

    private sealed class Session(CountingStore owner, IStoreSession inner) : IStoreSession
    {
        public Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args) => Timed(() => inner.ExecuteAsync(sql, args));

        public Task<long> InsertAsync(string sql, params (string Name, object? Value)[] args) => Timed(() => inner.InsertAsync(sql, args));

        public Task<long> ScalarAsync(string sql, params (string Name, object? Value)[] args) => Timed(() => inner.ScalarAsync(sql, args));

        public Task<List<T>> QueryAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) =>
            Timed(() => inner.QueryAsync(sql, map, args));

        public Task<T?> SingleAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class =>
            Timed(() => inner.SingleAsync(sql, map, args));

        public Task LockRowsAsync(string table, params long[] ids) => inner.LockRowsAsync(table, ids);

        public Task LockKeyAsync(string key) => inner.LockKeyAsync(key);

        private async Task<T> Timed<T>(Func<Task<T>> call)
        {
            Interlocked.Increment(ref owner._statements);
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
