using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Brindlecrest.Server;

/// <summary>What the server does for its operator: its logs, its metrics, and trust in a proxy in front.</summary>
internal static class Operations
{
    /// <summary>The log category of the one line per request.</summary>
    public const string RequestCategory = "Brindlecrest.Requests";

    public static void AddLogging(WebApplicationBuilder builder, GameServerOptions options)
    {
        if (options.JsonLogs)
        {
            builder.Logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        }
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        if (options.LogRequests)
            builder.Logging.AddFilter(RequestCategory, LogLevel.Debug);
    }

    /// <summary>Metrics in Prometheus text form, from the meter that <see cref="GameServerOptions.MeterName"/> names.</summary>
    public static void AddMetrics(WebApplicationBuilder builder, GameServerOptions options)
    {
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("brindlecrest-server"))
            .WithMetrics(metrics => metrics
            .AddMeter(options.MeterName)
            .AddMeter("Npgsql")
            // The runtime's own: collector heap sizes, pauses, thread pool queue, lock contention.
            .AddMeter("System.Runtime")
            .AddPrometheusExporter());
    }

    /// <summary>
    /// Connections that arrive together (players coming back after a restart, a proxy moving a killed instance's players)
    /// wait in the kernel's listen queue until accepted. Past its length the kernel drops their SYNs, and each dropped
    /// client waits 1, 3, 7, 15 seconds to try again. Kestrel asks for 512; the kernel caps the request at
    /// net.core.somaxconn (4096 on current Linux).
    /// </summary>
    public static void UseListenBacklog(WebApplicationBuilder builder) =>
        builder.WebHost.UseSockets(sockets => sockets.Backlog = 4096);

    /// <summary>Behind a trusted proxy, the client's address is the one its X-Forwarded-For names.</summary>
    public static void UseForwardedHeaders(WebApplication app, GameServerOptions options)
    {
        if (options.TrustedProxies.Count == 0)
            return;
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in options.TrustedProxies)
            forwarded.KnownProxies.Add(proxy);
        app.UseForwardedHeaders(forwarded);
    }

    /// <summary>Parses "--trusted-proxy": one address or a comma-separated list.</summary>
    public static IEnumerable<IPAddress> ParseAddresses(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(a => IPAddress.TryParse(a, out var address) ? address : throw new ArgumentException($"{a}: not an IP address"));
}
