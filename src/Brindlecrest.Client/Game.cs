using System.Numerics;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client;

/// <summary>The one entry point the desktop program calls: builds the game's scene into the loop.</summary>
public static class Game
{
    public static void Build(EngineContext context)
    {
        var scene = context.Loop.Scene;
        context.Loop.ClearColor = Color.FromHex("#2E6F95");
        TitlePanel.Build(scene.UiRoot, context.Resources);
    }
}

/// <summary>The title panel shown until the game's screens take over: name, subtitle and a button.</summary>
internal static class TitlePanel
{
    public const string ReadyText = "Bids are open!";

    public static Node Build(Node uiRoot, ResourceLibrary resources)
    {
        var root = new Node("Title", uiRoot);
        root.Rect.Stretch();

        var panel = new Node("Panel", root);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 520));
        var background = panel.AddComponent<Image>();
        background.Picture = resources.Picture("UI/panel");
        background.Type = ImageType.Sliced;

        var title = Label(panel, "Name", "Brindlecrest", 110, Color.FromHex("#5A3A1E"), resources.Font);
        title.Node.Rect.Place(new Vector2(0.5f, 1f), new Vector2(820, 150), new Vector2(0, -40));
        title.Value = "<b>Brindlecrest</b>";

        var subtitle = Label(panel, "Subtitle", "Storage auctions across America", 44, Color.FromHex("#7A5634"), resources.Font);
        subtitle.Node.Rect.Place(new Vector2(0.5f, 1f), new Vector2(820, 70), new Vector2(0, -200));

        var button = new Node("PlayBtn", panel);
        button.Rect.Place(new Vector2(0.5f, 0f), new Vector2(420, 120), new Vector2(0, 80));
        var face = button.AddComponent<Image>();
        face.Picture = resources.Picture("UI/button_green");
        face.Type = ImageType.Sliced;
        button.AddComponent<Button>().OnClick.AddListener(() => subtitle.Value = ReadyText);

        var caption = Label(button, "Text", "<b>Play</b>", 56, Color.White, resources.Font);
        caption.Node.Rect.Stretch();
        return root;
    }

    private static Text Label(Node parent, string name, string value, float size, Color color, FontAsset font)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Font = font;
        text.Alignment = TextAlign.MiddleCenter;
        return text;
    }
}
