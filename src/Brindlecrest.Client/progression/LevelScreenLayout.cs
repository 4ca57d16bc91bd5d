/*
 * Builds the level-up dialog as a node tree and hands its live parts to LevelScreen in a View.
 * LevelScreen writes the level and the prize's title into the texts, empties SelectPanel and
 * clones the choice template into it for the prizes of the reply. The path constants repeat names
 * that Build partly writes as literals, so a node that is renamed or moved has to be changed in
 * both places.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>
/// The level-up dialog: under "Panel" the close button and "SecondPanel" with the new level, the prize's title and
/// the row of prize choices; the choice template lies beside the panel, switched off.
/// </summary>
public static class LevelScreenLayout
{
    public const string Name = "LevelScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    /// <summary>
    /// A path below Panel, while Build names each node by its last segment only; SelectPanelPath
    /// comes to UIManager/LevelScreen/Panel/SecondPanel/SelectPanel.
    /// </summary>
    public const string SelectPanel = "SecondPanel/SelectPanel";
    public const string LevelText = "SecondPanel/LevelText";
    public const string DescText = "SecondPanel/DescText";
    public const string Item = "PrizeItem";
    public const string ItemImage = "Image";
    public const string ItemText = "Text";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string SelectPanelPath = PanelPath + "/" + SelectPanel;
    public const string LevelTextPath = PanelPath + "/" + LevelText;
    public const string DescTextPath = PanelPath + "/" + DescText;

    /// <summary>What the level-up behaviour works with.</summary>
    public sealed record View(Button BackBtn, Node SelectPanel, Text LevelText, Text DescText, Node Item);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 1200, 760, 0, -30);
        UiKit.Panel("Ribbon", panel, "UI/header_ribbon").Place(UiKit.Top, 760, 150, 0, 60).GetComponent<Image>()!.RaycastTarget = false;
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, -24, -24);

        var second = UiKit.Fill("SecondPanel", panel);
        var level = UiKit.Text("LevelText", second, "", 60, Color.White);
        level.Bold = true;
        level.Node.Place(UiKit.Top, 700, 100, 0, 40);
        var desc = UiKit.Text("DescText", second, "", 44, UiKit.Ink);
        desc.Node.Place(UiKit.Top, 1000, 120, 0, -130);
        var select = UiKit.Node("SelectPanel", second).Place(UiKit.Centre, 1080, 400, 0, -90);
        var row = select.AddComponent<HorizontalLayoutGroup>();
        // At the template's width of 320, three choices take 3 * 320 + 2 * 40 = 1040 of the row's
        // 1080; a fourth would need 1400.
        row.Spacing = 40;
        row.ChildAlignment = ChildAlignment.MiddleCenter;

        var component = screen.AddComponent<LevelScreen>();
        component.has_animation = true;
        // The template hangs under the screen because LevelScreen.Refresh destroys the children of
        // SelectPanel, and EnterButton counts them to see whether there is a single choice.
        component.view = new View(back, select, level, desc, Template(screen));
        return screen;
    }

    // A choice is a button: the prize's picture over its title.
    private static Node Template(Node parent)
    {
        var item = UiKit.Panel(Item, parent, "UI/slot").Place(UiKit.Centre, 320, 380);
        item.SetActive(false);
        // The button belongs on the choice's own node: LevelScreen.EnterButton reads it from the
        // child of SelectPanel without searching deeper.
        item.AddComponent<Button>().TargetGraphic = item.GetComponent<Image>();
        // Picture and title ignore raycasts, so a click on either reaches the choice's button.
        UiKit.Picture(UiKit.Node(ItemImage, item).Place(UiKit.Top, 220, 220, 0, -30), "Prize/gift").RaycastTarget = false;
        var text = UiKit.Text(ItemText, item, "", 36, UiKit.Ink);
        text.Bold = true;
        text.RaycastTarget = false;
        text.Node.Place(UiKit.Bottom, 300, 110, 0, 16);
        item.AddComponent<PrizeItem>();
        return item;
    }
}
