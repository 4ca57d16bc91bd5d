using System.Data;

namespace Brindlecrest.Server.Storage;

/// <summary>The database behind the game. Every change runs inside one write transaction.</summary>
public interface IGameStore : IDisposable
{
    /// <summary>Creates or upgrades the schema (at start-up, before any request).</summary>
    void Migrate();

    /// <summary>Runs read-only work on a consistent snapshot.</summary>
    Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work);

    /// <summary>
    /// Runs read-only work that reads whatever can change in its first round trip, which sees one snapshot; any later
    /// trip reads only what never changes once written (an auction's goods). A store whose transactions cost a round
    /// trip to end runs it outside one.
    /// </summary>
    Task<T> ReadOnceAsync<T>(Func<IStoreSession, Task<T>> work) => ReadAsync(work);

    /// <summary>
    /// Runs work in one write transaction: committed when it returns, rolled back when it throws. The work may run
    /// more than once (a transaction that lost a race is run again on a fresh view), so it changes nothing but the database.
    /// </summary>
    Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work);
}

/// <summary>
/// Parameterised SQL inside one connection (and transaction, for writes). Reads that do not depend on each other can
/// be queued and go to the database together, in one round trip, with the next statement that is sent.
/// </summary>
public interface IStoreSession
{
    /// <summary>Whether the session only reads: what it sees is committed and stays so.</summary>
    bool IsRead { get; }

    /// <summary>Queues a read; its rows are in the result once <see cref="SendAsync"/>, or any other statement of the session, has run.</summary>
    Queued<List<T>> Queue<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args);

    /// <summary>
    /// Queues a change (that returns no rows); its count of rows changed is in the result once sent. A write's
    /// last changes, left queued, go with the commit where the store allows.
    /// </summary>
    Queued<int> QueueChange(string sql, params (string Name, object? Value)[] args);

    /// <summary>Sends what is queued, in order, in one round trip. A statement that fails fails the call, and no result of the trip is set.</summary>
    Task SendAsync();

    Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args);

    Task<long> InsertAsync(string sql, params (string Name, object? Value)[] args);

    Task<long> ScalarAsync(string sql, params (string Name, object? Value)[] args);

    Task<List<T>> QueryAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args);

    Task<T?> SingleAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class;

    /// <summary>
    /// Holds (once the next statement is sent, and before it runs) the rows of <paramref name="table"/> with these ids until the transaction ends, taken in id order so
    /// that two writers holding several rows never wait on each other in a ring. Where writes run one at a time
    /// anyway, nothing needs holding. The table name comes from code, never from a request.
    /// </summary>
    Task LockRowsAsync(string table, params long[] ids);

    /// <summary>
    /// Holds a named lock until the transaction ends, for check-then-change steps on something that has no row of
    /// its own to hold (an address's attempts, a city's open lobby).
    /// </summary>
    Task LockKeyAsync(string key);
}
