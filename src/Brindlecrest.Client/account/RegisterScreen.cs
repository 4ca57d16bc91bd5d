/*
 * Checks a new player's entries, sends the registration and carries the reply on into the game.
 * OnCreate wires the buttons, so the layout must have set view by then. OnLogin validates, clears
 * what the device has stored and sends; an accepted reply reaches UserRegistered, which hides the
 * screen, resets the tutorial and hands the reply to the splash screen. The input fields are read
 * at sending and again at the reply.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>A new account with e-mail, password and player name; the new player is logged in at once.</summary>
public class RegisterScreen : Singleton<RegisterScreen>
{
    public const string NameEmpty = "register_screen_name_empty";
    public const string PasswordEmpty = "register_screen_password_empty";
    public const string AgreementOff = "register_screen_agreement_off";
    public const string ReplyUnreadable = "register_screen_reply_unreadable";

    /// <summary>The nodes the layout built for this screen.</summary>
    internal RegisterScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.LoginBtn.OnClick.AddListener(OnLogin);
        view.SwitchBtn.OnClick.AddListener(OnSwitch);
    }

    public override Button EscapeButton => view.SwitchBtn;

    public override Button EnterButton => view.LoginBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        view.EmailField.Text = "";
        view.PasswordField.Text = "";
        view.NameField.Text = "";
    }

    public void OnLogin()
    {
        var name = view.NameField.Text;
        var email = view.EmailField.Text;
        var password = view.PasswordField.Text;
        // The first failing check wins, so one notice shows at a time: with a blank name and the
        // agreement off, the player reads NameEmpty. Trim serves the test alone; the values go out
        // as typed.
        var refusal =
            name.Trim().Length == 0 ? NameEmpty :
            email.Trim().Length == 0 ? LoginScreen.EmailEmpty :
            password.Trim().Length == 0 ? PasswordEmpty :
            !view.AgreementToggle.IsOn ? AgreementOff : null;
        if (refusal != null)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(refusal)));
            return;
        }
        // StoreAll must follow this wipe, or the options would be lost with the other preferences.
        // All this precedes the send, so a refused registration also leaves no remembered login.
        Services.Platform.Preferences.DeleteAll();
        OptionsManager.Instance.StoreAll();
        Services.Platform.Credentials.DeleteAll();
        Services.Event("register", ("email", email), ("name", name), ("push_id", EntryRequests.PushId));
        // A refusal (e-mail or name taken, a name of the wrong length, an address that is not one) says so in words.
        ServerManager.Instance.Send(ActionTable.Register,
            [email, GenericHelpers.CreateMD5(password), EntryRequests.DeviceInformation, name,
                EntryRequests.PushId, view.MarketingToggle.IsOn ? "1" : "0", EntryRequests.DeviceId],
            UserRegistered, onUnreadable: () => PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(ReplyUnreadable))));
    }

    public void UserRegistered(UserResult reply)
    {
        Show(false, false);
        TutorialManager.Instance.Reset();
        SplashScreen.Instance.Init(reply);
        // Show clears the fields only when turning on, so after the hiding above they still hold
        // what the player typed.
        if (view.EmailField.Text.Trim().Length != 0)
            RememberedLogin.Remember(view.EmailField.Text, GenericHelpers.CreateMD5(view.PasswordField.Text));
    }

    public void OnSwitch()
    {
        Back();
        LoginScreen.Instance.Show(true, false);
    }
}
