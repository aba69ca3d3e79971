using Engine.Bundles;

namespace ContentBuilder;

/// <summary>
/// The heroes of a content folder for a development build that reads bundle folders loose (--watch):
/// each recipe expanded exactly as a build expands it (<see cref="HeroRecipe.Expand"/>), its skeleton
/// data as the entry and each drawn part as a PNG file of its own instead of a region of the atlas;
/// and a folder's .proto files compiled as a build compiles them (<see cref="ProtoCompiler"/>).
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

    public (string Name, byte[] Bytes) Descriptors(string folder, IReadOnlyList<string> protoFiles) =>
        (ProtoCompiler.ENTRY, ProtoCompiler.Compile(folder, protoFiles));
}
