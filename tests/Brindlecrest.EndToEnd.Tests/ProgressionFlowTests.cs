/*
 * Runs a real server on a temporary database and plays against it in a game window, changing and
 * checking the player's state from outside. Each test registers an account over HTTP, prepares its
 * rows through Db, and lets Play run a script that logs in with the same email and password. The
 * screen is checked by the script, and the stored result by queries on the same database
 * afterwards. Expected amounts come from content.json through Setting, so a change to the economy
 * does not break them.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brindlecrest.Client.Progression;
using Brindlecrest.Server;
using Ach = Brindlecrest.Client.Progression.AchievementsScreenLayout;
using Board = Brindlecrest.Client.Social.LeaderboardsScreenLayout;
using Level = Brindlecrest.Client.Progression.LevelScreenLayout;
using Name = Brindlecrest.Client.Account.ChangeUsernameScreenLayout;
using Popup = Brindlecrest.Client.Core.PopupScreenLayout;
using Top = Brindlecrest.Client.Economy.TopBarScreenLayout;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// Progression and the account as a player meets them in a game window against a real server: a level-up that opens
/// a city, an achievement claimed, the daily prize at login, and a name bought for gold that the rankings then show.
/// The player's experience, counters and prize time are set in the server's database, as an operator would.
/// </summary>
public sealed class ProgressionFlowTests : IAsyncLifetime
{
    private const string SaltLakeLock = "Map/CitiesManager/SaltLakeCity/LockItem";
    /// <summary>
    /// Indexes count from 0, so this is the third prize on the level screen; the script checks its
    /// text before clicking it.
    /// </summary>
    private const string CityPrize = Level.SelectPanelPath + "/" + Level.Item + "[2]";
    private const string FirstAchievement = Ach.ContentPath + "/" + Ach.Item + "[0]";
    private const string Settings = "UIManager/SettingsScreen/Panel";
    /// <summary>
    /// Shared by all the tests, since an HttpClient is meant to be reused and holds no player's
    /// data here.
    /// </summary>
    private static readonly HttpClient Http = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-progression-").FullName;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body; Api cannot be used
    /// earlier.
    /// </summary>
    private GameServerHandle _server = null!;

    // The game's content, whose numbers the economy tunes: the rewards expected are read from it.
    private static readonly JsonNode Content =
        JsonNode.Parse(File.ReadAllText(Path.Combine(DesktopProcess.RepositoryRoot(), "src", "Brindlecrest.Server", "Content", "content.json")))!;

    /// <summary>
    /// A name missing from the settings throws, so a renamed setting fails the test and does not
    /// count as zero.
    /// </summary>
    private static int Setting(string name) => (int)Content["settings"]![name]!;

    private string Database => Path.Combine(_dir, "game.db");

    /// <summary>
    /// Opens the very file the running server uses, so a write here changes the game's state while
    /// it is being played.
    /// </summary>
    private GameDatabase Db => new(Database);

    private string Api => _server.BaseUrl + "/api";

    public async Task InitializeAsync() => _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Database });

    public async Task DisposeAsync()
    {
        // The server goes first, because its database lies in the directory deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task A_level_up_prize_opens_its_city_on_the_map_at_once_and_an_achievement_claimed_fills_the_wallet()
    {
        string map = DesktopProcess.Shot("progression-map.png"), levelUp = DesktopProcess.Shot("progression-level-up.png"),
            opened = DesktopProcess.Shot("progression-city-opened.png"), list = DesktopProcess.Shot("progression-achievements.png"),
            claimed = DesktopProcess.Shot("progression-achievement-claimed.png");
        // The first achievement of the list, reached by the counters set below; its reward and the bonus come from the content.
        var achievement = Content["achievements"]!.AsArray().First()!;
        var reward = (int)achievement["dollars"]!;
        // The script takes the welcome bonus at login and claims one achievement, so the wallet
        // must show both: a bonus of 1000 and a reward of 50 would give 1050.
        var wallet = Setting("START_BONUS_DOLLARS") + reward;
        var ada = await Register("ada@example.com", "Ada");
        // Sets the counter to exactly the value the achievement asks for, the lowest that should
        // count. The upsert works whether or not the user already has a row. A column name cannot
        // be an SQL parameter, so it is put into the text from the content file, while the values
        // are bound.
        Db.Execute($"INSERT INTO user_counters (user_id, {achievement["counter"]}) VALUES (@u, @n) ON CONFLICT (user_id) DO UPDATE SET {achievement["counter"]} = @n",
            ("@u", ada.Id), ("@n", (int)achievement["value"]!));

        // Play blocks until the game exits, so it runs on another thread and leaves the test free
        // to change the database meanwhile. The city's lock is checked before and after the click,
        // which ties the opening to the prize and not to the new level.
        var run = Task.Run(() => Play("ada", $"""
            {LogIn("ada@example.com", welcome: true)}
            screenshot {map}
            waitfor-still {CityPrize} 60
            assert-text {CityPrize}/{Level.ItemText} "Open Salt Lake City"
            assert-active {SaltLakeLock}
            wait 10
            screenshot {levelUp}
            click {CityPrize}
            assert-inactive {SaltLakeLock}
            wait 60
            assert-inactive {Level.Path}
            screenshot {opened}
            click {Top.PanelPath}/{Top.AchivmentsBtn}
            waitfor-enabled {FirstAchievement}/{Ach.ClaimBtn} 20
            waitfor-still {FirstAchievement}/{Ach.ClaimBtn} 20
            assert-text {FirstAchievement}/{Ach.DescText} "{achievement["desc"]}"
            screenshot {list}
            click {FirstAchievement}/{Ach.ClaimBtn}
            wait 180
            assert-text {Top.DollarTextPath} {wallet}
            screenshot {claimed}
            """));
        // Levels reached before a login are not announced: the experience comes while the player is on the map.
        await Until(() => File.Exists(map), run, "the player never reached the map");
        // The map screenshot exists by now, so the login is over and the script has moved on to
        // wait for the level prize that this update brings.
        Db.Execute("UPDATE users SET experience = 121 WHERE id = @u", ("@u", ada.Id));

        var outcome = await run;
        Assert.True(outcome.ExitCode == 0, outcome.Describe());
        foreach (var shot in new[] { map, levelUp, opened, list, claimed })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
        // Exactly one row: the prize was stored on the server, not just shown, and was stored
        // once.
        Assert.Equal(1, Db.Scalar("SELECT COUNT(*) FROM user_cities WHERE user_id = @u AND city_id = 6", ("@u", ada.Id)));
        // The sum covers all achievement entries, so a reward paid twice would give double the
        // amount and fail.
        Assert.Equal(reward, Db.Scalar("SELECT SUM(dollars) FROM ledger WHERE user_id = @u AND reason = 'achievement'", ("@u", ada.Id)));
    }

    [Fact]
    public async Task The_daily_prize_is_taken_at_login_and_a_name_bought_for_gold_shows_in_the_rankings()
    {
        string prize = DesktopProcess.Shot("progression-daily-prize.png"), received = DesktopProcess.Shot("progression-daily-received.png"),
            named = DesktopProcess.Shot("progression-name-bought.png"), ranked = DesktopProcess.Shot("progression-name-ranked.png");
        var daily = Setting("DAILY_PRIZE_DOLLARS");
        var bob = await Register("bob@example.com", "Bob");
        // Takes the start bonus before the game opens, so no welcome popup stands in the way; this
        // is why LogIn gets welcome: false and why the wallet below still includes the bonus.
        await Call("receive_start_bonus", bob);
        // The column holds Unix seconds. A time one minute in the past makes the prize due at
        // login, with some room for rounding.
        Db.Execute("UPDATE users SET next_daily_reward = @t WHERE id = @u", ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60), ("@u", bob.Id));

        // Nothing has to change during this run, so Play is called directly. In "${daily}" the
        // dollar sign is literal and only the braces are replaced: a prize of 50 gives "You
        // received $50".
        var outcome = Play("bob", $"""
            {LogIn("bob@example.com", welcome: false)}
            waitfor-still {DailyPrizeScreenLayout.PrizePath} 30
            screenshot {prize}
            click {DailyPrizeScreenLayout.PrizePath}
            waitfor-still {Popup.YesBtnPath} 20
            assert-text {Popup.PanelPath}/Text "You received ${daily}"
            assert-inactive {DailyPrizeScreenLayout.PanelPath}
            screenshot {received}
            click {Popup.YesBtnPath}
            wait 120
            assert-text {Top.DollarTextPath} {Setting("START_BONUS_DOLLARS") + daily}
            click {Top.SettingsBtnPath}
            waitfor-still {Settings}/ProfilePanel/ChangeNameBtn 20
            click {Settings}/ProfilePanel/ChangeNameBtn
            waitfor-still {Name.PanelPath} 20
            type {Name.PanelPath}/{Name.InputField} "Bobby Tables"
            key Enter
            waitfor-still {Popup.YesBtnPath} 20
            assert-text {Popup.PanelPath}/Text "NAME CHANGED"
            screenshot {named}
            click {Popup.YesBtnPath}
            wait 30
            key Escape
            wait 60
            click Map/CitiesManager/Leaderboard
            waitfor-still {Board.ContentPath}/{Board.Row} 20
            wait 10
            assert-contains {Board.ContentPath}/{Board.Row}[0]/{Board.NameText} "Bobby Tables"
            screenshot {ranked}
            """);
        Assert.True(outcome.ExitCode == 0, outcome.Describe());
        foreach (var shot in new[] { prize, received, named, ranked })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
        Assert.Equal(daily, Db.Scalar("SELECT SUM(dollars) FROM ledger WHERE user_id = @u AND reason = 'daily_reward'", ("@u", bob.Id)));
        // The name has to use up the account's gold exactly, so a change to its price or to the
        // gold a new player holds would show up here.
        Assert.Equal(0, Db.Scalar("SELECT gold FROM users WHERE id = @u", ("@u", bob.Id)));
    }

    // Typed in on the login screen; a new account takes its welcome bonus, and the player is left on the map.
    private static string LogIn(string email, bool welcome) => $"""
        waitfor-still UIManager/LoginScreen/Panel/Btns/LoginBtn 20
        type UIManager/LoginScreen/Panel/EmailField {email}
        type UIManager/LoginScreen/Panel/PasswordField secret
        click UIManager/LoginScreen/Panel/Btns/LoginBtn
        {(welcome ? $"waitfor-still {Popup.YesBtnPath} 30\nclick {Popup.YesBtnPath}" : "")}
        waitfor-still {Top.PanelPath} 20
        wait 200
        """;

    /// <summary>
    /// Script and data directory are named after the player, so one player's files stay apart from
    /// another's. A failed run is returned and not thrown, so the caller must check the exit code.
    /// </summary>
    private DesktopProcess.Outcome Play(string player, string steps)
    {
        var script = Path.Combine(_dir, player + ".txt");
        File.WriteAllText(script, steps);
        return DesktopProcess.Run(Path.Combine(_dir, player), "--server", Api, "--script", script);
    }

    private static async Task Until(Func<bool> done, Task<DesktopProcess.Outcome> run, string failure)
    {
        // Looks every 200 ms and stops at success, at the end of the run or after three minutes,
        // so a game that dies early does not cost the full wait.
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (!done() && !run.IsCompleted && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        // Asked again because the loop may also have ended for the other two reasons. The run is
        // awaited only if it has completed; awaiting a live one would hold back the failure until
        // the game exits.
        if (!done())
            Assert.Fail(failure + ": " + (run.IsCompleted ? (await run).Describe() : "still running"));
    }

    /// <summary>
    /// The pair that Call sends with each request made in the player's name.
    /// </summary>
    private sealed record Account(int Id, string Token);

    private async Task<Account> Register(string email, string name)
    {
        // The server receives the password as the upper-case hex MD5 of its text, not the text
        // itself. The word must stay the same as the one LogIn types, or the game's login will not
        // match this account.
        var reply = await Get("register", ("email", email), ("password", Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes("secret")))),
            ("device_information", "test"), ("name", name), ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "device-" + name));
        var user = reply.GetProperty("userData");
        return new Account(user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
    }

    private Task<JsonElement> Call(string action, Account account) =>
        Get(action, ("user_id", account.Id.ToString(CultureInfo.InvariantCulture)), ("token", account.Token));

    private async Task<JsonElement> Get(string action, params (string Key, string Value)[] parameters)
    {
        var query = new StringBuilder(Api).Append("?action=").Append(action);
        foreach (var (key, value) in parameters)
            query.Append('&').Append(key).Append('=').Append(Uri.EscapeDataString(value));
        // An HTTP error status throws here, before any parsing. Clone makes the element
        // independent of its document, so callers can keep it.
        var reply = JsonDocument.Parse(await Http.GetStringAsync(query.Append("&game_time=0").ToString())).RootElement.Clone();
        // Refusals can also come as a normal reply whose Result is not "OK". Stopping here means
        // callers only see successful replies, and the message shows the whole answer.
        Assert.True(reply.GetProperty("Result").GetString() == "OK", $"{action}: {reply}");
        return reply;
    }


}
