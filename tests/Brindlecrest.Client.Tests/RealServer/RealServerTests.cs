/*
 * Plays guest entry, registration, remembered login, refusals and the account conflict from the
 * client's side against a running server. InitializeAsync starts the server on a new database for
 * each test, and Launch starts a client on the test's device folder, so a second Launch acts as a
 * restart that keeps the remembered login. Replies travel over real HTTP and take an unknown
 * number of frames, so the tests wait for a condition with UntilReal and do not count frames.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Server;

namespace Brindlecrest.Client.Tests.RealServer;

/// <summary>Whole start-up flows against the real game server on loopback with its own SQLite file.</summary>
[Collection("Scene")]
public sealed class RealServerTests : IAsyncLifetime
{
    /// <summary>
    /// Server and device have separate folders that last for the whole test, so accounts and stored
    /// credentials both survive a second Launch.
    /// </summary>
    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    private GameServerHandle _server = null!;
    private ClientHarness? _client;

    /// <summary>
    /// Worked out on each use, because the base address is known only once the server has started.
    /// </summary>
    private string ApiUrl => _server.BaseUrl + "/api";

    public async Task InitializeAsync() =>
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(_serverDir.Path, "game.db") });

    public async Task DisposeAsync()
    {
        // The client goes first, while its server is still running, and the folders go last, once
        // nothing works in them. The client is null if the test never launched one.
        _client?.Dispose();
        await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    private ClientHarness Launch()
    {
        // The old client has to be gone before a new one opens the same device folder. With
        // scripted set to false, the requests go to ApiUrl.
        _client?.Dispose();
        _client = new ClientHarness(_deviceDir.Path, ApiUrl, scripted: false);
        _client.SettlePanels();
        return _client;
    }

    private static void WaitForHome(ClientHarness client)
    {
        // UserManager becomes active when the login has been handed over; the half second after it
        // gives the screens time to change before a test looks at them.
        client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        client.Seconds(0.5f);
    }

    private static string TextOf(ClientHarness client, string path) => client.Node(path).GetComponent<Text>()!.Value;

    [Fact]
    public void Guest_reaches_the_map_with_the_top_bar_filled_from_the_server()
    {
        var client = Launch();
        Assert.True(client.Active("UIManager/LoginScreen"));
        client.Click("UIManager/LoginScreen/Panel/Btns/QuestBtn");
        WaitForHome(client);

        Assert.False(client.Active("UIManager/LoginScreen"));
        Assert.False(client.Active("UIManager/SplashScreen"));
        Assert.True(client.Active("UIManager/TopBarScreen"));
        var pocket = UserManager.Instance.GetPocket()!;
        // The expected text is taken from the wallet and not from a fixed number, so the server's
        // starting money can change without breaking the test.
        Assert.Equal(pocket.dollars.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(client, "UIManager/TopBarScreen/Panel/DollarPanel/Text"));
        Assert.Equal(pocket.level.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(client, "UIManager/TopBarScreen/Panel/LevelPanel/Text"));
        Assert.StartsWith("XP: ", TextOf(client, "UIManager/TopBarScreen/Panel/LevelPanel/Slider/FillArea/Text"));
        // MinValue is the default of a DateTime, so any other value shows that a server time was
        // set.
        Assert.NotEqual(DateTime.MinValue, TimeManager.Instance.serverTime);
        // A guest leaves nothing behind to log in with at the next launch.
        Assert.False(client.Platform.Credentials.HasKey(RememberedLogin.UserKey));
    }

    [Fact]
    public void Registered_player_is_logged_in_automatically_at_the_next_launch()
    {
        var client = Launch();
        LoginScreen.Instance.OnSwitch();
        client.SettlePanels();
        client.Click("UIManager/RegisterScreen/Panel/AgreementToggle");
        client.Type("UIManager/RegisterScreen/Panel/NameField", "Zażółć");
        // An unencoded plus sign is read as a space in a query string, so this address puts the
        // client's encoding to the test, as the name above does with letters outside ASCII.
        client.Type("UIManager/RegisterScreen/Panel/EmailField", "ada+test@example.com");
        client.Type("UIManager/RegisterScreen/Panel/PasswordField", "correct horse");
        client.Key(Key.Enter);
        WaitForHome(client);
        var registeredId = UserManager.Instance.GetUser()!.user_id;

        client = Launch();
        WaitForHome(client);
        // Nothing was typed after the second launch, so the same id proves that the stored login
        // led back to the account and no new one was made.
        Assert.Equal(registeredId, UserManager.Instance.GetUser()!.user_id);
        Assert.False(client.Active("UIManager/LoginScreen"));
    }

    // The server takes names of 3 to 20 characters, spaces at either end not counted; the player is told that rule.
    [Fact]
    public void Name_of_the_wrong_length_is_refused_in_words_and_the_form_stays()
    {
        var client = Launch();
        LoginScreen.Instance.OnSwitch();
        client.Seconds(0.7f);
        client.Click(RegisterScreenLayout.AgreementTogglePath);
        // "  Al  " is six characters long but counts as two without its spaces, which is below 3;
        // 21 letters are one more than allowed.
        foreach (var (name, refusal) in new[] { ("  Al  ", "Your name is too short. Use at least 3 characters."), (new string('a', 21), "Your name is too long. Use at most 20 characters.") })
        {
            foreach (var (path, text) in new[] { (RegisterScreenLayout.NameFieldPath, name), (RegisterScreenLayout.EmailFieldPath, "cy@example.com"),
                (RegisterScreenLayout.PasswordFieldPath, "pw") })
            {
                // The form stays open after a refusal with the previous text in it, so each field
                // is emptied before typing.
                client.Node(path).GetComponent<InputField>()!.Text = "";
                client.Type(path, text);
            }
            client.Click(RegisterScreenLayout.LoginBtnPath);
            client.UntilReal(() => client.ShownPopup != null, "the refusal");
            // The dialog's button is clicked where it comes to rest.
            client.SettlePanels();
            Assert.Equal(refusal, client.ShownPopup);
            client.PressOk();
            Assert.True(client.Active("UIManager/RegisterScreen"));
        }
        Assert.False(client.Platform.Credentials.HasKey(RememberedLogin.UserKey));
        Assert.False(UserManager.Instance.active);
    }

    [Fact]
    public void Refused_remembered_login_is_cleared_and_the_player_is_asked()
    {
        // The first launch only serves to reach the device's credential store. The false login is
        // written there and is not tried until the next launch.
        var client = Launch();
        client.Platform.Credentials.SetString(RememberedLogin.UserKey, "nobody@example.com");
        client.Platform.Credentials.SetString(RememberedLogin.PassKey, GenericHelpers.CreateMD5("nothing"));

        client = Launch();
        client.UntilReal(() => client.ShownPopup == "Email or password is wrong", "the refusal");
        Assert.False(client.Platform.Credentials.HasKey(RememberedLogin.UserKey));
        Assert.False(client.Platform.Credentials.HasKey(RememberedLogin.PassKey));
        Assert.True(client.Active("UIManager/LoginScreen"));
    }

    [Fact]
    public async Task Login_elsewhere_turns_the_next_request_into_the_account_conflict_popup()
    {
        var client = Launch();
        LoginScreen.Instance.OnSwitch();
        client.SettlePanels();
        client.Click("UIManager/RegisterScreen/Panel/AgreementToggle");
        client.Type("UIManager/RegisterScreen/Panel/NameField", "Bea");
        client.Type("UIManager/RegisterScreen/Panel/EmailField", "bea@example.com");
        client.Type("UIManager/RegisterScreen/Panel/PasswordField", "pw");
        client.Key(Key.Enter);
        WaitForHome(client);
        // A new account may be greeted with a popup. Both outcomes are accepted here, so that the
        // greeting is out of the way before the conflict popup is awaited.
        client.Until(() => client.ShownPopup == null || client.ShownPopup == "Welcome! Here is something to begin with", what: "a quiet screen");

        // The same account logs in on another device: this client's token is replaced.
        using (var other = new HttpClient())
        {
            // The second device is a bare HTTP request and not another client, because UserManager
            // and ServerManager are reached through one shared Instance.
            var reply = await other.GetStringAsync(
                $"{ApiUrl}?action=login&email=bea%40example.com&password={GenericHelpers.CreateMD5("pw")}&device_information=x&push_id=&device_id=other&game_time=0");
            // If this login were refused, the first client's token would stay valid and the
            // conflict would never come.
            Assert.Contains("\"OK\"", reply);
        }

        if (client.ShownPopup != null)
            client.PressOk();
        var answered = false;
        // Both callbacks set the flag, so its staying false shows that the conflict ends in the
        // popup and reaches neither the success nor the failure handler.
        ServerManager.Instance.Send(ActionTable.GetStatistics, [], _ => answered = true, _ => answered = true);
        client.UntilReal(() => client.ShownPopup == "Someone else log into your account.", "the account-conflict popup");
        Assert.False(answered);
        // The popup alone does not log the player out: the user, the active state and the top bar
        // are still there behind it.
        Assert.True(UserManager.Instance.active);
        Assert.NotNull(UserManager.Instance.GetUser());
        Assert.True(TopBarScreen.Instance.Node.ActiveSelf);
    }
}
