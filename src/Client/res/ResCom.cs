using Engine;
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

    protected override void OnCreate()
    {
        if (bundle_path.Length > 0) Single<ResLoaderGameObject>.Instance.AddRef(bundle_path);
    }

    public void SetBundleName(string bundlepath)
    {
        bundle_path = bundlepath;
        bfree = false;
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
