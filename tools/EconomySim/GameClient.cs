/*
 * Speaks the game's protocol for one player. GuestAsync comes first, as it stores the user id and
 * token that CallAsync adds to authenticated actions. Each reply that carries a wallet replaces
 * Pocket, so callers can compare its dollars before and after a call. Game refusals are returned,
 * to be tested with Ok, while server errors, failed verification, HTTP failures and empty replies
 * throw.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.EconomySim;

/// <summary>One player's side of the protocol: GET /api?action=... over loopback, the reply read as the game's records.</summary>
public sealed class GameClient(HttpClient http)
{
    private int _userId;
    private string _token = "";

    /// <summary>The wallet as the latest reply that carried one left it.</summary>
    public Pocket Pocket { get; private set; } = new();

    public int Requests { get; private set; }

    public async Task<UserResult> GuestAsync(string deviceId)
    {
        var reply = await CallAsync<UserResult>(Actions.Guest, ("device_id", deviceId), ("device_information", "economy simulation"), ("push_id", ""));
        if (reply.UserData is not { } user || reply.UserPocket is not { } pocket)
            throw new InvalidOperationException($"guest login refused: {reply.Message}");
        _userId = user.UserId;
        _token = user.Token;
        // The login reply carries its wallet in UserPocket, which CallAsync does not look at.
        Pocket = pocket;
        return reply;
    }

    public Task<ResultClass> CallAsync(ActionDefinition action, params (string Key, object Value)[] parameters) =>
        CallAsync<ResultClass>(action, parameters);

    /// <summary>Sends the action; a refusal comes back as a reply with Result "ERROR", never as an exception.</summary>
    public async Task<T> CallAsync<T>(ActionDefinition action, params (string Key, object Value)[] parameters) where T : ResultClass
    {
        var query = new StringBuilder("/api?action=").Append(action.Name);
        if (action.Authenticated)
            query.Append("&user_id=").Append(_userId.ToString(CultureInfo.InvariantCulture)).Append("&token=").Append(Uri.EscapeDataString(_token));
        // Names are escaped as well as values: item[0] is sent as item%5B0%5D. The invariant
        // culture keeps numbers the same on every machine.
        foreach (var (key, value) in parameters)
            query.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(Convert.ToString(value, CultureInfo.InvariantCulture)!));
        // Counted before sending, so a request that fails counts too.
        Requests++;
        var text = await http.GetStringAsync(query.ToString()).ConfigureAwait(false);
        var reply = JsonSerializer.Deserialize<T>(text, Json.Options) ?? throw new InvalidDataException($"{action.Name}: empty reply");
        // Thrown before the wallet is taken over. Other errors go back to the caller, which may
        // try again, as the packing does on OverCarLoad.
        if (reply.Message == ErrorCodes.ServerError || reply.Message == ErrorCodes.CantVerify)
            throw new InvalidOperationException($"{action.Name} failed on the server: {reply.Message}");
        if (reply.Pocket is { } pocket)
            Pocket = pocket;
        return reply;
    }
}

public static class Replies
{
    public static bool Ok(this ResultClass reply) => reply.Result == "OK";
}
