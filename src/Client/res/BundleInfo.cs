
namespace Client;

/// <summary>Bookkeeping of one loaded bundle: where it came from, when it was last retained and its count.</summary>
public class BundleInfo
{
    public string key = "";
    public string load_path = "";
    /// <summary>Unix seconds of the latest retain.</summary>
    public long lastUseTime;
    public Bundle? asset_bundle;

    int _refCounter;

    /// <summary>Retains the bundle; with module collection the key is also recorded under the current module.</summary>
    public void Use(bool isModuleCollect)
    {
        lastUseTime = TimeUtil.time;
        _refCounter++;
        if (isModuleCollect) ModuleBundleCollector.Collect(this);
        else Util.Log("Use but not collect:" + load_path);
    }

    /// <summary>
    /// Releases once (never below 0). True when this call unloaded the bundle: the count reached 0,
    /// the release was not delayed and the bundle was still loaded; the objects taken from it stay.
    /// </summary>
    public bool Unuse(bool isDelayUnload)
    {
        _refCounter = Math.Max(0, _refCounter - 1);
        if (_refCounter != 0 || isDelayUnload || asset_bundle == null || !asset_bundle.IsLoaded) return false;
        asset_bundle.Unload(false);
        return true;
    }

    public int refCounter => _refCounter;
}
