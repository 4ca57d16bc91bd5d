using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>Asks the server to mail a new password.</summary>
public class ForgotPasswordScreen : Singleton<ForgotPasswordScreen>
{
    public const string Sent = "forgot_screen_sent";

    /// <summary>The nodes the layout built for this screen.</summary>
    internal ForgotPasswordScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.RemindBtn.OnClick.AddListener(OnRemind);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EscapeButton => view.BackBtn;

    public override Button EnterButton => view.RemindBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (state)
            view.EmailField.Text = "";
    }

    // A refusal (no player with that address, too many reminders) says so in words and the screen stays.
    public void OnRemind() => ServerManager.Instance.Send(ActionTable.RemindPassword, [view.EmailField.Text], PasswordRemindedResult);

    public void PasswordRemindedResult(ResultClass reply)
    {
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(Sent)));
        OnBack();
    }

    public void OnBack()
    {
        Back();
        LoginScreen.Instance.Show(true, false);
    }
}
