/*
 * Plays the way into the game from the login screen: typed, remembered and guest logins, the
 * refusals, the splash that follows, and the links to the neighbouring screens. Tests queue server
 * replies by action name, act on the screen, run frames, and then check the requests and what is
 * visible. The constructor launches a client on a temporary folder, and Relaunch starts a second
 * one on the same folder, which is how remembered credentials are tested.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;

namespace Brindlecrest.Client.Tests.Account;

[Collection("Scene")]
public sealed class LoginScreenTests : IDisposable
{
    private const string Login = "UIManager/LoginScreen/Panel";
    /// <summary>
    /// Outlives the single client, so what one launch stores is there for the next.
    /// </summary>
    private readonly TempDir _dir = new();
    private ClientHarness _client;

    public LoginScreenTests()
    {
        _client = Launch();
    }

    public void Dispose()
    {
        // The client goes first, as it works in the folder that is deleted next.
        _client.Dispose();
        _dir.Dispose();
    }

    private ClientHarness Launch()
    {
        var client = new ClientHarness(_dir.Path);
        // Queued at launch because a successful login is followed by a request for tips. A test
        // that wants another reply has to clear the script first.
        client.Script.Reply("get_game_tips", Replies.Tip);
        return client;
    }

    private void Relaunch()
    {
        // The old client is disposed before the new one starts, so two never run on the folder at
        // once.
        _client.Dispose();
        _client = Launch();
    }

    private void TypeLogin(string email, string password)
    {
        // Typing starts only once the panels have come to rest.
        _client.SettlePanels();
        _client.Type(Login + "/EmailField", email);
        _client.Type(Login + "/PasswordField", password);
    }

    [Fact]
    public void First_launch_waits_for_the_player()
    {
        _client.Seconds(1);
        // With nothing remembered, a second passes without a single game request.
        Assert.Empty(_client.GameRequests);
        Assert.True(_client.Active("UIManager/LoginScreen"));
        Assert.True(_client.Active("UIManager/SplashScreen"));
        Assert.False(_client.Active("UIManager/TopBarScreen"));
    }

    [Fact]
    public void Typed_login_sends_the_digest_remembers_it_and_the_next_launch_logs_in_at_once()
    {
        _client.Script.Reply("login", Replies.Login());
        TypeLogin("ada@example.com", "secret");
        _client.Key(Engine.Key.Enter);
        _client.Frames(3);

        var sent = _client.Script.RequestsFor("login").Single();
        Assert.Equal(["action", "email", "password", "device_information", "push_id", "device_id", "game_time"], sent.Query.Select(p => p.Key));
        Assert.Equal("ada@example.com", sent["email"]);
        // The password leaves the client only as its MD5 digest, written as 32 upper-case hex
        // digits, and the same digest is what gets stored.
        Assert.Equal(GenericHelpers.CreateMD5("secret"), sent["password"]);
        Assert.Matches("^[0-9A-F]{32}$", sent["password"]);
        Assert.StartsWith("deviceName: ", sent["device_information"]);
        Assert.Equal("ada@example.com", _client.Platform.Credentials.GetString("user"));
        Assert.Equal(GenericHelpers.CreateMD5("secret"), _client.Platform.Credentials.GetString("pass"));
        _client.Seconds(0.5f);
        Assert.False(_client.Active("UIManager/LoginScreen"));

        Relaunch();
        // The new client has its own script, so the login reply is queued again, and Single below
        // counts only the requests of this launch.
        _client.Script.Reply("login", Replies.Login());
        _client.Frames(2);
        // No field was filled and no key pressed, so this request can come only from the stored
        // credentials.
        var automatic = _client.Script.RequestsFor("login").Single();
        Assert.Equal(GenericHelpers.CreateMD5("secret"), automatic["password"]);
    }

    /// <summary>
    /// Blanks count as empty. With both fields empty the message is about the email, so that field
    /// is checked first.
    /// </summary>
    [Theory]
    [InlineData("   ", "secret", "Email adress is empty")]
    [InlineData("", "", "Email adress is empty")]
    [InlineData("ada@example.com", "  ", "Password is empty")]
    public void Blank_fields_are_refused_before_anything_is_sent(string email, string password, string message)
    {
        TypeLogin(email, password);
        _client.Click(Login + "/Btns/LoginBtn");
        _client.SettlePanels();
        Assert.Equal(message, _client.ShownPopup);
        Assert.Empty(_client.GameRequests);
    }

    /// <summary>
    /// Wrong credentials would fail again at the next launch, so they are dropped. Too many
    /// attempts says nothing about the password, so both values stay for a later try.
    /// </summary>
    [Theory]
    [InlineData("WRONG_CREDENTIALS", false)]
    [InlineData("TOO_MANY_ATTEMPTS", true)]
    public void Refused_remembered_login_is_forgotten_unless_it_must_only_wait(string code, bool kept)
    {
        // Written through the running client and then picked up by the relaunched one, as if an
        // earlier session had stored them.
        _client.Platform.Credentials.SetString("user", "ada@example.com");
        _client.Platform.Credentials.SetString("pass", GenericHelpers.CreateMD5("old"));
        Relaunch();
        _client.Script.Reply("login", Replies.Error(code));
        _client.Seconds(0.8f);

        Assert.Equal(kept ? ErrorTexts.For(code) : "Email or password is wrong", _client.ShownPopup);
        Assert.Equal(kept, _client.Platform.Credentials.HasKey("user"));
        Assert.Equal(kept, _client.Platform.Credentials.HasKey("pass"));
        Assert.True(_client.Active("UIManager/LoginScreen"));
    }

    /// <summary>
    /// Four ways to be unusable: an empty body, a page that is not JSON, a user id of the wrong
    /// type in an otherwise good reply, and a result that is neither success nor a known error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>Bad gateway</body></html>")]
    [InlineData("""{"Result":"OK","userData":{"user_id":"many"}}""")]
    [InlineData("""{"Result":"MAYBE"}""")]
    public void Unreadable_or_undecided_login_reply_changes_nothing(string reply)
    {
        _client.Script.Reply("guest", reply);
        _client.SettlePanels();
        _client.Click(Login + "/Btns/QuestBtn");
        _client.Seconds(1);
        Assert.True(_client.Active("UIManager/LoginScreen"));
        Assert.Null(_client.ShownPopup);
        // The tips are asked for after a login succeeds, so their absence shows that the login
        // went no further.
        Assert.Empty(_client.Script.RequestsFor("get_game_tips"));
    }

    [Fact]
    public void Guest_login_hands_over_to_the_map_with_the_top_bar_and_remembers_nothing()
    {
        _client.Script.Reply("guest", Replies.Login(dollars: 1234, gold: 7));
        _client.SettlePanels();
        _client.Click(Login + "/Btns/QuestBtn");
        _client.Frames(3);
        // Drops the first and last parameters, which in the typed login are action and game_time,
        // and compares the order of the rest.
        Assert.Equal(["device_id", "device_information", "push_id"], _client.Script.RequestsFor("guest")[0].Query.Skip(1).SkipLast(1).Select(p => p.Key));
        _client.Seconds(0.5f);
        Assert.False(_client.Active("UIManager/LoginScreen"));
        Assert.True(_client.Active(SplashScreenLayout.GameTipsPath));
        Assert.Equal("Bid late, win cheap.", _client.Node(SplashScreenLayout.GameTipsTextPath).GetComponent<Engine.Text>()!.Value);

        // Waits a little longer than the splash lasts, because the map and the top bar take over
        // when it ends.
        _client.Seconds(SplashAnimation.Duration + 0.2f);
        Assert.False(_client.Active("UIManager/SplashScreen"));
        Assert.True(_client.Active("UIManager/TopBarScreen"));
        Assert.Equal("1234", _client.Node("UIManager/TopBarScreen/Panel/DollarPanel/Text").GetComponent<Engine.Text>()!.Value);
        Assert.Equal(42, UserManager.Instance.GetUser()!.user_id);
        // Allows a second of difference, since the game clock may have moved on in the frames run
        // since the login.
        Assert.Equal(new DateTime(2026, 12, 23, 12, 0, 0), TimeManager.Instance.serverTime, TimeSpan.FromSeconds(1));
        Assert.False(_client.Platform.Credentials.HasKey("user"));
    }

    /// <summary>
    /// No tip is shown in these cases: the first reply is successful but holds no tip, the second
    /// is an error with its own popup, and the third cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("""{"Result":"OK"}""", false, null)]
    [InlineData(Replies.CantVerify, false, "Someone else log into your account.")]
    [InlineData("not json", false, null)]
    public void Splash_plays_whatever_the_tips_reply(string tips, bool tipShown, string? popup)
    {
        // Removes the good tip queued at launch, which would otherwise be in the script beside
        // this test's reply.
        _client.Script.ClearScript();
        _client.Script.Reply("get_game_tips", tips);
        _client.Script.Reply("guest", Replies.Login());
        _client.SettlePanels();
        _client.Click(Login + "/Btns/QuestBtn");
        _client.SettlePanels();
        Assert.Equal(tipShown, _client.Active(SplashScreenLayout.GameTipsPath));
        Assert.Equal(popup, _client.ShownPopup);
        Assert.True(_client.Node("UIManager/SplashScreen").GetComponent<SplashAnimation>()!.IsPlaying);
        // The splash runs its usual length even with a popup open, and the top bar follows.
        _client.Seconds(SplashAnimation.Duration);
        Assert.True(TopBarScreen.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void Enter_under_a_dialog_does_not_send_the_form_again()
    {
        TypeLogin("", "pw");
        _client.Key(Engine.Key.Enter);
        _client.SettlePanels();
        Assert.Equal("Email adress is empty", _client.ShownPopup);
        // The second Enter arrives while the popup is open. Had it reached the form, the blank
        // email would have queued another popup in Waiting.
        _client.Key(Engine.Key.Enter);
        _client.SettlePanels();
        Assert.Empty(_client.Popup.Waiting);
    }

    [Fact]
    public void Tab_moves_to_the_password_which_is_masked()
    {
        _client.SettlePanels();
        _client.Type(Login + "/EmailField", "ada@example.com");
        _client.Key(Engine.Key.Tab);
        // Goes to the input itself and not to a named field, so the text lands wherever Tab has
        // put the focus.
        _client.Loop.Input.TypeText("pw1");
        _client.Frames();
        var password = _client.Node(Login + "/PasswordField").GetComponent<Engine.InputField>()!;
        Assert.Equal("pw1", password.Text);
        // The mask affects only what is displayed; Text keeps the real characters for the login.
        Assert.Equal("***", password.DisplayText);
        Assert.Equal("ada@example.com", _client.Node(Login + "/EmailField").GetComponent<Engine.InputField>()!.Text);
    }

    [Fact]
    public void Links_lead_to_registration_and_reminder_and_back()
    {
        _client.SettlePanels();
        _client.Click(Login + "/Btns/SwitchBtn");
        _client.SettlePanels();
        Assert.False(_client.Active("UIManager/LoginScreen"));
        Assert.True(_client.Active("UIManager/RegisterScreen"));

        _client.Click(RegisterScreenLayout.SwitchBtnPath);
        _client.SettlePanels();
        Assert.True(_client.Active("UIManager/LoginScreen"));
        _client.Click(Login + "/ForgotBtn");
        _client.SettlePanels();
        Assert.True(_client.Active("UIManager/ForgotPasswordScreen"));
        _client.Type(ForgotPasswordScreenLayout.EmailFieldPath, "x");
        // Escape is pressed with text in the field, and the reminder must still close and lead
        // back to the login.
        _client.Key(Engine.Key.Escape);
        _client.SettlePanels();
        Assert.True(_client.Active("UIManager/LoginScreen"));
        Assert.False(_client.Active("UIManager/ForgotPasswordScreen"));
    }
}
