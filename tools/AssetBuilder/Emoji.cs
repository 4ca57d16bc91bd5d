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

    /// <summary>
    /// Draws an emblem: one emoji, or a group written "a+b+c" where the first stands in front, larger, and the
    /// others peek out behind it on either side.
    /// </summary>
    public void DrawEmblem(SKCanvas canvas, string emblem, SKRect dest)
    {
        var names = emblem.Split('+');
        if (names.Length == 1)
        {
            Draw(canvas, emblem, dest);
            return;
        }
        var side = dest.Width * 0.62f;
        for (var i = names.Length - 1; i >= 1; i--)
        {
            var left = i % 2 == 1;
            var x = left ? dest.Left : dest.Right - side;
            Draw(canvas, names[i], SKRect.Create(x, dest.Top + dest.Height * 0.04f, side, side));
        }
        var front = dest.Width * 0.72f;
        Draw(canvas, names[0], SKRect.Create(dest.MidX - front / 2, dest.Bottom - front, front, front));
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
