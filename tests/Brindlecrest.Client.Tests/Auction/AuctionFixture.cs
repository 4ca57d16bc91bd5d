/*
 * Extends the map fixture for tests of the winner check. The constructor sets three known cities
 * and scripts an uneventful check_winner reply; a test then scripts another reply in its place,
 * built by the static helpers. Won composes a decided auction with its car and items, Quiet a
 * reply in which nothing is decided, and Lobby one multiplayer auction that fits inside the array
 * passed to Quiet as multi. Arguments are spliced into the JSON unescaped, so they must already be
 * valid there.
 */
using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Tests.Map;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>The map fixture with Chicago, Dallas and Denver known, and winner-check replies as the server writes them.</summary>
internal sealed class AuctionFixture : IDisposable
{
    public const int Player = 42;
    public const string Screens = "UIManager/";

    public AuctionFixture()
    {
        Map = new MapFixture();
        Map.Cities.Set([City(CityPlaceIdx.Chicago, id: 5), City(CityPlaceIdx.Dallas, id: 7), City(CityPlaceIdx.Denver, CityType.Multiplayer, id: 9)]);
        // Nothing of the map's own requests is under test here, and the map car stays home so packages stay where packed.
        Map.Client.Script.Reply("check_winner", Quiet());
        CarSpawnManager.CartResult = () => null;
    }

    public MapFixture Map { get; }

    public ClientHarness Client => Map.Client;

    public int Checks => Client.Script.RequestsFor("check_winner").Count;

    public void Dispose() => Map.Dispose();

    /// <summary>
    /// The cities and multi arguments are raw JSON, not plain text. With multi null, the
    /// multi_auctions key is left out altogether rather than written as null.
    /// </summary>
    public static string Quiet(string cities = "[]", string? multi = null, string serverTime = "2026-12-23 12:00:05", string result = "OK") =>
        $$"""{"Result":"{{result}}","cities":{{cities}}{{(multi == null ? "" : ",\"multi_auctions\":" + multi)}},"server_time":"{{serverTime}}","capacity":0,"max_capacity":10,"warehouseFull":false}""";

    public static string Item(int id, int dollars, int inCollection = 0, int level = 0, string image = "banjo") =>
        $$"""{"id":{{id}},"name":"Item {{id}}","image_name":"{{image}}","dollars":{{dollars}},"in_collection":{{inCollection}},"active_on_level":{{level}}}""";

    /// <summary>
    /// The maxCapacity argument is written twice, as the car's load capacity and as max_capacity,
    /// so the two agree. The defaults, 4 of 12, leave room for eight more items.
    /// </summary>
    public static string Won(int auctionId = 100, int cityId = 5, int winner = Player, int myBids = 100, int fuel = 15, int capacity = 4, int maxCapacity = 12,
        IEnumerable<string>? items = null)
    {
        // Only null brings in the six default items, worth 210 dollars together; an empty sequence
        // gives an empty cart.
        var list = string.Join(",", items ?? [Item(1, 10), Item(2, 20), Item(3, 30), Item(4, 40), Item(5, 50), Item(6, 60)]);
        return $$"""
            {"Result":"OK","auction":{"id":{{auctionId}},"city_id":{{cityId}},"winner_user_id":{{winner}}},
             "car":{"car_id":3,"fuel_consumption":{{fuel}},"vehicle_load_capacity":{{maxCapacity}},"name":"Pickup","image_name":"pickup"},
             "cities":[],"items":[{{list}}],"server_time":"2026-12-23 12:00:05","my_bids":{{myBids}},
             "capacity":{{capacity}},"max_capacity":{{maxCapacity}},"warehouseFull":false,
             "Pocket":{"dollars":380,"gold":5,"experience":180,"level":3,"level_exp":100,"next_level_exp":300}
             }
            """;
    }

    public static string Lobby(int id, int cityId, int players, string end = "2026-12-23 12:00:40")
    {
        // Ids run from 1 to players, so Player (42) is not among them in a small lobby.
        var users = string.Join(",", Enumerable.Range(1, players).Select(i => $$"""{"id":{{i}},"name":"P{{i}}","bids":0}"""));
        return $$"""{"auction":{"id":{{id}},"city_id":{{cityId}},"end_date":"{{end}}"},"users":[{{users}}]}""";
    }

    public static AuctionData LobbyData(int id, int cityId, int players, string end = "2026-12-23 12:00:40") =>
        WireReader.Parse<AuctionData>(Lobby(id, cityId, players, end))!;

    public static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
