/*
 * Builds the meme picker in code and ties each button to its meme number. The Memes array sets the
 * order for both the component's sprites and the grid buttons, so one index means the same meme in
 * each. A tap passes that index to SelectMemeScreen.SelectItem, which looks up the picture and
 * sends the number to the server.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>The meme picker: ten meme buttons in a panel; a meme's number is its place in the grid.</summary>
public static class SelectMemeScreenLayout
{
    /// <summary>The memes in number order.</summary>
    public static readonly string[] Memes =
        ["laughing", "cool", "party", "rich", "mind_blown", "thinking", "scared", "crying", "fuming", "cheeky"];

    public const string Name = "SelectMemeScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string BackBtnPath = ScreenPath + "/" + Panel + "/" + BackBtn;

    public static string MemePath(int number) => ScreenPath + "/" + Panel + "/Memes/Meme" + number;

    /// <summary>What the picker works with; the meme buttons call it themselves.</summary>
    public sealed record View(Button BackBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 1040, 600, 0, -40);
        UiKit.LabelText("Title", panel, "select_meme_screen_title", 44, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 860, 70, 0, -30);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, 20, 20);

        // Five columns need 5 * 168 + 4 * 20 = 920 of the 940 width, and two rows need 2 * 168 +
        // 24 = 360 of the 400 height.
        var grid = UiKit.Node("Memes", panel).Place(UiKit.Centre, 940, 400, 0, -30);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(168, 168);
        layout.Spacing = new Vector2(20, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;

        var component = screen.AddComponent<SelectMemeScreen>();
        // SelectMemeScreen.OnCreate reads view.BackBtn, so the view has to be set before that
        // runs.
        component.view = new View(back);
        component.sprites = [.. Memes.Select(m => Resources.Picture("Memes/" + m))];
        for (int i = 0; i < Memes.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by all the lambdas, so
            // capturing it would make every button pass 10, which SelectItem rejects as out of
            // range.
            int number = i;
            var button = UiKit.Node("Meme" + i, grid);
            UiKit.Picture(button, "UI/slot", sliced: true);
            UiKit.Picture(UiKit.Node("Icon", button).Place(UiKit.Centre, 136, 136), "Memes/" + Memes[i]).RaycastTarget = false;
            button.AddComponent<Button>().OnClick.AddListener(() => component.SelectItem(number));
        }
        return screen;
    }
}
