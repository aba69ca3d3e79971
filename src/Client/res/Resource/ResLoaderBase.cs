using Client;

namespace Resource;

/// <summary>
/// What the typed loaders share: their table of bundles by path, registration without duplicates,
/// references by path and the release step, which destroys the first releasable bundle of the table.
/// </summary>
public abstract class ResLoaderBase<T> : IUpdate where T : ResBundle
{
    /// <summary>Key of the entry released during the current step.</summary>
    public string wait_delkey = "";
    public OrderedDictionary<string, T> dict = new();

    /// <summary>The name used in this loader's log lines.</summary>
    protected abstract string Kind { get; }

    protected void Add(OrderedDictionary<string, T> table, string bundle_path, T entry)
    {
        if (!table.TryAdd(bundle_path, entry)) Util.LogError(Kind + " is already exist, bundle_path:" + bundle_path);
    }

    /// <summary>The entry of a path, loading the bundle first when this loader does not have it.</summary>
    protected T? Find(string path)
    {
        if (!dict.ContainsKey(path)) Single<ResLoader>.Instance.LoadBundle(path, null);
        return dict.GetValueOrDefault(path);
    }

    public void AddRef(string bundle_path)
    {
        if (dict.TryGetValue(bundle_path, out var entry)) entry.AddRef();
        else Util.LogError(Kind + " is no exist, path:" + bundle_path);
    }

    /// <summary>Drops a reference; with an object, frees that object to the entry.</summary>
    public void DelRef(string bundle_path, SceneObject? go)
    {
        if (!dict.TryGetValue(bundle_path, out var entry)) Util.LogError(Kind + " is no exist, path:" + bundle_path);
        else if (go == null) entry.DelRef();
        else entry.Free(go);
    }

    public virtual bool Update()
    {
        foreach (var (key, entry) in dict)
        {
            if (!entry.CanRelease()) continue;
            entry.Destroy();
            wait_delkey = key;
            break;
        }
        if (wait_delkey.Length == 0) return false;
        dict.Remove(wait_delkey);
        wait_delkey = "";
        return true;
    }
}
