/*
 * Sends game actions to a server as HTTP GETs, all of them built by Url, and hands back either
 * parsed JSON or timings. Guest and both forms of Call go through Get, which counts the request
 * and parses the reply. The timed methods skip both steps and read the reply as raw bytes, so JSON
 * parsing stays out of their figures. A non-success status throws from either path.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Brindlecrest.ServerBench;

/// <summary>Requests to the bench's server over loopback HTTP, timed when asked; <paramref name="baseUrl"/> when the client names no server.</summary>
internal sealed class BenchClient(HttpClient http, string baseUrl = "")
{
    /// <summary>
    /// Raised by Get alone, so timed requests leave it unchanged.
    /// </summary>
    public int Requests { get; private set; }

    public async Task<(int, string)> Guest(string device)
    {
        var user = (await Get("guest", ("device_id", device), ("device_information", "bench"), ("push_id", ""))).GetProperty("userData");
        return (user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
    }

    /// <summary>An action that needs no sign-in.</summary>
    public Task<JsonElement> Call(string action, params (string, string)[] parameters) => Get(action, parameters);

    public Task<JsonElement> Call((int Id, string Token) player, string action, params (string, string)[] parameters) =>
        Get(action, [("user_id", Text(player.Id)), ("token", player.Token), .. parameters]);

    public Task<(double Milliseconds, int Bytes)> Timed((int Id, string Token) player, string action, params (string, string)[] parameters) =>
        TimedPath(Url(action, [("user_id", Text(player.Id)), ("token", player.Token), .. parameters]));

    public async Task<(double Milliseconds, int Bytes)> TimedPath(string pathAndQuery)
    {
        var watch = Stopwatch.StartNew();
        var body = await http.GetByteArrayAsync(baseUrl + pathAndQuery);
        return (watch.Elapsed.TotalMilliseconds, body.Length);
    }

    /// <summary>Timed, and whether the reply said OK.</summary>
    public async Task<(double Milliseconds, bool Ok)> TimedOk((int Id, string Token) player, string action, params (string, string)[] parameters)
    {
        var watch = Stopwatch.StartNew();
        var body = await http.GetByteArrayAsync(baseUrl + Url(action, [("user_id", Text(player.Id)), ("token", player.Token), .. parameters]));
        // Tuple items are evaluated left to right, so the clock is read before the search through
        // the body.
        return (watch.Elapsed.TotalMilliseconds, body.AsSpan().IndexOf("\"Result\":\"OK\""u8) >= 0);
    }

    private async Task<JsonElement> Get(string action, params (string, string)[] parameters)
    {
        Requests++;
        using var doc = JsonDocument.Parse(await http.GetStringAsync(baseUrl + Url(action, parameters)));
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Call("shop_cash", ("type", "1")) gives "/api?action=shop_cash&amp;type=1&amp;game_time=0"; a
    /// key such as "item[0]" is sent as "item%5B0%5D", while the action goes in unescaped.
    /// </summary>
    private static string Url(string action, (string Key, string Value)[] parameters) =>
        "/api?action=" + action + string.Concat(parameters.Select(p => "&" + Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value))) + "&game_time=0";

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
