using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Social;

/// <summary>
/// One request for an item as a chat row: the item's picture, who asks, and for other players' open requests the
/// button that gives the item, which works only for a player who holds it.
/// </summary>
public sealed class DonateItem : Component
{
    public const string ItemsFolder = "Items/";
    public const string DonatedTitle = "chat_screen_donated_title";
    public const string OwnTitle = "chat_screen_own_request_title";
    public const string OthersTitle = "chat_screen_others_request_title";
    public const string DonateSuccess = "chat_screen_donate_success";
    public const string DontHaveItem = "chat_screen_no_item_to_donate";

    private Button _donateBtn = null!;
    private Text _titleText = null!;
    private Image _image = null!;
    private Message? _msg;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _donateBtn = Node.Require<Button>(ChatScreenLayout.DonateBtn);
        _titleText = Node.Require<Text>(ChatScreenLayout.TitleText);
        _image = Node.Require<Image>(ChatScreenLayout.Image);
        _donateBtn.OnClick.AddListener(OnDonate);
    }

    public void Set(Message msg)
    {
        _msg = msg;
        bool mine = UserManager.Instance.GetUser()?.user_id == msg.user_id;
        _titleText.Value = msg.locked == 1 ? UiKit.Label(DonatedTitle) : mine ? UiKit.Label(OwnTitle) : UiKit.Label(OthersTitle, PlayerText.Plain(msg.name));
        _image.Picture = Resources.Picture(ItemsFolder + msg.item?.image_name);
        _donateBtn.Node.SetActive(!mine && msg.locked == 0);
        _donateBtn.Interactable = msg.have_in_warehouse == 1;
    }

    // One press gives once: the button waits for the answer, and only a refusal hands it back.
    public void OnDonate()
    {
        if (_msg == null)
            return;
        _donateBtn.Interactable = false;
        ServerManager.Instance.Send(ActionTable.DonateItem, [_msg.id.ToString(CultureInfo.InvariantCulture)], DonateRequest, Refused,
            () => _donateBtn.Interactable = true);
    }

    /// <summary>The item is given: the donor is told, and the chat reloads with the request served.</summary>
    public void DonateRequest(ResultClass reply)
    {
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(DonateSuccess)));
        ChatScreen.Instance.Show(true, false);
    }

    // The donor is told they hold no such item, unless the request itself went away or cannot be served.
    private void Refused(ResultClass reply)
    {
        _donateBtn.Interactable = true;
        if (Unservable.Contains(reply.Message))
            ServerManager.ShowRefusal(reply.Message);
        else
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(DontHaveItem)));
    }

    private static readonly HashSet<string?> Unservable =
    [
        ErrorCodes.AlreadyDonated, ErrorCodes.OwnRequest, ErrorCodes.ReceiverFull, ErrorCodes.NoSuchMessage, ErrorCodes.NotARequest,
    ];
}
