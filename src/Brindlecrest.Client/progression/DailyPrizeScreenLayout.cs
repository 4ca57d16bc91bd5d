/*
 * Builds the daily prize dialog and connects its two buttons to the code that reacts to them. The
 * prize element is one large button: DailyPrizeItem on the same node listens for its click, closes
 * the dialog and sends the request, while DailyPrizeScreen gets the same button through the View
 * and offers it as its EnterButton. The close button reaches DailyPrizeScreen through the View as
 * well.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>The daily prize dialog: a title, the close button and one prize element, a gift over its take label.</summary>
public static class DailyPrizeScreenLayout
{
    public const string Name = "DailyPrizeScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string Prize = "DailyPrizeItem";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string PrizePath = PanelPath + "/" + Prize;

    /// <summary>What the daily prize behaviour works with.</summary>
    public sealed record View(Button BackBtn, Button PrizeBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 900, 640, 0, -30);
        UiKit.LabelText("Title", panel, "daily_prize_screen_title", 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 700, 90, 0, -40);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, -24, -24);

        var prize = UiKit.Panel(Prize, panel, "UI/slot").Place(UiKit.Centre, 420, 400, 0, -40);
        // The button sits on the prize node itself because DailyPrizeItem.OnCreate requires it
        // there, without a child name.
        var button = prize.AddComponent<Button>();
        button.TargetGraphic = prize.GetComponent<Image>();
        // The picture, the label and its text ignore raycasts, so a tap on the gift or the label
        // lands on the prize's own image, the button's target graphic.
        UiKit.Picture(UiKit.Node("Image", prize).Place(UiKit.Top, 240, 240, 0, -20), "Prize/gift").RaycastTarget = false;
        var label = UiKit.Panel("Label", prize, "UI/button_green").Place(UiKit.Bottom, 340, 100, 0, 20);
        label.GetComponent<Image>()!.RaycastTarget = false;
        var text = UiKit.LabelText("Text", label, "daily_prize_screen_take_btn", 40, Color.White, bold: true);
        text.RaycastTarget = false;
        text.Node.Rect.Stretch(12, 8, 12, 12);
        prize.AddComponent<DailyPrizeItem>();

        var component = screen.AddComponent<DailyPrizeScreen>();
        component.has_animation = true;
        component.view = new View(back, button);
        return screen;
    }
}
