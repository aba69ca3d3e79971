using Engine;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Packs loose sprites into one texture with a shelf packer: tallest first, left to right on
/// shelves as wide as the page, a new shelf below when a row is full. Each sprite sits in a cell
/// one pixel larger on every side, filled with copies of its edge pixels, so filtering at a sprite's
/// edge samples the sprite itself and never a neighbour or the empty page.
/// </summary>
static class AtlasPacker
{
    /// <summary>Pixels a cell adds to a sprite's width and height: one each side.</summary>
    public const int Padding = 2;
    public const int MaxSize = 4096;

    /// <summary>Places rectangles of the given sizes; the page width is a power of two.</summary>
    public static (int Width, int Height, Rect[] Places) Place(IReadOnlyList<(int W, int H)> sizes)
    {
        if (sizes.Count == 0) return (0, 0, Array.Empty<Rect>());
        long area = sizes.Sum(s => (long)(s.W + Padding) * (s.H + Padding));
        int width = 1;
        while (width < sizes.Max(s => s.W) + Padding || (long)width * width < area) width *= 2;
        if (width > MaxSize) throw new InvalidDataException($"sprites do not fit a {MaxSize}x{MaxSize} atlas");
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i).ToArray();
        var places = new Rect[sizes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Padding > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            places[i] = new Rect(x + 1, y + 1, w, h);
            x += w + Padding;
            shelf = Math.Max(shelf, h + Padding);
        }
        int height = y + shelf;
        if (height > MaxSize) throw new InvalidDataException($"sprites do not fit a {MaxSize}x{MaxSize} atlas");
        return (width, height, places);
    }

    /// <summary>The page with every sprite's pixels copied into its place.</summary>
    public static Texture Compose(IReadOnlyList<Texture> sprites, int width, int height, Rect[] places, string name)
    {
        var page = new Texture(width, height, null, name);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            int px = (int)places[i].X, py = (int)places[i].Y;
            for (int row = 0; row < s.Height; row++)
                Array.Copy(s.Pixels, row * s.Width * 4, page.Pixels, ((py + row) * width + px) * 4, s.Width * 4);
            Extrude(page.Pixels, width, px, py, s.Width, s.Height);
        }
        return page;
    }

    /// <summary>Copies a placed sprite's edge pixels one pixel outwards, corners included.</summary>
    static void Extrude(byte[] p, int width, int x, int y, int w, int h)
    {
        int stride = width * 4;
        for (int row = y; row < y + h; row++)
        {
            Array.Copy(p, row * stride + x * 4, p, row * stride + (x - 1) * 4, 4);
            Array.Copy(p, row * stride + (x + w - 1) * 4, p, row * stride + (x + w) * 4, 4);
        }
        Array.Copy(p, y * stride + (x - 1) * 4, p, (y - 1) * stride + (x - 1) * 4, (w + 2) * 4);
        Array.Copy(p, (y + h - 1) * stride + (x - 1) * 4, p, (y + h) * stride + (x - 1) * 4, (w + 2) * 4);
    }
}
