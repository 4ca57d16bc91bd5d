using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>The one modal dialog: a text and up to two buttons; dialogs asked for while one shows wait in order.</summary>
public class PopupScreen : Singleton<PopupScreen>, IHidesCarModel
{
    private readonly List<PopupMessage> _messages = [];
    /// <summary>The nodes the layout built for the dialog.</summary>
    internal PopupScreenLayout.View view = null!;

    private Text _messageText = null!;
    private Button _okeyButton = null!;
    private Text _okeyButtonText = null!;
    private Button _closeButton = null!;
    private Text _closeButtonText = null!;
    private Action? _onOkey;
    private Action? _onClose;

    /// <summary>Dialogs waiting to be shown, oldest first.</summary>
    public IReadOnlyList<PopupMessage> Waiting => _messages;

    public string MessageText => _messageText.Value;

    /// <summary>Drops the dialogs still waiting (a logout: they were for the player who left).</summary>
    public void ClearWaiting() => _messages.Clear();

    protected override void OnCreate()
    {
        base.OnCreate();
        _messageText = view.Message;
        _okeyButton = view.YesBtn;
        _okeyButtonText = view.YesText;
        _closeButton = view.NoBtn;
        _closeButtonText = view.NoText;
        _okeyButton.OnClick.AddListener(OnOkey);
        _closeButton.OnClick.AddListener(OnClose);
    }

    /// <summary>Escape answers "no" where the dialog asks, and acknowledges a notice.</summary>
    public override Button? EscapeButton => _closeButton.Node.ActiveSelf ? _closeButton : EnterButton;

    /// <summary>Enter presses the dialog's first button; a dialog without buttons takes no keys.</summary>
    public override Button? EnterButton => _okeyButton.Node.ActiveSelf ? _okeyButton : null;

    public override bool TakesKeys => true;

    public void Show(PopupMessage msg)
    {
        if (Node.ActiveSelf)
        {
            _messages.Add(msg);
            return;
        }
        Show(true, false);
        _messageText.Value = msg.message;
        _onOkey = msg.onOkey;
        _okeyButtonText.Value = msg.okeyButtonText;
        _onClose = msg.onClose;
        _closeButtonText.Value = msg.closeButtonText;
        _okeyButton.Node.SetActive(msg.popupType != PopupType.NoButton);
        _closeButton.Node.SetActive(msg.popupType == PopupType.OkeyNoButton);
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            ShowNextWaiting();
    }

    public override void Hide()
    {
        base.Hide();
        ShowNextWaiting();
    }

    public void OnOkey()
    {
        _onOkey?.Invoke();
        Back();
    }

    public void OnClose()
    {
        _onClose?.Invoke();
        Back();
    }

    // The next dialog waits until this one is really off (after its fly-out when the panel animates).
    private void ShowNextWaiting()
    {
        if (Node.ActiveSelf || _messages.Count == 0)
            return;
        var next = _messages[0];
        _messages.RemoveAt(0);
        Show(next);
    }
}
