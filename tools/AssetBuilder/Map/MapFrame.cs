namespace Brindlecrest.AssetBuilder.Map;

/// <summary>How the atlas plane sits on the map picture: map pixel = offset + scale × atlas unit.</summary>
public sealed record MapFrame(int Width, int Height, double Scale, double OffsetX, double OffsetY)
{
    /// <summary>4096×2592 (a whole number of 32-pixel grid cells), the atlas centred with an ocean margin.</summary>
    public static readonly MapFrame Usa = new(4096, 2592, 3.8, 338, 119);

    public Point2 ToMap(Point2 atlas) => new(OffsetX + Scale * atlas.X, OffsetY + Scale * atlas.Y);

    public Point2 FromLonLat(double longitude, double latitude) => ToMap(AlbersUsa.Project(longitude, latitude));
}
