/*
 * Renders the entries of ItemCatalogue.All one by one through a single Emoji, which loads each
 * icon file only once, and registers the category and title under the same path as the saved
 * picture.
 */
namespace Brindlecrest.AssetBuilder;

/// <summary>Items/&lt;image_name&gt;: the garage catalogue, 256×256, one emoji each.</summary>
public static class ItemStage
{
    private const int Size = 256;

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        context.ClearPictures("Items");
        foreach (var item in ItemCatalogue.All)
        {
            var path = "Items/" + item.Name;
            using var bitmap = emoji.Render(item.Emoji, Size);
            context.SavePicture(path, bitmap);
            context.AddItem(path, new ItemInfo(item.Category, item.Title));
        }
        Console.WriteLine($"Items: {ItemCatalogue.All.Count} pictures");
    }
}
