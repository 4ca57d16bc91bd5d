namespace Brindlecrest.AssetBuilder.Map;

/// <summary>A map slot: its slot number and name as the game knows them, and where it stands on the globe.</summary>
public sealed record MapPlace(int Idx, string Name, double Longitude, double Latitude);

public static class MapPlaces
{
    /// <summary>
    /// Cities at their real locations; the special places on fitting spots that fill the gaps between
    /// cities: the shop (home of the player's car) in eastern Kansas, the cinema in Los Angeles, the
    /// leaderboard under Montana's big sky, the bank in Pittsburgh, the car dealer on old Route 66 at
    /// Amarillo and the museum in Memphis.
    /// </summary>
    public static readonly IReadOnlyList<MapPlace> All =
    [
        new(1, "Chicago", -87.6298, 41.8781),
        new(2, "Dallas", -96.7970, 32.7767),
        new(3, "NewYork", -74.0060, 40.7128),
        new(4, "Orlando", -81.3792, 28.5383),
        new(5, "LasVegas", -115.1398, 36.1699),
        new(6, "SaltLakeCity", -111.8910, 40.7608),
        new(7, "Albuaquerque", -106.6504, 35.0844),
        new(8, "Shop", -95.2, 38.75),
        new(9, "Cinema", -118.45, 34.05),
        new(10, "Leaderboard", -109.5, 46.9),
        new(11, "Bank", -79.9959, 40.4406),
        new(12, "CarDealer", -101.8313, 35.2220),
        new(13, "Museum", -90.0490, 35.1495),
        new(14, "Orleans", -90.0715, 29.9511),
        new(15, "Denver", -104.9903, 39.7392),
        new(16, "Seattle", -122.3321, 47.6062),
        new(17, "Atlanta", -84.3880, 33.7490),
        new(18, "SanFrancisco", -122.4194, 37.7749),
    ];

    /// <summary>The highways drawn on the map and preferred by the map car, as pairs of place names.</summary>
    public static readonly IReadOnlyList<(string From, string To)> Highways =
    [
        ("Seattle", "SanFrancisco"), ("SanFrancisco", "Cinema"), ("Cinema", "LasVegas"),
        ("LasVegas", "SaltLakeCity"), ("SanFrancisco", "SaltLakeCity"), ("Seattle", "Leaderboard"),
        ("Leaderboard", "SaltLakeCity"), ("SaltLakeCity", "Denver"), ("Leaderboard", "Chicago"),
        ("Denver", "Shop"), ("Shop", "Chicago"), ("Denver", "Albuaquerque"), ("LasVegas", "Albuaquerque"),
        ("Albuaquerque", "CarDealer"), ("CarDealer", "Dallas"), ("Dallas", "Shop"), ("Dallas", "Orleans"),
        ("Dallas", "Museum"), ("Museum", "Shop"), ("Museum", "Chicago"), ("Museum", "Atlanta"),
        ("Orleans", "Atlanta"), ("Atlanta", "Orlando"), ("Atlanta", "NewYork"), ("Chicago", "Bank"),
        ("Bank", "NewYork"),
    ];

    public static MapPlace Named(string name) => All.Single(p => p.Name == name);
}
