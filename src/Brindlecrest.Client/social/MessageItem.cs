using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// One message as a row: who wrote it and when, over the text itself. What players wrote shows as they typed it;
/// the reader's own messages stand out in their colour.
/// </summary>
public sealed class MessageItem : Component
{
    public static readonly Color OwnColour = Color.FromHex("#E3F4D8");

    private Text _nameText = null!;
    private Text _dateText = null!;
    private Text _messageText = null!;
    private Image _background = null!;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _nameText = Node.Require<Text>(ChatScreenLayout.NameText);
        _dateText = Node.Require<Text>(ChatScreenLayout.DateText);
        _messageText = Node.Require<Text>(ChatScreenLayout.MessageText);
        _background = Node.Require<Image>(ChatScreenLayout.Background);
    }

    public void Set(Message msg)
    {
        _nameText.Value = PlayerText.Plain(msg.name);
        _dateText.Value = msg.created_date.ToString("g", CultureInfo.CurrentCulture);
        _messageText.Value = PlayerText.Rich(msg.message);
        bool own = UserManager.HasInstance && UserManager.Instance.GetUser()?.user_id == msg.user_id;
        _background.Color = own ? OwnColour : Color.White;
    }
}
