using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The car dealer: a panel below the top bar with the title, the back button and the grid of every car along its
/// foot, and over it "CarPlaceholder", the frame of the turning model with its lock, between the two arrows.
/// The car's figures and prices are the information screen's, to the frame's right.
/// </summary>
public static class VehiclesScreenLayout
{
    public const string Name = "VehiclesScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string CarGridContent = "CarGridContent";
    public const string CarItem = "CarItem";
    public const string CarPlaceholder = "CarPlaceholder";
    public const string Pivot = "pivot";
    public const string CarModel = "CarModel";
    public const string LockItem = "LockItem";
    public const string RightArrowBtn = "RightArrowBtn";
    public const string LeftArrowBtn = "LeftArrowBtn";
    public const string Image = "Image";
    public const string LevelText = "LevelText";
    public const string CapacityText = "CapacityText";
    public const string Selected = "Selected";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string GridPath = PanelPath + "/" + CarGridContent;
    public const string PivotPath = Path + "/" + CarPlaceholder + "/" + Pivot;
    public const string LockItemPath = Path + "/" + CarPlaceholder + "/" + LockItem;
    public const string RightArrowBtnPath = Path + "/" + RightArrowBtn;
    public const string LeftArrowBtnPath = Path + "/" + LeftArrowBtn;

    /// <summary>The model's frame in reference pixels: as wide to high as a turning car seen from a little above.</summary>
    public const float FrameWidth = 925;
    public const float FrameHeight = 520;
    // From the middle of the screen's left edge: the frame keeps to the middle of taller windows too.
    private static readonly Vector2 FrameCentre = new(572, 5);

    /// <summary>How far above the car the camera looks from, in degrees: low, so that the car fills a wide frame.</summary>
    public const float ModelPitch = 15;

    private const float CellWidth = 196;
    private const float CellHeight = 210;
    private const float CellGap = 14;
    private const int Columns = 8;

    /// <summary>What the dealer behaviour works with.</summary>
    public sealed record View(Button BackBtn, Node Content, Node Template, Node Pivot, Node ModelTemplate, RotateModel Turntable,
        LockItem LockItem, Button RightArrowBtn, Button LeftArrowBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also keeps taps off the map beneath.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(40, 30, 40, 165);
        UiKit.LabelText("TitleText", panel, "vehicles_screen_title", 54, UiKit.Ink, TextAlign.MiddleLeft, bold: true)
            .Node.Place(new Vector2(0, 1), 700, 80, 150, -24);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);

        var content = UiKit.Node(CarGridContent, panel).Place(UiKit.Bottom, Columns * CellWidth + (Columns - 1) * CellGap, CellHeight, 0, 22);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        grid.Spacing = new Vector2(CellGap, CellGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = ChildAlignment.UpperCenter;
        var template = CellTemplate(panel);

        var placeholder = Centred(UiKit.Node(CarPlaceholder, screen), FrameWidth, FrameHeight, FrameCentre);
        UiKit.Picture(placeholder, "UI/panel_inner", sliced: true).RaycastTarget = false;
        var pivot = UiKit.Fill(Pivot, placeholder);
        pivot.Rect.Stretch(12, 12, 12, 12);
        var turntable = pivot.AddComponent<RotateModel>();
        var model = ModelTemplate(pivot);
        var lockItem = BuildLock(placeholder);

        var left = UiKit.IconButton(LeftArrowBtn, screen, "UI/back");
        Centred(left.Node, 116, 116, FrameCentre - new Vector2(FrameWidth / 2, 0));
        var right = UiKit.IconButton(RightArrowBtn, screen, "UI/back");
        Centred(right.Node, 116, 116, FrameCentre + new Vector2(FrameWidth / 2, 0));
        // The back picture turned round points the other way.
        right.Node.LocalRotation = 180;

        var component = screen.AddComponent<VehiclesScreen>();
        component.has_animation = true;
        component.view = new View(back, content, template, pivot, model, turntable, lockItem, right, left);
        return screen;
    }

    // Placed by its centre, from the middle of the screen's left edge.
    private static Node Centred(Node node, float width, float height, Vector2 centre)
    {
        node.Place(new Vector2(0, 0.5f), width, height, centre.X, centre.Y);
        node.Rect.Pivot = UiKit.Centre;
        return node;
    }

    // One car of the grid: its picture, the level it opens at and its load; a frame marks the car on the turntable.
    private static Node CellTemplate(Node parent)
    {
        var cell = UiKit.Node(CarItem, parent).Place(UiKit.Centre, CellWidth, CellHeight);
        cell.SetActive(false);
        UiKit.Picture(cell, "UI/slot", sliced: true).RaycastTarget = false;
        var selected = UiKit.Fill(Selected, cell);
        UiKit.Picture(selected, "UI/slot_highlight", sliced: true).RaycastTarget = false;
        selected.Rect.Stretch(-8, -8, -8, -8);
        var picture = UiKit.Picture(UiKit.Node(Image, cell).Place(UiKit.Top, 170, 110, 0, -8), "Cars/hatchback");
        picture.RaycastTarget = false;
        var level = UiKit.Text(LevelText, cell, "", 28, UiKit.Ink, bold: false);
        level.Bold = true;
        level.RaycastTarget = false;
        level.Node.Place(UiKit.Bottom, 180, 40, 0, 46);
        var capacity = UiKit.Text(CapacityText, cell, "", 28, UiKit.SoftInk);
        capacity.RaycastTarget = false;
        capacity.Node.Place(UiKit.Bottom, 180, 40, 0, 10);
        cell.AddComponent<CarItem>();
        return cell;
    }

    // The shown car: a lit model filling the frame; the dealer clones it per car and swaps in the car's picture
    // when the model cannot be drawn.
    private static Node ModelTemplate(Node pivot)
    {
        var model = UiKit.Fill(CarModel, pivot);
        model.SetActive(false);
        model.AddComponent<Image>().RaycastTarget = false;
        var view = model.AddComponent<ModelView>();
        view.Lit = true;
        view.FitTurning = true;
        view.Pitch = ModelPitch;
        return model;
    }

    private static LockItem BuildLock(Node placeholder)
    {
        var lockNode = UiKit.Node(LockItem, placeholder).Place(new Vector2(1, 1), 150, 150, -24, -24);
        var picture = UiKit.Picture(lockNode, "UI/lock");
        picture.RaycastTarget = false;
        var level = UiKit.Node(PlaceLayout.LockText, lockNode).Place(new Vector2(1, 0), 84, 84, 20, -4);
        UiKit.Picture(level, "UI/badge").RaycastTarget = false;
        var number = level.AddComponent<Text>();
        number.FontSize = 48;
        number.Color = Color.White;
        number.Alignment = TextAlign.MiddleCenter;
        number.Font = Resources.Font.Bold ?? Resources.Font;
        number.RaycastTarget = false;
        var gold = UiKit.Node(PlaceLayout.GoldImage, lockNode).Place(new Vector2(1, 0), 92, 92, 24, -8);
        var coin = UiKit.Picture(gold, "UI/gold_coin");
        coin.RaycastTarget = false;
        var item = lockNode.AddComponent<LockItem>();
        item.view = new PlaceLayout.LockView(picture, number, coin);
        lockNode.SetActive(false);
        return item;
    }
}
