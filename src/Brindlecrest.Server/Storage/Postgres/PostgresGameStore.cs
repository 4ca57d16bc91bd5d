using System.Data;
using System.Globalization;
using System.Reflection;
using Npgsql;

namespace Brindlecrest.Server.Storage.Postgres;

/// <summary>
/// PostgreSQL, for running several server instances on one database. Reads see one snapshot; writes run at READ
/// COMMITTED and hold only the rows they change: a conditional update decides whether a change may happen, and a
/// handler that reads before it writes holds the rows it reads first (<see cref="IStoreSession.LockRowsAsync"/>).
/// A transaction that loses a race the database reports (a serialisation failure, a deadlock, or a unique key
/// another writer took first) is run again from the start, and then sees the winner's rows, as it would have had it
/// come second. Commands are prepared on each connection once they repeat. A read of one round trip runs outside a
/// transaction: one batch that opens and ends a transaction of its own, on one snapshot, sparing the round trip of a COMMIT.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private const string MigrationPrefix = "Migrations.Postgres.";
    private const long MigrationLock = 0x6272696E646C65; // "brindle"
    private const int MaxAttempts = 4;
    private readonly NpgsqlDataSource _source;

    public PostgresGameStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The handlers run a few dozen statements over and over: prepared once per connection, each later run skips parsing and planning.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 256;
        // Sessions set nothing that would need resetting, and a reset would drop the prepared statements.
        builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public void Migrate()
    {
        using var connection = _source.OpenConnection();
        using var tx = connection.BeginTransaction();
        Exec(connection, tx, "SELECT pg_advisory_xact_lock(@k)", ("@k", MigrationLock));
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

    public async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead).ConfigureAwait(false);
        var session = new Session(connection, tx, read: true);
        var result = await work(session).ConfigureAwait(false);
        await session.CommitAsync(tx).ConfigureAwait(false);
        return result;
    }

    public async Task<T> ReadOnceAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        var session = new Session(connection, null, read: true);
        var result = await work(session).ConfigureAwait(false);
        await session.SendAsync().ConfigureAwait(false);
        return result;
    }

    public async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        for (var attempt = 1; ; attempt++)
        {
            await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
            try
            {
                var session = new Session(connection, tx, read: false);
                var result = await work(session).ConfigureAwait(false);
                await session.CommitAsync(tx).ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && e.SqlState is PostgresErrorCodes.SerializationFailure
                or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation)
            {
                await RollBackAsync(tx).ConfigureAwait(false);
            }
        }
    }

    public void Dispose() => _source.Dispose();

    private static async Task RollBackAsync(NpgsqlTransaction tx)
    {
        try
        {
            await tx.RollbackAsync().ConfigureAwait(false);
        }
        catch (InvalidOperationException)
        {
            // The failed statement was the COMMIT sent with the last batch: nothing is left to roll back.
        }
    }

    private static void Exec(NpgsqlConnection connection, NpgsqlTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        using var command = new NpgsqlCommand(sql, connection, tx);
        Bind(command.Parameters, args);
        command.ExecuteNonQuery();
    }

    private static void Bind(NpgsqlParameterCollection parameters, (string Name, object? Value)[] args)
    {
        foreach (var (name, value) in args)
            parameters.AddWithValue(name, value ?? DBNull.Value);
    }

    /// <summary>
    /// Statements in <paramref name="tx"/>; without one, each round trip is a transaction of its own. What is queued
    /// goes as one batch: one round trip, however many statements.
    /// </summary>
    private sealed class Session(NpgsqlConnection connection, NpgsqlTransaction? tx, bool read) : QueueingSession
    {
        public override bool IsRead => read;

        /// <summary>What is still queued goes with the COMMIT, in one round trip.</summary>
        public async Task CommitAsync(NpgsqlTransaction transaction)
        {
            if (!HasQueued)
            {
                await transaction.CommitAsync().ConfigureAwait(false);
                return;
            }
            QueueChange("COMMIT");
            await SendAsync().ConfigureAwait(false);
        }

        // NO KEY UPDATE: the holder may change the row's columns but not its id, so inserts that refer to the row
        // (a bid, a player joining) do not wait for it.
        public override Task LockRowsAsync(string table, params long[] ids)
        {
            QueueDiscarding($"SELECT id FROM {table} WHERE id = ANY(@ids) ORDER BY id FOR NO KEY UPDATE", ("@ids", ids));
            return Task.CompletedTask;
        }

        public override Task LockKeyAsync(string key)
        {
            QueueDiscarding("SELECT pg_advisory_xact_lock(hashtextextended(@k, 0))", ("@k", key));
            return Task.CompletedTask;
        }

        protected override async Task RunAsync(List<QueuedStatement> statements)
        {
            if (statements.Count == 1)
            {
                await RunOneAsync(statements[0]).ConfigureAwait(false);
                return;
            }
            await using var batch = new NpgsqlBatch(connection, tx);
            // Outside a transaction the batch is one of its own, on one snapshot; its BEGIN and COMMIT cost no round trip.
            var own = tx is null;
            if (own)
                batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL REPEATABLE READ READ ONLY"));
            foreach (var statement in statements)
            {
                var command = new NpgsqlBatchCommand(statement.Sql);
                Bind(command.Parameters, statement.Args);
                batch.BatchCommands.Add(command);
            }
            if (own)
                batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
            try
            {
                await ReadAsync(batch, statements, own ? 1 : 0).ConfigureAwait(false);
            }
            catch (PostgresException) when (own)
            {
                // The statements after the failed one were skipped, its COMMIT too.
                await using var rollback = new NpgsqlCommand("ROLLBACK", connection);
                await rollback.ExecuteNonQueryAsync().ConfigureAwait(false);
                throw;
            }
        }

        private static async Task ReadAsync(NpgsqlBatch batch, List<QueuedStatement> statements, int offset)
        {
            await using (var reader = await batch.ExecuteReaderAsync().ConfigureAwait(false))
            {
                // Results come only for the statements that return rows: a change, BEGIN and COMMIT give none.
                var first = true;
                foreach (var statement in statements.Where(st => st.ReturnsRows))
                {
                    if (!first && !await reader.NextResultAsync().ConfigureAwait(false))
                        break;
                    first = false;
                    while (await reader.ReadAsync().ConfigureAwait(false))
                        statement.Row(reader);
                }
            }
            for (var k = 0; k < statements.Count; k++)
            {
                if (!statements[k].ReturnsRows)
                    statements[k].Changed(batch.BatchCommands[offset + k].RecordsAffected);
            }
        }

        // A statement alone goes as a command, whose text may hold several statements (a migration, a test's rows).
        private async Task RunOneAsync(QueuedStatement statement)
        {
            await using var command = new NpgsqlCommand(statement.Sql, connection, tx);
            Bind(command.Parameters, statement.Args);
            if (!statement.ReturnsRows)
            {
                statement.Changed(await command.ExecuteNonQueryAsync().ConfigureAwait(false));
                return;
            }
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            while (await reader.ReadAsync().ConfigureAwait(false))
                statement.Row(reader);
        }
    }
}
