using System.Collections;
using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// The private line between players and the game's team. A player sees their one conversation and writes into it;
/// an administrator first sees the players who wrote, opens one, and answers that player.
/// </summary>
public sealed class AdminChatScreen : Singleton<AdminChatScreen>, IPausesWinnerCheck
{
    public const string EmptyMessage = ChatScreen.EmptyMessage;

    /// <summary>The addressee of a message that names nobody: the game's team.</summary>
    public const int NoRecipient = -1;

    internal AdminChatScreenLayout.View view = null!;

    private readonly RetryPacer _retry = new();
    private int _recipient_id = NoRecipient;

    public Node Content => view.Content;

    public Node ContentAdmin => view.ContentAdmin;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.MessageTemplate.SetActive(false);
        view.ConversationTemplate.SetActive(false);
        view.Chat.SetActive(true);
        view.Conversations.SetActive(false);
        view.SendBtn.OnClick.AddListener(OnSend);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EscapeButton => view.BackBtn;

    public override Button EnterButton => view.SendBtn;

    private static bool IsAdmin => UserManager.Instance.GetUser()?.is_admin is not (null or 0);

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        view.Conversations.SetActive(IsAdmin);
        view.Chat.SetActive(!IsAdmin);
        Refresh();
        Services.Event("admin-chat-show");
    }

    protected override void Update(float dt) => _retry.Tick(dt);

    /// <summary>An administrator's list of conversations, or a player's own conversation.</summary>
    public void Refresh()
    {
        _retry.Cancel();
        if (IsAdmin)
            ServerManager.Instance.Send(ActionTable.GetConversations, [], ConversationsResult, ConversationsRefused, () => Clear(view.ContentAdmin));
        else
            LoadMessages();
    }

    /// <summary>A row per player who wrote, whatever the Result says.</summary>
    public void ConversationsResult(ChatMessageResult reply)
    {
        Clear(view.ContentAdmin);
        foreach (var conversation in reply.conversations ?? [])
            CreateUser(conversation);
    }

    // A refusal that brings no list is said in words.
    private void ConversationsRefused(ChatMessageResult reply)
    {
        ConversationsResult(reply);
        if (reply.conversations is not { Count: > 0 })
            ServerManager.ShowRefusal(reply.Message);
    }

    public void CreateUser(AdminMessage conversation)
    {
        var row = Node.Clone(view.ConversationTemplate, view.ContentAdmin);
        row.SetActive(true);
        row.Require<Text>(AdminChatScreenLayout.NameText).Value = PlayerText.Plain(conversation.name);
        int id = conversation.id;
        row.Require<Button>().OnClick.AddListener(() => SelectUser(id));
    }

    public void SelectUser(int id)
    {
        _recipient_id = id;
        view.Conversations.SetActive(false);
        view.Chat.SetActive(true);
        Clear(view.Content);
        LoadMessages();
    }

    /// <summary>
    /// The conversation on screen: a player's request names nobody and reads their own, an administrator's names the
    /// player chosen, so the server never has to guess which one is meant.
    /// </summary>
    public void LoadMessages()
    {
        _retry.Cancel();
        string[] values = IsAdmin ? [Number(_recipient_id)] : [];
        ServerManager.Instance.Send(ActionTable.GetAdminMessages, values, RefreshResult, MessagesRefused, Unreadable);
    }

    public void RefreshResult(MessageResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        if (reply.messages is not { Count: > 0 } messages)
            return;
        foreach (var msg in messages)
            CreateMessage(msg);
        StartRoutine(ForceScrollDown());
    }

    private void MessagesRefused(MessageResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        ServerManager.ShowRefusal(reply.Message);
    }

    // The same conversation is asked for again after a pause, while the view on screen stays empty.
    private void Unreadable()
    {
        Clear(view.Content);
        _retry.Schedule(LoadMessages);
    }

    public void CreateMessage(Message msg)
    {
        var row = Node.Clone(view.MessageTemplate, view.Content);
        row.SetActive(true);
        row.Require<MessageItem>().Set(msg);
    }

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
        var recipient = Number(_recipient_id);
        Services.Event("admin-chat-screen-send", ("user_id", UserId()), ("recipient_id", recipient), ("message", text));
        ServerManager.Instance.Send(ActionTable.SendAdminMessage, [text, recipient], _ => SendResult(), SendRefused, SendResult);
    }

    /// <summary>Whatever came back, the field is emptied and the conversation reloaded.</summary>
    public void SendResult()
    {
        view.InputField.Text = "";
        LoadMessages();
        Services.Event("AdminChatSend");
    }

    // A refused message is said in words; it stays in the field to be changed or sent again.
    private void SendRefused(ResultClass reply)
    {
        ServerManager.ShowRefusal(reply.Message);
        LoadMessages();
    }

    /// <summary>An administrator in a conversation goes back to the list; otherwise the screen closes.</summary>
    public void OnBack()
    {
        if (IsAdmin && view.Chat.ActiveSelf)
        {
            view.Chat.SetActive(false);
            view.Conversations.SetActive(true);
            Refresh();
            return;
        }
        Show(false, false);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string UserId() => Number(UserManager.Instance.GetUser()?.user_id ?? 0);
}
