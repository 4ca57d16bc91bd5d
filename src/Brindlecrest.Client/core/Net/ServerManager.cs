using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Core;

/// <summary>The reply callback: given the reply text, trimmed.</summary>
public delegate void DataHandler(string data);

/// <summary>
/// Every exchange with the game server: one GET per action, the reply text handed to a callback on the
/// main thread. No queue, no retry, no state between requests; failures end in the log, never on screen.
/// </summary>
public class ServerManager
{
    public const string app_name = "brindlecrest";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private string _serverUrl = "";

    /// <summary>Sent only by the push registration; a setting, never built into the code.</summary>
    public string secret_key = "";

    /// <summary>The game server's API endpoint, the base of every request that names no URL of its own.</summary>
    public string ServerUrl
    {
        get => _serverUrl;
        set => _serverUrl = value;
    }

    public IHttpTransport? Transport { get; set; }

    public TimeManager? Clock { get; set; }

    public void SendRequest(string method, IEnumerable<KeyValuePair<string, string>>? parameters, DataHandler? dataHandler, string custom_url = "")
    {
        try
        {
            var baseUrl = string.IsNullOrWhiteSpace(custom_url) ? _serverUrl : custom_url;
            var url = RequestQuery.Build(baseUrl, method, parameters, Clock?.GetTimeInGame() ?? 0);
            (Transport ?? throw new InvalidOperationException("no HTTP transport")).Get(url, Timeout, reply => Completed(method, reply, dataHandler));
        }
        catch (Exception e)
        {
            Log.Error($"Request \"{method}\" not sent", e);
        }
    }

    private static void Completed(string method, HttpReply reply, DataHandler? dataHandler)
    {
        // Any body that arrived goes to the callback, whatever its status; no body, no callback.
        if (!reply.Answered)
        {
            Log.Error($"Request \"{method}\" got no answer: {reply.Failure}, {reply.Error}");
            return;
        }
        if (reply.Failure == HttpFailure.Status)
            Log.Info($"Request \"{method}\" answered with HTTP {reply.StatusCode}");
        try
        {
            dataHandler?.Invoke(reply.Text.Trim());
        }
        catch (Exception e)
        {
            Log.Error($"Reply handler of \"{method}\" failed", e);
        }
    }
}
