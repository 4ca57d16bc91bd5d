using System.Data;
using System.Globalization;
using System.Reflection;
using Npgsql;

namespace Brindlecrest.Server.Storage.Postgres;

/// <summary>
/// PostgreSQL, for running several server instances on one database. Reads see one snapshot; writes
/// take a transaction-scoped advisory lock first, so writes from all instances follow one another
/// just as they do on SQLite and the handlers' check-then-change steps stay race-free.
/// </summary>
public sealed class PostgresGameStore(string connectionString) : IGameStore
{
    private const string MigrationPrefix = "Migrations.Postgres.";
    private const long WriteLock = 0x6272696E646C65; // "brindle"
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public void Migrate()
    {
        using var connection = _source.OpenConnection();
        using var tx = connection.BeginTransaction();
        Exec(connection, tx, "SELECT pg_advisory_xact_lock(@k)", ("@k", WriteLock));
        Exec(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at BIGINT NOT NULL)");
        var assembly = Assembly.GetExecutingAssembly();
        var scripts = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(MigrationPrefix, StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[MigrationPrefix.Length..].Split('_')[0], CultureInfo.InvariantCulture)))
            .OrderBy(s => s.Version);
        foreach (var script in scripts)
        {
            using var check = new NpgsqlCommand("SELECT COUNT(*) FROM schema_version WHERE version = @v", connection, tx);
            check.Parameters.AddWithValue("@v", script.Version);
            if (Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture) > 0)
                continue;
            using var stream = assembly.GetManifestResourceStream(script.Name)!;
            using var reader = new StreamReader(stream);
            Exec(connection, tx, reader.ReadToEnd());
            Exec(connection, tx, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)",
                ("@v", script.Version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        }
        tx.Commit();
    }

    public T Read<T>(Func<IStoreSession, T> work)
    {
        using var connection = _source.OpenConnection();
        using var tx = connection.BeginTransaction(IsolationLevel.RepeatableRead);
        var result = work(new Session(connection, tx));
        tx.Commit();
        return result;
    }

    public async Task<T> WriteAsync<T>(Func<IStoreSession, T> work)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
        Exec(connection, tx, "SELECT pg_advisory_xact_lock(@k)", ("@k", WriteLock));
        var result = work(new Session(connection, tx));
        await tx.CommitAsync().ConfigureAwait(false);
        return result;
    }

    public void Dispose() => _source.Dispose();

    private static void Exec(NpgsqlConnection connection, NpgsqlTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        using var command = new NpgsqlCommand(sql, connection, tx);
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    private sealed class Session(NpgsqlConnection connection, NpgsqlTransaction tx) : IStoreSession
    {
        public int Execute(string sql, params (string Name, object? Value)[] args)
        {
            using var command = Command(sql, args);
            return command.ExecuteNonQuery();
        }

        public long Insert(string sql, params (string Name, object? Value)[] args)
        {
            using var command = Command(sql + " RETURNING id", args);
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }

        public long Scalar(string sql, params (string Name, object? Value)[] args)
        {
            using var command = Command(sql, args);
            var value = command.ExecuteScalar();
            return value is null or DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }

        public List<T> Query<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args)
        {
            using var command = Command(sql, args);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(map(reader));
            return rows;
        }

        public T? Single<T>(string sql, Func<IDataRecord, T> map, params (string Name, object? Value)[] args) where T : class
        {
            using var command = Command(sql, args);
            using var reader = command.ExecuteReader();
            return reader.Read() ? map(reader) : null;
        }

        private NpgsqlCommand Command(string sql, (string Name, object? Value)[] args)
        {
            var command = new NpgsqlCommand(sql, connection, tx);
            foreach (var (name, value) in args)
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return command;
        }
    }
}
