namespace Brindlecrest.AssetBuilder;

/// <summary>Cars/&lt;image_name&gt;: the eight cars of the dealer, small car to big truck.</summary>
public static class CarStage
{
    private const int Size = 256;

    // Picture name → emoji, in the order the dealer sells them.
    public static readonly (string Name, string Emoji)[] Cars =
    [
        ("hatchback", "automobile"), ("taxi", "taxi"), ("suv", "sport-utility-vehicle"), ("pickup", "pickup-truck"),
        ("minibus", "minibus"), ("van", "delivery-truck"), ("bus", "bus"), ("lorry", "articulated-lorry"),
    ];

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        context.ClearPictures("Cars");
        foreach (var (name, source) in Cars)
        {
            using var bitmap = emoji.Render(source, Size);
            context.SavePicture("Cars/" + name, bitmap);
        }
        Console.WriteLine($"Cars: {Cars.Length} pictures");
    }
}
