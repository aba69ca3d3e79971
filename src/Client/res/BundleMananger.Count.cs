using System.Globalization;
using System.Text;

namespace Client;

public partial class BundleMananger
{
    /// <summary>Removes a key from both tables.</summary>
    void Forget(string key)
    {
        bundle_dict.Remove(key);
        bundleInfo_dict.Remove(key);
    }

    static string Text(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The dependencies of a key followed by the key itself, all as keys.</summary>
    List<string> FullKeys(string path)
    {
        var keys = GetDependencies(path).ConvertAll(BundleKey.FromName);
        keys.Add(BundleKey.FromName(path));
        return keys;
    }

    /// <summary>+1 on that bundle only, not recorded under a module.</summary>
    public void RetainSingleRefCount(string path)
    {
        var key = BundleKey.FromName(path);
        if (bundleInfo_dict.TryGetValue(key, out var info)) info.Use(false);
        else Util.LogWarning(Text("【BundleManager RetainSingleRefCount】 path:{0}", key));
    }

    /// <summary>−1 on that bundle only; a bundle this unloads leaves both tables.</summary>
    public void ReleaseSingleRefCount(string path, bool isDelayUnload)
    {
        var key = BundleKey.FromName(path);
        if (!bundleInfo_dict.TryGetValue(key, out var info))
        {
            Util.LogWarning(Text("【BundleManager ReleaseSingleRefCount】 path:{0}", key));
            return;
        }
        if (info.Unuse(isDelayUnload)) Forget(key);
    }

    /// <summary>+1 on the bundle and every dependency, not recorded under a module.</summary>
    public void RetainFullRefCount(string path)
    {
        Util.LogFormat("【BundleManager RetainFullRefCount】 path:{0}", path);
        foreach (var key in FullKeys(path.ToLowerInvariant()))
        {
            if (bundleInfo_dict.TryGetValue(key, out var info)) info.Use(false);
            else Util.LogWarning(Text("【BundleManager RetainFullRefCount】 path:{0}", path));
        }
    }

    /// <summary>−1 on the bundle and every dependency; bundles this unloads leave both tables.</summary>
    public void ReleaseFullRefCount(string path, bool isDelayUnload)
    {
        foreach (var key in FullKeys(path.ToLowerInvariant()))
        {
            if (!bundleInfo_dict.TryGetValue(key, out var info))
                Util.LogWarning(Text("【BundleManager ReleaseFullRefCount】 path:{0}", path));
            else if (info.Unuse(isDelayUnload)) Forget(key);
        }
    }

    /// <summary>
    /// Releases a bundle with its dependencies, or with isForceUnload unloads them (and what was taken
    /// from them) whatever their counts. Unless delayed, entries left at 0 are then unloaded and dropped.
    /// </summary>
    public void UnloadAsset(string path, bool isDelayUnload, bool isForceUnload)
    {
        Util.LogFormat("【BundleManager UnloadAsset】:{0},isDelayUnload:{1},isForceUnload:{2}", path, isDelayUnload, isForceUnload);
        path = path.ToLowerInvariant();
        if (!bundleInfo_dict.ContainsKey(path))
        {
            Util.Log("【BundleManager UnloadAsset】 Failed, Not Bundle Loaded:" + path);
            return;
        }
        foreach (var key in FullKeys(path))
        {
            if (!bundleInfo_dict.TryGetValue(key, out var info))
                Util.LogError("【BundleManager UnloadAsset】faild,bundleInfo_dict can not find key:" + key);
            else if (isForceUnload)
            {
                info.asset_bundle?.Unload(true);
                Forget(key);
            }
            else info.Unuse(isDelayUnload);
        }
        if (isDelayUnload && !isForceUnload) return;
        foreach (var (key, info) in bundleInfo_dict.ToArray())
        {
            if (info.refCounter > 0) continue;
            info.asset_bundle?.Unload(false); // left at 0 by an earlier delayed release: not kept loaded untracked
            Forget(key);
        }
    }

    /// <summary>Unloads and drops every bundle at count 0, then sweeps unused assets.</summary>
    public void CleanAllUnuseBundle(bool unloadAllLoadedObjects)
    {
        Util.Log("开始清理无用ab包:");
        foreach (var (key, info) in bundleInfo_dict.ToArray())
        {
            if (info.refCounter > 0) continue;
            Util.Log("清理无用ab包:" + key);
            info.asset_bundle?.Unload(unloadAllLoadedObjects);
            Forget(key);
        }
        Bundle.UnloadUnusedAssets();
    }

    /// <summary>
    /// Unloads bundles at count 0 retained last more than passtime seconds ago. Their entries stay;
    /// a later load of such a key loads the file again.
    /// </summary>
    public void CleanLongTimeUnuseBundle(int passtime, bool unloadAllLoadedObjects)
    {
        Util.Log("开始清理长时间无用ab包:");
        long now = TimeUtil.time;
        foreach (var (key, info) in bundleInfo_dict.ToArray())
        {
            if (info.refCounter > 0 || now - info.lastUseTime <= passtime) continue;
            Util.Log("清理长时间未使用ab包:" + key);
            info.asset_bundle?.Unload(unloadAllLoadedObjects);
        }
    }

    /// <summary>Unloads every bundle with its objects and sweeps unused assets; the tables stay.</summary>
    public void UnloadAll()
    {
        Bundle.UnloadAllBundles(true);
        Bundle.UnloadUnusedAssets();
    }

    /// <summary>Kept for scripts; does nothing.</summary>
    public void UnloadUnuse() { }

    public void dumpAllBundles()
    {
        if (bundleInfo_dict.Count == 0)
        {
            Util.Log("BundleManager Loaded Bundles Empty");
            return;
        }
        long now = TimeUtil.time;
        var text = new StringBuilder();
        text.Append(Text("BundleManager dumpAllBundles 【{0}】>>>>", bundleInfo_dict.Count));
        int index = 0;
        foreach (var (key, info) in bundleInfo_dict)
            text.Append('\n').Append(Text("[{0}] Ab包：{1}，引用计数:{2}, 距离上次使用：{3}秒", ++index, key, info.refCounter, now - info.lastUseTime));
        Util.Log(text.ToString());
    }

    /// <summary>Unloads everything and forgets all loaded state; the location flags stay.</summary>
    public void Destroy()
    {
        foreach (var bundle in bundle_dict.Values) bundle.Unload(true);
        bundle_dict.Clear();
        Bundle.UnloadAllBundles(true);
        bundleInfo_dict.Clear();
        manifest = null;
        _is_async_loaded = false;
        wait_prepare_loaded_list.Clear();
    }
}
