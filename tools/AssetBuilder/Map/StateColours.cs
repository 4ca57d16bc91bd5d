/*
 * Gives each state a fill colour by greedy colouring within its region. Pick first resolves every
 * state's region, then walks the states in input order, giving each the lowest palette index not
 * held by an already coloured neighbour of that region. The result therefore depends on the order
 * of the list.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder.Map;

/// <summary>Warm pastel fills by region; neighbours within a region get different shades so every border reads.</summary>
public static class StateColours
{
    /// <summary>
    /// A state in none of these lists falls to "northeast", which has a palette but no entry here.
    /// </summary>
    private static readonly Dictionary<string, string[]> Regions = new()
    {
        ["desert"] = ["Arizona", "Nevada", "New Mexico", "Utah"],
        ["plains"] = ["Montana", "Wyoming", "Colorado", "North Dakota", "South Dakota", "Nebraska", "Kansas", "Oklahoma", "Texas"],
        ["west"] = ["Washington", "Oregon", "Idaho", "California"],
        ["midwest"] = ["Minnesota", "Iowa", "Missouri", "Wisconsin", "Illinois", "Michigan", "Indiana", "Ohio"],
        ["south"] = ["Louisiana", "Mississippi", "Alabama", "Georgia", "Florida", "South Carolina", "North Carolina", "Tennessee", "Arkansas", "Kentucky"],
        ["alaska"] = ["Alaska"],
        ["hawaii"] = ["Hawaii"],
    };

    /// <summary>
    /// Needs a key for every region in Regions plus "northeast", or the lookup in Pick throws.
    /// </summary>
    private static readonly Dictionary<string, SKColor[]> Palettes = new()
    {
        ["desert"] = [new(0xf4, 0xc8, 0x90), new(0xef, 0xb8, 0x7a), new(0xf7, 0xd6, 0xa6)],
        ["plains"] = [new(0xf5, 0xdf, 0x98), new(0xee, 0xd2, 0x82), new(0xf8, 0xe8, 0xb0)],
        ["west"] = [new(0xd4, 0xe6, 0xa2), new(0xc6, 0xdd, 0x8f), new(0xe0, 0xed, 0xb8)],
        ["midwest"] = [new(0xe3, 0xea, 0xa4), new(0xd6, 0xe0, 0x90), new(0xec, 0xf0, 0xbc)],
        ["south"] = [new(0xcf, 0xe6, 0xa8), new(0xc2, 0xdd, 0x96), new(0xdb, 0xed, 0xbc)],
        ["northeast"] = [new(0xd8, 0xeb, 0xb0), new(0xc9, 0xe2, 0x9c), new(0xe4, 0xf1, 0xc6)],
        ["alaska"] = [new(0xec, 0xf2, 0xee)],
        ["hawaii"] = [new(0xc6, 0xe3, 0xa0)],
    };

    public static Dictionary<string, SKColor> Pick(IReadOnlyList<Shape> states)
    {
        // Names must be unique, as ToDictionary throws on a repeat. An unmatched name yields a
        // default pair whose null Key becomes "northeast".
        var regionOf = states.ToDictionary(s => s.Name,
            s => Regions.FirstOrDefault(r => r.Value.Contains(s.Name)).Key ?? "northeast");
        var shadeOf = new Dictionary<string, int>();
        var result = new Dictionary<string, SKColor>();
        foreach (var state in states)
        {
            var region = regionOf[state.Name];
            var palette = Palettes[region];
            // Two states are neighbours when they share an arc index; touching at a point alone
            // does not count.
            var taken = states
                .Where(o => o.Name != state.Name && regionOf[o.Name] == region && shadeOf.ContainsKey(o.Name) && o.ArcIds.Overlaps(state.ArcIds))
                .Select(o => shadeOf[o.Name]).ToHashSet();
            // With three shades, taken {0, 2} gives 1; with all taken, FirstOrDefault gives 0.
            var shade = Enumerable.Range(0, palette.Length).FirstOrDefault(i => !taken.Contains(i));
            shadeOf[state.Name] = shade;
            result[state.Name] = palette[shade];
        }
        return result;
    }
}
