using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The splash: a warm backdrop with the logo, the tip box "GameTips" and the loading bar.</summary>
public static class SplashScreenLayout
{
    public const string Name = "SplashScreen";
    public const string Logo = "Logo";
    public const string GameTips = "GameTips";
    public const string Text = "Text";
    public const string Bar = "Bar";
    public const string Fill = "Fill";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string Path = "UIManager/" + Name;
    public const string GameTipsPath = Path + "/" + GameTips;
    public const string GameTipsTextPath = GameTipsPath + "/" + Text;

    /// <summary>What the splash behaviour works with.</summary>
    public sealed record View(SplashAnimation Animation, Node GameTips, Text GameTipsText);

    /// <summary>What the splash animation moves.</summary>
    public sealed record AnimationView(Node Logo, Node Bar, Image Fill);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // A warm veil over the map, which lies behind every screen.
        UiKit.Tint(screen, Color.FromHex("#FFE2B0").WithAlpha(0.78f));
        var logo = UiKit.Node(Logo, screen).Place(UiKit.Top, 780, 260, 0, -16);
        UiKit.Picture(logo, "UI/logo");

        var tips = UiKit.Panel(GameTips, screen, "UI/panel_inner").Place(UiKit.Bottom, 1100, 170, 0, 150);
        var tip = UiKit.Text(Text, tips, "", 34, UiKit.Ink);
        tip.BestFit = true;
        tip.MinFontSize = 20;
        tip.Node.Rect.Stretch(40, 20, 40, 20);

        var bar = UiKit.Node(Bar, screen).Place(UiKit.Bottom, 900, 40, 0, 80);
        bar.SetActive(false);
        UiKit.Picture(bar, "UI/progress_bg", sliced: true);
        var fill = UiKit.Fill(Fill, bar);
        var fillImage = UiKit.Picture(fill, "UI/progress_fill", sliced: true);
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0f;

        var animation = screen.AddComponent<SplashAnimation>();
        animation.view = new AnimationView(logo, bar, fillImage);
        screen.AddComponent<SplashScreen>().view = new View(animation, tips, tip);
        return screen;
    }
}
