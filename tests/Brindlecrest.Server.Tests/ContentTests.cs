using System.Text.Json;
using Brindlecrest.Server.Content;

namespace Brindlecrest.Server.Tests;

public sealed class ContentTests
{
    private static readonly GameContent Content = GameContent.Load(null);

    private static HashSet<string> ManifestPaths()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "manifest.json")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "assets", "manifest.json")));
        return [.. doc.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("path").GetString()!)];
    }

    [Fact]
    public void Every_picture_the_content_names_is_in_the_manifest()
    {
        var paths = ManifestPaths();
        var named = Content.Items.Select(i => "Items/" + i.ImageName)
            .Concat(Content.Cities.Select(c => "CityIcons/" + c.ImageName))
            .Concat(Content.Cars.SelectMany(c => new[] { "Cars/" + c.ImageName, "Cars/Model/" + c.ImageName }))
            .Concat(Content.ShopUpgrades.Select(u => "ShopUpgrades/" + u.Image));
        var missing = named.Where(p => !paths.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "missing pictures: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_map_has_its_eighteen_places_and_eight_cars()
    {
        Assert.Equal(Enumerable.Range(1, 18), Content.Cities.Select(c => c.PlaceIdx).Order());
        Assert.Equal(CityType.Shop, Content.City(8)!.Type);
        Assert.All(Content.Cities.Where(c => c.Type is CityType.Singleplayer or CityType.Multiplayer),
            c => Assert.True(c.Items.Count >= 10, $"{c.Name} has too small a pool"));
        Assert.Equal(["hatchback", "taxi", "suv", "pickup", "minibus", "van", "bus", "lorry"], Content.Cars.OrderBy(c => c.Id).Select(c => c.ImageName));
        Assert.True(Content.Cars.OrderBy(c => c.Id).Select(c => c.VehicleLoadCapacity).SequenceEqual(Content.Cars.Select(c => c.VehicleLoadCapacity).Order()));
        Assert.Equal(20, Content.Tips.Count);
        Assert.Equal(3, Content.Setting("MULTI_PLAYERS"));
        foreach (var key in new[] { "UNLOCK_CITY_GOLD", "UNLOCK_VIP_GOLD", "UNLOCK_SHOP_GOLD", "CHANGE_NAME_GOLDS" })
            Assert.True(Content.Setting(key) > 0, key);
        Assert.True(Content.Levels.Zip(Content.Levels.Skip(1)).All(p => p.First.Experience < p.Second.Experience));
    }
}
