namespace Brindlecrest.AssetBuilder.Map;

/// <summary>
/// The lower-48 part of the composite Albers USA projection the atlas was drawn with: an Albers
/// equal-area conic on parallels 29.5° and 45.5°, rotated to 96° W, centred on 38.7° N (0.6° W of the
/// rotation), scale 1300 and translate (487.5, 305) on its 975×610 plane. Our cities all lie in the
/// lower 48, so the Alaska and Hawaii insets are not needed.
/// </summary>
public static class AlbersUsa
{
    private const double Scale = 1300;
    private const double TranslateX = 487.5;
    private const double TranslateY = 305;
    private const double RotateLongitude = 96;
    private const double CenterLongitude = -0.6;
    private const double CenterLatitude = 38.7;
    private const double Parallel0 = 29.5;
    private const double Parallel1 = 45.5;

    private static readonly double N;
    private static readonly double C;
    private static readonly double R0;
    private static readonly Point2 Center;

    static AlbersUsa()
    {
        var s0 = Math.Sin(Radians(Parallel0));
        N = (s0 + Math.Sin(Radians(Parallel1))) / 2;
        C = 1 + s0 * (2 * N - s0);
        R0 = Math.Sqrt(C) / N;
        Center = Conic(Radians(CenterLongitude), Radians(CenterLatitude));
    }

    /// <summary>Longitude and latitude in degrees → point on the atlas plane (y down).</summary>
    public static Point2 Project(double longitude, double latitude)
    {
        var lambda = Radians(longitude + RotateLongitude);
        var p = Conic(lambda, Radians(latitude));
        return new Point2(TranslateX + Scale * (p.X - Center.X), TranslateY - Scale * (p.Y - Center.Y));
    }

    private static Point2 Conic(double lambda, double phi)
    {
        var r = Math.Sqrt(C - 2 * N * Math.Sin(phi)) / N;
        var a = lambda * N;
        return new Point2(r * Math.Sin(a), R0 - r * Math.Cos(a));
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
