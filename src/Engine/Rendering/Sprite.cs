using System.Numerics;

namespace Engine.Rendering;

/// <summary>Widths in pixels of the edges of a sprite that do not stretch when it is 9-sliced.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// A rectangle of a texture drawn as one image: its pixel rectangle (origin top-left), the pivot it
/// is placed by (0..1 of its size, origin bottom-left, so (0.5, 0) is the middle of its bottom edge),
/// the border for 9-slicing and how many of its pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, SpriteBorder border = default,
        float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name == "" ? texture.Name : name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The texture coordinates of the rectangle (0..1, origin top-left).</summary>
    public Rect Uv => UvOf(Rect);

    /// <summary>The texture coordinates of a pixel rectangle of this sprite's texture.</summary>
    public Rect UvOf(Rect pixels) =>
        new(pixels.X / Texture.Width, pixels.Y / Texture.Height, pixels.Width / Texture.Width, pixels.Height / Texture.Height);

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
