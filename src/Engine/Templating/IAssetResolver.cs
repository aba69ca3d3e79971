namespace Engine.Templating;

/// <summary>
/// Finds assets that templates name by path (textures, sprites, materials, other templates). The
/// bundle layer implements it; <see cref="Templates.Assets"/> holds the one in use.
/// </summary>
public interface IAssetResolver
{
    /// <summary>Whether values of this type are assets, stored by path rather than by value.</summary>
    bool IsAsset(Type type);

    /// <summary>The path an asset was loaded from, or null when it has none.</summary>
    string? PathOf(object asset);

    /// <summary>The asset at path as the given type, or null when there is none.</summary>
    object? Load(string path, Type type);
}
