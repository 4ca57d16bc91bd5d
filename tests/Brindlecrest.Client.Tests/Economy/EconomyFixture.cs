/*
 * Builds the setting the economy tests share: a map scene with a player on it, and JSON replies
 * for the warehouse, shop and cashing requests. The instance half wraps one MapFixture, from which
 * the client harness, the scripted transport and the event list are reached. The static half
 * writes reply texts that a test queues on the transport before the screen asks for them. Due
 * times are given as spans from the fixed Now, so a negative span means already due.
 */
using System.Globalization;
using System.Text.Json;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests.Economy;

/// <summary>The map fixture with the winner check quiet, and warehouse and shop replies as the server writes them.</summary>
internal sealed class EconomyFixture : IDisposable
{
    public static readonly DateTime Now = MapFixture.Now;

    public EconomyFixture(int level = 3)
    {
        Map = new MapFixture();
        MapFixture.SetPlayer(level: level, settings: ("UNLOCK_SHOP_GOLD", 10));
        // Answered in advance with a plain OK, so the winner check has a reply while a test
        // scripts its own requests.
        Client.Script.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
    }

    public MapFixture Map { get; }

    public ClientHarness Client => Map.Client;

    public ScriptedHttpTransport Script => Client.Script;

    public IReadOnlyList<RecordedRequest> Sent(string action) => Script.RequestsFor(action);

    /// <summary>The "locked" value of each "get_warehouse" sent, in order.</summary>
    public string Loads() => string.Concat(Sent("get_warehouse").Select(r => r["locked"]));

    public List<(string Name, JsonElement Data)> Events() => Map.Events();

    public Text Text(string path) => Client.Node(path).Require<Text>();

    /// <summary>
    /// Map is the one thing owned here; Client and Script are reached through it.
    /// </summary>
    public void Dispose() => Map.Dispose();

    public static string Time(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static string At(TimeSpan fromNow) => Time(Now + fromNow);

    /// <summary>
    /// The blank between the last two braces is needed: in a $$ raw string two closing braces in a
    /// row would be read as the end of an interpolation.
    /// </summary>
    public static string Space(int space) =>
        $$"""{"Result":"OK","space":{{space}},"Pocket":{"dollars":400,"gold":100,"experience":0,"level":3,"level_exp":0,"next_level_exp":100} }""";

    /// <summary>
    /// The item's own id is kept apart from its warehouse id: warehouse id 40 gives id 540. A span
    /// of minus nine minutes writes an available date nine minutes before Now.
    /// </summary>
    public static string WItem(int warehouseId, TimeSpan availableIn, int inCollection = 0, string image = "banjo") =>
        $$"""{"warehouse_id":{{warehouseId}},"id":{{warehouseId + 500}},"name":"Item","image_name":"{{image}}","dollars":40,"in_collection":{{inCollection}},"available_date":"{{At(availableIn)}}","created_date":"{{Time(Now)}}"}""";

    public static string Silo(int capacity, int maxCapacity, params string[] items) =>
        $$"""{"Result":"OK","items":[{{string.Join(",", items)}}],"capacity":{{capacity}},"max_capacity":{{maxCapacity}}}""";

    /// <summary>
    /// The type goes out as its number and the name as the enum member's name, so both follow from
    /// one argument.
    /// </summary>
    public static string Upgrade(int id, ShopUpgradeType type, int bought = 0, int unlocked = 0, int level = 1, int percent = 10,
        int dollars = 500, int gold = 20, string image = "parking", string desc = "Cars park for free") =>
        $$"""{"id":{{id}},"type":{{(int)type}},"name":"{{type}}","desc":"{{desc}}","image":"{{image}}","dollars":{{dollars}},"gold":{{gold}},"percent_bonus":{{percent}},"unlocked":{{unlocked}},"bought":{{bought}},"available_from_level":{{level}}}""";

    public static string Shop(int inStore, int minCash, TimeSpan dueIn, params string[] upgrades) =>
        $$"""{"Result":"OK","upgrades":[{{string.Join(",", upgrades)}}],"min_single_cash":{{minCash}},"items_in_store":{{inStore}},"next_cash_time":"{{At(dueIn)}}"}""";

    public static string Paid(int dollars, int gold, int level = 3) =>
        $$"""{"Result":"OK","Pocket":{"dollars":{{dollars}},"gold":{{gold}},"experience":0,"level":{{level}},"level_exp":0,"next_level_exp":100} }""";
}
