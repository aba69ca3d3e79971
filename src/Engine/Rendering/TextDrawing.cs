using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text through the draw list: one textured quad per glyph with ink.</summary>
public static class TextDrawing
{
    [ThreadStatic] static List<PlacedGlyph>? scratch;

    /// <summary>Adds the glyph quads of a text laid out from origin (top-left of its first line box).</summary>
    public static void AddText(this DrawList list, Font font, ReadOnlySpan<char> text, int size, Vector2 origin,
        Color color, SortKey key, Rect? clip = null)
    {
        var placed = scratch ??= new List<PlacedGlyph>(64);
        placed.Clear();
        font.Layout(text, size, origin, placed);
        list.AddGlyphs(placed, color, key, clip);
        placed.Clear();
    }

    /// <summary>Adds quads for glyphs placed earlier (by a label's kept layout), moved by offset.</summary>
    public static void AddGlyphs(this DrawList list, List<PlacedGlyph> placed, Color color, SortKey key, Rect? clip = null, Vector2 offset = default)
    {
        foreach (var p in placed)
        {
            // whole pixels keep the glyph bitmaps sharp
            var r = new Rect(MathF.Round(p.Screen.X + offset.X), MathF.Round(p.Screen.Y + offset.Y), p.Screen.Width, p.Screen.Height);
            list.AddRect(r, color, key, p.Glyph.Page, p.Glyph.Uv, clip);
        }
    }
}
