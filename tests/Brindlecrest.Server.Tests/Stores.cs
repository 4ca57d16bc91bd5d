using System.Text;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Storage.Postgres;
using Brindlecrest.Server.Storage.Sqlite;
using Npgsql;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// The store a test class runs on. A class that touches storage is written once, as an abstract class taking a
/// <see cref="StoreFixture"/>, with one sealed subclass per store:
/// <code>
/// public sealed class FooTestsOnSqlite(SqliteStore store) : FooTests(store), IClassFixture&lt;SqliteStore&gt;;
/// public sealed class FooTestsOnPostgres(PostgresStore store) : FooTests(store), IClassFixture&lt;PostgresStore&gt;;
/// </code>
/// and marks its tests <see cref="StoreFactAttribute"/> or <see cref="StoreTheoryAttribute"/>.
/// </summary>
public abstract class StoreFixture
{
    /// <summary>A database for one test, holding no data yet; <paramref name="dir"/> is that test's own folder.</summary>
    public abstract Task<TestDatabase> CreateAsync(string dir);

    /// <summary>A database for one test without even the schema, for tests of the migrations themselves.</summary>
    public abstract Task<TestDatabase> CreateBareAsync(string dir);
}

public abstract record TestDatabase
{
    public abstract void Use(GameServerOptions options);

    /// <summary>The store opened directly, without a server.</summary>
    public abstract IGameStore Open();

    /// <summary>The server program's options that point it at this database.</summary>
    public abstract string[] ServerArguments { get; }
}

public sealed class SqliteStore : StoreFixture
{
    public override Task<TestDatabase> CreateAsync(string dir) => Task.FromResult<TestDatabase>(new SqliteDatabase(Path.Combine(dir, "game.db")));

    public override Task<TestDatabase> CreateBareAsync(string dir) => CreateAsync(dir);

    private sealed record SqliteDatabase(string Path) : TestDatabase
    {
        public override void Use(GameServerOptions options) => options.DatabasePath = Path;

        public override IGameStore Open() => new SqliteGameStore(Path);

        public override string[] ServerArguments => ["--database", Path];
    }
}

/// <summary>
/// A database on the PostgreSQL server that BRINDLECREST_POSTGRES names (an account that may create databases),
/// one for the class, since each drop of a database waits for a checkpoint (seconds, with one a test). Each test
/// finds it emptied and its counters reset, as if it were new.
/// </summary>
public sealed class PostgresStore : StoreFixture, IAsyncLifetime
{
    public const string Variable = "BRINDLECREST_POSTGRES";
    public static readonly string? Admin = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    // Enough for the racing-request tests; several classes run at once within the server's hundred connections.
    private const int PoolPerServer = 8;
    private readonly string _name = "brindlecrest_test_" + Guid.NewGuid().ToString("N");
    private string _connectionString = "";
    private string _empty = "";

    public async Task InitializeAsync()
    {
        if (Admin is null)
            return;
        await using (var admin = new NpgsqlConnection(Admin))
        {
            await admin.OpenAsync();
            await Execute(admin, $"CREATE DATABASE {_name}");
        }
        _connectionString = new NpgsqlConnectionStringBuilder(Admin) { Database = _name, MaxPoolSize = PoolPerServer }.ConnectionString;
        using (var store = new PostgresGameStore(_connectionString))
            store.Migrate();
        _empty = await EmptyingSql();
    }

    public override async Task<TestDatabase> CreateAsync(string dir)
    {
        await using var connection = new NpgsqlConnection(_connectionString);
        await connection.OpenAsync();
        await Execute(connection, _empty);
        return new PostgresDatabase(_connectionString);
    }

    /// <summary>A schema of its own in the class's database, first on the search path (dropped with the database).</summary>
    public override async Task<TestDatabase> CreateBareAsync(string dir)
    {
        var schema = "bare_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(_connectionString))
        {
            await connection.OpenAsync();
            await Execute(connection, $"CREATE SCHEMA {schema}");
        }
        return new PostgresDatabase(new NpgsqlConnectionStringBuilder(_connectionString) { SearchPath = schema, MaxPoolSize = 2 }.ConnectionString);
    }

    public async Task DisposeAsync()
    {
        if (Admin is null)
            return;
        await using var admin = new NpgsqlConnection(Admin);
        await admin.OpenAsync();
        await Execute(admin, $"DROP DATABASE IF EXISTS {_name} WITH (FORCE)");
    }

    /// <summary>
    /// Deletes every row, each table after those that refer to it, and restarts the identities. A TRUNCATE of the
    /// same tables takes ten times as long: it makes new files for every table and index.
    /// </summary>
    private async Task<string> EmptyingSql()
    {
        await using var connection = new NpgsqlConnection(_connectionString);
        await connection.OpenAsync();
        var tables = await Rows(connection, "SELECT tablename, '' FROM pg_tables WHERE schemaname = 'public' AND tablename <> 'schema_version'");
        var references = await Rows(connection, "SELECT conrelid::regclass::text, confrelid::regclass::text FROM pg_constraint WHERE contype = 'f' AND conrelid <> confrelid");
        var identities = await Rows(connection, "SELECT table_name, column_name FROM information_schema.columns WHERE table_schema = 'public' AND is_identity = 'YES'");
        var left = tables.Select(t => t.First).ToHashSet();
        var sql = new StringBuilder("BEGIN; SET LOCAL synchronous_commit = off;");
        while (left.Count > 0)
        {
            var unreferenced = left.First(t => !references.Any(r => r.Second == t && left.Contains(r.First)));
            sql.Append($" DELETE FROM {unreferenced};");
            left.Remove(unreferenced);
        }
        foreach (var (table, column) in identities)
            sql.Append($" ALTER TABLE {table} ALTER COLUMN {column} RESTART;");
        return sql.Append(" COMMIT;").ToString();
    }

    private static async Task Execute(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<List<(string First, string Second)>> Rows(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(string, string)>();
        while (await reader.ReadAsync())
            rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    private sealed record PostgresDatabase(string ConnectionString) : TestDatabase
    {
        public override void Use(GameServerOptions options) => options.PostgresConnectionString = ConnectionString;

        public override IGameStore Open() => new PostgresGameStore(ConnectionString);

        public override string[] ServerArguments => ["--postgres", ConnectionString];
    }
}

/// <summary>A test that runs on each store; on PostgreSQL only when BRINDLECREST_POSTGRES is set, skipped otherwise.</summary>
[XunitTestCaseDiscoverer("Brindlecrest.Server.Tests.StoreFactDiscoverer", "Brindlecrest.Server.Tests")]
public sealed class StoreFactAttribute : FactAttribute;

/// <inheritdoc cref="StoreFactAttribute"/>
[XunitTestCaseDiscoverer("Brindlecrest.Server.Tests.StoreTheoryDiscoverer", "Brindlecrest.Server.Tests")]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        StoreSkip.Of(DiagnosticMessageSink, options, method) ?? base.Discover(options, method, attribute);
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        StoreSkip.Of(DiagnosticMessageSink, options, method) ?? base.Discover(options, method, attribute);
}

internal static class StoreSkip
{
    /// <summary>One skipped case for a test of a PostgreSQL class when there is no PostgreSQL to run it on.</summary>
    public static IXunitTestCase[]? Of(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method)
    {
        var onPostgres = typeof(IClassFixture<PostgresStore>).IsAssignableFrom(method.TestClass.Class.ToRuntimeType());
        if (!onPostgres || PostgresStore.Admin is not null)
            return null;
        return [new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method,
            $"set {PostgresStore.Variable} to a PostgreSQL connection string to run")];
    }
}
