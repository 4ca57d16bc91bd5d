using System.Numerics;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Core;

/// <summary>The building blocks the screen layouts are made of: one look for panels, buttons, fields and labels.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#4A2E1C");
    public static readonly Color SoftInk = Color.FromHex("#7A5A44");
    public static readonly Color Cream = Color.FromHex("#FFF6E4");
    public static readonly Color Shade = new(0.08f, 0.06f, 0.12f, 0.55f);

    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 Centre => new(0.5f, 0.5f);
    public static Vector2 Bottom => new(0.5f, 0f);

    /// <summary>A label from the localisation table.</summary>
    public static string Label(string key) => Services.Platform.Localisation.Get(key);

    public static Node Node(string name, Node parent) => new(name, parent);

    /// <summary>A node that covers its parent.</summary>
    public static Node Fill(string name, Node parent)
    {
        var node = new Node(name, parent);
        node.Rect.Stretch();
        return node;
    }

    public static Node Place(this Node node, Vector2 anchor, float width, float height, float x = 0, float y = 0)
    {
        node.Rect.Place(anchor, new Vector2(width, height), new Vector2(x, y));
        return node;
    }

    public static Image Picture(Node node, string path, bool sliced = false)
    {
        var image = node.AddComponent<Image>();
        image.Picture = Resources.Picture(path);
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        if (!sliced)
            image.PreserveAspect = true;
        return image;
    }

    public static Image Tint(Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Node Panel(string name, Node parent, string picture = "UI/panel")
    {
        var node = new Node(name, parent);
        Picture(node, picture, sliced: true);
        return node;
    }

    public static Text Text(string name, Node parent, string value, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        // Bold is rich text: a fixed label keeps it, a value a screen writes later is plain.
        text.Value = bold && value.Length > 0 ? $"<b>{value}</b>" : value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.Font = Resources.Font;
        return text;
    }

    /// <summary>A button of the kit's colour ("green", "blue", "orange", "red", "grey") with its label under "Text".</summary>
    public static Button Button(string name, Node parent, string colour, string label, float fontSize = 38)
    {
        var node = new Node(name, parent);
        var image = Picture(node, "UI/button_" + colour, sliced: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Text("Text", node, label, fontSize, colour == "grey" ? Ink : Color.White, bold: true);
        text.Node.Rect.Stretch(16, 8, 16, 12);
        return button;
    }

    /// <summary>A round picture button (close, back, top-bar icons).</summary>
    public static Button IconButton(string name, Node parent, string picture)
    {
        var node = new Node(name, parent);
        var image = Picture(node, picture);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A text entry with its "Text" and "Placeholder" children.</summary>
    public static InputField Field(string name, Node parent, string placeholder, bool password = false)
    {
        var node = new Node(name, parent);
        var image = Picture(node, "UI/input_field", sliced: true);
        var field = node.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.ContentType = password ? ContentType.Password : ContentType.Standard;
        field.CharacterLimit = 64;
        var hint = Text("Placeholder", node, placeholder, 34, SoftInk.WithAlpha(0.7f), TextAlign.MiddleLeft);
        hint.Node.Rect.Stretch(28, 6, 28, 6);
        var text = Text("Text", node, "", 36, Ink, TextAlign.MiddleLeft);
        text.Wrap = false;
        text.Node.Rect.Stretch(28, 6, 28, 6);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A switch with its label to the right.</summary>
    public static Toggle Toggle(string name, Node parent, string label)
    {
        var node = new Node(name, parent);
        var box = new Node("Background", node);
        box.Place(new Vector2(0, 0.5f), 100, 54);
        var off = Picture(box, "UI/toggle_off");
        var on = new Node("Checkmark", box);
        on.Rect.Stretch();
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        toggle.Checkmark = Picture(on, "UI/toggle_on");
        var text = Text("Label", node, label, 32, Ink, TextAlign.MiddleLeft);
        text.Node.Rect.Stretch(120, 0, 0, 0);
        // The label takes clicks too, like a form label.
        node.AddComponent<Image>().Color = Color.Clear;
        return toggle;
    }
}
