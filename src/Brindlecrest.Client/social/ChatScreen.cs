using System.Collections;
using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// The public chat of all players: plain messages and requests for items, loaded when the chat opens and after
/// each thing the player sends. It remembers the newest message it showed, which the top bar counts unread ones from.
/// </summary>
public sealed class ChatScreen : Singleton<ChatScreen>, IPausesWinnerCheck
{
    public const string EmptyMessage = "chat_screen_empty_message";

    internal ChatScreenLayout.View view = null!;

    private readonly RetryPacer _retry = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Cta.SetActive(false);
        view.MessageTemplate.SetActive(false);
        view.RequestTemplate.SetActive(false);
        view.SendBtn.OnClick.AddListener(OnSend);
        view.AskBtn.OnClick.AddListener(OnAsk);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EscapeButton => view.BackBtn;

    public override Button EnterButton => view.SendBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (state)
            Refresh();
    }

    protected override void Update(float dt) => _retry.Tick(dt);

    public void Refresh()
    {
        _retry.Cancel();
        Services.Event("chat-screen");
        ServerManager.Instance.Send(ActionTable.GetMessages, [], RefreshResult, RefreshResult, Unreadable);
    }

    /// <summary>The messages, oldest first, each as the row of its kind, and the view scrolled to the newest.</summary>
    public void RefreshResult(MessageResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        view.Cta.SetActive(reply.messages is not { Count: > 0 });
        if (!reply.IsOk)
        {
            ServerManager.ShowRefusal(reply.Message);
            return;
        }
        if (reply.messages is not { Count: > 0 } messages)
            return;
        foreach (var msg in messages)
        {
            if (msg.item_id == -1)
                CreateMessage(msg);
            else
                CreateDonateMsg(msg);
        }
        StartRoutine(ForceScrollDown());
        Services.Platform.Preferences.SetInt(TopBarScreen.LastMessageIdKey, messages[^1].id);
        TopBarScreen.Instance.Show(true, false);
    }

    // Nothing readable came: the hint shows over the empty list while the list is asked for again, after a pause.
    private void Unreadable()
    {
        Clear(view.Content);
        view.Cta.SetActive(true);
        _retry.Schedule(Refresh);
    }

    public void CreateMessage(Message msg)
    {
        var row = Node.Clone(view.MessageTemplate, view.Content);
        row.SetActive(true);
        row.Require<MessageItem>().Set(msg);
    }

    public void CreateDonateMsg(Message msg)
    {
        var row = Node.Clone(view.RequestTemplate, view.Content);
        row.SetActive(true);
        row.Require<DonateItem>().Set(msg);
    }

    /// <summary>Once the new rows are laid out, the list shows its end: the newest message at the bottom of the view.</summary>
    public IEnumerator ForceScrollDown()
    {
        yield return Wait.EndOfFrame;
        LayoutRebuilder.ForceUpdate();
        view.ScrollView.VerticalNormalizedPosition = 0;
        LayoutRebuilder.ForceUpdate();
    }

    public void OnSend()
    {
        var text = view.InputField.Text;
        if (text.Trim().Length == 0)
        {
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(EmptyMessage)));
            return;
        }
        Services.Event("chat-screen-send", ("user_id", UserId()), ("message", text));
        ServerManager.Instance.Send(ActionTable.SendMessage, [text, "-1"], _ => SendResult(), SendRefused, SendResult);
    }

    /// <summary>Whatever came back, the field is emptied and the chat reloaded.</summary>
    public void SendResult()
    {
        view.InputField.Text = "";
        Refresh();
    }

    // A refused message is said in words; it stays in the field to be changed or sent again.
    private void SendRefused(ResultClass reply)
    {
        ServerManager.ShowRefusal(reply.Message);
        Refresh();
    }

    public void OnAsk() => SelectItemScreen.Instance.Show(true, false);

    public void OnBack() => Show(false, false);

    /// <summary>The rows shown now, in order.</summary>
    public IEnumerable<Node> Rows => view.Content.Children.Where(c => !c.IsDestroyed);

    private static string UserId() =>
        (UserManager.Instance.GetUser()?.user_id ?? 0).ToString(CultureInfo.InvariantCulture);
}
