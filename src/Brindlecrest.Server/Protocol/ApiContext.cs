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

/// <summary>An action name, whether it needs "user_id"/"token", and its handler.</summary>
public sealed record GameAction(string Name, bool Authenticated, ActionHandler Handler);
