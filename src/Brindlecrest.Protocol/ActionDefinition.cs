namespace Brindlecrest.Protocol;

/// <summary>One action of the game protocol: its name, whether it is authenticated, and the parameters it carries in order.</summary>
public sealed class ActionDefinition
{
    public const string UserIdKey = "user_id";
    public const string TokenKey = "token";

    internal ActionDefinition(string name, bool authenticated, string[] parameters, string? indexedKey = null, string[]? optionalParameters = null)
    {
        Name = name;
        Authenticated = authenticated;
        Parameters = parameters;
        IndexedKey = indexedKey;
        OptionalParameters = optionalParameters ?? [];
    }

    public string Name { get; }

    /// <summary>Whether "user_id" and "token" lead the parameters.</summary>
    public bool Authenticated { get; }

    /// <summary>The action's own parameters in the order sent, after the authentication pair.</summary>
    public IReadOnlyList<string> Parameters { get; }

    /// <summary>Prefix of the indexed keys ("item" gives "item[0]", "item[1]", ...) that follow the fixed parameters.</summary>
    public string? IndexedKey { get; }

    /// <summary>
    /// Parameters a request may add after the fixed ones, only when the sender has a value for them. A request
    /// without them is the action's plain form, and the server answers it as such.
    /// </summary>
    public IReadOnlyList<string> OptionalParameters { get; }

    public override string ToString() => Name;
}
