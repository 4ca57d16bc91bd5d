using System.Collections.Concurrent;
using System.Data;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.Server.Storage.Sqlite;

/// <summary>
/// SQLite in WAL mode. Readers run concurrently on a bounded pool of connections (each holds file descriptors and a
/// page cache of its own). A read past the pool waits asynchronously, in arrival order, holding no thread: a burst of
/// polls queues cheaply instead of starving the thread pool. Writes queue for one writer
/// thread, which takes the file lock with BEGIN IMMEDIATE (so a transaction never has to upgrade
/// from read to write halfway, and other processes on the same file still serialise) and commits
/// whatever has queued up meanwhile together: each write runs inside its own savepoint, so a refused
/// one changes nothing, and none is answered before the one shared commit is on disk. One disk
/// flush per batch instead of one per write is what lets bids keep up under load.
/// Under a steady stream of reads some reader always holds a snapshot in the write-ahead log, so SQLite's own
/// checkpoints can copy it back but never start it over, and it grows for as long as the server runs. Past
/// <see cref="WalLimitBytes"/> the writer checkpoints with TRUNCATE: that waits a moment for the readers still in the
/// log, while new ones read the copied database file, and then empties it. A reader that holds on longer (another
/// process's backup) makes it give up, and the next try waits for the log to grow by as much again.
/// Connections keep their settings applied and their statements prepared, since preparing the same
/// few statements again on every poll is most of the cost of a read.
/// The session's calls are synchronous underneath (SQLite has no asynchronous I/O): each returns a finished task.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const string MigrationPrefix = "Migrations.Sqlite.";
    private readonly string _connectionString;
    private const int MaxBatch = 256;
    private const int ConfigMemoryStatus = 9;
    private static readonly TimeSpan WriterStopWait = TimeSpan.FromSeconds(2);
    private readonly ConcurrentStack<PooledConnection> _idle = [];
    private readonly SemaphoreSlim _free;

    /// <summary>A write-ahead log past this size is checkpointed and emptied (SQLite's own checkpoints start at 4 MB).</summary>
    public const long WalLimitBytes = 16 << 20;
    private readonly string _walPath;
    private long _checkpointPast = WalLimitBytes;
    private readonly BlockingCollection<WriteJob> _writes = [];
    private readonly Thread _writerThread;

    static SqliteGameStore()
    {
        SQLitePCL.Batteries_V2.Init();
        // SQLite counts every allocation under one process-wide mutex, so readers on every core queue for it on each
        // malloc and free. Turning the count off is only allowed before SQLite's first use in the process; later
        // (something else in the process used SQLite first) SQLite refuses and keeps counting, which is only slower.
        SQLitePCL.raw.sqlite3_config(ConfigMemoryStatus, 0);
    }

    public SqliteGameStore(string path)
    {
        _free = new SemaphoreSlim(Readers, Readers);
        var full = Path.GetFullPath(path);
        _walPath = full + "-wal";
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        CreateOwnerOnly(full);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "SQLite writer" };
        _writerThread.Start();
    }

    /// <summary>
    /// The most reads that run at once; the others wait for one of them to finish. A few a core, not one: a reader the
    /// kernel preempts in the middle of a read keeps its connection, and on a machine shared with other work one a
    /// core turned each preemption into a queue behind it.
    /// </summary>
    private static int Readers => Math.Clamp(4 * Environment.ProcessorCount, 16, 128);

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

    public async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        await _free.WaitAsync().ConfigureAwait(false);
        PooledConnection? pooled = null;
        try
        {
            // The last one back is the first out: its pages are the likeliest still cached.
            pooled = _idle.TryPop(out var idle) ? idle : new PooledConnection(Open());
            return await Run(pooled, work).ConfigureAwait(false);
        }
        finally
        {
            if (pooled is not null)
                _idle.Push(pooled);
            _free.Release();
        }
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work)
    {
        var job = new WriteJob<T>(work);
        _writes.Add(job);
        return job.Task;
    }

    public void Dispose()
    {
        _writes.CompleteAdding();
        // A writer stuck on another process's lock of the file (waiting out the busy time-out) does not hold up the
        // stop: it is left to end with the process, its queue still open under it.
        if (_writerThread.Join(WriterStopWait))
            _writes.Dispose();
        while (_idle.TryPop(out var pooled))
            pooled.Dispose();
    }

    private void WriterLoop()
    {
        using var writer = new PooledConnection(Open());
        var batch = new List<WriteJob>(MaxBatch);
        foreach (var first in _writes.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _writes.TryTake(out var next))
                batch.Add(next);
            try
            {
                writer.Command("BEGIN IMMEDIATE").ExecuteNonQuery();
                foreach (var job in batch)
                {
                    writer.Command("SAVEPOINT job").ExecuteNonQuery();
                    if (!job.Run(new Session(writer, read: false)))
                        writer.Command("ROLLBACK TO job").ExecuteNonQuery();
                    writer.Command("RELEASE job").ExecuteNonQuery();
                }
                writer.Command("COMMIT").ExecuteNonQuery();
                foreach (var job in batch)
                    job.Finish();
            }
            catch (Exception e)
            {
                RollBack(writer);
                foreach (var job in batch)
                    job.Fail(e);
            }
            batch.Clear();
            if (new FileInfo(_walPath) is { Exists: true } wal && wal.Length > _checkpointPast)
                _checkpointPast = Checkpoint(writer) ? WalLimitBytes : wal.Length + WalLimitBytes;
        }
    }

    /// <summary>True when the log was emptied.</summary>
    private static bool Checkpoint(PooledConnection writer)
    {
        try
        {
            // Our own readers are done within milliseconds: the writer, and the writes queued behind it, wait a second at most.
            writer.Command("PRAGMA busy_timeout=1000").ExecuteNonQuery();
            using var result = writer.Command("PRAGMA wal_checkpoint(TRUNCATE)").ExecuteReader();
            return result.Read() && result.GetInt64(0) == 0;
        }
        catch (SqliteException)
        {
            // Another process holds the file (or the disk failed).
            return false;
        }
        finally
        {
            writer.Command("PRAGMA busy_timeout=10000").ExecuteNonQuery();
        }
    }

    private static void RollBack(PooledConnection connection)
    {
        try
        {
            connection.Command("ROLLBACK").ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite already rolled the transaction back itself.
        }
    }

    private static async Task<T> Run<T>(PooledConnection pooled, Func<IStoreSession, Task<T>> work)
    {
        // Plain BEGIN/COMMIT on prepared commands: a transaction object would prepare them afresh every time.
        pooled.Command("BEGIN").ExecuteNonQuery();
        try
        {
            var session = new Session(pooled, read: true);
            var result = await work(session).ConfigureAwait(false);
            await session.SendAsync().ConfigureAwait(false);
            pooled.Command("COMMIT").ExecuteNonQuery();
            return result;
        }
        catch
        {
            RollBack(pooled);
            throw;
        }
    }

    private abstract class WriteJob
    {
        /// <summary>Runs the work; false when it threw (its changes are then rolled back to its savepoint).</summary>
        public abstract bool Run(QueueingSession session);

        /// <summary>After the commit: hands the result or the work's own refusal to the caller.</summary>
        public abstract void Finish();

        public abstract void Fail(Exception e);
    }

    private sealed class WriteJob<T>(Func<IStoreSession, Task<T>> work) : WriteJob
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override bool Run(QueueingSession session)
        {
            try
            {
                // Every call of the session finishes before it returns, so the work's task is complete here: this
                // takes its result on the writer's own thread and never waits.
                _result = work(session).GetAwaiter().GetResult();
                session.SendAsync().GetAwaiter().GetResult();
                return true;
            }
            catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 10 or 13 })
            {
                // A refusal or a bug in this one write; disk errors (I/O, full) fail the whole batch instead.
                _error = e;
                return false;
            }
        }

        public override void Finish()
        {
            if (_error is null)
                _done.TrySetResult(_result!);
            else
                _done.TrySetException(_error);
        }

        public override void Fail(Exception e) => _done.TrySetException(e);
    }

    // The database holds password hashes and token digests. SQLite gives its -wal and -shm files the
    // database file's permissions, so an empty file made owner-only first keeps all three private.
    private static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
            return;
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first; its permissions are its own.
        }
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
        private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

        /// <summary>One prepared command per statement text, reused with fresh parameters.</summary>
        public SqliteCommand Command(string sql)
        {
            if (!_commands.TryGetValue(sql, out var command))
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                _commands[sql] = command;
            }
            command.Parameters.Clear();
            return command;
        }

        public void Dispose()
        {
            foreach (var command in _commands.Values)
                command.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>Queued statements run in turn: there is no round trip to save.</summary>
    private sealed class Session(PooledConnection pooled, bool read) : QueueingSession
    {
        public override bool IsRead => read;

        // One writer at a time holds the whole file: there is nothing finer to hold.
        public override Task LockRowsAsync(string table, params long[] ids) => Task.CompletedTask;

        public override Task LockKeyAsync(string key) => Task.CompletedTask;

        protected override Task RunAsync(List<QueuedStatement> statements)
        {
            foreach (var statement in statements)
            {
                var command = pooled.Command(statement.Sql);
                foreach (var (name, value) in statement.Args)
                    command.Parameters.AddWithValue(name, value ?? DBNull.Value);
                if (!statement.ReturnsRows)
                {
                    statement.Changed(command.ExecuteNonQuery());
                    continue;
                }
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    statement.Row(reader);
            }
            return Task.CompletedTask;
        }
    }
}
