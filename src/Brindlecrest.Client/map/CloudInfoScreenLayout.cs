using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Builds the info-cloud screen and its cloud template: the bubble picture, "DescText", and the gold button
/// "CashBtn" with its number "Text". The bubble's arrow side changes with the direction; <see cref="FitBubble"/>
/// keeps the text and the button on the body of the bubble.
/// </summary>
public static class CloudInfoScreenLayout
{
    public const string Name = "CloudInfoScreen";
    public const string InfoCloud = "InfoCloud";
    public const string DescText = "DescText";
    public const string CashBtn = "CashBtn";
    public const string CashText = "Text";

    /// <summary>What the cloud screen works with: the template that each cloud is a copy of.</summary>
    public sealed record View(Node InfoCloud);

    /// <summary>Depth of the arrow of the bubble pictures, in pixels.</summary>
    public const float ArrowDepth = 36f;

    private const float Padding = 16f;
    private const float ButtonHeight = 50f;

    private static readonly Color Ink = Color.FromHex("#5A3A1E");

    public static CloudInfoScreen Build(Node uiManager)
    {
        var screen = new Node(Name, uiManager);
        // Off until its view is set, so that the screen is created with it.
        screen.SetActive(false);
        screen.Rect.Stretch();
        var template = BuildTemplate(screen);
        var component = screen.AddComponent<CloudInfoScreen>();
        component.view = new View(template);
        screen.SetActive(true);
        return component;
    }

    public static Node BuildTemplate(Node parent)
    {
        var cloud = new Node(InfoCloud, parent);
        cloud.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 196));
        var bubble = cloud.AddComponent<Image>();
        bubble.Picture = Resources.Picture("CloudInfo/" + Direction.Down);

        var desc = new Node(DescText, cloud);
        var text = desc.AddComponent<Text>();
        text.Font = Resources.Font;
        text.FontSize = 26;
        text.BestFit = true;
        text.MinFontSize = UiKit.SmallestText;
        text.MaxFontSize = 26;
        text.Color = Ink;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;

        var cash = new Node(CashBtn, cloud);
        var face = cash.AddComponent<Image>();
        face.Picture = Resources.Picture("UI/button_orange");
        face.Type = ImageType.Sliced;
        var button = cash.AddComponent<Button>();
        button.TargetGraphic = face;

        var coin = new Node("Coin", cash);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(36, 36), new Vector2(12, 0));
        var coinImage = coin.AddComponent<Image>();
        coinImage.Picture = Resources.Picture("UI/gold_coin");
        coinImage.RaycastTarget = false;

        var number = new Node(CashText, cash);
        number.Rect.Stretch(48, 4, 12, 4);
        var label = number.AddComponent<Text>();
        label.Font = Resources.Font;
        label.FontSize = 30;
        label.Color = Color.White;
        label.Alignment = TextAlign.MiddleCenter;
        label.Value = "0";
        label.RaycastTarget = false;

        cloud.AddComponent<CloudItem>();
        FitBubble(cloud, Direction.Down);
        return cloud;
    }

    /// <summary>Sizes the cloud to its bubble picture and lays the text and the gold button on the bubble's body.</summary>
    public static void FitBubble(Node cloud, Direction direction)
    {
        if (cloud.GetComponent<Image>() is { Picture: { } picture } image && picture.Width > ResourceLibrary.PlaceholderSize)
            image.SetNativeSize();
        // Insets of the body: the arrow takes one side.
        float left = Padding, right = Padding, top = Padding, bottom = Padding;
        switch (direction)
        {
            case Direction.Up: top += ArrowDepth; break;
            case Direction.Down: bottom += ArrowDepth; break;
            case Direction.Left: left += ArrowDepth; break;
            case Direction.Right: right += ArrowDepth; break;
        }
        var cash = cloud.Require(CashBtn);
        cloud.Require(DescText).Rect.Stretch(left, bottom + (cash.ActiveSelf ? ButtonHeight + 4 : 0), right, top);
        var body = cloud.Rect.Size - new Vector2(left + right, 0);
        cash.Rect.Place(new Vector2(0.5f, 0f), new Vector2(MathF.Min(150, body.X), ButtonHeight),
            new Vector2((left - right) / 2, bottom - 6));
    }
}
