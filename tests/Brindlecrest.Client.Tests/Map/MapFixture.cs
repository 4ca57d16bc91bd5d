/*
 * Gives the map tests a running client in a known state. The constructor starts the harness,
 * clears the screens and sets the player; a test then feeds City records to CitiesManager and
 * reads the outcome from nodes found by path. Much of that state lives in static managers, so
 * tests using the fixture must not run in parallel, and the fixture has to be disposed to end the
 * client.
 */
using System.Text.Json;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>The whole client headless, with the player state set directly and the login screens put away.</summary>
internal sealed class MapFixture : IDisposable
{
    /// <summary>
    /// Ends in a slash so that a slot name can be appended directly, as in Places +
    /// "Chicago/LockItem".
    /// </summary>
    public const string Places = MapLayout.CitiesPath + "/";
    public static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    public MapFixture(string? dataDir = null)
    {
        Client = new ClientHarness(dataDir);
        Client.Frames(2);
        // Past the login: the map with nothing over it but the wallet animation layer.
        UIManager.Instance.SetChildren(false);
        Client.Node("UIManager/PocketAnimation").SetActive(true);
        SetPlayer();
    }

    public ClientHarness Client { get; }

    public CitiesManager Cities => CitiesManager.Instance;

    /// <summary>
    /// Replaces the whole user result, so an argument left out returns to its default and doesn't
    /// keep an earlier value. The clock is set back to Now as well. Call it before Cities.Set when
    /// the level matters, as the lock is decided at binding.
    /// </summary>
    public static void SetPlayer(int level = 3, int capacity = 10, int gold = 100, params (string Name, int Value)[] settings)
    {
        UserManager.Instance.userResult = new UserResult
        {
            userData = new User { user_id = 42, token = "tok-42", vehicle_load_capacity = capacity },
            pocket = new Pocket { level = level, gold = gold, dollars = 500 },
            cities = [],
        };
        SettingsManager.Instance.Init([.. settings.Select(s => new GameSetting { name = s.Name, value = s.Value })]);
        TimeManager.Instance.Init(Now);
    }

    /// <summary>
    /// The defaults describe an open, enabled single-player place. An id of 0 stands for the slot's
    /// own number, so a record with id 0 can't be made here, and the default end date lies far
    /// before Now, so no timer runs.
    /// </summary>
    public static City City(CityPlaceIdx slot, CityType type = CityType.Singleplayer, int id = 0, int unlocked = 1, int level = 1,
        int vip = 0, int canUnlock = 0, int enable = 1, float stars = 0.6f, DateTime endDate = default) => new()
    {
        id = id == 0 ? (int)slot : id,
        placeIdx = slot,
        name = slot.ToString(),
        image_name = "place_" + slot.ToString().ToLowerInvariant(),
        type = type,
        unlocked = unlocked,
        available_from_level = level,
        vip_only = vip,
        can_unlock = canUnlock,
        enable = enable,
        stars = stars,
        end_date = endDate,
    };

    /// <summary>
    /// The result is assumed to exist; a slot without a place on the map shows up as a null
    /// reference in the test.
    /// </summary>
    public CityItem Place(CityPlaceIdx slot) => Cities.GetCityItem(slot)!;

    public Node Node(string path) => Client.Node(path);

    public bool Active(string path) => Client.Active(path);

    /// <summary>The analytics events written so far, as (name, data) pairs.</summary>
    public List<(string Name, JsonElement Data)> Events()
    {
        var file = Path.Combine(Client.DataDir, "logs", "analytics.log");
        if (!File.Exists(file))
            return [];
        // Sharing for reading and writing lets the log be opened while the client still holds it
        // for writing.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("data").Clone()))
            .ToList();
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>Stands in for a screen of another subsystem, so a test sees that the map opened it.</summary>
public sealed class ProbeScreen : Singleton<ProbeScreen>
{
    public int Shows { get; private set; }

    public override void Show(bool state, bool is_back)
    {
        // Counts openings alone; a hide passes through to the base without changing the number.
        if (state)
            Shows++;
        base.Show(state, is_back);
    }
}
