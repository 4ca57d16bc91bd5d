using SkiaSharp;
using Svg.Skia;

namespace Brindlecrest.AssetBuilder;

/// <summary>Draws pictures of the fluentui-emoji "modern" set (the colour one with soft gradients).</summary>
public sealed class Emoji(BuildContext context)
{
    private readonly Dictionary<string, SKSvg> _loaded = new(StringComparer.Ordinal);

    /// <summary>The emoji alone on a transparent square of the given size.</summary>
    public SKBitmap Render(string name, int size)
    {
        var bitmap = Art.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        Draw(canvas, name, SKRect.Create(0, 0, size, size));
        return bitmap;
    }

    /// <summary>Draws the emoji scaled into a rectangle (the 32×32 artboard fills it).</summary>
    public void Draw(SKCanvas canvas, string name, SKRect dest)
    {
        var picture = Load(name).Picture ?? throw new InvalidDataException($"Emoji '{name}' has no picture.");
        var bounds = picture.CullRect;
        canvas.Save();
        canvas.Translate(dest.Left, dest.Top);
        canvas.Scale(dest.Width / bounds.Width, dest.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    private SKSvg Load(string name)
    {
        if (_loaded.TryGetValue(name, out var svg)) return svg;
        var file = context.NpmFile("fluentui-emoji", $"icons/modern/{name}.svg");
        if (!File.Exists(file)) throw new FileNotFoundException($"No emoji '{name}' in fluentui-emoji.", file);
        svg = new SKSvg();
        svg.Load(file);
        _loaded[name] = svg;
        return svg;
    }
}
