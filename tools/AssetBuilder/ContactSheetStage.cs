/*
 * Lays out an overview image of the pictures that ManifestStage.Scan finds in the assets folder at
 * the time of the call, so it shows only what has been saved by then. Run groups them by folder,
 * works out the sheet's height, then walks the groups again to draw. For each picture it draws a
 * cell, then calls DrawChecks, DrawFitted and DrawLabel in that order, since each paints over the
 * one before. The height sum and the drawing loop must advance by the same amounts.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>docs/art.png: every picture of assets/ on one sheet, grouped by folder, each with its path under it.</summary>
public static class ContactSheetStage
{
    private const int Columns = 12;
    private const int CellWidth = 170;
    private const int Thumb = 128;
    /// <summary>
    /// The 44 pixels under the thumbnail hold two label lines, with baselines 16 and 32 below it.
    /// </summary>
    private const int CellHeight = Thumb + 44;
    private const int Margin = 24;
    private const int HeadingHeight = 44;

    public static void Run(BuildContext context)
    {
        var pictures = ManifestStage.Scan(context.AssetsDir).Where(a => a.Kind == "picture").ToList();
        var groups = pictures.GroupBy(p => FolderOf(p.Path)).ToList();
        // Adding Columns - 1 before the integer division rounds the rows up: 13 pictures take 2
        // rows, so their group is 44 + 2 * 172 = 388 high.
        var height = Margin * 2 + groups.Sum(g => HeadingHeight + (g.Count() + Columns - 1) / Columns * CellHeight);
        var width = Margin * 2 + Columns * CellWidth;

        using var sheet = Art.NewBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Art.Hex(0xFFF6E8));
        using var headingFont = Art.Font(context, 26);
        using var labelFont = Art.Font(context, 13, bold: false);
        using var headingPaint = Art.Solid(Art.Hex(0x7A3E12));
        using var labelPaint = Art.Solid(Art.Hex(0x3B2A1E));
        using var cellPaint = Art.Solid(Art.Hex(0xDDE7EF));
        using var checkPaint = Art.Solid(Art.Hex(0xCAD7E2));

        float y = Margin;
        foreach (var group in groups)
        {
            canvas.DrawText($"{group.Key}  ({group.Count()})", Margin, y + 30, SKTextAlign.Left, headingFont, headingPaint);
            y += HeadingHeight;
            var index = 0;
            foreach (var picture in group)
            {
                // Index 14 falls in column 2 of row 1, so x = 24 + 2 * 170 = 364.
                var x = Margin + index % Columns * CellWidth;
                var top = y + index / Columns * CellHeight;
                var box = SKRect.Create(x + (CellWidth - Thumb) / 2f, top, Thumb, Thumb);
                canvas.DrawRoundRect(box, 8, 8, cellPaint);
                DrawChecks(canvas, box, checkPaint);
                DrawFitted(canvas, Path.Combine(context.AssetsDir, picture.File), box);
                DrawLabel(canvas, picture.Path, x + CellWidth / 2f, top + Thumb + 16, labelFont, labelPaint);
                index++;
            }
            // Moves past the group's rows, including a partly filled last one, with the same
            // rounding as the height sum.
            y += (index + Columns - 1) / Columns * CellHeight;
        }
        Directory.CreateDirectory(context.DocsDir);
        BuildContext.SavePng(Path.Combine(context.DocsDir, "art.png"), sheet);
        Console.WriteLine($"Contact sheet: {pictures.Count} pictures");
    }

    private static string FolderOf(string path)
    {
        // Groups by the full folder path, not just its first part: "a/b/c" gives "a/b". A path
        // without a slash goes under "(top)".
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "(top)" : path[..slash];
    }

    // A light checkerboard behind each picture shows where it is transparent.
    private static void DrawChecks(SKCanvas canvas, SKRect box, SKPaint paint)
    {
        const int step = 16;
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(box, 8, 8), antialias: true);
        // Odd rows start one square further right, and stepping by two leaves every other square
        // in the cell's colour. The clip cuts the squares off at the rounded corners.
        for (var row = 0; row * step < box.Height; row++)
            for (var col = (row & 1); col * step < box.Width; col += 2)
                canvas.DrawRect(box.Left + col * step, box.Top + row * step, step, step, paint);
        canvas.Restore();
    }

    private static void DrawFitted(SKCanvas canvas, string file, SKRect box)
    {
        using var picture = SKBitmap.Decode(file);
        // Keeps 4 pixels free on each side and the proportions intact, and the cap of 1 stops
        // small pictures from being enlarged. A 1200×400 picture gets min(0.1, 0.3) = 0.1 and is
        // drawn 120×40.
        var scale = Math.Min(1f, Math.Min((box.Width - 8) / picture.Width, (box.Height - 8) / picture.Height));
        var w = picture.Width * scale;
        var h = picture.Height * scale;
        var dest = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
        using var image = SKImage.FromBitmap(picture);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell));
    }

    // The path under the picture; a long one breaks after its folder.
    private static void DrawLabel(SKCanvas canvas, string path, float cx, float y, SKFont font, SKPaint paint)
    {
        if (font.MeasureText(path) <= CellWidth - 6)
        {
            canvas.DrawText(path, cx, y, SKTextAlign.Center, font, paint);
            return;
        }
        // Without a slash the index is -1, so the first line is empty and the whole path goes on
        // the second.
        var slash = path.LastIndexOf('/');
        canvas.DrawText(path[..(slash + 1)], cx, y, SKTextAlign.Center, font, paint);
        var name = path[(slash + 1)..];
        // A separate font, because shrinking the shared one would also shrink the labels that
        // follow. The size drops by half points and stops at 9, even if the name is still too
        // wide.
        using var small = new SKFont(font.Typeface, font.Size) { Edging = font.Edging, Subpixel = true };
        while (small.MeasureText(name) > CellWidth - 6 && small.Size > 9) small.Size -= 0.5f;
        canvas.DrawText(name, cx, y + 16, SKTextAlign.Center, small, paint);
    }
}
