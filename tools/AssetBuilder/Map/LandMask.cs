using SkiaSharp;

namespace Brindlecrest.AssetBuilder.Map;

/// <summary>The land shape rasterised at a reduced resolution, for "is this spot land, and how far from the coast" questions.</summary>
public sealed class LandMask
{
    private readonly byte[] _alpha;
    private readonly int _width;
    private readonly int _height;
    private readonly double _step;

    /// <param name="land">The land outline in map pixels.</param>
    /// <param name="step">Map pixels per mask pixel.</param>
    public LandMask(SKPath land, int mapWidth, int mapHeight, double step)
    {
        _step = step;
        _width = (int)Math.Ceiling(mapWidth / step);
        _height = (int)Math.Ceiling(mapHeight / step);
        using var bitmap = new SKBitmap(new SKImageInfo(_width, _height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale((float)(1 / step));
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(land, paint);
        }
        _alpha = bitmap.Bytes;
    }

    /// <summary>Land share (0 to 1) of the mask pixel under a map point; outside the map is water.</summary>
    public float Coverage(double x, double y)
    {
        var (i, j) = ((int)(x / _step), (int)(y / _step));
        return i < 0 || j < 0 || i >= _width || j >= _height ? 0 : _alpha[j * _width + i] / 255f;
    }

    /// <summary>True when every sample on a circle of the given radius (and its centre) is land.</summary>
    public bool LandAround(double x, double y, double radius) => Around(x, y, radius).All(c => c >= 0.5f);

    /// <summary>True when every sample on a circle of the given radius (and its centre) is water.</summary>
    public bool WaterAround(double x, double y, double radius) => Around(x, y, radius).All(c => c < 0.05f);

    private IEnumerable<float> Around(double x, double y, double radius)
    {
        yield return Coverage(x, y);
        for (var ring = 1; ring <= 2; ring++)
            for (var k = 0; k < 12; k++)
            {
                var a = k * Math.PI / 6;
                var r = radius * ring / 2;
                yield return Coverage(x + Math.Cos(a) * r, y + Math.Sin(a) * r);
            }
    }
}
