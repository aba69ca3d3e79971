using System.Globalization;
using Client;

namespace Resource;

/// <summary>
/// One bundle of the legacy loader with its reference count. An unreferenced bundle becomes
/// releasable a few seconds after its last reference went (engine time); the typed loader's release
/// step destroys it then.
/// </summary>
public class ResBundle
{
    /// <summary>Seconds an unreferenced bundle waits before it may be released.</summary>
    public const float RELEASE_DELAY = 5f;

    /// <summary>Engine time in seconds after which an unreferenced bundle may be released.</summary>
    public float wait_time;
    public int ref_count;
    /// <summary>Path relative to the bundle root, such as "image/atlas/icons.unity3d".</summary>
    public string bundle_path;
    public Bundle? bundle;

    public ResBundle(string bundle_path, Bundle? bundle)
    {
        this.bundle_path = bundle_path;
        this.bundle = bundle;
        Log("load bundle");
    }

    protected static float Now => TimeUtil.ftime;

    public void AddRef()
    {
        ref_count++;
        Log("ref_count AddRef:" + ref_count);
    }

    public void DelRef()
    {
        Log("ref_count DelRef 1:" + ref_count);
        ref_count--;
        Log("ref_count DelRef 2:" + ref_count);
        if (ref_count == 0) wait_time = Now + RELEASE_DELAY;
        else if (ref_count < 0) LogError("错误引用");
    }

    /// <summary>True while the bundle is loaded.</summary>
    public bool Load() => bundle is { IsLoaded: true };

    /// <summary>The named asset as T; null, with an error line, when it is missing.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var asset = Load() && bundle!.Contains(name) ? bundle.LoadAsset<T>(name) : null;
        if (asset == null) LogError("LoadAsset not exist, name=" + name);
        return asset;
    }

    public void Log(string log) => Util.Log(string.Format(CultureInfo.InvariantCulture, "{1}                || bundle_path -> {0}", bundle_path, log));

    public void LogError(string error) => Util.LogError(string.Format(CultureInfo.InvariantCulture, "error {1}             || bundle_path -> {0}", bundle_path, error));

    public virtual bool CanRelease() => ref_count <= 0 && wait_time < Now;

    /// <summary>
    /// Unloads the bundle with every object taken from it and lets go of its dependencies. A bundle
    /// already unloaded elsewhere is let go of too, so its path can be loaded again.
    /// </summary>
    public virtual void Destroy()
    {
        if (Load()) bundle!.Unload(true);
        if (Single<ResLoader>.Instance.resbundle_dict.GetValueOrDefault(bundle_path) == this)
            Single<ResLoader>.Instance.DelRef(bundle_path);
        Log("Destroy");
    }

    /// <summary>Deactivates an object handed out from this bundle and drops its reference.</summary>
    public virtual void Free(SceneObject? go)
    {
        go?.SetActive(false);
        DelRef();
    }
}
