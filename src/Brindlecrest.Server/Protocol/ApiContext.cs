using Brindlecrest.Server.Accounts;

namespace Brindlecrest.Server.Protocol;

/// <summary>One request as a handler sees it: its parameters, the authenticated player (if the action needs one), the caller's address.</summary>
public sealed class ApiContext(GameServices services, QueryParameters query, string remoteAddress)
{
    public GameServices Services { get; } = services;
    public QueryParameters Query { get; } = query;
    public string RemoteAddress { get; } = remoteAddress;
    public UserRow? User { get; set; }

    public UserRow Player => User ?? throw new ApiException(ErrorCodes.CantVerify);
}

public delegate Task<ResultClass> ActionHandler(ApiContext context);

/// <summary>An action of the protocol and its handler.</summary>
public sealed record GameAction(ActionDefinition Definition, ActionHandler Handler)
{
    public string Name => Definition.Name;

    /// <summary>Whether "user_id" and "token" are checked before the handler runs.</summary>
    public bool Authenticated => Definition.Authenticated;
}
