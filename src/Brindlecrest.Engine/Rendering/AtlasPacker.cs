namespace Brindlecrest.Engine;

/// <summary>
/// Places pictures side by side on atlas pages, in shelves, tallest first. Each picture gets a cell of
/// <see cref="Pad"/> pixels more on every side, its size rounded up to a multiple of the pad, and every cell starts
/// on a multiple of the pad: halving the page three times (pad 8) then never mixes two cells in one texel, and a
/// sample at a picture's edge reads its own padding. A page is no larger than what it holds.
/// </summary>
internal static class AtlasPacker
{
    public const int Pad = 8;

    /// <summary>The mip levels that keep neighbours apart: level k's texels are 2^k pixels, at most the pad.</summary>
    public const int CleanLevels = 4;

    /// <summary>Where each picture of <paramref name="sizes"/> goes (in their order), and the size of each page.</summary>
    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => Cell(sizes[i].Height)).ThenByDescending(i => Cell(sizes[i].Width)).ToArray();
        var slots = new AtlasSlot[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        int x = 0, y = 0, shelf = 0, width = 0;
        foreach (var i in order)
        {
            int w = Cell(sizes[i].Width), h = Cell(sizes[i].Height);
            if (w > pageSize || h > pageSize)
                throw new ArgumentException($"a {sizes[i].Width}x{sizes[i].Height} picture does not fit a page of {pageSize}", nameof(sizes));
            if (x + w > pageSize)
                (x, y, shelf) = (0, y + shelf, 0);
            if (y + h > pageSize)
            {
                pages.Add((width, y));
                (x, y, shelf, width) = (0, 0, 0, 0);
            }
            slots[i] = new AtlasSlot(pages.Count, x + Pad, y + Pad);
            x += w;
            shelf = Math.Max(shelf, h);
            width = Math.Max(width, x);
        }
        if (sizes.Count > 0)
            pages.Add((width, y + shelf));
        return new AtlasLayout(pages, slots);
    }

    /// <summary>The cell of a picture side: rounded up to the pad, and a pad on each end.</summary>
    public static int Cell(int side) => (side + Pad - 1) / Pad * Pad + 2 * Pad;
}

/// <summary>A picture's page and where its top-left pixel lands on it.</summary>
internal readonly record struct AtlasSlot(int Page, int X, int Y);

/// <summary>The pages' sizes and each picture's slot.</summary>
internal sealed record AtlasLayout(IReadOnlyList<(int Width, int Height)> Pages, IReadOnlyList<AtlasSlot> Slots);
