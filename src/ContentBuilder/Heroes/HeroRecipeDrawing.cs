using Engine.Bundles;

namespace ContentBuilder;

/// <summary>
/// The heroes of a content folder for a development build that reads bundle folders loose (--watch):
/// each recipe expanded exactly as a build expands it (<see cref="HeroRecipe.Expand"/>), its skeleton
/// data as the entry and each drawn part as a PNG file of its own instead of a region of the atlas.
/// </summary>
public sealed class HeroRecipeDrawing : Client.IRecipeDrawing
{
    readonly Engine.Desktop.RaylibImageCodec codec = new();

    public (IReadOnlyList<(string Name, BundleAssetType Type, byte[] Bytes)> Entries, IReadOnlyList<(string Sprite, byte[] Png)> Sprites) Draw(string key, string fileName, byte[] recipe)
    {
        var source = new BundleSource(key, "");
        HeroRecipe.Expand(source, fileName, recipe);
        var sprites = new List<(string, byte[])>();
        foreach (var part in source.Sprites)
        {
            using var texture = part.Load(codec) ?? throw new InvalidDataException(part.Label + ": not drawn");
            sprites.Add((part.Name, codec.EncodePng(texture)));
        }
        return (source.Entries, sprites);
    }
}
