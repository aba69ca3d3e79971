using Engine;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Draws the parts of the sample heroes in code: shaded, outlined shapes on a transparent image,
/// row 0 at the top. Sizes are in skeleton pixels, one image pixel each.
/// </summary>
static class PartPainter
{
    static readonly Color Outline = new(0.12f, 0.1f, 0.14f);

    /// <summary>A rounded box shaded from a lighter top to a darker bottom, with an outline.</summary>
    public static Texture Box(int w, int h, Color fill, float radius)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, radius);
                if (d > 0) continue;
                t.SetPixel(x, y, d > -1.5f ? Outline : Shade(fill, 1.15f - 0.35f * y / h));
            }
        return t;
    }

    /// <summary>A face: an outlined ellipse with two eyes looking to the right (+x); glowing eyes when asked.</summary>
    public static Texture Head(int w, int h, Color skin, bool glowing)
    {
        var t = new Texture(w, h);
        float cx = w / 2f, cy = h / 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - cx) / cx, dy = (y + 0.5f - cy) / cy, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 1) continue;
                t.SetPixel(x, y, r > 1 - 2.5f / cx ? Outline : Shade(skin, 1.1f - 0.25f * y / h));
            }
        var eye = glowing ? new Color(1, 0.9f, 0.2f) : Outline;
        int er = Math.Max(1, w / 12);
        foreach (var ex in new[] { 0.58f, 0.8f }) Disc(t, (int)(w * ex), (int)(h * 0.42f), er, eye);
        return t;
    }

    /// <summary>A blade: a light edge, a darker spine, a crossguard and a grip at the bottom.</summary>
    public static Texture Sword(int w, int h, Color steel)
    {
        var t = new Texture(w, h);
        int grip = h / 5;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (y >= h - grip) { if (Math.Abs(x - w / 2f + 0.5f) < w / 4f + 0.5f) t.SetPixel(x, y, new Color(0.45f, 0.28f, 0.15f)); continue; }
                if (y >= h - grip - 3) { t.SetPixel(x, y, new Color(0.8f, 0.65f, 0.2f)); continue; }
                if (y < w / 2 && Math.Abs(x - w / 2f + 0.5f) > y) continue;   // the point
                t.SetPixel(x, y, x == 0 || x == w - 1 ? Outline : Shade(steel, x < w / 2 ? 1.2f : 0.85f));
            }
        return t;
    }

    /// <summary>A bow: an arc bulging to the right and its string along the left edge.</summary>
    public static Texture Bow(int w, int h, Color wood)
    {
        var t = new Texture(w, h);
        float r = (h * h / 4f + (w - 2) * (w - 2)) / (2 * (w - 2)), cx = w - 2 - r, cy = h / 2f;
        for (int y = 0; y < h; y++)
        {
            t.SetPixel(1, y, new Color(0.9f, 0.9f, 0.85f));
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (Math.Abs(d - r) < 2.2f) t.SetPixel(x, y, Math.Abs(d - r) > 1.4f ? Outline : wood);
            }
        }
        return t;
    }

    /// <summary>A glow fading from a white core to clear edges, for additive slots.</summary>
    public static Texture Glow(int size, Color color)
    {
        var t = new Texture(size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                if (r >= 1) continue;
                var k = 1 - r;
                t.SetPixel(x, y, Color.Lerp(color, Color.White, k * k).WithAlpha(k));
            }
        return t;
    }

    static void Disc(Texture t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r && x >= 0 && y >= 0 && x < t.Width && y < t.Height) t.SetPixel(x, y, c);
    }

    static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Max(MathF.Abs(x - w / 2) - (w / 2 - r), 0), qy = MathF.Max(MathF.Abs(y - h / 2) - (h / 2 - r), 0);
        return MathF.Sqrt(qx * qx + qy * qy) - r;
    }

    static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);
}
