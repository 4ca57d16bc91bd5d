using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>A new name for gold. A refusal says why: taken, no gold, or what the name breaks of the rules.</summary>
public class ChangeUsernameScreen : Singleton<ChangeUsernameScreen>
{
    public const string NameChangedMessage = "change_screen_name_changed";
    public const string AlreadyTakenMessage = "change_screen_already_taken";
    public const string NoGoldsMessage = "change_screen_no_golds";
    public const string LaterLabel = "popup_later_btn";

    /// <summary>The nodes the layout built for this screen.</summary>
    internal ChangeUsernameScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.BuyBtn.OnClick.AddListener(OnBuy);
        view.InputField.OnValueChanged.AddListener(_ => RefreshBuy());
    }

    public override Button EscapeButton => view.BackBtn;

    public override Button EnterButton => view.BuyBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        view.InputField.Text = "";
        view.BuyText.Value = UiKit.Label("change_screen_change_btn")
            + SettingsManager.Instance.GetKey("CHANGE_NAME_GOLDS").ToString(CultureInfo.InvariantCulture);
        RefreshBuy();
    }

    /// <summary>Sends the name as typed; a name of blanks sends nothing (the buy button is off until there is a name).</summary>
    public void OnBuy()
    {
        var name = view.InputField.Text;
        if (name.Trim().Length == 0)
            return;
        ServerManager.Instance.Send(ActionTable.ChangeName, [name], _ => NameChanged(name), NameRefused);
    }

    public void OnBack() => Show(false, false);

    // The wallet after paying has reached the top bar through the reply path already.
    private void NameChanged(string name)
    {
        if (UserManager.Instance.GetUser() is { } user)
            user.name = name.Trim();
        if (ProfilePanelScreen.HasInstance)
            ProfilePanelScreen.Instance.ShowName();
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(NameChangedMessage)));
        Show(false, false);
    }

    private static void NameRefused(ResultClass reply)
    {
        if (reply.Message == ErrorCodes.AlreadyTaken)
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(AlreadyTakenMessage)));
        else if (reply.Message == ErrorCodes.NoGolds)
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NoGoldsMessage), UiKit.Label(LaterLabel)));
        else
            ServerManager.ShowRefusal(reply.Message);
    }

    private void RefreshBuy() => view.BuyBtn.Interactable = view.InputField.Text.Trim().Length > 0;
}
