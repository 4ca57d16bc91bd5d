using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Chat;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Dealer;
using Brindlecrest.Server.Leaderboards;
using Brindlecrest.Server.Map;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Museum;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Push;
using Brindlecrest.Server.Shop;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Storage.Postgres;
using Brindlecrest.Server.Storage.Sqlite;
using Brindlecrest.Server.Warehouse;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Brindlecrest.Server;

/// <summary>
/// Starts a game server in this process: <c>await using var server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = path });</c>
/// then talk to <see cref="GameServerHandle.BaseUrl"/> (for example <c>http://127.0.0.1:PORT</c>; the game protocol is under "/api").
/// By default it listens on loopback only, on a free port.
/// </summary>
public static class GameServerHost
{
    /// <summary>The actions "/api" answers; "/push" answers <see cref="PushActions"/>.</summary>
    internal static IEnumerable<GameAction> ApiActions() =>
        [.. AccountActions.All(), .. MapActions.All(), .. AuctionActions.All(), .. WinnerCheck.All(), .. Packing.All(),
            .. WarehouseActions.All(), .. ShopActions.All(), .. DealerActions.All(), .. MuseumActions.All(),
            .. ChatActions.All(), .. AdminChatActions.All(), .. LeaderboardActions.All(),
            .. PrizeActions.All(), .. AchievementActions.All(), .. DailyRewardActions.All(), .. CinemaActions.All()];

    /// <summary>The database the options name, not yet migrated.</summary>
    public static IGameStore OpenStore(GameServerOptions options) => options.PostgresConnectionString is { Length: > 0 } postgres
        ? new PostgresGameStore(postgres)
        : new SqliteGameStore(options.DatabasePath);

    public static async Task<GameServerHandle> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        var time = options.TimeProvider ?? TimeProvider.System;
        // Reading the content and opening the database each take a good part of a start: they run side by side.
        var loading = Task.Run(() => GameContent.Load(options.ContentPath), cancellationToken);
        var store = new MeteredStore(OpenStore(options));
        try
        {
            store.Migrate();
            var content = await loading.ConfigureAwait(false);
            await ContentSeeder.SeedAsync(store, content).ConfigureAwait(false);
            await PlayerNames.FillSkeletonsAsync(store).ConfigureAwait(false);

            // No configuration files: everything comes from the options, and nothing watches the working
            // folder (which may hold the database, whose every write would wake a file watcher).
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection();
            if (options.ListenHandle == null)
                builder.WebHost.UseUrls(options.Urls);
            builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.StopTimeout);
            builder.Logging.ClearProviders();
            Operations.AddLogging(builder, options);
            // Request lines carry tokens and password digests: the framework's request logs stay off.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // One warning for each connection refused past the cap would flood the log in just the flood the cap is for.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
            builder.Logging.SetMinimumLevel(options.VerboseLogging ? LogLevel.Information : LogLevel.Warning);
            Operations.UseListenBacklog(builder);
            builder.WebHost.ConfigureKestrel(k =>
            {
                if (options.ListenHandle is { } handle)
                    k.ListenHandle(handle);
                k.AddServerHeader = false;
                k.Limits.MaxRequestLineSize = 16 * 1024;
                k.Limits.MaxConcurrentConnections = options.MaxConnections ?? ConnectionLimits.DefaultMaxConnections();
                k.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
                k.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            });
            if (options.Metrics)
                Operations.AddMetrics(builder, options);
            var app = builder.Build();
            Operations.UseForwardedHeaders(app, options);

            var services = new GameServices(store, content, time, options, app.Logger);
            var api = new ApiEndpoint(services, ApiActions());
            var push = new ApiEndpoint(services, PushActions.All());
            var metrics = new GameMetrics(options.MeterName, store, app.Logger);
            app.Lifetime.ApplicationStopped.Register(metrics.Dispose);
            var telemetry = new RequestTelemetry(metrics, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(Operations.RequestCategory),
                [.. ApiActions().Select(a => a.Name), .. PushActions.All().Select(a => a.Name)], options.LogRequests);
            // What the routes do not answer (an unknown path, one with a dot such as /favicon.ico, another method than
            // GET) still gets one JSON object.
            app.UseStatusCodePages(pages => ApiEndpoint.Write(pages.HttpContext, new ResultClass
            {
                Result = "ERROR",
                Message = pages.HttpContext.Response.StatusCode == StatusCodes.Status405MethodNotAllowed ? ErrorCodes.MethodNotAllowed : ErrorCodes.NotFound,
            }, pages.HttpContext.Response.StatusCode));
            app.MapGet("/api", (HttpContext http) => telemetry.HandleAsync(http, api.HandleAsync));
            app.MapGet("/push", (HttpContext http) => telemetry.HandleAsync(http, push.HandleAsync));
            if (options.Metrics)
                app.MapPrometheusScrapingEndpoint("/metrics");
            app.MapGet("/health", (HttpContext http) => ApiEndpoint.Write(http, new ResultClass()));

            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var address = options.ListenHandle == null
                ? app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()
                : options.Urls;
            return new GameServerHandle(app, store, services, address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/'), options.PlayTimeFlush);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }
}

/// <summary>A running game server. Dispose it (or call <see cref="StopAsync"/>) to shut it down.</summary>
public sealed class GameServerHandle : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IGameStore _store;
    private readonly GameServices _services;
    private readonly CancellationTokenSource _stopping = new();
    private static readonly TimeSpan PruneEvery = TimeSpan.FromMinutes(1);
    private readonly Task _housekeeping;
    private bool _stopped;

    internal GameServerHandle(WebApplication app, IGameStore store, GameServices services, string baseUrl, TimeSpan flushEvery)
    {
        _app = app;
        _store = store;
        _services = services;
        BaseUrl = baseUrl;
        _housekeeping = Housekeeping(flushEvery);
    }

    /// <summary>For example "http://127.0.0.1:5080", without a trailing slash.</summary>
    public string BaseUrl { get; }

    internal GameServices Services => _services;

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _housekeeping.ConfigureAwait(false);
        // Stops accepting at once; requests in flight get the options' stop time-out to finish.
        await _app.StopAsync().ConfigureAwait(false);
        // A database that does not answer holds the stop no longer than the requests were allowed.
        var flush = _services.PlayTime.FlushAsync(_store);
        if (await Task.WhenAny(flush, Task.Delay(_services.Options.StopTimeout)).ConfigureAwait(false) == flush)
            await flush.ConfigureAwait(false);
        else
            _services.Logger.LogWarning("The play time reported since the last write was not written: the database did not answer in time");
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
        _stopping.Dispose();
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// Writes the play time reported since the last tick; now and then, forgets attempts that no limit counts any more
    /// and gives the C library's free memory back (<see cref="NativeHeap"/>).
    /// </summary>
    private async Task Housekeeping(TimeSpan every)
    {
        using var timer = new PeriodicTimer(every);
        var pruned = DateTimeOffset.MinValue;
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                await _services.PlayTime.FlushAsync(_store).ConfigureAwait(false);
                if (DateTimeOffset.UtcNow - pruned >= PruneEvery)
                {
                    await _services.Attempts.PruneAsync().ConfigureAwait(false);
                    NativeHeap.Trim();
                    pruned = DateTimeOffset.UtcNow;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
