using Resource;

namespace Client;

/// <summary>A component that belongs to a bundle of the legacy loader.</summary>
public class ResCom : Component
{
    public string bundle_path = "";
}

/// <summary>
/// Carried by every object the legacy loader hands out. Freeing returns the object to its bundle;
/// destroying it without freeing drops its reference; a copy made of it counts as one more reference.
/// </summary>
public class ResGameObjectCom : ResCom
{
    public bool bfree = true;
    /// <summary>Set when the loader handed this object out and counted it; a copy starts without it.</summary>
    bool counted;

    protected override void OnCreate()
    {
        // a copy of a handed-out object is one more reference; the object handed out is counted already,
        // even when it was inactive until now
        if (bundle_path.Length > 0 && !counted) Single<ResLoaderGameObject>.Instance.AddRef(bundle_path);
        counted = bundle_path.Length > 0;
    }

    public void SetBundleName(string bundlepath)
    {
        bundle_path = bundlepath;
        bfree = false;
        counted = true;
    }

    /// <summary>Deactivates the object and returns it to its bundle's free list; an object already free stays where it is.</summary>
    public void Free()
    {
        if (bfree)
        {
            Util.LogWarning("ResGameObjectCom: freed twice, ignored:" + Name);
            return;
        }
        bfree = true;
        SceneObject.SetActive(false);
        Single<ResLoaderGameObject>.Instance.DelRef(bundle_path, SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (!bfree) Single<ResLoaderGameObject>.Instance.DelRef(bundle_path, null);
    }
}
