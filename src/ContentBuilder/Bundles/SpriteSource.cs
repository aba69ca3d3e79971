using Engine.Rendering;

namespace ContentBuilder;

/// <summary>A sprite to pack: its name, where it comes from (for messages) and how to get its image.</summary>
sealed record SpriteSource(string Name, string Label, Func<IImageCodec, Texture?> Load)
{
    /// <summary>A PNG file, decoded when the atlas is packed.</summary>
    public static SpriteSource File(string name, string label, string path) =>
        new(name, label, codec => codec.Decode(System.IO.File.ReadAllBytes(path), name));

    /// <summary>An image drawn in code, drawn when the atlas is packed.</summary>
    public static SpriteSource Drawn(string name, string label, Func<Texture> draw) => new(name, label, _ => draw());
}
