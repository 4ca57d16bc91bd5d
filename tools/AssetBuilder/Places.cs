/*
 * Holds the fixed tables that PlaceStage loops over to name, letter and colour its pictures. Place
 * and Kind entries are linked only by an equal Name, which decides whether a kind gets a badge of
 * its own or uses the place's.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>The 18 map places and 8 place kinds, with the emblem and colour their pictures share.</summary>
public static class Places
{
    /// <summary>
    /// Name goes into file names and picks the landmark in PlaceStage, while Title is only lettered
    /// on pictures: Orleans is saved under that name but reads New Orleans. Renaming a special
    /// place without its case in PlaceIcon would turn its landmark into the default garage.
    /// </summary>
    public sealed record Place(string Name, string Title, string Emblem, SKColor Color, bool IsCity);

    /// <summary>
    /// Name must equal the place's Name, letter case included, for the two to share a badge.
    /// </summary>
    public sealed record Kind(string Name, string Title, string Emblem, SKColor Color);

    public static readonly Place[] All =
    [
        new("Chicago", "Chicago", "cityscape", Art.Hex(0x3A86FF), true),
        new("Dallas", "Dallas", "cowboy-hat-face", Art.Hex(0xE76F51), true),
        new("NewYork", "New York", "statue-of-liberty", Art.Hex(0x2A9D8F), true),
        new("Orlando", "Orlando", "roller-coaster", Art.Hex(0xFF6B9A), true),
        new("LasVegas", "Las Vegas", "slot-machine", Art.Hex(0x9B5DE5), true),
        new("SaltLakeCity", "Salt Lake City", "snow-capped-mountain", Art.Hex(0x3FB8E8), true),
        new("Albuaquerque", "Albuquerque", "cactus", Art.Hex(0xF08A24), true),
        new("Shop", "Shop", "convenience-store", Art.Hex(0xF5A300), false),
        new("Cinema", "Cinema", "clapper-board", Art.Hex(0xD62839), false),
        new("Leaderboard", "Leaderboard", "trophy", Art.Hex(0xE8B100), false),
        new("Bank", "Bank", "bank", Art.Hex(0x2E9E5B), false),
        new("CarDealer", "Car Dealer", "automobile", Art.Hex(0x2563EB), false),
        new("Museum", "Museum", "classical-building", Art.Hex(0x8A4FE0), false),
        new("Orleans", "New Orleans", "trumpet", Art.Hex(0x7B4BB7), true),
        new("Denver", "Denver", "bison", Art.Hex(0x3DAA7D), true),
        new("Seattle", "Seattle", "umbrella-with-rain-drops", Art.Hex(0x4F7CAC), true),
        new("Atlanta", "Atlanta", "peach", Art.Hex(0xF97A4A), true),
        new("SanFrancisco", "San Francisco", "bridge-at-night", Art.Hex(0xE63946), true),
    ];

    /// <summary>
    /// Emblem and colour are set separately from the place's entry and may differ: the Bank kind
    /// shows money-bag, the Bank place bank. A plus sign joins several emblem names in one string,
    /// as Multiplayer does.
    /// </summary>
    public static readonly Kind[] Kinds =
    [
        new("Singleplayer", "Solo", "person-default", Art.Hex(0x2EA8E6)),
        new("Multiplayer", "Multiplayer", "person-default+person-red-hair-default+person-curly-hair-medium", Art.Hex(0xF2545B)),
        new("Shop", "Shop", "shopping-cart", Art.Hex(0xF5A300)),
        new("Cinema", "Cinema", "clapper-board", Art.Hex(0xD62839)),
        new("Bank", "Bank", "money-bag", Art.Hex(0x2E9E5B)),
        new("Leaderboard", "Leaderboard", "trophy", Art.Hex(0xE8B100)),
        new("CarDealer", "Car Dealer", "automobile", Art.Hex(0x2563EB)),
        new("Museum", "Museum", "classical-building", Art.Hex(0x8A4FE0)),
    ];
}
