/*
 * Draws the bidders' round portraits and the sticker faces from two tables that pair an output
 * name with an emoji name. Run clears both folders, then gives each entry a fresh bitmap, paints
 * it with Avatar or Sticker and saves it under the entry's name. Adding a table row is enough to
 * add a picture.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Avatars/… (computer bidders bot_1…bot_10 and the human bidder) and Memes/… (sticker faces bidders send).</summary>
public static class PortraitStage
{
    private const int AvatarSize = 256;
    private const int MemeSize = 256;

    /// <summary>
    /// Color is a raw 0xRRGGBB number, turned into an SKColor by Art.Hex when the portrait is
    /// drawn.
    /// </summary>
    private static readonly (string Name, string Emoji, uint Color)[] Avatars =
    [
        ("bot_1", "cowboy-hat-face", 0xF4A261), ("bot_2", "person-beard-medium", 0x4CC9F0),
        ("bot_3", "person-red-hair-light", 0x90BE6D), ("bot_4", "detective-default", 0x9B5DE5),
        ("bot_5", "cook-light", 0xF15BB5), ("bot_6", "mechanic-dark", 0x3A86FF),
        ("bot_7", "farmer-default", 0xFFBE0B), ("bot_8", "person-white-hair-medium-light", 0x2EC4B6),
        ("bot_9", "person-curly-hair-medium-dark", 0xFF7F51), ("bot_10", "robot", 0x8D99AE),
        ("human", "person-blonde-hair-default", 0x43AA8B),
    ];

    private static readonly (string Name, string Emoji)[] Memes =
    [
        ("laughing", "face-with-tears-of-joy"), ("cool", "smiling-face-with-sunglasses"), ("rich", "money-mouth-face"),
        ("mind_blown", "exploding-head"), ("fuming", "face-with-steam-from-nose"), ("thinking", "thinking-face"),
        ("party", "partying-face"), ("crying", "loudly-crying-face"), ("cheeky", "winking-face-with-tongue"),
        ("scared", "face-screaming-in-fear"),
    ];

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        context.ClearPictures("Avatars");
        context.ClearPictures("Memes");
        foreach (var (name, source, color) in Avatars)
        {
            using var bitmap = Art.NewBitmap(AvatarSize, AvatarSize);
            using (var canvas = new SKCanvas(bitmap)) Avatar(canvas, emoji, source, Art.Hex(color));
            context.SavePicture("Avatars/" + name, bitmap);
        }
        foreach (var (name, source) in Memes)
        {
            using var bitmap = Art.NewBitmap(MemeSize, MemeSize);
            using (var canvas = new SKCanvas(bitmap)) Sticker(canvas, emoji, source);
            context.SavePicture("Memes/" + name, bitmap);
        }
        Console.WriteLine($"Portraits: {Avatars.Length} avatars, {Memes.Length} memes");
    }

    // A portrait in a round frame: coloured backdrop, the character rising from the frame's bottom, white ring.
    private static void Avatar(SKCanvas canvas, Emoji emoji, string source, SKColor color)
    {
        const float s = AvatarSize;
        var frame = new SKRect(s * 0.05f, s * 0.04f, s * 0.95f, s * 0.94f);
        using var framePath = Art.Oval(frame);
        Art.Shadow(canvas, framePath, 5, 5, 90);
        using (var white = Art.Solid(Palette.White)) canvas.DrawOval(frame, white);
        // Insetting by 12.8 pixels leaves the white ring between frame and disc.
        var disc = SKRect.Inflate(frame, -s * 0.05f, -s * 0.05f);
        using var discPath = Art.Oval(disc);
        // The radius of 0.65 of the width equals the distance from the raised centre to the disc's
        // bottom, about 133 pixels, so the darkest shade lands right at the lower edge.
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(disc.MidX, disc.Top + disc.Height * 0.35f),
                   disc.Width * 0.65f, [Palette.Shade(color, 0.45f), Palette.Shade(color, -0.1f)], SKShaderTileMode.Clamp) })
            canvas.DrawOval(disc, fill);
        canvas.Save();
        // The character's box reaches about 8 pixels below the disc, and this clip trims it to the
        // round edge so it seems to rise from the frame.
        canvas.ClipPath(discPath, antialias: true);
        emoji.Draw(canvas, source, new SKRect(disc.Left + disc.Width * 0.08f, disc.Top + disc.Height * 0.12f,
            disc.Right - disc.Width * 0.08f, disc.Bottom + disc.Height * 0.04f));
        // Lifts the clip before the outlines are drawn; otherwise the outer ring, which lies
        // outside the disc, would be cut away.
        canvas.Restore();
        using var ink = Art.Stroke(Palette.Ink, 5);
        canvas.DrawOval(frame, ink);
        using var innerInk = Art.Stroke(Palette.Shade(color, -0.35f), 3);
        canvas.DrawOval(disc, innerInk);
    }

    // A die-cut sticker: the face with a thick white border and a soft shadow.
    private static void Sticker(SKCanvas canvas, Emoji emoji, string source)
    {
        const float s = MemeSize;
        // The box leaves about 30.7 pixels below it. The border takes 9, the shadow's offset 6 and
        // its blur roughly 15, so a larger face or border would cut the shadow off.
        var face = new SKRect(s * 0.1f, s * 0.08f, s * 0.9f, s * 0.88f);
        // The merge stacks its inputs from back to front: a shadow of the face grown by 9 pixels,
        // the same grown shape in solid white, then the face. SrcIn keeps the shape's alpha but
        // replaces its colour, and the null input stands for the layer's own unfiltered content.
        using var outline = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateMerge(
            [
                SKImageFilter.CreateDropShadowOnly(0, 6, 5, 5, new SKColor(40, 20, 0, 120),
                    SKImageFilter.CreateDilate(9, 9)),
                SKImageFilter.CreateColorFilter(SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn),
                    SKImageFilter.CreateDilate(9, 9)),
                null!,
            ]),
        };
        // The face is drawn into a layer because the border and shadow are made from its finished
        // outline when Restore runs.
        canvas.SaveLayer(outline);
        emoji.Draw(canvas, source, face);
        canvas.Restore();
    }
}
