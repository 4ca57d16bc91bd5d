/*
 * Compares the localisation tables in the assets folder with the English one, so that a key added
 * or removed in one language has to be changed in the others too.
 */
using System.Text.Json;

namespace Brindlecrest.Assets.Tests;

public class LocalisationTests
{
    private static Dictionary<string, string> Table(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(file))!;

    // A key missing from a table would show the raw key to that language's players.
    [Fact]
    public void Every_table_has_a_text_for_every_english_key_and_no_other()
    {
        var folder = Path.Combine(AssetFolder.Root, "localisation");
        var english = Table(Path.Combine(folder, "en.json"));
        var tables = Directory.GetFiles(folder, "*.json");
        Assert.Contains(tables, t => Path.GetFileName(t) == "pl.json");
        foreach (var file in tables)
        {
            var table = Table(file);
            // Sorting both sides makes the order of keys within a file irrelevant, while a missing
            // or a surplus key still breaks the equality.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            Assert.All(table, entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{Path.GetFileName(file)}: {entry.Key}"));
        }
    }
}
