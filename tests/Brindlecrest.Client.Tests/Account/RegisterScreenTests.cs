/*
 * Drives the registration and password reminder forms against scripted server replies. Each class
 * starts a client in its constructor, lets the login screen settle and moves on to its own form,
 * so each test begins with that form open and empty. A test fills the fields, submits, and then
 * checks the request that was sent, the message shown, the screen left active and what the device
 * remembers. Replies must be scripted before the form is submitted.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Account;

[Collection("Scene")]
public sealed class RegisterScreenTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public RegisterScreenTests()
    {
        _client.Script.Reply("get_game_tips", Replies.Tip);
        _client.SettlePanels();
        // The form is reached through the login screen, so that screen has to be settled first;
        // the second settling lets the change of screens finish.
        LoginScreen.Instance.OnSwitch();
        _client.SettlePanels();
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Empty arguments leave their field untouched. The toggles are clicked before anything is
    /// typed, so a text field is the last thing used when a test goes on to press Enter.
    /// </summary>
    private void Fill(string name, string email, string password, bool agree, bool marketing = false)
    {
        if (agree)
            _client.Click(RegisterScreenLayout.AgreementTogglePath);
        if (marketing)
            _client.Click(RegisterScreenLayout.MarketingTogglePath);
        if (name.Length > 0)
            _client.Type(RegisterScreenLayout.NameFieldPath, name);
        if (email.Length > 0)
            _client.Type(RegisterScreenLayout.EmailFieldPath, email);
        if (password.Length > 0)
            _client.Type(RegisterScreenLayout.PasswordFieldPath, password);
    }

    /// <summary>
    /// The first row breaks all the checks and must report the name, which shows that the name is
    /// checked first. Each other row breaks a single check; a lone space counts as an empty
    /// address.
    /// </summary>
    [Theory]
    [InlineData("", "", "", false, "Fill your name is empty")]
    [InlineData("Ada", " ", "pw", true, "Email adress is empty")]
    [InlineData("Ada", "ada@example.com", "", true, "Passworde is empty")]
    [InlineData("Ada", "ada@example.com", "pw", false, "Please accept our agreement")]
    public void First_failing_check_is_shown_and_nothing_is_cleared_or_sent(string name, string email, string password, bool agree, string message)
    {
        // A marker: the stage is still 3 afterwards only if the device was not cleared.
        _client.Platform.Preferences.SetInt("tutorialStage", 3);
        Fill(name, email, password, agree);
        _client.Click(RegisterScreenLayout.LoginBtnPath);
        _client.SettlePanels();
        Assert.Equal(message, _client.ShownPopup);
        Assert.Empty(_client.GameRequests);
        Assert.Equal(3, _client.Platform.Preferences.GetInt("tutorialStage"));
    }

    [Fact]
    public void Registration_clears_the_device_sends_in_order_and_remembers_the_login()
    {
        // The same marker the other way round: a successful registration must replace the 3 with
        // 1.
        _client.Platform.Preferences.SetInt("tutorialStage", 3);
        _client.Script.Reply("register", Replies.Login());
        Fill("Ada Ł", "ada@example.com", "pw word", agree: true);
        // Submits by key where the other tests use the button, so both ways are covered.
        _client.Key(Engine.Key.Enter);
        _client.Frames(3);

        var sent = _client.Script.RequestsFor("register").Single();
        Assert.Equal(["action", "email", "password", "device_information", "name", "push_id", "marketing_agreement", "device_id", "game_time"],
            sent.Query.Select(p => p.Key));
        // A letter outside ASCII and a space in the password check that the values survive being
        // put into a query.
        Assert.Equal("Ada Ł", sent["name"]);
        Assert.Equal("0", sent["marketing_agreement"]);
        // The password leaves the device as its MD5 digest, not as typed.
        Assert.Equal(GenericHelpers.CreateMD5("pw word"), sent["password"]);
        // The device was cleared, and the new account's tutorial starts at its first stage.
        Assert.Equal(1, _client.Platform.Preferences.GetInt("tutorialStage"));
        Assert.Equal("ada@example.com", _client.Platform.Credentials.GetString("user"));
        // Half a second is enough for the form to close; the splash then runs its full duration,
        // with 0.2 seconds to spare, before the top bar appears.
        _client.Seconds(0.5f);
        Assert.False(_client.Active("UIManager/RegisterScreen"));
        _client.Seconds(SplashAnimation.Duration + 0.2f);
        Assert.True(_client.Active("UIManager/TopBarScreen"));
    }

    [Fact]
    public void Marketing_consent_is_sent_as_one()
    {
        // Only the request matters here, so no reply is scripted and none is waited for.
        Fill("Ada", "ada@example.com", "pw", agree: true, marketing: true);
        _client.Click(RegisterScreenLayout.LoginBtnPath);
        Assert.Equal("1", _client.Script.RequestsFor("register").Single()["marketing_agreement"]);
    }

    /// <summary>
    /// A code may carry the parameter's name after a colon, and the same code then gives another
    /// message for another field. An unknown code gets the general sentence, and a reply that is
    /// not JSON has an outcome of its own.
    /// </summary>
    [Theory]
    [InlineData("""{"Result":"ERROR","Message":"USER_EXIST"}""", "This email has been already taken. The email exists.")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_REGISTER_USER"}""", "This nickname has been already taken. The nickname exists.")]
    [InlineData("""{"Result":"ERROR","Message":"BAD_PARAMETER:email"}""", "That e-mail address does not look right. Please write it like name@example.com.")]
    [InlineData("""{"Result":"ERROR","Message":"BAD_PARAMETER:name"}""", "Your name may not hold invisible or control characters.")]
    [InlineData("""{"Result":"ERROR","Message":"TOO_SHORT:name"}""", "Your name is too short. Use at least 3 characters.")]
    [InlineData("""{"Result":"ERROR","Message":"TOO_LONG:name"}""", "Your name is too long. Use at most 20 characters.")]
    [InlineData("""{"Result":"ERROR","Message":"TOO_MANY_ATTEMPTS"}""", "Too many tries. Please wait a while and try again.")]
    [InlineData("""{"Result":"ERROR","Message":"SOMETHING"}""", "The server could not do that just now. Please try again.")]
    [InlineData("<html>oops</html>", "NICKNAME_NOT_AVAILABLE")]
    public void Refusals_are_reported_in_words_and_the_form_stays(string reply, string message)
    {
        _client.Script.Reply("register", reply);
        Fill("Ada", "ada@example.com", "pw", agree: true);
        _client.Click(RegisterScreenLayout.LoginBtnPath);
        _client.Seconds(0.8f);
        Assert.Equal(message, _client.ShownPopup);
        Assert.True(_client.Active("UIManager/RegisterScreen"));
        // The login is remembered only after the server accepts it, so a refusal leaves no stored
        // user.
        Assert.False(_client.Platform.Credentials.HasKey("user"));
    }
}

/// <summary>
/// The reminder form, reached from the login screen. It goes back there only when the server
/// confirms that a password was sent.
/// </summary>
[Collection("Scene")]
public sealed class ForgotPasswordScreenTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public ForgotPasswordScreenTests()
    {
        _client.SettlePanels();
        LoginScreen.Instance.OnForgot();
        _client.SettlePanels();
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Only the first row returns to the login screen. An empty reply shows no message at all and
    /// leaves the form open, so the player can try again.
    /// </summary>
    [Theory]
    [InlineData(Replies.Ok, "New password sent to your email.", true)]
    [InlineData("""{"Result":"ERROR","Message":"USER_NOT_EXIST"}""", "There is no player with that e-mail address.", false)]
    [InlineData("""{"Result":"ERROR","Message":"TOO_MANY_ATTEMPTS"}""", "Too many tries. Please wait a while and try again.", false)]
    [InlineData(Replies.CantVerify, "Someone else log into your account.", false)]
    [InlineData("", null, false)]
    public void Reminder_reply_is_reported(string reply, string? message, bool backToLogin)
    {
        _client.Script.Reply("remind_password", reply);
        _client.Type(ForgotPasswordScreenLayout.EmailFieldPath, "ada@example.com");
        _client.Click(ForgotPasswordScreenLayout.RemindBtnPath);
        _client.Seconds(0.8f);
        Assert.Equal("ada@example.com", _client.Script.RequestsFor("remind_password").Single()["mail"]);
        Assert.Equal(message, _client.ShownPopup);
        Assert.Equal(backToLogin, _client.Active("UIManager/LoginScreen"));
        // Together with the line above, this requires exactly one of the two screens to be active.
        Assert.Equal(!backToLogin, _client.Active("UIManager/ForgotPasswordScreen"));
    }

    [Fact]
    public void Empty_address_is_sent_empty()
    {
        _client.Click(ForgotPasswordScreenLayout.RemindBtnPath);
        // The form does not stop an empty address: the request is sent with an empty value, and
        // the answer is left to the server.
        Assert.Equal("", _client.Script.RequestsFor("remind_password").Single()["mail"]);
    }
}
