using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A text laid out once at a font and pixel size and drawn from there at any origin, frame after
/// frame, until its text, font or size change: what a label keeps so it does not lay out each draw.
/// </summary>
public sealed class LaidOutText
{
    readonly List<PlacedGlyph> placed = new();
    Font? font;
    string text = "";
    int size;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Glyphs with ink, placed from the top-left of the first line box at (0, 0).</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => placed;

    /// <summary>Lays the text out again if it, the font or the size changed; true when it did.</summary>
    public bool Update(Font font, string text, int size)
    {
        if (ReferenceEquals(this.font, font) && this.size == size && string.Equals(this.text, text, StringComparison.Ordinal)) return false;
        this.font = font;
        this.text = text;
        this.size = size;
        placed.Clear();
        font.Layout(text, size, Vector2.Zero, placed);
        Size = font.Measure(text, size);
        return true;
    }

    /// <summary>Adds the glyph quads with the first line box's top-left at origin.</summary>
    public void Draw(DrawList list, Vector2 origin, Color color, SortKey key, Rect? clip = null) =>
        list.AddGlyphs(placed, color, key, clip, origin);
}
