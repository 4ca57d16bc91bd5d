namespace Brindlecrest.Engine;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice by the picture's borders: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is shown (bars).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Draws a picture (or a plain colour without one) in its node's rect.</summary>
public sealed class Image : Graphic
{
    public Picture? Picture { get; set; }

    // Set by a Selectable's picture swap; shown instead of Picture while set.
    internal Picture? StatePicture { get; set; }

    /// <summary>The picture drawn now: the state's picture of a picture-swapping widget, else <see cref="Picture"/>.</summary>
    public Picture? ShownPicture => StatePicture ?? Picture;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fit the picture inside the rect keeping its aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead of the left or bottom.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Sizes the rect to the picture's pixels (divided by <paramref name="pixelsPerUnit"/> for world nodes).</summary>
    public void SetNativeSize(float pixelsPerUnit = 1f)
    {
        if (Picture == null)
            return;
        Node.Rect.Width = Picture.Source.Width / pixelsPerUnit;
        Node.Rect.Height = Picture.Source.Height / pixelsPerUnit;
    }

    public override void Draw(DrawContext ctx)
    {
        var picture = ShownPicture;
        var r = LocalRect;
        var src = picture?.Source ?? default;
        if (picture != null && PreserveAspect && src.Width > 0 && src.Height > 0 && r.Width > 0 && r.Height > 0)
        {
            var scale = MathF.Min(r.Width / src.Width, r.Height / src.Height);
            var size = src.Size * scale;
            r = new RectF(r.Center.X - size.X / 2, r.Center.Y - size.Y / 2, size.X, size.Y);
        }
        if (Type == ImageType.Filled)
        {
            var f = System.Math.Clamp(FillAmount, 0f, 1f);
            if (FillMethod == FillMethod.Horizontal)
            {
                var w = r.Width * f;
                var sw = src.Width * f;
                r = FillFromEnd ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
                src = FillFromEnd ? src with { X = src.XMax - sw, Width = sw } : src with { Width = sw };
            }
            else
            {
                // Picture rows run top-down, the rect bottom-up.
                var h = r.Height * f;
                var sh = src.Height * f;
                r = FillFromEnd ? r with { Y = r.YMax - h, Height = h } : r with { Height = h };
                src = FillFromEnd ? src with { Height = sh } : src with { Y = src.YMax - sh, Height = sh };
            }
        }
        var nine = Type == ImageType.Sliced && picture is { Border.IsEmpty: false };
        ctx.Quad(picture, r, DrawColor, src, nine);
    }
}
