using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The lobby: the city badge, the waiting text, the row of joined players, back and play.</summary>
public static class MultiplayerStatusScreenLayout
{
    public const string Name = "MultiplayerStatusScreen";
    public const string Panel = "Panel";
    public const string PlayBtn = "PlayBtn";
    public const string BackBtn = "BackBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string PlayBtnPath = PanelPath + "/" + PlayBtn;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;

    /// <summary>What the lobby works with: the avatar template is cloned into the row once per player.</summary>
    public sealed record View(Node Avatars, Image CityBadge, Button BackBtn, Button PlayBtn, Text DescText, Node AvatarTemplate);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen).Place(UiKit.Centre, 1240, 780, 0, -50);

        var badge = UiKit.Picture(UiKit.Node("CityBadge", panel).Place(UiKit.Top, 300, 300, 0, -40), "CityPanel/Denver");
        UiKit.Picture(UiKit.Node("GameType", panel).Place(UiKit.Top, 140, 140, 190, -200), "CityPanel/Multiplayer").RaycastTarget = false;
        var desc = UiKit.Text("DescText", panel, "", 40, UiKit.Ink, bold: false);
        desc.Bold = true;
        desc.Node.Place(UiKit.Top, 1100, 70, 0, -340);

        var avatars = UiKit.Panel("Avatars", panel, "UI/panel_inner").Place(UiKit.Top, 1100, 200, 0, -412);
        var row = avatars.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 22;
        row.Padding = new Padding(24);
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;

        var play = UiKit.Button(PlayBtn, panel, "green", "multiplayer_status_play_btn", 46);
        play.Node.Place(UiKit.Bottom, 440, 120, 0, 40);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 110, 110, 24, -24);

        var component = screen.AddComponent<MultiplayerStatusScreen>();
        component.has_animation = true;
        component.view = new View(avatars, badge, back, play, desc, Avatar(panel));
        return screen;
    }

    // The auction's own avatar, so that a player looks the same in the lobby as at the bidding.
    private static Node Avatar(Node parent)
    {
        var avatar = AuctionScreenLayout.Avatar("AvatarTemplate", parent, 112, 22);
        avatar.Rect.SizeDelta = new Vector2(160, 190);
        return avatar;
    }
}
