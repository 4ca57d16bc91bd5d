/*
 * Builds one object from a store, content, a time source, options and a logger, which handlers
 * reach through ApiContext.Services. Clock, PlayTime and Attempts all derive from the same
 * TimeProvider, so a substituted time source moves them together.
 */
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server;

/// <summary>What every handler may use. One instance per running server.</summary>
public sealed class GameServices(IGameStore store, GameContent content, TimeProvider time, GameServerOptions options, ILogger logger)
{
    public IGameStore Store { get; } = store;
    public GameContent Content { get; } = content;
    public GameClock Clock { get; } = new(time);
    public GameServerOptions Options { get; } = options;
    public ILogger Logger { get; } = logger;
    public PlayTimeTracker PlayTime { get; } = new(time);
    public AttemptLimiter Attempts { get; } = new(store, new GameClock(time));
    public AuctionGoods AuctionGoods { get; } = new();
}
