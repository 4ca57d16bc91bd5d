namespace Brindlecrest.Server.Tests;

/// <summary>
/// The shared half of the bad-input tables: who signs a request, what each wrong signer is refused with, and the query
/// a case makes. Each area adds its own malformed parameters and the parameters its actions would accept.
/// </summary>
public static class BadRequests
{
    // Who signs the request: the player; nobody; the player's id with the other's token; a negative or a wordy id.
    private static readonly Dictionary<string, string> Signers = new()
    {
        ["player"] = "user_id={me}&token={token}",
        ["unsigned"] = "user_id={me}",
        ["foreign token"] = "user_id={me}&token={other_token}",
        ["negative user"] = "user_id=-1&token={token}",
        ["wordy user"] = "user_id=me&token={token}",
    };

    private static readonly Dictionary<string, string> SignerRefusals = new()
    {
        ["unsigned"] = "CANT_VERIFY",
        ["foreign token"] = "CANT_VERIFY",
        ["negative user"] = "BAD_PARAMETER:user_id",
        ["wordy user"] = "BAD_PARAMETER:user_id",
    };

    /// <summary>Each of the area's own cases from the player, then every wrong signer on every action's valid parameters.</summary>
    public static TheoryData<string, string, string, string> Cases(
        IEnumerable<(string Action, string Parameters, string Code)> own, IReadOnlyDictionary<string, string> valid)
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var (action, parameters, code) in own)
            data.Add(action, "player", parameters, code);
        foreach (var (action, parameters) in valid)
        {
            foreach (var (signer, code) in SignerRefusals)
                data.Add(action, signer, parameters, code);
        }
        return data;
    }

    /// <summary>The request's path and query, with the players' ids and tokens and the area's own placeholders filled in.</summary>
    public static string Path(string action, string signer, string parameters, Player me, Player other, params (string Name, string Value)[] placeholders)
    {
        var text = $"{Signers[signer]}&{parameters}"
            .Replace("{me}", me.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{token}", Uri.EscapeDataString(me.Token), StringComparison.Ordinal)
            .Replace("{other_token}", Uri.EscapeDataString(other.Token), StringComparison.Ordinal);
        foreach (var (name, value) in placeholders)
            text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        return $"/api?action={action}&{text}&game_time=0";
    }
}
