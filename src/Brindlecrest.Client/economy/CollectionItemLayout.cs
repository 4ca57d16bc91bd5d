using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// An item tile: a slot, the item's picture on it as "Picture", and optionally "Lock" over its corner. Any screen that
/// lists items to pick builds its template here.
/// </summary>
public static class CollectionItemLayout
{
    public const string Name = "CollectionItem";
    public const string Picture = "Picture";
    public const string Lock = "Lock";

    /// <summary>A tile, by its item's id: "Item42".</summary>
    public static string TileName(int itemId) => "Item" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A switched-off template of <paramref name="size"/> reference pixels square, to clone per item.</summary>
    public static Node BuildTemplate(Node parent, float size, bool withLock)
    {
        var tile = UiKit.Node(Name, parent).Place(UiKit.Centre, size, size);
        tile.SetActive(false);
        var slot = UiKit.Picture(tile, "UI/slot", sliced: true);
        var picture = UiKit.Fill(Picture, tile);
        picture.Rect.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
        UiKit.Picture(picture, "Items/banjo").RaycastTarget = false;
        if (withLock)
        {
            var padlock = UiKit.Node(Lock, tile).Place(new Vector2(1, 0), size * 0.42f, size * 0.42f, 8, -8);
            UiKit.Picture(padlock, "UI/lock").RaycastTarget = false;
            padlock.SetActive(false);
        }
        tile.AddComponent<Button>().TargetGraphic = slot;
        tile.AddComponent<CollectionItem>();
        return tile;
    }
}
