using System.Globalization;

namespace Client;

/// <summary>
/// Loads assets of one type by resource path: from bundles through the bundle manager, or, with
/// bundles off, straight from the content folder (<see cref="EditorLoader"/>).
/// </summary>
public static class LoadUtilT<T> where T : class
{
    /// <summary>A per-type cache table for callers; loading neither reads nor fills it.</summary>
    public static Dictionary<string, T> dict = new();

    static LoadUtilT() => Singletons.Add(() => dict = new()); // one table per type: the reset cannot list them

    public static bool IsUseBundle => GameConst.IsUseBundle;

    /// <summary>
    /// The asset named name (the bundle's first asset when name is null) of the bundle at path, or
    /// its review variant in review mode. Every call retains the bundle and its dependencies once
    /// under the current module. With bundles off the entry comes from the bundle's folder (its
    /// review variant's in review mode, when there is one) and nothing is retained. Null, with an
    /// error line, when it cannot be had.
    /// </summary>
    public static T? LoadT(string path, string? name)
    {
        if (!IsUseBundle)
        {
            var loose = EditorLoader.LoadInEditor<T>(EditorLoader.ReviewPath(name == null ? path : path + "/" + name));
            if (loose == null) Util.LogError(string.Format(CultureInfo.InvariantCulture, "加载类型 {0} 为null  path = {1}", typeof(T).Name, path));
            return loose;
        }
        var bundlePath = GameConst.isAuditUseAssetsX && ResAudit.Instance.IsHaveBundle(path) ? GameConst.RES_AUDIT1 + path : path;
        var bundle = Single<BundleMananger>.Instance.LoadBundle(bundlePath);
        if (bundle == null)
        {
            Util.LogError("加载 bundle 不存在  path = " + path);
            return null;
        }
        name ??= bundle.GetAllAssetNames().FirstOrDefault();
        var asset = name == null ? null : bundle.LoadAsset<T>(name);
        if (asset == null)
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "bundle 加载类型 {0} 为null  path = {1}", typeof(T).Name, path));
            Util.LuaTraceback();
        }
        return asset;
    }

    public static void Clear() => dict.Clear();

    public static void Remove(string key) => dict.Remove(key);
}
