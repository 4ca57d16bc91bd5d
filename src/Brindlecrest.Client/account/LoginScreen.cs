using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The three ways in: the remembered login at once, a typed e-mail and password, or a guest.</summary>
public class LoginScreen : Singleton<LoginScreen>
{
    public const string EmailEmpty = "Email adress is empty";
    public const string PasswordEmpty = "Password is empty";
    public const string LoginRefused = "Email or password is wrong";

    private Node _panel = null!;
    private Node _btns = null!;
    private InputField _emailField = null!;
    private InputField _passwordField = null!;
    private Button _questBtm = null!;
    private Button _loginBtn = null!;
    private Button _switchBtn = null!;
    private Button _forgotBtn = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panel = Node.Find("Panel")!;
        _btns = _panel.Find("Btns")!;
        _emailField = _panel.Find("EmailField")!.GetComponent<InputField>()!;
        _passwordField = _panel.Find("PasswordField")!.GetComponent<InputField>()!;
        _questBtm = _btns.Find("QuestBtn")!.GetComponent<Button>()!;
        _loginBtn = _btns.Find("LoginBtn")!.GetComponent<Button>()!;
        _switchBtn = _btns.Find("SwitchBtn")!.GetComponent<Button>()!;
        _forgotBtn = _panel.Find("ForgotBtn")!.GetComponent<Button>()!;
        _questBtm.OnClick.AddListener(OnQuest);
        _loginBtn.OnClick.AddListener(OnLogin);
        _switchBtn.OnClick.AddListener(OnSwitch);
        _forgotBtn.OnClick.AddListener(OnForgot);
    }

    protected override void Update(float dt)
    {
        if (FormKeys.Pressed(Key.Enter))
            OnLogin();
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        Services.Event("NewUser");
        _emailField.Text = "";
        _passwordField.Text = "";
        if (RememberedLogin.Exists)
            Login(RememberedLogin.User, RememberedLogin.Pass);
    }

    public void OnLogin()
    {
        if (_emailField.Text.Trim().Length == 0)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(EmailEmpty));
            return;
        }
        if (_passwordField.Text.Trim().Length == 0)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(PasswordEmpty));
            return;
        }
        Login(_emailField.Text, GenericHelpers.CreateMD5(_passwordField.Text));
    }

    public void Login(string user, string pass)
    {
        Services.Event("login", ("email", user), ("push_id", EntryRequests.PushId));
        ServerManager.Instance.Send(ActionTable.Login, UserLogged,
            user, pass, EntryRequests.DeviceInformation, EntryRequests.PushId, EntryRequests.DeviceId);
    }

    public void OnQuest()
    {
        Services.Event("log-as-quest", ("push_id", EntryRequests.PushId));
        ServerManager.Instance.Send(ActionTable.Guest, UserLogged,
            EntryRequests.DeviceId, EntryRequests.DeviceInformation, EntryRequests.PushId);
    }

    public void UserLogged(string result)
    {
        var reply = WireReader.Parse<UserResult>(result);
        if (reply == null)
            return;
        if (reply.IsOk)
        {
            Services.Event("UserBack");
            Show(false, false);
            SplashScreen.Instance.Init(reply);
            if (_emailField.Text.Trim().Length != 0)
                RememberedLogin.Remember(_emailField.Text, GenericHelpers.CreateMD5(_passwordField.Text));
        }
        else if (reply.IsError)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(LoginRefused));
            RememberedLogin.Forget();
        }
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
