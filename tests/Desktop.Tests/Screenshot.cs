using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A saved frame read back with Raylib's CPU image loader, and measures of what is drawn in it.</summary>
sealed class Screenshot
{
    readonly Texture image;

    public Screenshot(string path)
    {
        image = new RaylibImageCodec().Decode(File.ReadAllBytes(path), path) ?? throw new InvalidDataException($"{path} is not an image");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var c = image.GetPixel(x, y);
        return (c.R8, c.G8, c.B8);
    }

    /// <summary>Pixels of a screen rectangle that pass a test.</summary>
    public int Count(Rect r, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (test(Pixel(x, y))) n++;
        return n;
    }

    /// <summary>Whether two colours are within tolerance of each other in every channel.</summary>
    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Light pixels (red above 200: light text) in a screen rectangle.</summary>
    public int LightPixels(Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (Pixel(x, y).R > 200) n++;
        return n;
    }

    /// <summary>Pixels of a rectangle brighter than the background: where text put ink.</summary>
    public bool[,] Ink(int x0, int y0, int w, int h)
    {
        var ink = new bool[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = Pixel(x0 + x, y0 + y);
                ink[x, y] = 0.299 * r + 0.587 * g + 0.114 * b > 100;
            }
        return ink;
    }

    /// <summary>The pixels of a coverage bitmap that are mostly covered.</summary>
    public static bool[,] Ink(GlyphBitmap bmp, int w, int h, int dx = 0, int dy = 0)
    {
        var ink = new bool[w, h];
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (x + dx >= 0 && x + dx < w && y + dy >= 0 && y + dy < h) ink[x + dx, y + dy] = bmp.Alpha[y * bmp.Width + x] > 127;
        return ink;
    }

    /// <summary>Shared ink over all ink (1: the same shape, 0: nothing in common).</summary>
    public static double Overlap(bool[,] a, bool[,] b)
    {
        int both = 0, any = 0;
        for (int x = 0; x < a.GetLength(0); x++)
            for (int y = 0; y < a.GetLength(1); y++)
            {
                if (a[x, y] && b[x, y]) both++;
                if (a[x, y] || b[x, y]) any++;
            }
        return any == 0 ? 0 : (double)both / any;
    }

    public static int Count(bool[,] a) => a.Cast<bool>().Count(v => v);
}
