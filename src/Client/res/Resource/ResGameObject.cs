using System.Globalization;
using Client;

namespace Resource;

/// <summary>
/// A bundle of object templates. Instances given back wait, inactive, in a free list and are handed
/// out again for any template name of the same bundle.
/// </summary>
public class ResGameObject(string path, Bundle? ab) : ResBundle(path, ab)
{
    public List<SceneObject> free_list = new();

    /// <summary>A free instance (left inactive: activating it is the caller's), else a new one of the template name.</summary>
    public SceneObject? GetGameObject(string name, Node? parent)
    {
        free_list.RemoveAll(o => o.IsDestroyed);
        if (free_list.Count > 0)
        {
            var reused = free_list[0];
            reused.Node.SetParent(parent, false);
            free_list.RemoveAt(0);
            AddRef();
            return reused;
        }
        if (!Load())
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "ResGameObject.Get() error:: name -> {0}", name));
            return null;
        }
        var template = LoadAsset<ObjectTemplate>(name);
        if (template == null) return null;
        var inst = Templates.Instantiate(template, parent);
        AddRef();
        return inst;
    }

    public override void Free(SceneObject? go)
    {
        base.Free(go);
        if (go != null) free_list.Add(go);
    }

    public override void Destroy()
    {
        foreach (var go in free_list) go.Destroy();
        free_list.Clear();
        base.Destroy();
    }
}
