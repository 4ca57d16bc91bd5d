/*
 * Prepares a map client for the car dealer and museum tests and builds the JSON that the scripted
 * server answers with. The constructor makes the MapFixture first, because Client and Script are
 * only views into it, and disposing the fixture disposes that map. The static builders nest: Item
 * strings go through Items into Collection and then Collections, and Car strings go through Cars.
 * They paste text without escaping it, so names and image names must not hold quotes or
 * backslashes.
 */
using System.Globalization;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests.Economy;

/// <summary>The map fixture with the winner check quiet, and the car dealer's and the museum's replies as the server writes them.</summary>
internal sealed class DealerFixture : IDisposable
{
    public DealerFixture(int level = 3)
    {
        Map = new MapFixture();
        MapFixture.SetPlayer(level: level);
        // Answers the winner check with a server time and no auction, so that no win or lose
        // screen gets in a test's way.
        Client.Script.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
    }

    public MapFixture Map { get; }

    public ClientHarness Client => Map.Client;

    public ScriptedHttpTransport Script => Client.Script;

    public IReadOnlyList<RecordedRequest> Sent(string action) => Script.RequestsFor(action);

    public void Dispose() => Map.Dispose();

    /// <summary>
    /// The invariant culture keeps a minus sign the same on any machine's language settings.
    /// </summary>
    public static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a name the car is called after its id, so Car(6) gives "Car 6". In a $$ string
    /// single braces are plain JSON text and only double ones insert a value.
    /// </summary>
    public static string Car(int id, string image = "hatchback", int dollars = 2000, int gold = 40, int load = 6, int level = 1, int fuel = 20,
        int vip = 0, int unlocked = 0, string? name = null) =>
        $$"""{"id":{{id}},"name":"{{name ?? "Car " + N(id)}}","image_name":"{{image}}","dollars":{{dollars}},"gold":{{gold}},"vehicle_load_capacity":{{load}},"available_from_level":{{level}},"have_trailer":0,"fuel_consumption":{{fuel}},"vip_only":{{vip}},"unlocked":{{unlocked}}}""";

    public static string Cars(params string[] cars) => $$"""{"Result":"OK","cars":[{{string.Join(",", cars)}}]}""";

    /// <summary>The game's eight cars, as the server lists them for a player of level 3 who owns the first.</summary>
    public static string AllCars() => Cars(
        Car(1, "hatchback", 0, 0, 5, 1, 15, unlocked: 1, name: "Hatchback"), Car(2, "taxi", 4000, 20, 6, 3, 20, name: "Taxi"),
        Car(3, "suv", 9000, 45, 7, 5, 30, name: "SUV"), Car(4, "pickup", 15000, 75, 8, 8, 35, name: "Pickup"),
        Car(5, "minibus", 25000, 125, 9, 11, 45, name: "Minibus"), Car(6, "van", 40000, 200, 10, 14, 55, name: "Van"),
        Car(7, "bus", 0, 150, 12, 1, 60, vip: 1, name: "Bus"), Car(8, "lorry", 90000, 450, 14, 20, 80, name: "Lorry"));

    /// <summary>
    /// By default the piece is not in the warehouse, so the museum shows it as missing until
    /// inWarehouse is 1.
    /// </summary>
    public static string Item(int id, string image = "banjo", int inWarehouse = 0, int dollars = 40) =>
        $$"""{"id":{{id}},"name":"Item {{id}}","image_name":"{{image}}","dollars":{{dollars}},"frequency_appearance":10,"category":1,"active_on_level":0,"in_warehouse":{{inWarehouse}},"unlocked":0,"in_collection":1}""";

    /// <summary>
    /// Takes the items as one joined string. The default "" gives an empty array, while null gives
    /// items: null.
    /// </summary>
    public static string Collection(int id, int dollars = 500, int gold = 0, int experience = 20, string? items = "", int level = 1, string? name = null) =>
        $$"""{"id":{{id}},"name":"{{name ?? "Collection " + N(id)}}","dollars":{{dollars}},"gold":{{gold}},"experience":{{experience}},"available_from_level":{{level}},"items":{{(items == null ? "null" : "[" + items + "]")}}}""";

    public static string Collections(params string[] collections) => $$"""{"Result":"OK","collections":[{{string.Join(",", collections)}}]}""";

    public static string Items(params string[] items) => string.Join(",", items);

    /// <summary>
    /// The space between the last two braces is needed: two closing braces in a row would be read
    /// as the end of an inserted value in a $$ string.
    /// </summary>
    public static string Paid(int dollars, int gold, int experience = 150, int level = 3) =>
        $$"""{"Result":"OK","Pocket":{"dollars":{{dollars}},"gold":{{gold}},"experience":{{experience}},"level":{{level}},"level_exp":100,"next_level_exp":300} }""";
}
