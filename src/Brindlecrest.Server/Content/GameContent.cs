/*
 * Holds the game's content as plain definition objects, filled from JSON and checked before anyone
 * gets them. Load reads the text from a given path or the embedded resource, deserializes it and
 * calls Index, which builds the lookups by id and throws on content that breaks a rule. The lookup
 * methods then answer from those dictionaries, and the level methods from the Levels list. The
 * lookups are built once, so a definition added to a list after loading is not found by id.
 */
using System.Reflection;
using System.Text.Json;
using Brindlecrest.Server.Protocol;
using System.Text.Json.Serialization;

namespace Brindlecrest.Server.Content;

public sealed class CityDef
{
    public int Id { get; set; }
    public int PlaceIdx { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public CityType Type { get; set; }
    public int AvailableFromLevel { get; set; }
    public int VipOnly { get; set; }
    public int CanUnlock { get; set; }
    /// <summary>
    /// A city that leaves this out of the content file counts as enabled.
    /// </summary>
    public int Enable { get; set; } = 1;
    public float Stars { get; set; }
    /// <summary>
    /// Item ids, not definitions; loading fails if one of them is not in the content's items.
    /// </summary>
    public List<int> Items { get; set; } = [];
}

public sealed class ItemDef
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public int Dollars { get; set; }
    public int FrequencyAppearance { get; set; }
    public int Category { get; set; }

    /// <summary>Whether the item is a piece of a museum collection; follows from the collections, not read from the file.</summary>
    [JsonIgnore]
    public bool InCollection { get; internal set; }
}

/// <summary>
/// Index demands prices of zero or more and a load capacity of at least 1.
/// </summary>
public sealed class CarDef
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int VehicleLoadCapacity { get; set; }
    public int FuelConsumption { get; set; }
    public int SpeedTime { get; set; }
    public int AvailableFromLevel { get; set; }
    public int VipOnly { get; set; }
}

/// <summary>
/// The content has exactly one definition for each ShopUpgradeType value, which Index enforces.
/// </summary>
public sealed class ShopUpgradeDef
{
    public int Id { get; set; }
    public ShopUpgradeType Type { get; set; }
    public string Name { get; set; } = "";
    public string Desc { get; set; } = "";

    /// <summary>Picture name under "ShopUpgrades/".</summary>
    public string Image { get; set; } = "";

    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int PercentBonus { get; set; }
    public int AvailableFromLevel { get; set; }
}

/// <summary>A museum collection: its pieces, in the order the museum shows them, and what completing it pays.</summary>
public sealed class CollectionDef
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int Experience { get; set; }
    public int AvailableFromLevel { get; set; }
    public List<int> Items { get; set; } = [];
}

/// <summary>One purchase of warehouse space: the places it adds to the main silo and its price.</summary>
public sealed class SpaceStepDef
{
    public int Places { get; set; }
    public int Dollars { get; set; }
}

/// <summary>
/// Experience is the total at which the level begins, not the amount needed on top of the level
/// before.
/// </summary>
public sealed class LevelDef
{
    public int Level { get; set; }
    public int Experience { get; set; }
}

/// <summary>
/// Everything about the game that is data rather than code: places, item pools, cars, levels, level prizes,
/// achievements, tutorial stages, settings, shop upgrades, warehouse space, museum collections, tips and computer
/// bidder names. Read from the content file, seeded into the database.
/// </summary>
public sealed class GameContent
{
    /// <summary>
    /// These dictionaries are private, so the JSON reader leaves them alone; they stay empty until
    /// Index fills them from the public lists. They hold the same objects as the lists, not copies.
    /// </summary>
    private Dictionary<int, CityDef> _cityById = [];
    private Dictionary<int, ItemDef> _itemById = [];
    private Dictionary<int, CarDef> _carById = [];
    private Dictionary<int, ShopUpgradeDef> _upgradeById = [];
    /// <summary>
    /// Keeps the level entry beside the prize, so Prize can tell which level a choice belongs to
    /// without a search.
    /// </summary>
    private Dictionary<int, (LevelPrizeDef Level, PrizeDef Prize)> _prizeById = [];
    private Dictionary<int, AchievementDef> _achievementById = [];
    private Dictionary<int, CollectionDef> _collectionById = [];
    private Dictionary<int, CollectionDef> _collectionByItem = [];

    public Dictionary<string, int> Settings { get; set; } = [];
    /// <summary>
    /// In file order when read, sorted by level once Index has run.
    /// </summary>
    public List<LevelDef> Levels { get; set; } = [];
    public List<LevelPrizeDef> LevelPrizes { get; set; } = [];
    public List<AchievementDef> Achievements { get; set; } = [];
    public List<TutorialStage> Tutorial { get; set; } = [];
    public List<CityDef> Cities { get; set; } = [];
    public List<ItemDef> Items { get; set; } = [];
    public List<CarDef> Cars { get; set; } = [];
    public List<SpaceStepDef> SpaceSteps { get; set; } = [];
    public List<ShopUpgradeDef> ShopUpgrades { get; set; } = [];
    public List<CollectionDef> Collections { get; set; } = [];
    public List<string> Tips { get; set; } = [];
    public List<string> BotNames { get; set; } = [];

    /// <summary>
    /// A null path means the content built into the assembly. Unreadable JSON, a failed check or a
    /// missing file throws, so a caller never receives half-checked content.
    /// </summary>
    public static GameContent Load(string? path)
    {
        string json;
        if (path is null)
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Content.content.json")!;
            using var reader = new StreamReader(stream);
            json = reader.ReadToEnd();
        }
        else
        {
            json = File.ReadAllText(path);
        }
        // Deserialize returns null when the text is the JSON literal null; a wholly blank file
        // throws a JsonException instead.
        var content = JsonSerializer.Deserialize(json, ContentJson.Default.GameContent) ?? throw new InvalidDataException("empty content file");
        // Has to come before the return: until then City, Item and the other lookups by id find
        // nothing.
        content.Index();
        return content;
    }

    public CityDef? City(int id) => _cityById.GetValueOrDefault(id);

    public ItemDef? Item(int id) => _itemById.GetValueOrDefault(id);

    /// <summary>
    /// An unknown id gives the first car in the file rather than null; Index guarantees there is
    /// one. Use FindCar where an unknown id must be noticed.
    /// </summary>
    public CarDef Car(int id) => _carById.GetValueOrDefault(id) ?? Cars[0];

    public CarDef? FindCar(int id) => _carById.GetValueOrDefault(id);

    public ShopUpgradeDef? ShopUpgrade(int id) => _upgradeById.GetValueOrDefault(id);

    public LevelPrizeDef? LevelPrize(int level) => LevelPrizes.FirstOrDefault(l => l.Level == level);

    /// <summary>A prize choice and the level it belongs to.</summary>
    public (LevelPrizeDef Level, PrizeDef Prize)? Prize(int id) => _prizeById.TryGetValue(id, out var found) ? found : null;

    public AchievementDef? Achievement(int id) => _achievementById.GetValueOrDefault(id);
    public CollectionDef? Collection(int id) => _collectionById.GetValueOrDefault(id);

    /// <summary>The collection an item is a piece of; an item belongs to one collection at most.</summary>
    public CollectionDef? CollectionOf(int itemId) => _collectionByItem.GetValueOrDefault(itemId);

    /// <summary>What the museum asks for a missing piece: the item's value times "COLLECTION_ITEM_PRICE_PERCENT", rounded up.</summary>
    public int PiecePrice(ItemDef item) => (int)(((long)item.Dollars * Setting("COLLECTION_ITEM_PRICE_PERCENT") + 99) / 100);

    /// <summary>
    /// Dollars and gold are added as plain numbers and the lowest sum wins, with the lower id
    /// breaking a tie: a car for 300 dollars comes before one for 500 gold.
    /// </summary>
    public CarDef StartCar => Cars.OrderBy(c => c.Dollars + c.Gold).ThenBy(c => c.Id).First();

    /// <summary>
    /// A missing setting reads as 0, the same as one set to 0. The checks in Index that demand at
    /// least 1 therefore also catch a missing name.
    /// </summary>
    public int Setting(string name) => Settings.TryGetValue(name, out var value) ? value : 0;

    /// <summary>
    /// The highest level whose threshold is reached, and never below 1. With levels 1, 2 and 3
    /// starting at 0, 100 and 250, experience 180 gives 2 and exactly 250 gives 3. The whole list
    /// is scanned, so the result does not depend on its order.
    /// </summary>
    public int LevelFor(int experience)
    {
        var level = 1;
        foreach (var l in Levels)
        {
            if (l.Experience <= experience)
                level = Math.Max(level, l.Level);
        }
        return level;
    }

    public int LevelStart(int level) => Levels.FirstOrDefault(l => l.Level == level)?.Experience ?? 0;

    /// <summary>
    /// The last level has no successor and returns its own start, so the span between LevelStart
    /// and NextLevelStart is then 0; a caller that divides by it must allow for that.
    /// </summary>
    public int NextLevelStart(int level) => Levels.FirstOrDefault(l => l.Level == level + 1)?.Experience ?? LevelStart(level);

    /// <summary>
    /// Order matters here: the item lookup comes before the collection and city checks that use it.
    /// The first broken rule throws and ends the load.
    /// </summary>
    private void Index()
    {
        Levels = [.. Levels.OrderBy(l => l.Level)];
        // ToDictionary throws an ArgumentException on a repeated key, which is how duplicate ids
        // are refused here and below.
        _cityById = Cities.ToDictionary(c => c.Id);
        _itemById = Items.ToDictionary(i => i.Id);
        _carById = Cars.ToDictionary(c => c.Id);
        _upgradeById = ShopUpgrades.ToDictionary(u => u.Id);
        _collectionById = Collections.ToDictionary(c => c.Id);
        _collectionByItem = [];
        foreach (var collection in Collections)
        {
            // A collection without pieces would have nothing left to find, so it is refused along
            // with negative rewards.
            if (collection.Items.Count == 0 || collection.Dollars < 0 || collection.Gold < 0 || collection.Experience < 0)
                throw new InvalidDataException($"collection {collection.Id} needs pieces and rewards of zero or more");
            foreach (var itemId in collection.Items)
            {
                if (!_itemById.ContainsKey(itemId))
                    throw new InvalidDataException($"collection {collection.Id} names unknown item {itemId}");
                // Collecting takes the pieces out of the warehouse: a piece shared by two collections would pay twice.
                if (!_collectionByItem.TryAdd(itemId, collection))
                    throw new InvalidDataException($"item {itemId} is a piece of collections {_collectionByItem[itemId].Id} and {collection.Id}");
                // Marks the object shared with the Items list, so the flag shows wherever the item
                // is reached from.
                _itemById[itemId].InCollection = true;
            }
        }
        foreach (var city in Cities)
        {
            // Gathers the city's unknown ids first, so one error names them together.
            var missing = city.Items.Where(id => !_itemById.ContainsKey(id)).ToList();
            if (missing.Count > 0)
                throw new InvalidDataException($"city {city.Id} names unknown items {string.Join(",", missing)}");
        }
        // Car and StartCar both rely on at least one car being present.
        if (Cars.Count == 0 || Levels.Count == 0 || BotNames.Count < 10)
            throw new InvalidDataException("content needs cars, levels and at least ten computer bidder names");
        // The game shows three space modules, one scene piece per upgrade kind, and sells a share of the stock.
        if (SpaceSteps.Count != 3 || SpaceSteps.Any(s => s.Places <= 0 || s.Dollars < 0))
            throw new InvalidDataException("content needs three warehouse space steps, each adding places at a price");
        // Sorting the kinds and comparing them with the full enum catches a missing kind and a
        // doubled one alike: 1, 1, 3 does not match 1, 2, 3.
        if (!ShopUpgrades.Select(u => u.Type).Order().SequenceEqual(Enum.GetValues<ShopUpgradeType>())
            || ShopUpgrades.Any(u => u.Dollars < 0 || u.Gold < 0 || u.PercentBonus < 0))
            throw new InvalidDataException("content needs one shop upgrade of each kind, with prices and bonuses of zero or more");
        // CASH_PAID_GOLD and MIN_SINGLE_CASH may be left out, since 0 is allowed for them; the
        // others here must be given.
        if (Setting("CASH_BASE_PERCENT") is < 1 or > 100 || Setting("CASH_INTERVAL_SECONDS") < 1 || Setting("CASH_PAID_GOLD") < 0
            || Setting("MIN_SINGLE_CASH") < 0 || Setting("WAREHOUSE_MAIN_PLACES") < 1 || Setting("WAREHOUSE_SMALL_PLACES") < 1)
            throw new InvalidDataException("content needs the shop's cashing settings and both silos' sizes");
        // Equal bounds pass, which fixes the valuation at a single percentage.
        if (Setting("BOT_VALUE_MIN") < 1 || Setting("BOT_VALUE_MAX") < Setting("BOT_VALUE_MIN"))
            throw new InvalidDataException("content needs the computer bidders' valuation range, BOT_VALUE_MIN to BOT_VALUE_MAX percent of a garage's worth");
        // Runs before the prize and achievement lookups are filled, so Prize and Achievement still
        // return null during this check; it has to work from the lists.
        ProgressionContent.Check(this);
        // Prize ids must be unique across all levels, not just within one, because Prize looks
        // them up by id alone.
        _prizeById = LevelPrizes.SelectMany(l => l.Prizes.Select(p => (Level: l, Prize: p))).ToDictionary(x => x.Prize.Id);
        _achievementById = Achievements.ToDictionary(a => a.Id);
        // At 0 percent PiecePrice would come to 99 / 100, which is 0, and pieces would be free. At
        // 15 percent an item worth 250 costs (3750 + 99) / 100 = 38. Content without collections
        // needs no such setting.
        if (Collections.Count > 0 && Setting("COLLECTION_ITEM_PRICE_PERCENT") < 1)
            throw new InvalidDataException("content needs the museum's price for a missing piece");
        if (Cars.Any(c => c.Dollars < 0 || c.Gold < 0 || c.VehicleLoadCapacity < 1))
            throw new InvalidDataException("content needs cars with prices of zero or more and room for an item");
    }
}

/// <summary>The content file's reader, made at compile time: the reflection-based one spent most of a start setting itself up.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(GameContent))]
internal sealed partial class ContentJson : JsonSerializerContext;
