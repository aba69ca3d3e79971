
namespace Client;

/// <summary>Loads battle effects by name and counts how often each was asked for.</summary>
public class FxPool
{
    /// <summary>An effect instance and its timing, for pools that keep them.</summary>
    public class FxClass
    {
        public string fx_name = "";
        public bool is_use;
        public uint pos_uid;
        public SceneObject? go;
        public float life_time;
        public float remain_time;
    }

    public Node? root;
    public Dictionary<string, int> use_count_dict = new();
    public Dictionary<string, List<FxClass>> free_dict = new();

    /// <summary>A new instance of the effect under <see cref="root"/>; the request is counted either way.</summary>
    public SceneObject? Get(string fx_name, uint pos_uid, float life_time)
    {
        var go = Battlefield.Instance.LoadPrefab(fx_name, root);
        use_count_dict[fx_name] = use_count_dict.GetValueOrDefault(fx_name) + 1;
        return go;
    }

    public void Clear() => use_count_dict.Clear();
}

/// <summary>The effect pools by name. Its operations have no effect: effects are played through the battle pool.</summary>
public class FxPoolManager : Single<FxPoolManager>
{
    public Node? root;
    public Dictionary<string, FxPool> fx_dict = new();

    public SceneObject? Get(string fx_name, uint pos_uid, float life_time) => null;

    public void Clear() { }
}
