/*
 * Builds the node tree of the name-change dialog under the given parent and hands its controls to
 * a ChangeUsernameScreen component, which holds the behaviour. GameScene calls Build while the UI
 * root is switched off, so view is already set when the component's OnCreate attaches its
 * listeners to the buttons. The name constants serve both the nodes and the path constants, so a
 * renamed node keeps its path in step.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The name-change dialog: the new name's field, the buy button with the gold price, the close button.</summary>
public static class ChangeUsernameScreenLayout
{
    public const string Name = "ChangeUsernameScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string BuyBtn = "BuyBtn";
    public const string Text = "Text";
    public const string InputField = "InputField";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string PanelPath = ScreenPath + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string BuyBtnPath = PanelPath + "/" + BuyBtn;
    public const string BuyTextPath = BuyBtnPath + "/" + Text;
    public const string InputFieldPath = PanelPath + "/" + InputField;

    /// <summary>What the name-change behaviour works with.</summary>
    public sealed record View(Button BackBtn, Button BuyBtn, Text BuyText, InputField InputField);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 900, 520, 0, -40);
        UiKit.LabelText("Title", panel, "change_screen_title", 46, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 700, 80, 0, -40);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, -24, -24);
        var field = UiKit.Field(InputField, panel, "change_screen_name_hint");
        field.Node.Place(UiKit.Top, 700, 100, 0, -160);
        // Built without a label key, because ChangeUsernameScreen.Show writes the caption at each
        // opening: the translated label followed by the current gold price.
        var buy = UiKit.Button(BuyBtn, panel, "green", null, 38);
        buy.Node.Place(UiKit.Bottom, 560, 116, 0, 60);
        // The coin lies on the button's right end and is no raycast target, so a pointer there
        // meets the button itself.
        UiKit.Picture(UiKit.Node("Gold", buy.Node).Place(new Vector2(1, 0.5f), 72, 72, -22, 2), "Pocket/gold").RaycastTarget = false;

        var component = screen.AddComponent<ChangeUsernameScreen>();
        component.has_animation = true;
        // The caption is found by node name, so the constant Text must match the name UiKit.Button
        // gives its label.
        component.view = new View(back, buy, buy.Node.Require<Text>(Text), field);
        return screen;
    }
}
