using System.Numerics;

namespace Engine.Rendering;

/// <summary>A glyph in the cache: where it sits in the atlas and how it is placed on a line.</summary>
public sealed class Glyph
{
    public int CodePoint { get; init; }
    public int Size { get; init; }
    /// <summary>The atlas page, or none for glyphs without ink (spaces).</summary>
    public Texture? Page { get; init; }
    public Rect Uv { get; init; }
    public Vector2 BitmapSize { get; init; }
    /// <summary>Bitmap position relative to the pen on the top of the line box.</summary>
    public Vector2 Offset { get; init; }
    public float Advance { get; init; }
    /// <summary>False when the font lacks the code point and this is the missing-glyph box.</summary>
    public bool IsReal { get; init; }
}

/// <summary>A glyph placed by <see cref="Font.Layout"/>: its screen rectangle and the character it came from.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, Rect Screen, int CharIndex, int Line);
