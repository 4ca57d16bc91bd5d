using System.Data;

namespace Brindlecrest.Server.Storage;

/// <summary>The result of a statement queued on a session: there once the round trip that carried it is back.</summary>
public sealed class Queued<T>
{
    private T? _value;
    private bool _sent;
    private Action<T>? _check;

    public T Value => _sent ? _value! : throw new InvalidOperationException("the queued statement has not been sent yet");

    /// <summary>
    /// Runs on the result as soon as its round trip is back, before any result of that trip can be read: when it
    /// throws, the call that sent the trip throws, and the other statements' results stay unread.
    /// </summary>
    public Queued<T> Checked(Action<T> check)
    {
        _check = check;
        return this;
    }

    internal void Check(T value) => _check?.Invoke(value);

    internal void Set(T value)
    {
        _value = value;
        _sent = true;
    }
}

/// <summary>One statement waiting in a session's queue, and what takes its rows.</summary>
public abstract class QueuedStatement(string sql, (string Name, object? Value)[] args)
{
    public string Sql { get; } = sql;
    public (string Name, object? Value)[] Args { get; } = args;

    /// <summary>False for a change, whose count of rows is its result.</summary>
    public virtual bool ReturnsRows => true;

    public virtual void Row(IDataRecord record)
    {
    }

    public virtual void Changed(int rows)
    {
    }

    internal virtual void Check()
    {
    }

    internal virtual void Publish()
    {
    }
}

/// <summary>
/// A session that queues statements and sends them together: every statement that needs its answer now sends
/// whatever was queued before it in the same round trip, in order. Locks are queued too, since nothing after a lock
/// reaches the database before it.
/// </summary>
public abstract class QueueingSession : IStoreSession
{
    private List<QueuedStatement> _queue = [];

    public abstract bool IsRead { get; }

    /// <summary>Runs the statements in order, in one round trip where the database allows.</summary>
    protected abstract Task RunAsync(List<QueuedStatement> statements);

    public abstract Task LockRowsAsync(string table, params long[] ids);

    public abstract Task LockKeyAsync(string key);

    public Queued<List<T>> Queue<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args)
    {
        var statement = new RowsStatement<T>(sql, args, map);
        _queue.Add(statement);
        return statement.Result;
    }

    public Queued<int> QueueChange(string sql, params (string Name, object? Value)[] args)
    {
        var statement = new ChangeStatement(sql, args);
        _queue.Add(statement);
        return statement.Result;
    }

    /// <summary>Queues a statement whose rows nobody reads (a lock).</summary>
    protected void QueueDiscarding(string sql, params (string Name, object? Value)[] args) => _queue.Add(new DiscardingStatement(sql, args));

    protected bool HasQueued => _queue.Count > 0;

    public async Task SendAsync()
    {
        if (_queue.Count == 0)
            return;
        var sent = _queue;
        _queue = [];
        await RunAsync(sent).ConfigureAwait(false);
        // Every check first: a refusal leaves each result of the trip unset.
        foreach (var statement in sent)
            statement.Check();
        foreach (var statement in sent)
            statement.Publish();
    }

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
    {
        var changed = QueueChange(sql, args);
        await SendAsync().ConfigureAwait(false);
        return changed.Value;
    }

    public async Task<long> InsertAsync(string sql, params (string Name, object? Value)[] args) =>
        (await QueryAsync(sql + " RETURNING id", r => Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), args).ConfigureAwait(false))[0];

    public async Task<long> ScalarAsync(string sql, params (string Name, object? Value)[] args)
    {
        var rows = await QueryAsync(sql, r => r.IsDBNull(0) ? 0 : Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), args).ConfigureAwait(false);
        return rows.Count == 0 ? 0 : rows[0];
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args)
    {
        var result = Queue(sql, map, args);
        await SendAsync().ConfigureAwait(false);
        return result.Value;
    }

    public async Task<T?> SingleAsync<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class
    {
        var rows = await QueryAsync(sql, map, args).ConfigureAwait(false);
        return rows.Count == 0 ? null : rows[0];
    }

    private sealed class RowsStatement<T>(string sql, (string Name, object? Value)[] args, Func<IDataRecord, T> map) : QueuedStatement(sql, args)
    {
        private readonly List<T> _rows = [];

        public Queued<List<T>> Result { get; } = new();

        public override void Row(IDataRecord record) => _rows.Add(map(record));

        internal override void Check() => Result.Check(_rows);

        internal override void Publish() => Result.Set(_rows);
    }

    private sealed class DiscardingStatement(string sql, (string Name, object? Value)[] args) : QueuedStatement(sql, args);

    private sealed class ChangeStatement(string sql, (string Name, object? Value)[] args) : QueuedStatement(sql, args)
    {
        private int _rows;

        public Queued<int> Result { get; } = new();

        public override bool ReturnsRows => false;

        public override void Changed(int rows) => _rows = rows;

        internal override void Check() => Result.Check(_rows);

        internal override void Publish() => Result.Set(_rows);
    }
}
