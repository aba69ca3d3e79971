
namespace Resource;

/// <summary>A sprite atlas bundle; sprites are loaded from it once and cached by name.</summary>
public class ResAtlas(string path, Bundle? ab) : ResBundle(path, ab)
{
    public Dictionary<string, Sprite?> dict = new();

    /// <summary>The cached sprite, else loaded and cached (a missing one too); none without caching while the bundle is unloaded.</summary>
    public Sprite? GetSprite(string name)
    {
        if (dict.TryGetValue(name, out var cached)) return cached;
        if (!Load()) return null;
        return dict[name] = LoadAsset<Sprite>(name);
    }

    /// <summary>Every asset of the bundle, in its order, as a sprite (none where an asset is not a sprite).</summary>
    public Sprite?[] GetAll()
    {
        if (!Load()) return Array.Empty<Sprite?>();
        return bundle!.Entries.Select(e => e.Type == BundleAssetType.Sprite ? bundle.LoadAsset<Sprite>(e.Name) : null).ToArray();
    }
}
