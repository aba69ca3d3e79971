using System.Globalization;

namespace Client;

/// <summary>
/// Finds the assets that object templates name by path, through the bundle manager. A path is a
/// bundle key, then ":" and the asset's name; a bare key names the bundle's first asset. Loading
/// retains the bundle like any other load, under the current module. With bundles off the assets
/// come from the bundles' folders in the content (<see cref="EditorLoader"/>).
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    static BundleMananger bundles => Single<BundleMananger>.Instance;

    public const char Separator = ':';

    public bool IsAsset(Type type) => type == typeof(TextAsset) || type == typeof(SpriteAtlas);

    public string? PathOf(object asset)
    {
        if (Bundle.OriginOf(asset) is not { } origin) return null;
        if (EditorLoader.KeyOf(origin.Bundle) is { } loose) return loose + Separator + origin.Name;
        foreach (var (key, bundle) in bundles.bundle_dict)
            if (bundle == origin.Bundle) return key + Separator + origin.Name;
        return null;
    }

    public object? Load(string path, Type type)
    {
        int cut = path.LastIndexOf(Separator);
        var key = cut < 0 ? path : path[..cut];
        if (!GameConst.IsUseBundle)
        {
            var loose = EditorLoader.LoadInEditor(cut < 0 ? key : key + "/" + path[(cut + 1)..], type);
            if (loose == null) Util.LogError(string.Format(CultureInfo.InvariantCulture, "加载类型 {0} 为null  path = {1}", type.Name, path));
            return loose;
        }
        var bundle = bundles.LoadBundle(key);
        if (bundle == null) return null;
        var name = cut < 0 ? bundle.GetAllAssetNames().FirstOrDefault() : path[(cut + 1)..];
        var asset = name == null ? null : bundle.LoadAsset(name);
        if (asset != null && type.IsInstanceOfType(asset)) return asset;
        Util.LogError(string.Format(CultureInfo.InvariantCulture, "bundle 加载类型 {0} 为null  path = {1}", type.Name, path));
        return null;
    }
}
