/*
 * Checks the asset manifest in both directions: what it lists must exist on disk as described, and
 * the pictures named here must be listed. Further tests cover the order of entries, the item
 * categories and the nine-slice borders. They read the manifest through AssetFolder, and PngReader
 * supplies the real picture sizes. The lists at the bottom feed RequiredPictures, which spells out
 * the expected paths, so a renamed picture has to be changed there as well as in the manifest.
 */
using System.Text.Json;

namespace Brindlecrest.Assets.Tests;

public class ManifestTests
{
    [Fact]
    public void EveryEntryNamesAFileOfThatSizeAndKind()
    {
        // Problems are gathered instead of asserted one at a time, so a single run reports all the
        // broken entries.
        var problems = new List<string>();
        foreach (var entry in AssetFolder.Entries)
        {
            var path = entry.GetProperty("path").GetString()!;
            var file = entry.GetProperty("file").GetString()!;
            var full = Path.Combine(AssetFolder.Root, file);
            // The path is the file name without its extension: UI/panel goes with UI/panel.png.
            // The added dot keeps UI/panel_inner.png from passing as UI/panel.
            if (!file.StartsWith(path + ".", StringComparison.Ordinal)) problems.Add($"{path}: file {file} is not the path plus an extension");
            // Skips the remaining checks, which would throw on a file that is not there.
            if (!File.Exists(full)) { problems.Add($"{path}: {file} is missing"); continue; }
            if (new FileInfo(full).Length != entry.GetProperty("bytes").GetInt64()) problems.Add($"{path}: byte count differs from the file");
            if (entry.GetProperty("kind").GetString() == "picture")
            {
                try
                {
                    var png = PngReader.Read(File.ReadAllBytes(full));
                    if (png.Width != entry.GetProperty("width").GetInt32() || png.Height != entry.GetProperty("height").GetInt32())
                        problems.Add($"{path}: listed {entry.GetProperty("width")}x{entry.GetProperty("height")}, file is {png.Width}x{png.Height}");
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    // A picture that cannot be decoded becomes one more problem in the list, so
                    // the entries after it are still checked.
                    problems.Add($"{path}: does not decode ({e.Message})");
                }
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EntriesAreUniqueAndSortedByPath()
    {
        var paths = AssetFolder.Entries.Select(e => e.GetProperty("path").GetString()!).ToList();
        // Ordinal comparison treats paths that differ only in case as different, and it fixes one
        // sort order that does not depend on the machine's culture.
        Assert.Equal(paths.Distinct(StringComparer.Ordinal).Count(), paths.Count);
        Assert.Equal(paths.Order(StringComparer.Ordinal), paths);
    }

    [Fact]
    public void ItemCatalogueHasEnoughItemsInEnoughCategoriesForCollections()
    {
        var byPath = AssetFolder.ByPath;
        var items = byPath.Where(p => p.Key.StartsWith("Items/", StringComparison.Ordinal)).ToList();
        Assert.True(items.Count >= 120, $"only {items.Count} items");
        Assert.All(items, item =>
        {
            Assert.Equal(256, item.Value.GetProperty("width").GetInt32());
            Assert.False(string.IsNullOrWhiteSpace(item.Value.GetProperty("title").GetString()), item.Key);
            // Lower-case letters and digits in groups joined by single underscores:
            // Items/old_lamp2 passes, while Items/Old_lamp, Items/old__lamp and Items/lamp_ do
            // not.
            Assert.Matches("^Items/[a-z0-9]+(_[a-z0-9]+)*$", item.Key);
        });

        var categories = AssetFolder.Manifest.RootElement.GetProperty("categories").EnumerateObject().ToList();
        Assert.True(categories.Count >= 8, $"only {categories.Count} categories");
        // Collects the members of all categories. Add returns false for a path seen before, which
        // catches an item listed twice, in the same category or in another.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var category in categories)
        {
            var members = category.Value.EnumerateArray().Select(m => m.GetString()!).ToList();
            Assert.True(members.Count >= 8, $"{category.Name} has {members.Count} items");
            foreach (var member in members)
            {
                Assert.True(listed.Add(member), $"{member} is in two categories");
                // The link is stored twice, in the category's list and in the item's own entry,
                // and the two must agree. A member without a manifest entry throws at the lookup.
                Assert.Equal(category.Name, byPath[member].GetProperty("category").GetString());
            }
        }
        // With duplicates ruled out above, equal sorted lists mean that each item belongs to
        // exactly one category and no category names anything but an item.
        Assert.Equal(items.Select(i => i.Key).Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void NineSliceBordersLeaveAMiddleToStretch()
    {
        var sliced = AssetFolder.Entries.Where(e => e.TryGetProperty("slice", out _)).ToList();
        // Guards against an empty pass: without any sliced entry the loop below would check
        // nothing.
        Assert.Contains(sliced, e => e.GetProperty("path").GetString() == "UI/panel");
        foreach (var entry in sliced)
        {
            // The borders come in the order left, top, right, bottom, as the sums below use them.
            var s = entry.GetProperty("slice").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var path = entry.GetProperty("path").GetString();
            Assert.True(s.Length == 4 && s.All(v => v >= 0), $"{path}: slice must be four borders");
            // Strictly less, so at least one pixel is left to stretch. Borders of 20 and 20 need a
            // width of 41 or more; at 40 the middle would be empty.
            Assert.True(s[0] + s[2] < entry.GetProperty("width").GetInt32(), $"{path}: left + right borders fill the width");
            Assert.True(s[1] + s[3] < entry.GetProperty("height").GetInt32(), $"{path}: top + bottom borders fill the height");
        }
    }

    [Fact]
    public void EveryPictureTheGameLoadsIsListed()
    {
        var byPath = AssetFolder.ByPath;
        // Keeps the paths that are absent or listed as another kind, so a failure shows the full
        // set of them.
        var missing = RequiredPictures().Where(p => !byPath.TryGetValue(p, out var e) || e.GetProperty("kind").GetString() != "picture").ToList();
        Assert.Empty(missing);

        // These groups have no fixed names here, so they are held to a minimum count by prefix
        // instead of to a list.
        var clouds = byPath.Keys.Where(p => p.StartsWith("Clouds/", StringComparison.Ordinal)).ToList();
        Assert.True(clouds.Count >= 4, $"only {clouds.Count} clouds");
        Assert.Contains(clouds, c => c.Contains("wysokie", StringComparison.Ordinal));
        Assert.True(byPath.Keys.Count(p => p.StartsWith("Memes/", StringComparison.Ordinal)) >= 6);
        Assert.True(byPath.Keys.Count(p => p.StartsWith("Prize/", StringComparison.Ordinal)) >= 8);
    }

    /// <summary>
    /// The strings become part of manifest paths that are looked up case-sensitively, so they must
    /// match the manifest letter for letter, whatever the spelling.
    /// </summary>
    private static readonly string[] PlaceNames =
    [
        "Chicago", "Dallas", "NewYork", "Orlando", "LasVegas", "SaltLakeCity", "Albuaquerque", "Shop", "Cinema",
        "Leaderboard", "Bank", "CarDealer", "Museum", "Orleans", "Denver", "Seattle", "Atlanta", "SanFrancisco",
    ];

    private static readonly string[] KindNames = ["Singleplayer", "Multiplayer", "Shop", "Cinema", "Bank", "Leaderboard", "CarDealer", "Museum"];

    private static IEnumerable<string> RequiredPictures()
    {
        foreach (var car in new[] { "hatchback", "taxi", "suv", "pickup", "minibus", "van", "bus", "lorry" }) yield return "Cars/" + car;
        foreach (var place in PlaceNames)
        {
            // Place icons use the lower-case name, as in CityIcons/place_newyork, while panels and
            // banners keep the capitals, as in CityPanel/NewYork.
            yield return "CityIcons/place_" + place.ToLowerInvariant();
            yield return "CityPanel/" + place;
            yield return "CityBanner/" + place;
        }
        foreach (var kind in KindNames)
        {
            // Shop, Cinema, Bank, Leaderboard, CarDealer and Museum are also places, so their
            // CityPanel paths come out twice. That is harmless, as the paths are only looked up.
            yield return "CityIcons/" + kind;
            yield return "CityPanel/" + kind;
        }
        for (var digit = 1; digit <= 9; digit++) yield return "Cyfra/cyfra_" + digit;
        foreach (var direction in new[] { "Up", "Down", "Right", "Left", "None" }) yield return "CloudInfo/" + direction;
        foreach (var upgrade in new[] { "parking", "credit_payment", "home_delivery", "camera_survailance", "loyality_program",
                     "renovation", "advertising", "hire_purchase", "online_store", "garagge", "car" })
            yield return "ShopUpgrades/" + upgrade;
        yield return "Warehouse/locked";
        yield return "Warehouse/unlocked";
        for (var bot = 1; bot <= 10; bot++) yield return "Avatars/bot_" + bot;
        yield return "Avatars/human";
        foreach (var piece in new[] { "dollar", "gold", "experience" }) yield return "Pocket/" + piece;
        foreach (var ui in new[]
                 {
                     "package", "lock", "gold_coin", "star", "star_empty", "logo", "panel", "panel_inner", "panel_popup", "header_ribbon",
                     "button_disabled", "toggle_off", "toggle_on", "checkmark", "input_field", "input_field_focused", "scrollbar",
                     "scrollbar_handle", "slider_bg", "slider_fill", "slider_handle", "badge", "progress_bg", "progress_fill", "close",
                     "back", "icon_chat", "icon_settings", "icon_achievements", "icon_admin", "icon_warehouse",
                 })
            yield return "UI/" + ui;
        // Five colours times three states give 15 buttons. The empty state is the resting look, as
        // in UI/button_green beside UI/button_green_hover.
        foreach (var colour in new[] { "green", "blue", "orange", "red", "grey" })
        foreach (var state in new[] { "", "_hover", "_pressed" })
            yield return $"UI/button_{colour}{state}";
    }
}
