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
    /// <summary>A fresh, empty database for one test; <paramref name="dir"/> is that test's own folder.</summary>
    public abstract Task<TestDatabase> CreateAsync(string dir);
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

    private sealed record SqliteDatabase(string Path) : TestDatabase
    {
        public override void Use(GameServerOptions options) => options.DatabasePath = Path;

        public override IGameStore Open() => new SqliteGameStore(Path);

        public override string[] ServerArguments => ["--database", Path];
    }
}

/// <summary>
/// Databases on the PostgreSQL server that BRINDLECREST_POSTGRES names (an account that may create databases).
/// Each test gets its own; they are dropped together once the class is done, since a drop waits for a checkpoint.
/// </summary>
public sealed class PostgresStore : StoreFixture, IAsyncLifetime
{
    public const string Variable = "BRINDLECREST_POSTGRES";
    public static readonly string? Admin = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    // Enough for the racing-request tests; several classes run at once within the server's hundred connections.
    private const int PoolPerServer = 8;
    private readonly List<string> _names = [];

    public override async Task<TestDatabase> CreateAsync(string dir)
    {
        var name = "brindlecrest_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(Admin ?? throw new InvalidOperationException($"{Variable} is not set")))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        lock (_names)
            _names.Add(name);
        return new PostgresDatabase(new NpgsqlConnectionStringBuilder(Admin) { Database = name, MaxPoolSize = PoolPerServer }.ConnectionString);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await Task.WhenAll(_names.Select(async name =>
        {
            await using var admin = new NpgsqlConnection(Admin);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }));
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
