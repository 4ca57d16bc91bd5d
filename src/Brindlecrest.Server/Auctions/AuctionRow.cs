using System.Data;

namespace Brindlecrest.Server.Auctions;

/// <summary>An auction's row; <paramref name="Standing"/> is where its bidding stood at the last bid (none yet: at its start; null for an auction from before standings were kept, whose bids are replayed).</summary>
public sealed record AuctionRow(
    int Id, int CityId, bool Multiplayer, long Seed, long CreatedAt, long StartAt, int Duration,
    long LobbyDeadline, bool Settled, int WinnerId, int Price, long EndAt, AuctionStanding? Standing, bool Replayed)
{
    public const string Columns = "a.id, a.city_id, a.multiplayer, a.seed, a.created_at, a.start_at, a.duration, a.lobby_deadline, a.settled, a.winner_id, a.price, a.end_at, " +
        "a.run_tick, a.run_end_ms, a.run_highest, a.run_leader, a.run_standings";

    public static AuctionRow Read(IDataRecord r) => new(
        r.GetInt32(0), r.GetInt32(1), r.GetInt32(2) != 0, r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt32(6),
        r.GetInt64(7), r.GetInt32(8) != 0, r.GetInt32(9), r.GetInt32(10), r.GetInt64(11),
        r.IsDBNull(16) || r.GetString(16).Length == 0 ? null : new AuctionStanding(r.GetInt32(12), r.GetInt64(13), r.GetInt32(14), r.GetInt32(15), r.GetString(16)),
        r.IsDBNull(16));

    /// <summary>When bidding opened: at creation for a single-player auction; for a lobby when it filled up or, at the latest, at its deadline.</summary>
    public long EffectiveStart(long nowSeconds) =>
        StartAt > 0 ? StartAt : (Multiplayer && nowSeconds >= LobbyDeadline ? LobbyDeadline : 0);

    public bool IsLobby(long nowSeconds) => EffectiveStart(nowSeconds) == 0;
}

public sealed record AuctionPlayer(int UserId, string Name, long JoinedAt, int MemeId, long MemeUntil);

public sealed record AuctionItemRow(int Slot, int ItemId, int Dollars);
