namespace Brindlecrest.Client.Core;

/// <summary>One action of the game server as the client sends it: the protocol's definition and the record its reply is read into.</summary>
public class GameAction
{
    internal GameAction(ActionDefinition definition, Type? reply)
    {
        Definition = definition;
        Reply = reply;
    }

    public ActionDefinition Definition { get; }

    public string Name => Definition.Name;

    /// <summary>Whether "user_id" and "token" lead the parameters.</summary>
    public bool Authenticated => Definition.Authenticated;

    /// <summary>
    /// Whether an OK reply's wallet is only what the wallet will be once something else happens (the advert's reward):
    /// the reply path then leaves the top bar as it is.
    /// </summary>
    public bool WalletIsPromise { get; init; }

    /// <summary>The record the reply is read into; null when the reply is not read.</summary>
    public Type? Reply { get; }

    /// <summary>The action's own parameters in the order sent, after the authentication pair.</summary>
    public IReadOnlyList<string> Parameters => Definition.Parameters;

    /// <summary>Parameters a request may add after the fixed ones, in this order, when the sender has values for them.</summary>
    public IReadOnlyList<string> OptionalParameters => Definition.OptionalParameters;

    /// <summary>Prefix of the indexed keys ("item" gives "item[0]", "item[1]", ...) that follow the fixed parameters.</summary>
    public string? IndexedKey => Definition.IndexedKey;

    /// <summary>
    /// The ordered parameters of one request: the authentication pair when required, then the values in order, the
    /// fixed parameters first and then as many of the optional ones as values are left.
    /// </summary>
    public OrderedDictionary<string, string> Build(User? user, IReadOnlyList<string> values, IEnumerable<string>? indexed = null)
    {
        if (values.Count < Parameters.Count || values.Count > Parameters.Count + OptionalParameters.Count)
        {
            var takes = OptionalParameters.Count == 0 ? $"{Parameters.Count}" : $"{Parameters.Count} to {Parameters.Count + OptionalParameters.Count}";
            throw new ArgumentException($"\"{Name}\" takes {takes} values, got {values.Count}", nameof(values));
        }
        if (indexed != null && IndexedKey == null)
            throw new ArgumentException($"\"{Name}\" takes no indexed values", nameof(indexed));

        var parameters = new OrderedDictionary<string, string>();
        if (Authenticated)
        {
            if (user == null)
                throw new InvalidOperationException($"\"{Name}\" needs a logged-in user");
            parameters.Add(ActionDefinition.UserIdKey, user.user_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            parameters.Add(ActionDefinition.TokenKey, user.token ?? "");
        }
        for (var i = 0; i < values.Count; i++)
            parameters.Add(i < Parameters.Count ? Parameters[i] : OptionalParameters[i - Parameters.Count], values[i]);
        if (indexed != null)
        {
            var n = 0;
            foreach (var value in indexed)
                parameters.Add($"{IndexedKey}[{n++}]", value);
        }
        return parameters;
    }

    public override string ToString() => Name;
}

/// <summary>An action whose reply is read into <typeparamref name="TReply"/>: the type the reply handlers receive.</summary>
public sealed class GameAction<TReply> : GameAction where TReply : ResultClass, new()
{
    internal GameAction(ActionDefinition definition) : base(definition, typeof(TReply))
    {
    }
}
