namespace Client;

/// <summary>Groups retains by module, so that one call gives back every bundle a screen or feature loaded.</summary>
public static class ModuleBundleCollector
{
    public static string _moduleName = "_Default_";
    /// <summary>Module name → one key per module-collected retain, duplicates kept.</summary>
    public static Dictionary<string, List<string>> moduleWithBundleMap = new();

    public static string getCurModuleName() => _moduleName;

    public static void SetModuleName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Util.LogError("【ModuleBundleCollector SetModuleName】faild,name is empty");
            return;
        }
        _moduleName = name;
    }

    public static void Collect(BundleInfo bundleInfo)
    {
        if (string.IsNullOrEmpty(_moduleName))
        {
            Util.LogError("【ModuleBundleInfoWatcher watch】failed: because moduleName is empty");
            return;
        }
        if (!moduleWithBundleMap.TryGetValue(_moduleName, out var list))
            moduleWithBundleMap[_moduleName] = list = new List<string>();
        list.Add(bundleInfo.key);
    }

    /// <summary>Releases each recorded retain of the module once; false for a module never seen.</summary>
    public static bool UnloadModuleBundle(string moduleName, bool isDelayUnload, bool isForceUnload)
    {
        if (!moduleWithBundleMap.TryGetValue(moduleName, out var list)) return false;
        Util.LogFormat("【ModuleBundleCollector UnloadModuleBundle】 {0}: isDelayUnload:{1} isForceUnload:{2}", moduleName, isDelayUnload, isForceUnload);
        if (list.Count == 0)
        {
            Util.LogFormat("【ModuleBundleCollector unloadModuleBundle】 {0}:empty", moduleName);
            return true;
        }
        var bundles = Single<BundleMananger>.Instance;
        foreach (var key in list.ToArray()) bundles.ReleaseSingleRefCount(key, isDelayUnload);
        list.Clear();
        return true;
    }

    public static void Destroy() => moduleWithBundleMap.Clear();

    /// <summary>Kept for scripts; lists nothing.</summary>
    public static void Dump(string moduleName) { }
}
