using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Social;

/// <summary>
/// Announces items other players donated, one at a time: those that come while one shows wait in order, and each
/// is shown once the one before is confirmed and gone.
/// </summary>
public sealed class DonationScreen : Singleton<DonationScreen>
{
    public const string ItemsFolder = "Items/";

    internal DonationScreenLayout.View view = null!;

    private readonly List<DonationMessage> _messages = [];
    private Action? _onOkey;

    /// <summary>Donations waiting to be shown, oldest first.</summary>
    public IReadOnlyList<DonationMessage> Waiting => _messages;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.OkeyBtn.OnClick.AddListener(OnOkey);
    }

    public override Button EscapeButton => view.OkeyBtn;

    public override Button EnterButton => view.OkeyBtn;

    public void Show(DonationMessage msg)
    {
        if (Node.ActiveSelf)
        {
            _messages.Add(msg);
            return;
        }
        Show(true, false);
        view.Image.Picture = Resources.Picture(ItemsFolder + msg.item.image_name);
        _onOkey = msg.onOkey;
        Services.Event("DonationReceived");
    }

    public void OnOkey()
    {
        _onOkey?.Invoke();
        Show(false, false);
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

    // The next donation waits until this one is really off, after its fly-out.
    private void ShowNextWaiting()
    {
        if (Node.ActiveSelf || _messages.Count == 0)
            return;
        var next = _messages[0];
        _messages.RemoveAt(0);
        Show(next);
    }
}
