using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>Asks the server to mail a new password.</summary>
public class ForgotPasswordScreen : Singleton<ForgotPasswordScreen>
{
    public const string Sent = "New password sent to your email.";

    private Node _panel = null!;
    private InputField _emailField = null!;
    private Button _remindBtn = null!;
    private Button _backBtn = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panel = Node.Find("Panel")!;
        _emailField = _panel.Find("EmailField")!.GetComponent<InputField>()!;
        _remindBtn = _panel.Find("RemindBtn")!.GetComponent<Button>()!;
        _backBtn = _panel.Find("BackBtn")!.GetComponent<Button>()!;
        _remindBtn.OnClick.AddListener(OnRemind);
        _backBtn.OnClick.AddListener(OnBack);
    }

    protected override void Update(float dt)
    {
        if (FormKeys.Pressed(Key.Enter))
            OnRemind();
        else if (FormKeys.Pressed(Key.Escape))
            OnBack();
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (state)
            _emailField.Text = "";
    }

    public void OnRemind() => ServerManager.Instance.Send(ActionTable.RemindPassword, PasswordRemindedResult, _emailField.Text);

    public void PasswordRemindedResult(string result)
    {
        var reply = WireReader.Parse<ResultClass>(result);
        if (reply == null)
            return;
        if (reply.IsOk)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(Sent));
            OnBack();
        }
        else if (reply.IsError && reply.Message == ErrorCodes.UserNotExist)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(ErrorCodes.UserNotExist));
        }
        else if (reply.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }

    public void OnBack()
    {
        Back();
        LoginScreen.Instance.Show(true, false);
    }
}
