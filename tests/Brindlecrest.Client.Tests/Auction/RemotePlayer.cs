/*
 * Lets a test put a second player on a server by sending plain HTTP requests, without any client
 * screens. Guest logs in, keeps the id and token from the reply and takes the start bonus; after
 * that, Call adds both to each action.
 */
using System.Globalization;
using System.Net.Http;
using System.Text.Json;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>A second player at the same server, speaking the protocol directly: a guest that takes its start bonus.</summary>
internal sealed class RemotePlayer : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string _api;

    private RemotePlayer(string api) => _api = api;

    public int Id { get; private set; }

    public string Token { get; private set; } = "";

    /// <summary>
    /// The login goes through Get because there is no id or token yet; both must be set before the
    /// first Call. The caller owns the returned player and disposes it.
    /// </summary>
    public static async Task<RemotePlayer> Guest(string api, string device)
    {
        var player = new RemotePlayer(api);
        var login = await player.Get("guest", ("device_id", device), ("device_information", "test"), ("push_id", ""));
        var user = login.GetProperty("userData");
        player.Id = user.GetProperty("user_id").GetInt32();
        player.Token = user.GetProperty("token").GetString()!;
        await player.Call("receive_start_bonus");
        return player;
    }

    /// <summary>An action with the player's id and token before its own parameters; fails unless the reply is OK.</summary>
    public async Task<JsonElement> Call(string action, params (string Key, string Value)[] parameters)
    {
        var reply = await Get(action, [("user_id", Id.ToString(CultureInfo.InvariantCulture)), ("token", Token), .. parameters]);
        Assert.True(reply.GetProperty("Result").GetString() == "OK", $"{action}: {reply}");
        return reply;
    }

    private async Task<JsonElement> Get(string action, params (string Key, string Value)[] parameters)
    {
        // Names and values are escaped, so a value "a b" is sent as a%20b. The action is put in as
        // it is and has to be a plain name.
        var query = string.Concat(parameters.Select(p => "&" + Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        var text = await _http.GetStringAsync($"{_api}?action={action}{query}&game_time=0");
        // Clone gives an element that no longer depends on its JsonDocument, so callers can keep
        // it.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public void Dispose() => _http.Dispose();
}
