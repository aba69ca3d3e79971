namespace Engine.Rendering;

/// <summary>
/// Packs glyph bitmaps into texture pages, shelf by shelf: a glyph goes on the first shelf tall
/// enough (and not much taller) with room left, else on a new shelf, else on a new page. Pages hold
/// the glyphs' coverage alone (one byte a pixel, drawn white), so a quad's colour tints the text.
/// </summary>
public sealed class GlyphAtlas
{
    const int Padding = 1;
    readonly List<Texture> pages = new();
    readonly List<Shelf> shelves = new();
    int pageBottom;

    sealed class Shelf { public int Y, Height, X; }

    public GlyphAtlas(int pageSize = 1024) { PageSize = pageSize; }

    public int PageSize { get; }
    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Copies a coverage bitmap into the atlas; returns its page and pixel rectangle.</summary>
    public (Texture Page, Rect Pixels) Add(int width, int height, ReadOnlySpan<byte> alpha)
    {
        if (width + 2 * Padding > PageSize || height + 2 * Padding > PageSize)
            throw new ArgumentException($"glyph {width}x{height} does not fit a {PageSize} page");
        int w = width + Padding, h = height + Padding;
        var shelf = FindShelf(w, h);
        var page = pages[^1];
        int x = shelf.X, y = shelf.Y;
        shelf.X += w;
        var px = page.Pixels;
        for (int row = 0; row < height; row++)
            alpha.Slice(row * width, width).CopyTo(px.AsSpan((y + row) * PageSize + x, width));
        page.MarkChanged();
        return (page, new Rect(x, y, width, height));
    }

    Shelf FindShelf(int w, int h)
    {
        if (pages.Count > 0)
        {
            foreach (var s in shelves)
                if (s.Height >= h && s.Height <= h + h / 3 + 2 && s.X + w <= PageSize) return s;
            if (pageBottom + h <= PageSize)
            {
                var s = new Shelf { Y = pageBottom, Height = h, X = Padding };
                pageBottom += h;
                shelves.Add(s);
                return s;
            }
        }
        NewPage();
        var first = new Shelf { Y = Padding, Height = h, X = Padding };
        pageBottom = Padding + h;
        shelves.Add(first);
        return first;
    }

    void NewPage()
    {
        var t = new Texture(PageSize, PageSize, null, $"glyphs {pages.Count}", TextureFormat.Alpha8) { Filter = FilterMode.Bilinear };
        pages.Add(t);
        shelves.Clear();
    }
}
