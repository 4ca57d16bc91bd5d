using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Social;

/// <summary>One item to pick as a tile: its picture on a slot, and what a tap does.</summary>
public sealed class SelectItemTile : Component
{
    public const string Picture = "Picture";

    private Image _image = null!;
    private Action? _job;

    public Item? Item { get; private set; }

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _image = Node.Require<Image>(Picture);
        Node.Require<Button>().OnClick.AddListener(OnClick);
    }

    public void Set(Item item, Action? job, float alpha)
    {
        _job = job;
        Item = item;
        _image.Picture = Resources.Picture("Items/" + item.image_name);
        _image.Color = Color.White.WithAlpha(alpha);
    }

    public void OnClick() => _job?.Invoke();

    /// <summary>A switched-off template of <paramref name="size"/> reference pixels square.</summary>
    public static Node BuildTemplate(Node parent, float size)
    {
        var tile = UiKit.Node("SelectItemTile", parent).Place(UiKit.Centre, size, size);
        tile.SetActive(false);
        var slot = UiKit.Picture(tile, "UI/slot", sliced: true);
        var picture = UiKit.Fill(Picture, tile);
        picture.Rect.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
        UiKit.Picture(picture, "Items/banjo").RaycastTarget = false;
        tile.AddComponent<Button>().TargetGraphic = slot;
        tile.AddComponent<SelectItemTile>();
        return tile;
    }
}
