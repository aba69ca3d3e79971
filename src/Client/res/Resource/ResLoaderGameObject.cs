using Client;

namespace Resource;

/// <summary>Hands out objects of template bundles, each tagged so that freeing it returns it to its bundle.</summary>
public class ResLoaderGameObject : ResLoaderBase<ResGameObject>
{
    protected override string Kind => "ResGameObject";

    public void AddResGameObject(string bundle_path, ResGameObject res_gameobject) => Add(dict, bundle_path, res_gameobject);

    /// <summary>A new or reused object of the bundle at path, carrying a <see cref="ResGameObjectCom"/> for that path.</summary>
    public SceneObject? GetGameObject(string path, string name, Node? parent)
    {
        var entry = Find(path);
        if (entry == null)
        {
            Util.LogError("bundle no exist bundle_path:" + path);
            return null;
        }
        var go = entry.GetGameObject(name, parent);
        if (go == null) return null;
        var com = go.GetComponent<ResGameObjectCom>() ?? go.AddComponent<ResGameObjectCom>();
        com.SetBundleName(path);
        return go;
    }

    /// <summary>Drops a reference when the path is known; nothing otherwise.</summary>
    public void DelRefByBundle(string bundle_path)
    {
        if (dict.TryGetValue(bundle_path, out var entry)) entry.DelRef();
    }
}
