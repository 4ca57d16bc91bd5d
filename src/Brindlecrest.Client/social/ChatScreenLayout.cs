using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// The public chat: a panel below the top bar with the title and back button, the scrolling list of messages and
/// requests with its empty-chat hint, and at the bottom the text field with the send and ask-for-an-item buttons.
/// </summary>
public static class ChatScreenLayout
{
    public const string Name = "ChatScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string Cta = "CTA";
    public const string ScrollView = "ScrollView";
    public const string Content = "ScrollView/Viewport/Content";
    public const string InputField = "InputField";
    public const string Buttons = "Buttons";
    public const string SendBtn = "SendBtn";
    public const string AskBtn = "AskBtn";
    public const string MessageRow = "MessageItem";
    public const string RequestRow = "DonateItem";
    public const string NameText = "Header/NameText";
    public const string DateText = "Header/DateText";
    public const string MessageText = "MessageText";
    public const string Background = "Background";
    public const string TitleText = "TitleText";
    public const string Image = "Image";
    public const string DonateBtn = "DonateBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string CtaPath = PanelPath + "/" + Cta;
    public const string ContentPath = PanelPath + "/" + Content;
    public const string InputFieldPath = PanelPath + "/" + InputField;
    public const string SendBtnPath = PanelPath + "/" + Buttons + "/" + SendBtn;
    public const string AskBtnPath = PanelPath + "/" + Buttons + "/" + AskBtn;

    /// <summary>Letters one message may have; the server keeps the same limit.</summary>
    public const int MessageLimit = 200;

    /// <summary>What the chat behaviour works with: the two row templates are cloned into the content per message.</summary>
    public sealed record View(Node Cta, ScrollView ScrollView, Node Content, Button SendBtn, Button AskBtn, Button BackBtn,
        InputField InputField, Node MessageTemplate, Node RequestTemplate);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also keeps taps off the map beneath.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(40, 30, 40, 165);
        UiKit.LabelText("Title", panel, "chat_screen_title", 54, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 80, 0, -22);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);

        var (scroll, content) = MessageList(panel, 150);
        var cta = UiKit.LabelText(Cta, panel, "chat_screen_cta", 40, UiKit.SoftInk);
        cta.Node.Rect.Stretch(120, 180, 120, 140);

        var input = UiKit.Field(InputField, panel, "chat_screen_input_hint");
        input.CharacterLimit = MessageLimit;
        input.Node.Rect.AnchorMin = Vector2.Zero;
        input.Node.Rect.AnchorMax = new Vector2(1, 0);
        input.Node.Rect.Pivot = Vector2.Zero;
        input.Node.Rect.OffsetMin = new Vector2(40, 30);
        input.Node.Rect.OffsetMax = new Vector2(-760, 126);
        var buttons = UiKit.Node(Buttons, panel).Place(new Vector2(1, 0), 700, 100, -40, 28);
        var send = UiKit.Button(SendBtn, buttons, "green", "chat_screen_send_btn");
        send.Node.Place(new Vector2(0, 0.5f), 300, 100);
        var ask = UiKit.Button(AskBtn, buttons, "orange", "chat_screen_ask_btn", 34);
        ask.Node.Place(new Vector2(1, 0.5f), 380, 100);

        var message = MessageTemplate(screen);
        var request = RequestTemplate(screen);

        var component = screen.AddComponent<ChatScreen>();
        component.has_animation = true;
        component.view = new View(cta.Node, scroll, content, send, ask, back, input, message, request);
        return screen;
    }

    /// <summary>
    /// "ScrollView/Viewport/Content" under <paramref name="parent"/>, from below its title down to
    /// <paramref name="bottom"/>: rows stacked top to bottom, each as tall as its text.
    /// </summary>
    public static (ScrollView Scroll, Node Content) MessageList(Node parent, float bottom)
    {
        var (scroll, content) = UiKit.ScrollList(ScrollView, parent, 12, new Padding(10, 10, 10, 10));
        scroll.Node.Rect.Stretch(40, bottom, 40, 124);
        return (scroll, content);
    }

    /// <summary>A switched-off plain message row: the sender and the time on top, the message under them, wrapped.</summary>
    public static Node MessageTemplate(Node parent)
    {
        var row = UiKit.Node(MessageRow, parent).Place(UiKit.Centre, 1000, 120);
        row.SetActive(false);
        var background = UiKit.Fill(Background, row);
        UiKit.Picture(background, "UI/slot", sliced: true).RaycastTarget = false;
        background.AddComponent<LayoutElement>().IgnoreLayout = true;
        var lines = row.AddComponent<VerticalLayoutGroup>();
        lines.Padding = new Padding(28, 28, 14, 18);
        lines.Spacing = 4;
        lines.ChildControlWidth = true;
        lines.ChildControlHeight = true;
        lines.ChildForceExpandWidth = true;

        var header = UiKit.Node("Header", row);
        header.AddComponent<LayoutElement>().PreferredHeight = 44;
        var name = UiKit.Text("NameText", header, "", 32, Color.FromHex("#2E86DE"), TextAlign.MiddleLeft);
        name.RichText = false;
        name.Bold = true;
        name.Wrap = false;
        name.Overflow = TextOverflow.Truncate;
        name.Node.Rect.Stretch(0, 0, 330, 0);
        var date = UiKit.Text("DateText", header, "", 28, UiKit.SoftInk, TextAlign.MiddleRight);
        date.RichText = false;
        date.Node.Rect.AnchorMin = new Vector2(1, 0);
        date.Node.Rect.AnchorMax = Vector2.One;
        date.Node.Rect.Pivot = new Vector2(1, 0.5f);
        date.Node.Rect.OffsetMin = new Vector2(-320, 0);
        date.Node.Rect.OffsetMax = Vector2.Zero;

        var text = UiKit.Text(MessageText, row, "", 34, UiKit.Ink, TextAlign.UpperLeft);
        text.RichText = true;
        row.AddComponent<MessageItem>();
        return row;
    }

    // A request: the item's picture, who asks for it, and the button that gives it.
    private static Node RequestTemplate(Node parent)
    {
        var row = UiKit.Node(RequestRow, parent).Place(UiKit.Centre, 1000, 150);
        row.SetActive(false);
        UiKit.Picture(row, "UI/slot_highlight", sliced: true).RaycastTarget = false;
        row.AddComponent<LayoutElement>().PreferredHeight = 150;
        var image = UiKit.Node(Image, row).Place(new Vector2(0, 0.5f), 120, 120, 24, 0);
        UiKit.Picture(image, "Items/banjo").RaycastTarget = false;
        var title = UiKit.Text(TitleText, row, "", 36, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
        title.RichText = false;
        title.Bold = true;
        title.Node.Rect.Stretch(170, 10, 360, 10);
        var donate = UiKit.Button(DonateBtn, row, "green", "chat_screen_donate_btn");
        donate.Node.Place(new Vector2(1, 0.5f), 300, 100, -28, 0);
        row.AddComponent<DonateItem>();
        return row;
    }
}
