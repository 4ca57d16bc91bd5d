using System.Collections.Concurrent;
using System.Data;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.Server.Storage.Sqlite;

/// <summary>
/// SQLite in WAL mode. Readers run concurrently; writers queue on one in-process gate first so they
/// do not spin on the file lock, then take the lock with BEGIN IMMEDIATE so a transaction never has
/// to upgrade from read to write halfway (and other processes on the same file still serialise).
/// Connections are kept open with their settings applied and their statements prepared, since
/// preparing the same few statements again on every poll is most of the cost of a read.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const string MigrationPrefix = "Migrations.Sqlite.";
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentBag<PooledConnection> _idle = [];
    private PooledConnection? _writer;

    public SqliteGameStore(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    public void Migrate()
    {
        using var connection = Open();
        Exec(connection, null, "PRAGMA journal_mode=WAL;");
        Exec(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at INTEGER NOT NULL);");
        var assembly = Assembly.GetExecutingAssembly();
        var scripts = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(MigrationPrefix, StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[MigrationPrefix.Length..].Split('_')[0], System.Globalization.CultureInfo.InvariantCulture)))
            .OrderBy(s => s.Version);
        foreach (var script in scripts)
        {
            using var tx = connection.BeginTransaction(deferred: false);
            using var check = connection.CreateCommand();
            check.Transaction = tx;
            check.CommandText = "SELECT COUNT(*) FROM schema_version WHERE version = @v";
            check.Parameters.AddWithValue("@v", script.Version);
            if (Convert.ToInt64(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0)
                continue;
            using var stream = assembly.GetManifestResourceStream(script.Name)!;
            using var reader = new StreamReader(stream);
            Exec(connection, tx, reader.ReadToEnd());
            using var mark = connection.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)";
            mark.Parameters.AddWithValue("@v", script.Version);
            mark.Parameters.AddWithValue("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            mark.ExecuteNonQuery();
            tx.Commit();
        }
    }

    public T Read<T>(Func<IStoreSession, T> work)
    {
        var pooled = _idle.TryTake(out var idle) ? idle : new PooledConnection(Open());
        try
        {
            return Run(pooled, deferred: true, work);
        }
        finally
        {
            _idle.Add(pooled);
        }
    }

    public async Task<T> WriteAsync<T>(Func<IStoreSession, T> work)
    {
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            _writer ??= new PooledConnection(Open());
            return Run(_writer, deferred: false, work);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public void Dispose()
    {
        _writeGate.Dispose();
        _writer?.Dispose();
        while (_idle.TryTake(out var pooled))
            pooled.Dispose();
    }

    private static T Run<T>(PooledConnection pooled, bool deferred, Func<IStoreSession, T> work)
    {
        using var tx = pooled.Connection.BeginTransaction(deferred);
        var result = work(new Session(pooled, tx));
        tx.Commit();
        return result;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // FULL: a reply that said OK survives a crash of the machine, not only of the process.
        Exec(connection, null, "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL;");
        return connection;
    }

    private static void Exec(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class PooledConnection(SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public Dictionary<string, SqliteCommand> Commands { get; } = new(StringComparer.Ordinal);

        public void Dispose()
        {
            foreach (var command in Commands.Values)
                command.Dispose();
            Connection.Dispose();
        }
    }

    private sealed class Session(PooledConnection pooled, SqliteTransaction tx) : IStoreSession
    {
        public int Execute(string sql, params (string Name, object? Value)[] args) => Command(sql, args).ExecuteNonQuery();

        public long Insert(string sql, params (string Name, object? Value)[] args) =>
            Convert.ToInt64(Command(sql + " RETURNING id", args).ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);

        public long Scalar(string sql, params (string Name, object? Value)[] args)
        {
            var value = Command(sql, args).ExecuteScalar();
            return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }

        public List<T> Query<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args)
        {
            using var reader = Command(sql, args).ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(map(reader));
            return rows;
        }

        public T? Single<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class
        {
            using var reader = Command(sql, args).ExecuteReader();
            return reader.Read() ? map(reader) : null;
        }

        // One prepared command per statement text and connection, reused with fresh parameters.
        private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
        {
            if (!pooled.Commands.TryGetValue(sql, out var command))
            {
                command = pooled.Connection.CreateCommand();
                command.CommandText = sql;
                pooled.Commands[sql] = command;
            }
            command.Transaction = tx;
            command.Parameters.Clear();
            foreach (var (name, value) in args)
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return command;
        }
    }
}
