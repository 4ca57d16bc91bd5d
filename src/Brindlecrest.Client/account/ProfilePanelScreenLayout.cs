using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The profile panel: the player's picture and name, five statistics under "Stats" (label, value), the name-change button.</summary>
public static class ProfilePanelScreenLayout
{
    public const string Name = "ProfilePanel";
    public const string NameText = "NameText";
    public const string Stats = "Stats";
    public const string Label = "Label";
    public const string Value = "Value";
    public const string ChangeNameBtn = "ChangeNameBtn";

    /// <summary>The rows of "Stats", in the order their texts are filled.</summary>
    public static readonly string[] Rows = ["AuctionPlayed", "AuctionWon", "AuctionLost", "TotalIncome", "DollarsSpent"];

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = SettingsScreenLayout.PanelPath + "/" + Name;
    public const string NameTextPath = PanelPath + "/" + NameText;
    public const string StatsPath = PanelPath + "/" + Stats;
    public const string ChangeNameBtnPath = PanelPath + "/" + ChangeNameBtn;

    /// <summary>What the profile behaviour works with: <paramref name="Texts"/> are the active texts below "Stats" in tree order.</summary>
    public sealed record View(Text NameText, IReadOnlyList<Text> Texts, Button ChangeNameBtn);

    public static ProfilePanelScreen Build(Node panel)
    {
        var area = SettingsScreenLayout.PanelArea(Name, panel);
        UiKit.Picture(UiKit.Node("Avatar", area).Place(new Vector2(0, 1), 150, 150, 48, -40), "Avatars/human");
        var name = UiKit.Text(NameText, area, "", 50, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
        // A name is the player's own text: drawn as written, never read as markup.
        name.RichText = false;
        name.Wrap = false;
        name.BestFit = true;
        name.MinFontSize = 32;
        name.Node.Place(new Vector2(0, 1), 780, 100, 230, -64);

        var stats = UiKit.Node(Stats, area);
        stats.Rect.Stretch(48, 190, 48, 220);
        var texts = new List<Text>();
        for (var row = 0; row < Rows.Length; row++)
        {
            var line = UiKit.Panel(Rows[row], stats, row % 2 == 0 ? "UI/panel_inner" : "UI/slot");
            line.Rect.AnchorMin = new Vector2(0, 1 - (row + 1) / 5f);
            line.Rect.AnchorMax = new Vector2(1, 1 - row / 5f);
            line.Rect.OffsetMin = new Vector2(0, 6);
            line.Rect.OffsetMax = new Vector2(0, -6);
            var label = UiKit.Text(Label, line, "", 34, UiKit.SoftInk, TextAlign.MiddleLeft);
            label.Node.Rect.Stretch(30, 0, 300, 0);
            var value = UiKit.Text(Value, line, "0", 38, UiKit.Ink, TextAlign.MiddleRight, bold: true);
            value.Node.Rect.Stretch(300, 0, 30, 0);
            texts.Add(label);
            texts.Add(value);
        }

        var change = UiKit.Button(ChangeNameBtn, area, "green", "settings_screen_profile_change_name_btn", 36);
        change.Node.Place(UiKit.Bottom, 460, 110, 0, 50);

        var component = area.AddComponent<ProfilePanelScreen>();
        component.view = new View(name, texts, change);
        return component;
    }
}
