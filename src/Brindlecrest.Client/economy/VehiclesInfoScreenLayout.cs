/*
 * Builds the node tree of the car card and wires it to its behaviour. Build works from the outside
 * in, screen, panel, texts, then the button row, and uses PriceButton for both currencies. The
 * texts start empty; VehiclesInfoScreen.Set fills them for each car through the View handed over
 * at the end.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The car's card beside the dealer's turntable: name, load and gas, a line of advice, the two price buttons under "Buttons".</summary>
public static class VehiclesInfoScreenLayout
{
    public const string Name = "VehiclesInfoScreen";
    public const string Panel = "Panel";
    public const string CarName = "CarName";
    public const string CarInfo = "CarInfo";
    public const string MsgText = "MsgText";
    public const string Buttons = "Buttons";
    public const string DollarsBtn = "DollarsBtn";
    public const string GoldBtn = "GoldBtn";
    public const string Text = "Text";

    /// <summary>
    /// The paths repeat the nesting made in Build, so moving a node there means changing its path
    /// here: DollarsBtnPath comes out as "UIManager/VehiclesInfoScreen/Panel/Buttons/DollarsBtn".
    /// </summary>
    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string CarNamePath = PanelPath + "/" + CarName;
    public const string CarInfoPath = PanelPath + "/" + CarInfo;
    public const string MsgTextPath = PanelPath + "/" + MsgText;
    public const string DollarsBtnPath = PanelPath + "/" + Buttons + "/" + DollarsBtn;
    public const string GoldBtnPath = PanelPath + "/" + Buttons + "/" + GoldBtn;

    /// <summary>What the information behaviour works with.</summary>
    public sealed record View(Text CarName, Text CarInfo, Text MsgText, Button DollarsBtn, Text DollarsText, Button GoldBtn, Text GoldText);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Node(Name, parent);
        // Right of the dealer's turntable, level with it; the dealer's shade already lies beneath.
        screen.Place(new Vector2(1, 0.5f), 750, 520, -80, 5);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch();

        var name = UiKit.Text(CarName, panel, "", 56, UiKit.Ink);
        name.Bold = true;
        // A long car name shrinks from 56 down to 32 at the least to fit its 660 by 80 box.
        name.BestFit = true;
        name.MinFontSize = 32;
        name.Node.Place(UiKit.Top, 660, 80, 0, -34);
        var info = UiKit.Text(CarInfo, panel, "", 38, UiKit.Ink);
        info.Node.Place(UiKit.Top, 660, 60, 0, -124);
        var message = UiKit.Text(MsgText, panel, "", 34, UiKit.SoftInk);
        message.Node.Place(UiKit.Top, 640, 110, 0, -196);

        var buttons = UiKit.Node(Buttons, panel).Place(UiKit.Bottom, 680, 120, 0, 40);
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        // The row only positions the buttons and leaves their size alone: two of 320 with a gap of
        // 30 take 670 of the 680 available.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        var dollars = PriceButton(DollarsBtn, buttons, "green", "Pocket/dollar");
        var gold = PriceButton(GoldBtn, buttons, "orange", "UI/gold_coin");

        var component = screen.AddComponent<VehiclesInfoScreen>();
        component.has_animation = true;
        // VehiclesInfoScreen.OnCreate hooks its listeners to these buttons, so the view must be
        // set before that runs.
        component.view = new View(name, info, message, dollars, dollars.Node.Require<Text>(Text), gold, gold.Node.Require<Text>(Text));
        return screen;
    }

    // A price with the currency's picture before it.
    private static Button PriceButton(string name, Node parent, string colour, string currency)
    {
        var button = UiKit.Button(name, parent, colour, null, 44);
        button.Node.Rect.SizeDelta = new Vector2(320, 112);
        // The left inset of 96 clears the icon, which starts at 22 and is 72 wide, so it ends at
        // 94.
        button.Node.Require(Text).Rect.Stretch(96, 8, 20, 12);
        // The icon takes no taps itself, so a tap on it still reaches the button.
        UiKit.Picture(UiKit.Node("Icon", button.Node).Place(new Vector2(0, 0.5f), 72, 72, 22, 2), currency).RaycastTarget = false;
        return button;
    }
}
