/*
 * Builds the dialog's node tree under the given parent. The text, buttons and button labels go to
 * PopupScreen in a View, which it fills and switches for each message. Only structure, sizes and
 * colours are settled here.
 */
using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>The dialog: a shade over everything, a panel with the text and the two buttons under "Btns".</summary>
public static class PopupScreenLayout
{
    public const string Name = "PopupScreen";
    /// <summary>
    /// Singleton finds the node to animate by this name; under another, the dialog would switch on
    /// and off without flying.
    /// </summary>
    public const string Panel = "Panel";
    public const string Text = "Text";
    public const string Btns = "Btns";
    public const string YesBtn = "YesBtn";
    public const string NoBtn = "NoBtn";

    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string YesBtnPath = PanelPath + "/" + Btns + "/" + YesBtn;
    public const string NoBtnPath = PanelPath + "/" + Btns + "/" + NoBtn;

    /// <summary>What the dialog works with.</summary>
    public sealed record View(Text Message, Button YesBtn, Text YesText, Button NoBtn, Text NoText);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also stops clicks from reaching the screens beneath.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 980, 520);
        var text = UiKit.Text(Text, panel, "", 40, UiKit.Ink);
        text.BestFit = true;
        text.MinFontSize = 24;
        // 170 is the button row's height of 120 plus its offset of 50, which keeps a long text off
        // the buttons.
        text.Node.Rect.Stretch(70, 170, 70, 60);
        var btns = UiKit.Node(Btns, panel).Place(UiKit.Bottom, 860, 120, 0, 50);
        var row = btns.AddComponent<HorizontalLayoutGroup>();
        // Both buttons and the gap take 340 + 40 + 340 = 720 of the row's 860.
        row.Spacing = 40;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        var yes = UiKit.Button(YesBtn, btns, "green", null);
        yes.Node.Rect.SizeDelta = new Vector2(340, 110);
        var no = UiKit.Button(NoBtn, btns, "grey", null);
        no.Node.Rect.SizeDelta = new Vector2(340, 110);
        var screenComponent = screen.AddComponent<PopupScreen>();
        // PopupScreen's OnCreate reads has_animation and view, so both must be set before it runs.
        screenComponent.has_animation = true;
        screenComponent.view = new View(text, yes, yes.Node.Require<Text>("Text"), no, no.Node.Require<Text>("Text"));
        return screen;
    }
}
