using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Progression;

/// <summary>The cinema dialog: the cinema's banner, a line on what an advert pays, the close button and the watch button.</summary>
public static class CinemaScreenLayout
{
    public const string Name = "CinemaScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string WatchBtn = "WatchBtn";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string WatchBtnPath = PanelPath + "/" + WatchBtn;

    /// <summary>The montage of the house advert: the map, an auction's garage, the car, the shop.</summary>
    public static readonly IReadOnlyList<string> AdvertPictures = ["Map/usa", "Warehouse/locked", "Cars/pickup", "CityPanel/Shop"];

    /// <summary>What the cinema behaviour works with; the watch label shows the wait until the next advert.</summary>
    public sealed record View(Button BackBtn, Button WatchBtn, Text WatchLabel);

    public static Node Build(Node parent, IRewardedVideo ads, string gameId)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 900, 640, 0, -30);
        UiKit.LabelText("Title", panel, "cinema_screen_title", 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 700, 90, 0, -40);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, -24, -24);
        UiKit.Picture(UiKit.Node("Banner", panel).Place(UiKit.Centre, 520, 240, 0, 80), "CityPanel/Cinema").RaycastTarget = false;
        var text = UiKit.LabelText("Text", panel, "cinema_screen_text", 36, UiKit.SoftInk);
        text.Node.Place(UiKit.Centre, 760, 110, 0, -100);
        var watch = UiKit.Button(WatchBtn, panel, "green", "cinema_screen_watch_btn", 36);
        watch.Node.Place(UiKit.Bottom, 560, 110, 0, 40);

        var component = screen.AddComponent<CinemaScreen>();
        component.has_animation = true;
        component.gameId = gameId;
        component.Ads = ads;
        component.view = new View(back, watch, watch.Node.Require<Text>("Text"));
        return screen;
    }
}
