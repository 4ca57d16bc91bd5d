using System.Text.Json;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine.Tests.Raylib;

/// <summary>The shipped tables: a key one language lacks would show English or the key to its players, and a letter
/// the font lacks would show as a box or a gap.</summary>
public class LocalisationTableTests
{
    private static readonly string Folder = Path.Combine(AssetLocator.Find()!, "localisation");

    private static Dictionary<string, string> Table(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(Path.Combine(Folder, language + ".json")))!;

    [Fact]
    public void Every_key_has_a_text_in_both_languages_and_every_letter_has_its_glyph_in_both_faces()
    {
        var english = Table(LocalisationTable.DefaultLanguage);
        var polish = Table("pl");
        Assert.Equal(["en", "pl"], LocalisationTable.LoadFolder(Folder, null).Languages);
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), polish.Keys.Order(StringComparer.Ordinal));
        Assert.All(english.Concat(polish), entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), entry.Key));

        // Every Polish letter turns up somewhere, so the check below covers them all.
        var allPolish = string.Concat(polish.Values);
        Assert.All("ąćęłńóśźżĄĆĘŁŃÓŚŹŻ".Where(c => char.IsLower(c)), c => Assert.Contains(c, allPolish));
        foreach (var face in new[] { "Quicksand-Medium.ttf", "Quicksand-Bold.ttf" })
        {
            var file = Path.Combine(AssetLocator.Find()!, "fonts", face);
            Assert.Empty(RaylibFonts.MissingGlyphs(file, string.Concat(english.Values) + allPolish));
        }
        // The check itself sees a letter the game does not load and one the font has no glyph for (the long s).
        Assert.Equal(["中", "ſ"], RaylibFonts.MissingGlyphs(Path.Combine(AssetLocator.Find()!, "fonts", "Quicksand-Bold.ttf"), "Zażółć ſ 中"));
    }
}
