/*
 * Runs a fresh server and database for each test and lets players meet through them in separate
 * game windows. Accounts are made over the HTTP API, and state that would take long to play for is
 * written straight into the database. Each player's script then runs in a window with its own data
 * folder, and the test checks the exit code, the screenshots and, where something was exchanged,
 * the stored rows. The donation test needs two windows open at once, so one runs in the
 * background; the others play their windows one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brindlecrest.Client.Social;
using Brindlecrest.Server;
using Chat = Brindlecrest.Client.Social.ChatScreenLayout;
using Team = Brindlecrest.Client.Social.AdminChatScreenLayout;
using Top = Brindlecrest.Client.Economy.TopBarScreenLayout;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// Players meeting through one server in separate game windows: a piece asked for in the chat and given by another
/// player, a question to the game's team answered by an administrator's window, and the rankings with them all.
/// </summary>
public sealed class SocialFlowTests : IAsyncLifetime
{
    private const string Tile = SelectItemScreenLayout.TilePath;
    private const string Request = Chat.ContentPath + "/" + Chat.RequestRow;
    private const string SmallTile = "UIManager/WarehouseScreen/Grid/SmallSilos/ScrollView/Viewport/Content/WarehouseItem";
    private const string Conversation = Team.ConversationsContentPath + "/" + Team.ConversationRow;
    private const string Rows = LeaderboardsScreenLayout.ContentPath + "/" + LeaderboardsScreenLayout.Row;
    /// <summary>
    /// Shared by all tests of the class, which is possible because nothing about an account is kept
    /// in it: the id and token travel in each query.
    /// </summary>
    private static readonly HttpClient Http = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-social-").FullName;
    /// <summary>
    /// Null until InitializeAsync has run, so Api may be read only from a test or from what a test
    /// calls.
    /// </summary>
    private GameServerHandle _server = null!;

    private string Database => Path.Combine(_dir, "game.db");

    /// <summary>
    /// Opens on the same file the running server uses, which is how rows written here reach the
    /// players' windows.
    /// </summary>
    private GameDatabase Db => new(Database);

    private string Api => _server.BaseUrl + "/api";

    public async Task InitializeAsync()
    {
        // xUnit makes a new instance of the class for each test and awaits this first, so accounts
        // with the same email in different tests do not collide.
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Database });
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its database lies in the directory deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task A_piece_asked_for_in_the_chat_is_given_from_another_window_and_waits_in_the_askers_warehouse()
    {
        string picker = DesktopProcess.Shot("social-flow-picker.png"), asked = DesktopProcess.Shot("social-flow-asked.png"),
            seen = DesktopProcess.Shot("social-flow-request-seen.png"), donated = DesktopProcess.Shot("social-flow-donated.png"),
            received = DesktopProcess.Shot("social-flow-donation-received.png"), warehouse = DesktopProcess.Shot("social-flow-warehouse.png");
        var ada = await Register("ada@example.com", "Ada", "ada-pass");
        var bob = await Register("bob@example.com", "Bob", "bob-pass");
        // The piece the asker's picker shows first; the giver has it at home already (winning it would take an auction).
        var piece = (await Call("get_collection_missing_items", ada)).GetProperty("items")[0].GetProperty("id").GetInt32();
        // The time is set 60 seconds back so that the piece already counts as arrived: at Unix
        // time 1,000,000 the row says 999,940. It is also unlocked. The row must exist before
        // Bob's window looks at the request, since the script waits for his donate button to
        // become enabled.
        Db.Execute("INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, @i, 50, 0, @t, @t)",
            ("@u", bob.Id), ("@i", piece), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60));

        // The asker picks the piece, sees the request in the chat, and waits on the map for the gift.
        var asker = Task.Run(() => Play("ada", $"""
            {LogIn("ada@example.com", "ada-pass")}
            click {Top.ChatBtnPath}
            waitfor-still {Chat.AskBtnPath} 20
            click {Chat.AskBtnPath}
            waitfor-still {Tile} 20
            wait 10
            screenshot {picker}
            click {Tile}
            waitfor-still {Request} 20
            assert-text {Request}/{Chat.TitleText} "You ask for donation."
            wait 10
            screenshot {asked}
            click {Chat.BackBtnPath}
            waitfor-still {DonationScreenLayout.OkeyBtnPath} 240
            screenshot {received}
            click {DonationScreenLayout.OkeyBtnPath}
            wait 40
            click Map/CitiesManager/Shop
            waitfor-still UIManager/ShopScreen/Panel/WarehouseBtn 20
            click UIManager/ShopScreen/Panel/WarehouseBtn
            waitfor {SmallTile} 20
            wait 30
            screenshot {warehouse}
            """));
        // The screenshot file is the signal between the windows. It is written after the asker's
        // script has checked its own request, so from here on there is something for the giver to
        // find. The asker's window stays open, waiting for the gift.
        await Until(() => File.Exists(asked), asker, "the asker never showed the request");

        // Runs on the test's own flow and returns when the giver's window has ended. The same row
        // reads "Ada ask for donation." here and "You ask for donation." in the asker's window, so
        // the two checks together show that the title depends on who is looking. After the gift it
        // must read "Donated".
        var giver = Play("bob", $"""
            {LogIn("bob@example.com", "bob-pass")}
            click {Top.ChatBtnPath}
            waitfor-enabled {Request}/{Chat.DonateBtn} 20
            waitfor-still {Request}/{Chat.DonateBtn} 20
            assert-text {Request}/{Chat.TitleText} "Ada ask for donation."
            wait 10
            screenshot {seen}
            click {Request}/{Chat.DonateBtn}
            waitfor-still UIManager/PopupScreen/Panel/Btns/YesBtn 20
            assert-text UIManager/PopupScreen/Panel/Text "Donate success"
            screenshot {donated}
            click UIManager/PopupScreen/Panel/Btns/YesBtn
            waitfor {Request}/{Chat.TitleText} 20
            wait 30
            assert-text {Request}/{Chat.TitleText} "Donated"
            """);
        var askerRun = await asker;
        // Both outcomes go into one message because the windows depend on each other: if the giver
        // fails, the asker fails too, waiting for a gift that never comes.
        Assert.True(askerRun.ExitCode == 0 && giver.ExitCode == 0, $"asker: {askerRun.Describe()}\ngiver: {giver.Describe()}");
        foreach (var shot in new[] { picker, asked, seen, donated, received, warehouse })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");

        // The good itself changed hands, into the asker's small silo, and the request is served.
        Assert.Equal([(ada.Id, piece, 1L)], Db.Query("SELECT user_id, item_id, locked FROM warehouse WHERE item_id = @i", r => (r.GetInt32(0), r.GetInt32(1), r.GetInt64(2)), ("@i", piece)));
        // Comparing with a one-element list also checks the count: no row or a second request for
        // the piece fails as surely as a wrong flag.
        Assert.Equal([1L], Db.Query("SELECT locked FROM messages WHERE item_id = @i", r => r.GetInt64(0), ("@i", piece)));
    }

    [Fact]
    public async Task A_question_to_the_team_is_answered_from_an_administrators_window_and_read_by_the_player()
    {
        string wrote = DesktopProcess.Shot("social-flow-team-question.png"), list = DesktopProcess.Shot("social-flow-team-conversations.png"),
            answered = DesktopProcess.Shot("social-flow-team-answered.png"), read = DesktopProcess.Shot("social-flow-team-answer-read.png");
        var ada = await Register("ada@example.com", "Ada", "ada-pass");
        var admin = await Register("team@example.com", "Team", "team-pass");
        // Comes after the registration, as the command names the account by its email, and before
        // the administrator's window signs in.
        GrantAdmin("team@example.com");

        var question = Play("ada", $"""
            {LogIn("ada@example.com", "ada-pass")}
            click {Top.PanelPath}/{Top.AdminChatBtn}
            waitfor-still {Team.InputFieldPath} 20
            type {Team.InputFieldPath} "Hello! Where do I find the museum?"
            key Enter
            waitfor {Team.ContentPath}/{Chat.MessageRow} 20
            wait 20
            screenshot {wrote}
            """);
        // Checked before the next window starts, since the administrator's steps wait for the
        // conversation this one creates.
        Assert.True(question.ExitCode == 0, question.Describe());

        // The same top bar button leads to a different place for an administrator: a list of
        // conversations to choose from, where the player got the input field at once. The message
        // is sent with the button here and with Enter in the player's window, so both ways are
        // covered.
        var answer = Play("team", $"""
            {LogIn("team@example.com", "team-pass")}
            click {Top.PanelPath}/{Top.AdminChatBtn}
            waitfor-still {Conversation} 20
            assert-text {Conversation}/{Team.NameText} Ada
            screenshot {list}
            click {Conversation}
            waitfor {Team.ContentPath}/{Chat.MessageRow} 20
            assert-text {Team.ContentPath}/{Chat.MessageRow}/{Chat.MessageText} "Hello! Where do I find the museum?"
            type {Team.InputFieldPath} "Hi Ada, it is the building with the columns."
            click {Team.SendBtnPath}
            wait 60
            screenshot {answered}
            """);
        Assert.True(answer.ExitCode == 0, answer.Describe());

        // The player's next launch signs in with the remembered login and finds the answer under the question.
        var reading = Play("ada", $"""
            waitfor-still {Top.PanelPath} 30
            wait 60
            click {Top.PanelPath}/{Top.AdminChatBtn}
            waitfor {Team.ContentPath}/{Chat.MessageRow} 20
            wait 30
            screenshot {read}
            """);
        Assert.True(reading.ExitCode == 0, reading.Describe());
        foreach (var shot in new[] { wrote, list, answered, read })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
        // Both rows carry Ada's id as player_id, because a conversation belongs to the player,
        // while author_id tells who wrote each line. Ordering by id puts the question before the
        // answer. This is also where the answer's text is checked, as the reading script only
        // waits for a message row.
        Assert.Equal([(ada.Id, "Hello! Where do I find the museum?"), (admin.Id, "Hi Ada, it is the building with the columns.")],
            Db.Query("SELECT author_id, message FROM admin_messages WHERE player_id = @p ORDER BY id", r => (r.GetInt32(0), r.GetString(1)), ("@p", ada.Id)));
    }

    [Fact]
    public async Task The_four_rankings_show_both_players()
    {
        string[] shots = ["social-flow-rank-auctions.png", "social-flow-rank-profit.png", "social-flow-rank-level.png", "social-flow-rank-mine.png"];
        // The order matters: the script uses these paths by index, so files[0] is the auctions
        // ranking shown on opening and files[3] the player's own rank.
        var files = shots.Select(DesktopProcess.Shot).ToArray();
        await Register("ada@example.com", "Ada", "ada-pass");
        var bob = await Register("bob@example.com", "Bob", "bob-pass");
        // One of them has been playing a while, so the lists have an order to show.
        Db.Execute("UPDATE users SET experience = 900, profit = 1200 WHERE id = @u", ("@u", bob.Id));

        // Only the first position is checked by text. The other rankings are reached by their
        // buttons and judged by their screenshots.
        var run = Play("ada", $"""
            {LogIn("ada@example.com", "ada-pass")}
            click Map/CitiesManager/Leaderboard
            waitfor-still {Rows} 20
            wait 10
            assert-text {Rows}/{LeaderboardsScreenLayout.PosText} 1
            screenshot {files[0]}
            click {LeaderboardsScreenLayout.ProfitBtnPath}
            wait 40
            screenshot {files[1]}
            click {LeaderboardsScreenLayout.LevelBtnPath}
            wait 40
            screenshot {files[2]}
            click {LeaderboardsScreenLayout.MyRankBtnPath}
            wait 40
            screenshot {files[3]}
            """);
        Assert.True(run.ExitCode == 0, run.Describe());
        foreach (var file in files)
            Assert.True(Screenshot.Inspect(file).DistinctColours > 50, $"{file} looks blank");
    }

    private sealed record Account(int Id, string Token);

    // Typed in on the login screen; a new account takes its welcome bonus and is left on the map.
    private static string LogIn(string email, string password) => $"""
        waitfor-still UIManager/LoginScreen/Panel/Btns/LoginBtn 20
        type UIManager/LoginScreen/Panel/EmailField {email}
        type UIManager/LoginScreen/Panel/PasswordField {password}
        click UIManager/LoginScreen/Panel/Btns/LoginBtn
        waitfor-still UIManager/PopupScreen/Panel/Btns/YesBtn 30
        click UIManager/PopupScreen/Panel/Btns/YesBtn
        waitfor-still {Top.PanelPath} 20
        wait 300
        """;

    /// <summary>
    /// The player's name picks the data folder, so a second call with the same name continues where
    /// that player's last window stopped, remembered login included. The GUID keeps the scripts
    /// apart: two calls for "ada" share the folder ada but write two different ada-….txt files.
    /// </summary>
    private DesktopProcess.Outcome Play(string player, string steps)
    {
        var script = Path.Combine(_dir, player + "-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, steps);
        return DesktopProcess.Run(Path.Combine(_dir, player), "--server", Api, "--script", script);
    }

    /// <summary>
    /// Looks every 200 ms, for at most three minutes, and gives up early once the run has ended,
    /// since a finished window can no longer bring the condition about.
    /// </summary>
    private static async Task Until(Func<bool> done, Task<DesktopProcess.Outcome> run, string failure)
    {
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (!done() && !run.IsCompleted && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        // The condition is tested again because the loop may have stopped for another reason just
        // as it came true. The run is awaited only when completed, so a hanging window cannot hold
        // up the failure message.
        if (!done())
            Assert.Fail(failure + ": " + (run.IsCompleted ? (await run).Describe() : "still running"));
    }

    private async Task<Account> Register(string email, string name, string password)
    {
        // Passes no account, as there is no id or token yet. The password goes in as the digest,
        // so that typing the same password on the login screen later matches. The device id is
        // built from the name, "device-Ada" for Ada, to keep the players' devices distinct.
        var reply = await Call("register", null, ("email", email), ("password", Digest(password)), ("device_information", "test"),
            ("name", name), ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "device-" + name));
        var user = reply.GetProperty("userData");
        return new Account(user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
    }

    private async Task<JsonElement> Call(string action, Account? account, params (string Key, string Value)[] parameters)
    {
        var query = new StringBuilder(Api).Append("?action=").Append(action);
        if (account != null)
            query.Append("&user_id=").Append(account.Id.ToString(CultureInfo.InvariantCulture)).Append("&token=").Append(Uri.EscapeDataString(account.Token));
        foreach (var (key, value) in parameters)
            query.Append('&').Append(key).Append('=').Append(Uri.EscapeDataString(value));
        var reply = JsonDocument.Parse(await Http.GetStringAsync(query.Append("&game_time=0").ToString())).RootElement.Clone();
        // A refusal arrives as a normal reply with another Result, so it is caught here, and
        // callers can read their fields without checking again.
        Assert.True(reply.GetProperty("Result").GetString() == "OK", $"{action}: {reply}");
        return reply;
    }

    /// <summary>
    /// The empty list is needed: without it this overload would be the better match for its own
    /// call and recurse without end.
    /// </summary>
    private Task<JsonElement> Call(string action, Account account) => Call(action, account, []);

    // The digest the game sends for a typed password.
    private static string Digest(string password) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(password)));

    // The server's operator command, run as an operator would while the server runs on the same database.
    private void GrantAdmin(string email)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "--database", Database, "--grant-admin", email })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        // The order matters: ExitCode can be read only once the process has ended, so it is looked
        // at only if the wait succeeded.
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)) && process.ExitCode == 0, output);
    }

}
