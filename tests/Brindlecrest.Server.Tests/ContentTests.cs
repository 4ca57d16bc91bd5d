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

    [Fact]
    public void The_museum_has_collections_of_four_to_eight_pieces_found_in_the_garages_open_at_their_level()
    {
        Assert.True(Content.Collections.Count >= 12);
        foreach (var collection in Content.Collections)
        {
            Assert.InRange(collection.Items.Count, 4, 8);
            var open = Content.Cities.Where(c => c.Type is CityType.Singleplayer or CityType.Multiplayer && c.VipOnly == 0
                && c.AvailableFromLevel <= collection.AvailableFromLevel).SelectMany(c => c.Items).ToHashSet();
            Assert.All(collection.Items, id => Assert.True(open.Contains(id), $"{collection.Name}: item {id} is in no garage open at level {collection.AvailableFromLevel}"));
            // Buying every piece costs more than the collection pays: the museum is no shop.
            Assert.True(collection.Items.Sum(id => Content.PiecePrice(Content.Item(id)!)) > collection.Dollars, collection.Name);
            // Collecting takes the pieces out of the warehouse, so it pays more than selling them.
            Assert.True(collection.Items.Sum(id => Content.Item(id)!.Dollars) < collection.Dollars, collection.Name);
        }
        var byLevel = Content.Collections.OrderBy(c => c.AvailableFromLevel).ThenBy(c => c.Dollars).ToList();
        Assert.All(byLevel.Zip(byLevel.Skip(1)), pair =>
        {
            Assert.True(pair.First.Dollars <= pair.Second.Dollars, $"{pair.Second.Name} pays less than {pair.First.Name}");
            Assert.True(pair.First.Experience <= pair.Second.Experience && pair.First.Gold <= pair.Second.Gold, pair.Second.Name);
        });
    }

    [Fact]
    public void Items_727_and_728_are_the_rarest_pieces_of_the_last_collection()
    {
        var last = Content.Collections.MaxBy(c => c.AvailableFromLevel)!;
        var rarest = Content.Items.OrderBy(i => i.FrequencyAppearance).Take(2).Select(i => i.Id).Order();
        Assert.Equal([727, 728], rarest);
        Assert.All(rarest, id => Assert.Same(last, Content.CollectionOf(id)));
    }

    [Fact]
    public void Every_car_is_for_sale_but_the_start_car_and_the_VIP_car_for_gold_alone()
    {
        Assert.Equal(1, Content.StartCar.Id);
        Assert.Equal(["Bus"], Content.Cars.Where(c => c.VipOnly != 0).Select(c => c.Name));
        Assert.All(Content.Cars.Where(c => c.VipOnly != 0), c => Assert.Equal(0, c.Dollars));
        var forDollars = Content.Cars.Where(c => c != Content.StartCar && c.VipOnly == 0).OrderBy(c => c.Id).ToList();
        Assert.All(forDollars, c => Assert.True(c.Dollars > 0 && c.Gold > 0, c.Name));
        Assert.All(forDollars.Zip(forDollars.Skip(1)), p =>
            Assert.True(p.First.Dollars < p.Second.Dollars && p.First.AvailableFromLevel < p.Second.AvailableFromLevel, p.Second.Name));
    }
}
