/*
 * Runs the game server on loopback for tests and talks to it over HTTP. The three public starters
 * all end in StartOnAsync, which builds the options, binds the database and starts the host. A
 * request is built by Query and fetched and parsed by Raw or RawFrom; calls for a player add the
 * id and token that Guest obtained. Instances started together share one FakeTime and one
 * TestDatabase, so moving the clock moves it for all of them, while each has its own folder. The
 * Replies extensions read and check the JSON that comes back.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brindlecrest.Server.Economy;

namespace Brindlecrest.Server.Tests;

/// <summary>A clock that moves only when the test says so.</summary>
public sealed class FakeTime(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// UTC ticks, read and written through Interlocked because server threads read the clock while
    /// the test moves it.
    /// </summary>
    private long _ticks = start.UtcTicks;

    /// <summary>
    /// Only the wall clock is replaced: timers and timestamps taken from this provider still run on
    /// real time, so Advance does not fire them.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>A real server on loopback with a fresh database of the class's store, a temporary folder and a fake clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly HttpClient _http = new();
    /// <summary>
    /// One client per source address, created on first use and kept until DisposeAsync.
    /// </summary>
    private readonly ConcurrentDictionary<string, HttpClient> _fromAddress = new(StringComparer.Ordinal);
    private readonly string _dir;

    private TestServer(GameServerHandle handle, FakeTime time, string dir)
    {
        Handle = handle;
        Time = time;
        _dir = dir;
        _http.BaseAddress = new Uri(handle.BaseUrl);
    }

    public GameServerHandle Handle { get; }
    public FakeTime Time { get; }
    public string DataDir => _dir;
    /// <summary>
    /// Set by StartOnAsync's initializer right after the constructor, so it is filled before a test
    /// sees the server.
    /// </summary>
    public TestDatabase Database { get; private init; } = null!;
    public GameServices Services => Handle.Services;

    /// <summary>The push registration's shared key of every test server.</summary>
    public const string PushKey = "t3stpushkey0015";

    public static async Task<TestServer> StartAsync(StoreFixture store, long? seed = null, Action<GameServerOptions>? configure = null) =>
        (await StartInstancesAsync(store, 1, seed, configure))[0];

    /// <summary>
    /// Several server instances on one database with one clock, as several processes behind one address would be;
    /// dispose them in any order.
    /// </summary>
    public static async Task<TestServer[]> StartInstancesAsync(StoreFixture store, int count, long? seed = null, Action<GameServerOptions>? configure = null)
    {
        // A fixed start makes the dates in replies the same on each run.
        var time = new FakeTime(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
        // ToArray creates the folders once, here; the lazy query would make new ones each time it
        // was enumerated.
        var dirs = Enumerable.Range(0, count).Select(_ => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName).ToArray();
        // One database for all instances, created before any server starts. A count of 0 fails
        // here, as there is no first folder.
        var database = await store.CreateAsync(dirs[0]);
        var servers = new TestServer[count];
        // Instances start one after another, so the first has finished its start before the next
        // opens the same database.
        for (var i = 0; i < count; i++)
            servers[i] = await StartOnAsync(database, time, dirs[i], seed, configure);
        return servers;
    }

    /// <summary>One more instance on this server's database and clock, for example this server started again.</summary>
    public Task<TestServer> StartAnotherAsync(Action<GameServerOptions>? configure = null) =>
        StartOnAsync(Database, Time, Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName, null, configure);

    private static async Task<TestServer> StartOnAsync(TestDatabase database, FakeTime time, string dir, long? seed, Action<GameServerOptions>? configure)
    {
        var options = new GameServerOptions
        {
            DataDir = dir,
            TimeProvider = time,
            VerboseLogging = false,
            PushSecretKey = PushKey,
        };
        // With a seed, each request for one gets the same number; without it the options keep
        // their own SeedSource.
        if (seed is { } fixedSeed)
            options.SeedSource = () => fixedSeed;
        database.Use(options);
        // Runs after the defaults and the database are set, so a test can override any of them,
        // and before the host reads the options.
        configure?.Invoke(options);
        return new TestServer(await GameServerHost.StartAsync(options), time, dir) { Database = database };
    }

    /// <summary>
    /// GetStringAsync throws on a status outside 2xx, so a game error reaches the test as JSON only
    /// when it comes with a success status. The clone does not depend on the parsed document's
    /// lifetime.
    /// </summary>
    public async Task<JsonElement> Raw(string pathAndQuery)
    {
        var text = await _http.GetStringAsync(pathAndQuery);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public Task<JsonElement> Call(string action, params (string Key, string Value)[] parameters) =>
        Raw(Query("/api", action, parameters));

    /// <summary>As <see cref="Call(string, ValueTuple{string, string}[])"/>, from another loopback address (127.0.0.0/8 is all this machine's).</summary>
    public Task<JsonElement> CallFrom(string address, string action, params (string Key, string Value)[] parameters) =>
        RawFrom(address, Query("/api", action, parameters));

    public async Task<JsonElement> RawFrom(string address, string pathAndQuery)
    {
        var text = await _fromAddress.GetOrAdd(address, From).GetStringAsync(pathAndQuery);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Builds a client whose connections leave from the given IPv4 address, so the server sees that
    /// address as the remote end.
    /// </summary>
    private HttpClient From(string address)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding must come before connecting, or the system picks the source address
                    // itself; port 0 lets it choose a free port.
                    socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    // The stream now owns the socket and closes it when the connection is dropped.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // No stream owns the socket if bind or connect fails, so it is released here
                    // before the error goes on to the request.
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = _http.BaseAddress };
    }

    public Task<JsonElement> Call(Player player, string action, params (string Key, string Value)[] parameters) =>
        Call(action, [("user_id", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("token", player.Token), .. parameters]);

    /// <summary>
    /// Keys and values are both escaped, so "item[0]" travels as "item%5B0%5D". For example, action
    /// "bid_auction" with bid 5000 on "/api" gives
    /// "/api?action=bid_auction&amp;bid=5000&amp;game_time=0".
    /// </summary>
    public static string Query(string path, string action, (string Key, string Value)[] parameters)
    {
        var query = new StringBuilder(path).Append("?action=").Append(Uri.EscapeDataString(action));
        foreach (var (key, value) in parameters)
            query.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        return query.Append("&game_time=0").ToString();
    }

    /// <summary>
    /// Fails the test at once unless the reply is OK, then keeps the id and token that the Player
    /// overload of Call sends with later requests.
    /// </summary>
    public async Task<Player> Guest(string device)
    {
        var reply = await Call("guest", ("device_id", device), ("device_information", "test"), ("push_id", ""));
        Assert.Equal("OK", reply.GetProperty("Result").GetString());
        var user = reply.GetProperty("userData");
        return new Player(user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
    }

    /// <summary>Gives a player money straight through the wallet, as any other change would.</summary>
    public Task Grant(Player player, int dollars, int gold = 0, int experience = 0) =>
        Services.Store.WriteAsync(s => Wallet.TryChangeAsync(s, Services.Clock.NowSeconds, player.Id, "test_grant", dollars, gold, experience));

    public Task<long> Scalar(string sql, params (string, object?)[] args) => Services.Store.ReadAsync(s => s.ScalarAsync(sql, args));

    /// <summary>
    /// The server stops before its folder is deleted, since it may hold files open there. An
    /// IOException from the delete is ignored, so leftovers do not fail a test. Database is not
    /// disposed here, as other instances may still use it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        foreach (var http in _fromAddress.Values)
            http.Dispose();
        await Handle.DisposeAsync();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed record Player(int Id, string Token);

public static class Replies
{
    public static string Result(this JsonElement reply) => reply.GetProperty("Result").GetString()!;

    /// <summary>
    /// Gives null when the key is absent, so AssertError then reports a mismatch instead of a
    /// missing property.
    /// </summary>
    public static string? Message(this JsonElement reply) =>
        reply.TryGetProperty("Message", out var m) ? m.GetString() : null;

    /// <summary>
    /// Puts the whole reply in the failure text, so the server's error message shows in the test
    /// log.
    /// </summary>
    public static void AssertOk(this JsonElement reply) =>
        Assert.True(reply.Result() == "OK", $"expected OK, got {reply}");

    public static void AssertError(this JsonElement reply, string message)
    {
        Assert.Equal("ERROR", reply.Result());
        Assert.Equal(message, reply.Message());
    }
}
