/*
 * Builds the node tree of the private chat with the game's team and wires it to its behaviour.
 * Build creates the panel with two full-size views, borrowing the scrolling list and message row
 * from ChatScreenLayout, then hands the parts to AdminChatScreen in a View. That component decides
 * which view is on and clones the two switched-off templates into the lists. The path constants
 * must match the names the nodes are built with.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// The line to the game's team: a panel below the top bar with the title and back button, holding two views,
/// "Chat" (the messages of one conversation with the text field and send button) and "Conversations" (the
/// administrator's list of players who wrote).
/// </summary>
public static class AdminChatScreenLayout
{
    public const string Name = "AdminChatScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string Chat = "Chat";
    public const string Conversations = "Conversations";
    /// <summary>
    /// Fits both views, because ChatScreenLayout.MessageList builds the same nodes under each.
    /// </summary>
    public const string Content = "ScrollView/Viewport/Content";
    public const string InputField = "InputField";
    /// <summary>
    /// Build spells these two names out as literals, so a rename has to be made in both places.
    /// </summary>
    public const string SendBtn = "Buttons/SendBtn";
    public const string ConversationRow = "ConversationItem";
    public const string NameText = "NameText";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string ChatPath = PanelPath + "/" + Chat;
    public const string ConversationsPath = PanelPath + "/" + Conversations;
    public const string ContentPath = ChatPath + "/" + Content;
    public const string ConversationsContentPath = ConversationsPath + "/" + Content;
    public const string InputFieldPath = ChatPath + "/" + InputField;
    public const string SendBtnPath = ChatPath + "/" + SendBtn;

    /// <summary>What the administrator chat works with.</summary>
    public sealed record View(Node Chat, Node Conversations, ScrollView ScrollView, Node Content,
        Node ContentAdmin, Button SendBtn, Button BackBtn, InputField InputField, Node MessageTemplate, Node ConversationTemplate);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(40, 30, 40, 165);
        UiKit.LabelText("Title", panel, "admin_chat_screen_title", 54, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 80, 0, -22);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);

        var chat = UiKit.Fill(Chat, panel);
        // The list ends 150 above the bottom edge, which clears the input field, whose top is at
        // 126.
        var (scroll, content) = ChatScreenLayout.MessageList(chat, 150);
        var input = UiKit.Field(InputField, chat, "admin_chat_screen_input_hint");
        input.CharacterLimit = ChatScreenLayout.MessageLimit;
        input.Node.Rect.AnchorMin = Vector2.Zero;
        input.Node.Rect.AnchorMax = new Vector2(1, 0);
        input.Node.Rect.Pivot = Vector2.Zero;
        input.Node.Rect.OffsetMin = new Vector2(40, 30);
        // The send button takes 300 plus its margin of 40 from the right edge, so stopping at 380
        // leaves a gap of 40.
        input.Node.Rect.OffsetMax = new Vector2(-380, 126);
        var buttons = UiKit.Node("Buttons", chat).Place(new Vector2(1, 0), 300, 100, -40, 28);
        var send = UiKit.Button("SendBtn", buttons, "green", "chat_screen_send_btn");
        send.Node.Rect.Stretch();

        var conversations = UiKit.Fill(Conversations, panel);
        UiKit.LabelText("Hint", conversations, "admin_chat_screen_conversations_hint", 34, UiKit.SoftInk)
            .Node.Place(UiKit.Bottom, 1400, 60, 0, 40);
        // The scroll view is dropped because only the message view is ever scrolled by code.
        var (_, conversationContent) = ChatScreenLayout.MessageList(conversations, 120);

        // Both templates hang on the screen rather than in a list's content, which is cleared on
        // each reload.
        var message = ChatScreenLayout.MessageTemplate(screen);
        var conversation = ConversationTemplate(screen);

        // AdminChatScreen.OnCreate reads the view, so it must not run before the view is assigned
        // below.
        var component = screen.AddComponent<AdminChatScreen>();
        component.has_animation = true;
        // The arguments are positional and several share the type Node, so two swapped ones would
        // still compile.
        component.view = new View(chat, conversations, scroll, content, conversationContent, send, back, input,
            message, conversation);
        return screen;
    }

    // A player who wrote: the name on a button that opens the conversation.
    private static Node ConversationTemplate(Node parent)
    {
        var row = UiKit.Node(ConversationRow, parent).Place(UiKit.Centre, 1000, 110);
        row.SetActive(false);
        var background = UiKit.Picture(row, "UI/slot", sliced: true);
        row.AddComponent<Button>().TargetGraphic = background;
        // A list row is as tall as its layout asks for, and this one has no wrapped message to
        // give it a height.
        row.AddComponent<LayoutElement>().PreferredHeight = 110;
        UiKit.Picture(UiKit.Node("Icon", row).Place(new Vector2(0, 0.5f), 80, 80, 24, 0), "UI/icon_chat").RaycastTarget = false;
        var name = UiKit.Text(NameText, row, "", 38, UiKit.Ink, TextAlign.MiddleLeft);
        // The name is chosen by a player, so markup in it is shown as typed.
        name.RichText = false;
        name.Bold = true;
        name.Wrap = false;
        name.Overflow = TextOverflow.Truncate;
        // The icon ends at 24 + 80 = 104, so the name starts 26 to the right of it.
        name.Node.Rect.Stretch(130, 0, 40, 0);
        return row;
    }
}
