using System.Data;

namespace Brindlecrest.Server.Auctions;

public sealed record AuctionRow(
    int Id, int CityId, bool Multiplayer, long Seed, long CreatedAt, long StartAt, int Duration,
    long LobbyDeadline, bool Settled, int WinnerId, int Price, long EndAt)
{
    public const string Columns = "a.id, a.city_id, a.multiplayer, a.seed, a.created_at, a.start_at, a.duration, a.lobby_deadline, a.settled, a.winner_id, a.price, a.end_at";

    public static AuctionRow Read(IDataRecord r) => new(
        r.GetInt32(0), r.GetInt32(1), r.GetInt32(2) != 0, r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6),
        r.GetInt64(7), r.GetInt32(8) != 0, r.GetInt32(9), r.GetInt32(10), r.GetInt64(11));

    /// <summary>When bidding opened: at creation for a single-player auction; for a lobby when it filled up or, at the latest, at its deadline.</summary>
    public long EffectiveStart(long nowSeconds) =>
        StartAt > 0 ? StartAt : (Multiplayer && nowSeconds >= LobbyDeadline ? LobbyDeadline : 0);

    public bool IsLobby(long nowSeconds) => EffectiveStart(nowSeconds) == 0;
}

public sealed record AuctionPlayer(int UserId, string Name, long JoinedAt, int MemeId, long MemeUntil);

public sealed record AuctionItemRow(int Slot, int ItemId, int Dollars);
