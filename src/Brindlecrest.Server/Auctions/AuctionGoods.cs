using System.Collections.Concurrent;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Auctions;

/// <summary>What never changes once an auction exists: its goods, and whether it is a newcomer's first.</summary>
public sealed record AuctionFixed(List<AuctionItemRow> Items, bool NewcomersFirst);

/// <summary>
/// The fixed part of auctions read before, kept by id so that a poll reads only what can change. Safe beside other
/// instances on the same database because nothing kept ever changes there. Kept only from reads: what a read sees
/// is committed, while a write's new auction may still be rolled back and its id given to another.
/// </summary>
public sealed class AuctionGoods
{
    // A few hundred bytes an auction. Past this many, all are let go: those still being played are read again once.
    private const int MaxKept = 50_000;
    private readonly ConcurrentDictionary<int, AuctionFixed> _kept = new();

    public bool TryGet(int auctionId, out AuctionFixed kept) => _kept.TryGetValue(auctionId, out kept!);

    public void Keep(IStoreSession session, int auctionId, AuctionFixed kept)
    {
        if (!session.IsRead)
            return;
        if (_kept.Count >= MaxKept)
            _kept.Clear();
        _kept[auctionId] = kept;
    }
}
