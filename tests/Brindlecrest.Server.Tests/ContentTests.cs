/*
 * Checks the game's content as data: that its references resolve, that its levels, prizes, prices
 * and tutorial follow the rules of progression, and that loading refuses content that breaks them.
 * Most tests read one shared GameContent, loaded without a path. The refusal test instead edits a
 * fresh copy of the embedded JSON, writes it to a temporary file and loads that. A change to the
 * content that fails here breaks a rule of the game's balance or leaves a player stuck, so the
 * asserted relations matter more than single numbers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Progression;

namespace Brindlecrest.Server.Tests;

public sealed class ContentTests
{
    /// <summary>
    /// Shared by the tests, which must only read it. If loading throws, the type initializer fails
    /// and every test in the class fails with it.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(null);

    /// <summary>
    /// Climbs from the test's output directory to the nearest ancestor holding
    /// assets/manifest.json, so the tests must run from somewhere below it. The set compares paths
    /// with regard to case.
    /// </summary>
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
        // A car needs two pictures: "taxi" must be listed as both Cars/taxi and Cars/Model/taxi.
        var named = Content.Items.Select(i => "Items/" + i.ImageName)
            .Concat(Content.Cities.Select(c => "CityIcons/" + c.ImageName))
            .Concat(Content.Cars.SelectMany(c => new[] { "Cars/" + c.ImageName, "Cars/Model/" + c.ImageName }))
            .Concat(Content.ShopUpgrades.Select(u => "ShopUpgrades/" + u.Image))
            .Concat(Content.LevelPrizes.SelectMany(l => l.Prizes).Select(p => "Prize/" + p.ImageName));
        var missing = named.Where(p => !paths.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "missing pictures: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_map_has_its_eighteen_places_and_eight_cars()
    {
        // Comparing the sorted numbers with 1 to 18 rules out gaps and duplicates as well as a
        // wrong count.
        Assert.Equal(Enumerable.Range(1, 18), Content.Cities.Select(c => c.PlaceIdx).Order());
        Assert.Equal(CityType.Shop, Content.City(8)!.Type);
        Assert.All(Content.Cities.Where(c => c.Type is CityType.Singleplayer or CityType.Multiplayer),
            c => Assert.True(c.Items.Count >= 10, $"{c.Name} has too small a pool"));
        Assert.Equal(["hatchback", "taxi", "suv", "pickup", "minibus", "van", "bus", "lorry"], Content.Cars.OrderBy(c => c.Id).Select(c => c.ImageName));
        // The capacities in id order must equal the capacities sorted, so a later car never
        // carries less than an earlier one, though two may carry the same.
        Assert.True(Content.Cars.OrderBy(c => c.Id).Select(c => c.VehicleLoadCapacity).SequenceEqual(Content.Cars.Select(c => c.VehicleLoadCapacity).Order()));
        Assert.Equal(20, Content.Tips.Count);
        Assert.Equal(3, Content.Setting("MULTI_PLAYERS"));
        foreach (var key in new[] { "UNLOCK_CITY_GOLD", "UNLOCK_VIP_GOLD", "UNLOCK_SHOP_GOLD", "CHANGE_NAME_GOLDS" })
            Assert.True(Content.Setting(key) > 0, key);
        // The levels are compared in the order they are stored, without sorting, and equal
        // experience fails.
        Assert.True(Content.Levels.Zip(Content.Levels.Skip(1)).All(p => p.First.Experience < p.Second.Experience));
    }

    [Fact]
    public void Levels_2_to_60_each_have_a_prize_some_a_choice_of_two_or_three_with_cities_to_open_early()
    {
        // Range takes a start and a count: 59 numbers from 2 end at 60. Each level may appear only
        // once.
        Assert.Equal(Enumerable.Range(2, 59), Content.LevelPrizes.Select(l => l.Level).Order());
        var choices = Content.LevelPrizes.Select(l => l.Prizes.Count).ToList();
        Assert.Contains(2, choices);
        Assert.Contains(3, choices);
        // For a prize of this type, Value is the id of a city.
        var cities = Content.LevelPrizes.SelectMany(l => l.Prizes.Where(p => p.Type == PrizeTypes.UnlockCity).Select(p => (l.Level, City: Content.City(p.Value)!))).ToList();
        Assert.True(cities.Count >= 5);
        // A city that a player of that level could already enter would be an empty prize. At level
        // 5, a city available from level 6 passes and one available from level 5 fails, unless it
        // is for VIPs.
        Assert.All(cities, c => Assert.True(c.City.VipOnly != 0 || c.City.AvailableFromLevel > c.Level, $"{c.City.Name} is open at level {c.Level}"));
    }

    [Fact]
    public void Every_counter_has_achievements_in_tiers_whose_goals_and_rewards_rise()
    {
        Assert.True(Content.Achievements.Count >= 20);
        foreach (var counter in Counters.All)
        {
            var tiers = Content.Achievements.Where(a => a.Counter == counter).OrderBy(a => a.Level).ToList();
            Assert.True(tiers.Count >= 3, counter);
            // Tiers are numbered from 1 without gaps, and both the goal and the dollars must rise
            // strictly from one to the next.
            Assert.Equal(Enumerable.Range(1, tiers.Count), tiers.Select(a => a.Level));
            Assert.True(tiers.Zip(tiers.Skip(1)).All(p => p.First.Value < p.Second.Value && p.First.Dollars < p.Second.Dollars), counter);
        }
    }

    [Fact]
    public void Each_level_s_tutorial_runs_from_stage_1_without_a_gap_and_a_newcomer_s_leads_from_chicago_to_the_first_cashing()
    {
        // The tutorial moves to the tapped stage's number + 1: a missing number ends the level's hints there.
        foreach (var window in Content.Tutorial.GroupBy(t => (t.ToLevel, t.FromLevel)))
            Assert.Equal(Enumerable.Range(1, window.Max(t => t.Stage)), window.Select(t => t.Stage).Distinct().Order());
        // A window runs from ToLevel up to FromLevel, the reverse of what the names suggest, so
        // these two conditions pick the windows that contain level 1. Inactive rows are left out.
        var newcomer = Content.Tutorial.Where(t => t.ToLevel <= 1 && t.FromLevel >= 1 && t.Active != 0).OrderBy(t => t.Stage).Select(t => t.Tag).ToList();
        Assert.Equal("Map_CitiesManager_Chicago", newcomer[0]);
        Assert.Equal("ShopScreen_Panel_CashBtn", newcomer[^1]);
        Assert.Contains("Panel_TextGroup_OkeyBtn", newcomer);
        Assert.Contains("ShopScreen_Panel_WarehouseBtn", newcomer);
    }

    // The tutorial ticks a newcomer's first garage slot by slot into the first car and ends at the shop's first cashing.
    [Fact]
    public void A_newcomers_first_garage_fills_the_first_car_with_a_cashings_worth_in_the_slots_the_tutorial_ticks()
    {
        var chicago = Content.City(1)!;
        var load = Content.StartCar.VehicleLoadCapacity;
        // One ticked slot for each place in the start car: changing the car's capacity means
        // changing the tutorial's rows too.
        var ticked = Content.Tutorial.Count(t => t.FromLevel == 1 && t.Tag!.StartsWith("Panel_ItemSlots_Slot", StringComparison.Ordinal));
        Assert.Equal(load, ticked);
        // Counts the plain draws whose first goods fall short of the minimum cashing. At least one
        // must, or the test could not tell whether NewcomerSeed makes any difference.
        var shortOnes = 0;
        for (long seed = 1; seed <= 200; seed++)
        {
            if (AuctionBook.DrawGarage(Content, chicago, seed).Take(load).Sum(g => g.Dollars) < Content.Setting("MIN_SINGLE_CASH"))
                shortOnes++;
            // NewcomerSeed turns the given seed into the one to draw with. Only the first goods,
            // as many as the car holds, are summed, because those are the ones the tutorial loads.
            var first = AuctionBook.DrawGarage(Content, chicago, AuctionBook.NewcomerSeed(Content, chicago, seed));
            Assert.True(first.Count >= load, $"seed {seed}: {first.Count} goods");
            Assert.True(first.Take(load).Sum(g => g.Dollars) >= Content.Setting("MIN_SINGLE_CASH"), $"seed {seed}");
        }
        // Drawn as any other garage, many would not.
        Assert.True(shortOnes > 0);
    }

    /// <summary>
    /// Each row names a defect and makes it in the parsed JSON. The indexes are positions in the
    /// content: the third prize of level_prizes[1] has to be a city prize, and id 31 has to belong
    /// to another prize, so reordering the content can make a row break something else or nothing.
    /// DeepClone is needed because a JsonNode cannot have two parents.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>> BrokenContent => new()
    {
        { "a level without a prize", c => c["level_prizes"]!.AsArray().RemoveAt(10) },
        { "a city prize for a place open at its level", c => c["level_prizes"]![1]!["prizes"]![2]!["value"] = 1 },
        { "a level offering only a city", c => c["level_prizes"]![1]!["prizes"] = new JsonArray(c["level_prizes"]![1]!["prizes"]![2]!.DeepClone()) },
        { "two prizes under one id", c => c["level_prizes"]![1]!["prizes"]![1]!["id"] = 31 },
        { "an achievement on an unknown counter", c => c["achievements"]![0]!["counter"] = "auctions_lost" },
        { "an achievement paying nothing", c => c["achievements"]![0]!["dollars"] = 0 },
        { "a tutorial stage whose window is upside down", c => c["tutorial"]![0]!["to_level"] = 2 },
        { "no daily prize amount", c => c["settings"]!.AsObject().Remove("DAILY_PRIZE_DOLLARS") },
        { "no daily cap for adverts", c => c["settings"]!["CINEMA_ADS_PER_DAY"] = 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_with_a_broken_progression_is_refused_at_start(string broken, Action<JsonNode> breakIt)
    {
        // Parsed anew for each case, so that one defect does not carry over into the next.
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Content.content.json")!;
        var content = JsonNode.Parse(stream)!;
        breakIt(content);
        var path = Path.Combine(Path.GetTempPath(), $"brindlecrest-content-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, content.ToJsonString());
        try
        {
            // Record.Exception gives null when nothing is thrown, so the check fails both for
            // content that loads and for a loader that stops with another type of exception.
            Assert.True(Record.Exception(() => GameContent.Load(path)) is InvalidDataException, $"content with {broken} was taken");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_museum_has_collections_of_four_to_eight_pieces_found_in_the_garages_open_at_their_level()
    {
        Assert.True(Content.Collections.Count >= 12);
        foreach (var collection in Content.Collections)
        {
            Assert.InRange(collection.Items.Count, 4, 8);
            // The "or" belongs to the type pattern, so the VIP and level conditions apply to both
            // types of garage. A player without VIP must be able to find every piece at the level
            // where the collection opens.
            var open = Content.Cities.Where(c => c.Type is CityType.Singleplayer or CityType.Multiplayer && c.VipOnly == 0
                && c.AvailableFromLevel <= collection.AvailableFromLevel).SelectMany(c => c.Items).ToHashSet();
            Assert.All(collection.Items, id => Assert.True(open.Contains(id), $"{collection.Name}: item {id} is in no garage open at level {collection.AvailableFromLevel}"));
            // Buying every piece costs more than the collection pays: the museum is no shop.
            Assert.True(collection.Items.Sum(id => Content.PiecePrice(Content.Item(id)!)) > collection.Dollars, collection.Name);
            // Collecting takes the pieces out of the warehouse, so it pays more than selling them.
            Assert.True(collection.Items.Sum(id => Content.Item(id)!.Dollars) < collection.Dollars, collection.Name);
        }
        // Collections of one level are sorted by dollars, so among them only experience and gold
        // can fail the comparison below. Equal rewards are allowed.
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
        // The two lowest frequencies of appearance are the rarest; ids are sorted afterwards only
        // for the comparison.
        var rarest = Content.Items.OrderBy(i => i.FrequencyAppearance).Take(2).Select(i => i.Id).Order();
        Assert.Equal([727, 728], rarest);
        Assert.All(rarest, id => Assert.Same(last, Content.CollectionOf(id)));
    }

    [Fact]
    public void Every_car_is_for_sale_but_the_start_car_and_the_VIP_car_for_gold_alone()
    {
        Assert.Equal(1, Content.StartCar.Id);
        Assert.Equal(["Bus"], Content.Cars.Where(c => c.VipOnly != 0).Select(c => c.Name));
        // A price of 0 dollars marks a car that is not sold for dollars.
        Assert.All(Content.Cars.Where(c => c.VipOnly != 0), c => Assert.Equal(0, c.Dollars));
        // Leaves six of the eight cars. Each needs a price in both currencies, and from one id to
        // the next both the dollar price and the level must rise strictly.
        var forDollars = Content.Cars.Where(c => c != Content.StartCar && c.VipOnly == 0).OrderBy(c => c.Id).ToList();
        Assert.All(forDollars, c => Assert.True(c.Dollars > 0 && c.Gold > 0, c.Name));
        Assert.All(forDollars.Zip(forDollars.Skip(1)), p =>
            Assert.True(p.First.Dollars < p.Second.Dollars && p.First.AvailableFromLevel < p.Second.AvailableFromLevel, p.Second.Name));
    }
}
