
namespace Client;

public partial class BundleMananger
{
    /// <summary>Loads the root manifest once, from the location that the flag of "res/resinfo" names.</summary>
    public void LoadDep()
    {
        if (!info_dict.TryGetValue(GameConst.RES_RESINFO, out var useIn))
            throw new KeyNotFoundException($"location flag of \"{GameConst.RES_RESINFO}\" is not set");
        if (manifest != null) return;
        var path = FileUtils.Mapper((useIn ? InPath : OutPath) + GameConst.RES_RESINFO + GameConst.RES_END);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("bundle is no exist, path:" + path);
            return;
        }
        byte[] plain;
        try { plain = FileUtils.DecrpytFileBytes(bytes); }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            Util.LogError("【BundleManager LoadDep】" + path + ": " + e.Message);
            return;
        }
        var root = Bundle.LoadFromMemory(plain, path);
        if (root == null) return;
        manifest = root.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        root.Unload(false); // the manifest object stays; the root bundle is not needed any more
        if (manifest == null) Util.LogError("【BundleManager LoadDep】no manifest in " + path);
    }

    /// <summary>
    /// Loads the bundle of a key with every bundle it depends on and retains each once, recorded under
    /// the current module. Null when the key, one of its dependencies or the bundle itself cannot be
    /// had; a dependency that fails to load does not stop the others.
    /// </summary>
    public Bundle? LoadBundle(string path, string? dep_parent = null)
    {
        path = path.ToLowerInvariant();
        if (!CheckSafe(path)) return null;
        if (!info_dict.ContainsKey(path))
        {
            Util.LogError("资源不存在:" + path);
            return null;
        }
        var keys = GetDependencies(path).ConvertAll(BundleKey.FromName);
        keys.Add(path);
        // every key is checked before anything is retained, so a bad manifest leaves the counts alone
        foreach (var key in keys)
        {
            if (!CheckSafe(key)) return null;
            if (!info_dict.ContainsKey(key))
            {
                Util.LogError("资源不存在:" + key + " (dependency of " + path + ")");
                return null;
            }
        }

        Bundle? result = null;
        foreach (var key in keys)
        {
            var file = FilePath(key);
            if (bundleInfo_dict.TryGetValue(key, out var info))
            {
                if (info.asset_bundle is not { IsLoaded: true } && !Reload(info, file)) continue;
                info.Use(true);
                if (key == path) result = info.asset_bundle;
                continue;
            }
            var bundle = LoadFile(file);
            if (bundle == null) continue;
            AddAssetBundle(key, bundle, file);
            bundle_dict[key] = bundle;
            if (key == path) result = bundle;
        }
        return result;
    }

    static Bundle? LoadFile(string file)
    {
        var bundle = Bundle.LoadFromFile(file);
        if (bundle != null) return bundle;
        Util.LogError("bundle is no exist, path:" + file);
        Util.LuaTraceback();
        return null;
    }

    /// <summary>Loads again a tracked bundle whose handle was unloaded; a failure forgets the entry.</summary>
    bool Reload(BundleInfo info, string file)
    {
        var bundle = LoadFile(file);
        if (bundle == null)
        {
            Forget(info.key);
            return false;
        }
        info.asset_bundle = bundle;
        info.load_path = file;
        bundle_dict[info.key] = bundle;
        return true;
    }

    /// <summary>Registers a loaded bundle (once) and retains it with module collection.</summary>
    public void AddAssetBundle(string assetPath, Bundle? ab, string loadPath)
    {
        if (ab is not { IsLoaded: true })
        {
            Util.LogError("【BundleManager AddAssetBundle】not loaded, not registered:" + loadPath);
            return;
        }
        if (!bundleInfo_dict.TryGetValue(assetPath, out var info))
            bundleInfo_dict[assetPath] = info = new BundleInfo { key = assetPath, load_path = loadPath };
        if (info.asset_bundle != ab)
        {
            info.asset_bundle?.Unload(false); // one live handle per key
            info.asset_bundle = ab;
            info.load_path = loadPath;
        }
        info.Use(true);
    }

    public BundleInfo? getAssetBundleInfo(string path) => bundleInfo_dict.GetValueOrDefault(path);

    /// <summary>All dependencies of a key or bundle name from the manifest, as names with ".res", in load order.</summary>
    public List<string> GetDependencies(string path)
    {
        if (manifest == null)
        {
            Util.LogError("【BundleManager GetDependencies】failed, you should init manifest first");
            return new List<string>();
        }
        if (!path.EndsWith(GameConst.RES_END, StringComparison.Ordinal)) path += GameConst.RES_END;
        return new List<string>(manifest.GetAllDependencies(path));
    }

    /// <summary>How many dependencies of a key are neither loaded nor counted before (since the last clear).</summary>
    public int GetDepCount(string path, bool is_clear, bool print_path = false)
    {
        if (is_clear) cache_list.Clear();
        return _GetDepCount(path, false);
    }

    public int _GetDepCount(string path, bool print_path = false)
    {
        path = path.ToLowerInvariant();
        if (!info_dict.ContainsKey(path))
        {
            Util.LogError("资源不存在:" + path);
            return 0;
        }
        int count = 0;
        foreach (var name in GetDependencies(path))
        {
            var key = BundleKey.FromName(name);
            if (bundle_dict.ContainsKey(key) || cache_list.Contains(key)) continue;
            cache_list.Add(key);
            count++;
        }
        return count;
    }
}
