using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The three ways in: the remembered login at once, a typed e-mail and password, or a guest.</summary>
public class LoginScreen : Singleton<LoginScreen>
{
    public const string EmailEmpty = "login_screen_email_empty";
    public const string PasswordEmpty = "login_screen_password_empty";
    public const string WrongLogin = "login_screen_wrong_login";

    /// <summary>The nodes the layout built for this screen.</summary>
    internal LoginScreenLayout.View view = null!;

    private InputField _emailField = null!;
    private InputField _passwordField = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _emailField = view.EmailField;
        _passwordField = view.PasswordField;
        view.QuestBtn.OnClick.AddListener(OnQuest);
        view.LoginBtn.OnClick.AddListener(OnLogin);
        view.SwitchBtn.OnClick.AddListener(OnSwitch);
        view.ForgotBtn.OnClick.AddListener(OnForgot);
    }

    public override Button EnterButton => view.LoginBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        Services.Event("NewUser");
        _emailField.Text = "";
        _passwordField.Text = "";
        // Shown again while a login is on its way, it waits for that reply: a second login would replace the
        // first one's token, and whichever reply came last would leave the player with a token the server no longer takes.
        if (RememberedLogin.Exists && !EntryRequests.InFlight)
            Login(RememberedLogin.User, RememberedLogin.Pass);
    }

    public void OnLogin()
    {
        if (_emailField.Text.Trim().Length == 0)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(EmailEmpty)));
            return;
        }
        if (_passwordField.Text.Trim().Length == 0)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(PasswordEmpty)));
            return;
        }
        Login(_emailField.Text, GenericHelpers.CreateMD5(_passwordField.Text));
    }

    public void Login(string user, string pass)
    {
        Services.Event("login", ("email", user), ("push_id", EntryRequests.PushId));
        ServerManager.Instance.Send(ActionTable.Login,
            [user, pass, EntryRequests.DeviceInformation, EntryRequests.PushId, EntryRequests.DeviceId], UserLogged, LoginRefused);
    }

    public void OnQuest()
    {
        Services.Event("log-as-quest", ("push_id", EntryRequests.PushId));
        ServerManager.Instance.Send(ActionTable.Guest,
            [EntryRequests.DeviceId, EntryRequests.DeviceInformation, EntryRequests.PushId], UserLogged, LoginRefused);
    }

    public void UserLogged(UserResult reply)
    {
        Services.Event("UserBack");
        Show(false, false);
        SplashScreen.Instance.Init(reply);
        if (_emailField.Text.Trim().Length != 0)
            RememberedLogin.Remember(_emailField.Text, GenericHelpers.CreateMD5(_passwordField.Text));
    }

    public void LoginRefused(UserResult reply)
    {
        // Too many tries says "wait", not "wrong": the remembered login stays for the next launch.
        if (reply.Message == ErrorCodes.TooManyAttempts)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(ErrorTexts.For(reply.Message)));
            return;
        }
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(WrongLogin)));
        RememberedLogin.Forget();
    }

    public void OnSwitch()
    {
        Back();
        RegisterScreen.Instance.Show(true, false);
    }

    public void OnForgot()
    {
        Back();
        ForgotPasswordScreen.Instance.Show(true, false);
    }
}
