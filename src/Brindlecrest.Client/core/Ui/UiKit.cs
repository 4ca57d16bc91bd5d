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

    /// <summary>
    /// The smallest type a player must read, in reference pixels: 14 window pixels at 1280×720, where one reference
    /// pixel is two thirds of a window pixel. Texts that shrink to fit stop here.
    /// </summary>
    public const float SmallestText = 21f;

    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 Centre => new(0.5f, 0.5f);
    public static Vector2 Bottom => new(0.5f, 0f);

    /// <summary>The text of <paramref name="key"/> in the player's language now: for texts a screen puts together itself.</summary>
    public static string Label(string key) => Services.Platform.Localisation.Get(key);

    /// <summary>The text of <paramref name="key"/> with "{0}", "{1}"... replaced by <paramref name="values"/> in order.</summary>
    public static string Label(string key, params string[] values)
    {
        var text = Label(key);
        for (int i = 0; i < values.Length; i++)
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        return text;
    }

    /// <summary>A fixed label: the text of <paramref name="key"/>, kept in the player's language when it is switched.</summary>
    public static Text LabelText(string name, Node parent, string key, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var text = Text(name, parent, "", size, color, align);
        Bind(text, key, bold);
        return text;
    }

    /// <summary>Binds a text to <paramref name="key"/>: it shows that key's text in the player's language from now on.</summary>
    public static void Bind(Text text, string key, bool bold = false)
    {
        var bound = text.Node.AddComponent<LocalisedText>();
        bound.Format = bold ? "<b>{0}</b>" : null;
        bound.Key = key;
    }

    public static Node Node(string name, Node parent) => new(name, parent);

    /// <summary>A node that covers its parent.</summary>
    /// <summary>
    /// A scroll view over an inset panel whose content stacks full-width rows from the top and grows with them; the
    /// caller places the view.
    /// </summary>
    public static (ScrollView Scroll, Node Content) ScrollList(string name, Node parent, float spacing, Padding padding)
    {
        var view = Node(name, parent);
        Picture(view, "UI/panel_inner", sliced: true);
        var viewport = Fill("Viewport", view);
        viewport.Rect.Stretch(12, 12, 12, 12);
        var content = Node("Content", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = spacing;
        rows.Padding = padding;
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return (scroll, content);
    }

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

    /// <summary>
    /// A button of the kit's colour ("green", "blue", "orange", "red", "grey") with its label under "Text", bound to
    /// <paramref name="labelKey"/>; null for a label that the screen writes itself.
    /// </summary>
    public static Button Button(string name, Node parent, string colour, string? labelKey, float fontSize = 38)
    {
        var node = new Node(name, parent);
        var image = Picture(node, "UI/button_" + colour, sliced: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Text("Text", node, "", fontSize, colour == "grey" ? Ink : Color.White);
        if (labelKey != null)
            Bind(text, labelKey, bold: true);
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

    /// <summary>A text entry with its "Text" and "Placeholder" children; the placeholder is the text of <paramref name="placeholderKey"/>.</summary>
    public static InputField Field(string name, Node parent, string placeholderKey, bool password = false)
    {
        var node = new Node(name, parent);
        var image = Picture(node, "UI/input_field", sliced: true);
        var field = node.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.ContentType = password ? ContentType.Password : ContentType.Standard;
        field.CharacterLimit = 64;
        var hint = LabelText("Placeholder", node, placeholderKey, 34, SoftInk.WithAlpha(0.7f), TextAlign.MiddleLeft);
        hint.Node.Rect.Stretch(28, 6, 28, 6);
        var text = Text("Text", node, "", 36, Ink, TextAlign.MiddleLeft);
        text.Wrap = false;
        text.Node.Rect.Stretch(28, 6, 28, 6);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A switch with its label to the right: the text of <paramref name="labelKey"/>, or, without a key, a label the screen writes.</summary>
    public static Toggle Toggle(string name, Node parent, string? labelKey)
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
        var text = Text("Label", node, "", 32, Ink, TextAlign.MiddleLeft);
        if (labelKey != null)
            Bind(text, labelKey);
        text.Node.Rect.Stretch(120, 0, 0, 0);
        // The label takes clicks too, like a form label.
        node.AddComponent<Image>().Color = Color.Clear;
        return toggle;
    }

    /// <summary>A slider from 0 to <paramref name="max"/> in whole steps: its track, the fill up to the value, and a round handle.</summary>
    public static Slider Slider(string name, Node parent, int max)
    {
        var node = new Node(name, parent);
        Picture(node, "UI/slider_bg", sliced: true);
        var fillArea = Fill("FillArea", node);
        fillArea.Rect.Stretch(6, 6, 6, 6);
        var fill = Fill("Fill", fillArea);
        Picture(fill, "UI/slider_fill", sliced: true).RaycastTarget = false;
        var handle = new Node("Handle", node);
        handle.Rect.Place(new Vector2(0, 0.5f), new Vector2(64, 64));
        // Centred on the value, whatever the value is.
        handle.Rect.Pivot = new Vector2(0.5f, 0.5f);
        Picture(handle, "UI/slider_handle").RaycastTarget = false;
        var slider = node.AddComponent<Slider>();
        slider.Max = max;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }
}
