/*
 * Presses Escape and Enter on the entry screens and on the dialog through a ClientHarness, then
 * checks which screen is on top, which popup shows and what was sent to the server. The
 * constructor readies a new client for each test case, so a case starts on the login screen with
 * an empty request log. Game time is run between steps, because panels need a moment to move
 * before the next key or check.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Core;

/// <summary>Escape and Enter on every entry screen and on the dialog: each does what a click on its button does.</summary>
[Collection("Scene")]
public sealed class ScreenKeysTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public ScreenKeysTests()
    {
        // Only the Enter case on ForgotPasswordScreen sends remind_password; this refusal is what
        // becomes its popup text.
        _client.Script.Reply("remind_password", Replies.Error(ErrorCodes.UserNotExist));
        _client.Seconds(0.7f);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The first active name wins and the login screen is tried last, so a screen lying over it is
    /// the one reported. Null means none of the three is active.
    /// </summary>
    private string? ScreenOnTop() =>
        new[] { ForgotPasswordScreenLayout.Name, RegisterScreenLayout.Name, LoginScreenLayout.Name }.FirstOrDefault(n => _client.Active("UIManager/" + n));

    // The login screen is the way in: it has nothing to go back to, so Escape leaves it as it is.
    [Theory]
    [InlineData("LoginScreen", Key.Enter, "LoginScreen", "Email adress is empty", "")]
    [InlineData("LoginScreen", Key.Escape, "LoginScreen", null, "")]
    [InlineData("RegisterScreen", Key.Enter, "RegisterScreen", "Fill your name is empty", "")]
    [InlineData("RegisterScreen", Key.Escape, "LoginScreen", null, "")]
    [InlineData("ForgotPasswordScreen", Key.Enter, "ForgotPasswordScreen", "There is no player with that e-mail address.", "remind_password")]
    [InlineData("ForgotPasswordScreen", Key.Escape, "LoginScreen", null, "")]
    public void Entry_screen_keys_press_its_buttons(string screen, Key key, string onTop, string? popup, string sent)
    {
        if (screen == RegisterScreenLayout.Name)
            LoginScreen.Instance.OnSwitch();
        else if (screen == ForgotPasswordScreenLayout.Name)
            LoginScreen.Instance.OnForgot();
        _client.Seconds(0.7f);

        _client.Key(key);
        _client.Seconds(0.7f);

        Assert.Equal(onTop, ScreenOnTop());
        Assert.Equal(popup, _client.ShownPopup);
        // An empty log joins to an empty string, so "" in the data means the press sent no
        // request.
        Assert.Equal(sent, string.Join(",", _client.GameRequests.Select(r => r["action"])));
    }

    // Escape answers "no" where the dialog asks and acknowledges a notice; a dialog without buttons stays.
    [Theory]
    [InlineData(PopupType.OkeyButton, Key.Enter, "ok")]
    [InlineData(PopupType.OkeyButton, Key.Escape, "ok")]
    [InlineData(PopupType.OkeyNoButton, Key.Enter, "ok")]
    [InlineData(PopupType.OkeyNoButton, Key.Escape, "close")]
    [InlineData(PopupType.NoButton, Key.Enter, null)]
    [InlineData(PopupType.NoButton, Key.Escape, null)]
    public void Dialog_keys_press_its_buttons_over_the_screen_beneath(PopupType type, Key key, string? pressed)
    {
        var order = new List<string>();
        // Both callbacks write to one list, so a press handled twice or by the wrong button fails
        // the comparison.
        _client.Popup.Show(new PopupMessage("?", type, "Yes", () => order.Add("ok"), "No", () => order.Add("close")));
        _client.Seconds(0.7f);

        _client.Key(key);
        _client.Seconds(0.7f);

        Assert.Equal(pressed == null ? [] : [pressed], order);
        Assert.Equal(pressed == null ? "?" : null, _client.ShownPopup);
        Assert.Equal(LoginScreenLayout.Name, ScreenOnTop());
        Assert.Empty(_client.GameRequests);
    }

    [Fact]
    public void A_quick_second_key_while_the_dialog_flies_out_presses_nothing()
    {
        var oks = 0;
        LoginScreen.Instance.OnSwitch();
        _client.Seconds(0.7f);
        _client.Popup.Show(new PopupMessage("?", PopupType.OkeyButton, "Yes", () => oks++, "No", null));
        _client.Seconds(0.7f);

        // No time is run between the two presses. A second press taken by the dialog would make
        // oks 2, and one passed on to the register screen would raise its empty-name popup.
        _client.Key(Key.Enter);
        _client.Key(Key.Enter);
        _client.Seconds(0.7f);

        Assert.Equal(1, oks);
        Assert.Null(_client.ShownPopup);
        Assert.True(_client.Active("UIManager/RegisterScreen"));
    }
}
