using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Protocol;

/// <summary>One request as a handler sees it: its parameters, the authenticated player (if the action needs one), the caller's address.</summary>
public sealed class ApiContext(GameServices services, QueryParameters query, string remoteAddress)
{
    public GameServices Services { get; } = services;
    public QueryParameters Query { get; } = query;
    public string RemoteAddress { get; } = remoteAddress;
    public UserRow? User { get; set; }

    /// <summary>
    /// The player the request names, before its token is checked: a handler that reads first queues its reads by
    /// this id, and the check runs on the round trip that carries them, before any of their rows is used.
    /// </summary>
    public int UserId { get; set; }

    /// <summary>Whether donations were waiting for the player when the token was checked.</summary>
    public bool DonationsWaiting { get; set; }

    public UserRow Player => User ?? throw new ApiException(ErrorCodes.CantVerify);
}

public delegate Task<ResultClass> ActionHandler(ApiContext context);

/// <summary>
/// A handler that reads: it runs in the same read that checks the token, and reads whatever can change in its first
/// round trip (<see cref="IGameStore.ReadOnceAsync"/>). It answers, or hands on to a next step that writes (outside
/// that read, so no reader waits on the writer while holding a connection).
/// </summary>
public delegate Task<Reading> ReadHandler(ApiContext context, IStoreSession session);

public readonly record struct Reading(ResultClass? Reply, ActionHandler? Then)
{
    public static implicit operator Reading(ResultClass reply) => new(reply, null);
}

/// <summary>An action of the protocol and its handler.</summary>
public sealed record GameAction
{
    public GameAction(ActionDefinition definition, ActionHandler handler) => (Definition, Handler) = (definition, handler);

    public GameAction(ActionDefinition definition, ReadHandler read) => (Definition, Read) = (definition, read);

    public ActionDefinition Definition { get; }

    /// <summary>Runs after the token was checked in a transaction of its own; null for an action that reads first.</summary>
    public ActionHandler? Handler { get; }

    /// <summary>Runs in the read that checks the token.</summary>
    public ReadHandler? Read { get; }

    public string Name => Definition.Name;

    /// <summary>Whether "user_id" and "token" are checked before the handler runs.</summary>
    public bool Authenticated => Definition.Authenticated;
}
