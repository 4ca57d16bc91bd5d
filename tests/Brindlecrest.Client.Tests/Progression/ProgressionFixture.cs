/*
 * Builds the common starting point of the progression tests: a MapFixture whose player is replaced
 * through UserManager.Init, with shortcuts to its client and scripted transport and builders for
 * wallets and replies. The winner check is scripted before that login, and two frames run after
 * it, before a test gets the fixture. Disposing it disposes the MapFixture underneath.
 */
using System.Globalization;
using System.Text.Json;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests.Progression;

/// <summary>The map past a login taken over at <c>level</c>, the winner check quiet, and progression replies as the server writes them.</summary>
internal sealed class ProgressionFixture : IDisposable
{
    public static readonly DateTime Now = MapFixture.Now;

    public ProgressionFixture(int level = 4, DateTime? nextDailyReward = null, params City[] cities)
    {
        Map = new MapFixture();
        Script.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        // When no time is given, the daily prize is due three hours after the server time, so its
        // screen stays out of the way of tests about something else.
        UserManager.Instance.Init(new UserResult
        {
            userData = new User { user_id = 42, token = "tok-42", next_daily_reward = nextDailyReward ?? Now.AddHours(3) },
            pocket = Pocket(level),
            cities = [.. cities],
            server_time = Now,
            settings = [],
        });
        Client.Frames(2);
    }

    public MapFixture Map { get; }

    public ClientHarness Client => Map.Client;

    public ScriptedHttpTransport Script => Client.Script;

    public IReadOnlyList<RecordedRequest> Sent(string action) => Script.RequestsFor(action);

    public List<(string Name, JsonElement Data)> Events() => Map.Events();

    public Text Text(string path) => Client.Node(path).Require<Text>();

    public void Dispose() => Map.Dispose();

    public static Pocket Pocket(int level, int dollars = 500, int gold = 5) => new() { level = level, dollars = dollars, gold = gold };

    public static string Time(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gold 5 and level 4 repeat the default login wallet, so a reply built from dollars alone
    /// changes nothing else. A test past level 4 has to pass its level.
    /// </summary>
    public static string Wallet(int dollars, int gold = 5, int level = 4) =>
        $$"""{"dollars":{{dollars}},"gold":{{gold}},"experience":0,"level":{{level}},"level_exp":0,"next_level_exp":100}""";

    public static string Paid(int dollars, int gold = 5, int level = 4) => $$"""{"Result":"OK","Pocket":{{Wallet(dollars, gold, level)}} }""";
}
