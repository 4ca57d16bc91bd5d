using System.Net;

namespace Brindlecrest.Server;

/// <summary>How an operator watches the server and puts it behind a proxy.</summary>
public sealed partial class GameServerOptions
{
    /// <summary>Log lines as JSON objects (one a line) rather than plain text.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>One log line per request (action, result, elapsed milliseconds), at Debug level.</summary>
    public bool LogRequests { get; set; }

    /// <summary>
    /// Proxies whose X-Forwarded-For is believed: a request that comes through one of them counts, for the per-address
    /// limits, as coming from the address the proxy names. Empty (the default): the header is ignored, since anyone
    /// could send it.
    /// </summary>
    public IList<IPAddress> TrustedProxies { get; } = [];

    /// <summary>The meter "/metrics" shows. Servers that share a process (tests) each take their own, so as not to count each other's requests.</summary>
    internal string MeterName { get; set; } = "Brindlecrest.Server";
}
