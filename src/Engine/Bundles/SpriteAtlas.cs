using Engine.Rendering;

namespace Engine.Bundles;

/// <summary>A set of sprites cut from one texture, found by its tag.</summary>
public sealed class SpriteAtlas(string tag, IReadOnlyList<Sprite> sprites)
{
    public string Tag { get; } = tag;
    public IReadOnlyList<Sprite> Sprites { get; } = sprites;
    public int SpriteCount => Sprites.Count;

    public Sprite? GetSprite(string name)
    {
        foreach (var s in Sprites) if (s.Name == name) return s;
        return null;
    }
}
