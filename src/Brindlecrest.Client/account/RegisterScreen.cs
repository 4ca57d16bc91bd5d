using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>A new account with e-mail, password and player name; the new player is logged in at once.</summary>
public class RegisterScreen : Singleton<RegisterScreen>
{
    public const string NameEmpty = "Fill your name is empty";
    public const string PasswordEmpty = "Passworde is empty";
    public const string AgreementOff = "Please accept our agreement";
    public const string ReplyUnreadable = "NICKNAME_NOT_AVAILABLE";
    public const string EmailTaken = "This email has been already taken. The email exists.";
    public const string NameTaken = "This nickname has been already taken. The nickname exists.";

    private Node _panel = null!;
    private InputField _emailField = null!;
    private InputField _passwordField = null!;
    private InputField _nameField = null!;
    private Button _loginBtn = null!;
    private Button _switchBtn = null!;
    private Toggle _aggrementToggle = null!;
    private Toggle _marketingToggle = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panel = Node.Find("Panel")!;
        _emailField = _panel.Find("EmailField")!.GetComponent<InputField>()!;
        _passwordField = _panel.Find("PasswordField")!.GetComponent<InputField>()!;
        _nameField = _panel.Find("NameField")!.GetComponent<InputField>()!;
        _loginBtn = _panel.Find("LoginBtn")!.GetComponent<Button>()!;
        _switchBtn = _panel.Find("SwitchBtn")!.GetComponent<Button>()!;
        _aggrementToggle = _panel.Find("AgreementToggle")!.GetComponent<Toggle>()!;
        _marketingToggle = _panel.Find("MarketingToggle")!.GetComponent<Toggle>()!;
        _loginBtn.OnClick.AddListener(OnLogin);
        _switchBtn.OnClick.AddListener(OnSwitch);
    }

    protected override void Update(float dt)
    {
        if (FormKeys.Pressed(Key.Enter))
            OnLogin();
        else if (FormKeys.Pressed(Key.Escape))
            OnSwitch();
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        _emailField.Text = "";
        _passwordField.Text = "";
        _nameField.Text = "";
    }

    public void OnLogin()
    {
        var refusal =
            _nameField.Text.Trim().Length == 0 ? NameEmpty :
            _emailField.Text.Trim().Length == 0 ? LoginScreen.EmailEmpty :
            _passwordField.Text.Trim().Length == 0 ? PasswordEmpty :
            !_aggrementToggle.IsOn ? AgreementOff : null;
        if (refusal != null)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(refusal));
            return;
        }
        Services.Platform.Preferences.DeleteAll();
        Services.Platform.Credentials.DeleteAll();
        Services.Event("register", ("email", _emailField.Text), ("name", _nameField.Text), ("push_id", EntryRequests.PushId));
        ServerManager.Instance.Send(ActionTable.Register, UserRegistered,
            _emailField.Text, GenericHelpers.CreateMD5(_passwordField.Text), EntryRequests.DeviceInformation, _nameField.Text,
            EntryRequests.PushId, _marketingToggle.IsOn ? "1" : "0", EntryRequests.DeviceId);
    }

    public void UserRegistered(string result)
    {
        var reply = WireReader.Parse<UserResult>(result);
        if (reply == null)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(ReplyUnreadable));
            return;
        }
        if (reply.IsOk)
        {
            Show(false, false);
            SplashScreen.Instance.Init(reply);
            if (_emailField.Text.Trim().Length != 0)
                RememberedLogin.Remember(_emailField.Text, GenericHelpers.CreateMD5(_passwordField.Text));
            return;
        }
        if (reply.Message == ErrorCodes.UserExist)
            PopupScreen.Instance.Show(PopupMessage.Notice(EmailTaken));
        else if (reply.Message == ErrorCodes.CantRegisterUser)
            PopupScreen.Instance.Show(PopupMessage.Notice(NameTaken));
    }

    public void OnSwitch()
    {
        Back();
        LoginScreen.Instance.Show(true, false);
    }
}
