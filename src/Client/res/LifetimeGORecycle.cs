using System.Numerics;

namespace Client;

/// <summary>A recycling pool that frees each element once its life time has run out; the owner calls <see cref="Update"/> each frame.</summary>
public class LifetimeGORecycle<T> : GORecycleBase<T> where T : LifetimeGOElement, new()
{
    /// <summary>Ids to free after the current walk.</summary>
    public List<uint> waite_free_list = new();

    /// <summary>An element with its clock at 0; it keeps the life time it had (0 for a new one).</summary>
    public override T GetFreeElement(Node? parent, out bool is_new)
    {
        var e = base.GetFreeElement(parent, out is_new);
        e.cur_time = 0;
        return e;
    }

    public T GetFreeElement(Node? parent, float life_time, out bool is_new)
    {
        var e = GetFreeElement(parent, out is_new);
        e.life_time = life_time;
        return e;
    }

    public T GetFreeElement(Node? parent, float life_time, Vector3 pos, out bool is_new)
    {
        var e = GetFreeElement(parent, pos, out is_new);
        e.life_time = life_time;
        return e;
    }

    public override void Update()
    {
        float dt = EngineLoop.Current.Time.DeltaTime;
        foreach (var e in use_dict.Values)
        {
            e.cur_time += dt;
            if (e.life_time <= e.cur_time) waite_free_list.Add(e.recycle_uid);
        }
        foreach (var uid in waite_free_list) FreeElement(uid);
        waite_free_list.Clear();
    }

    public override void FreeAll()
    {
        base.FreeAll();
        waite_free_list.Clear();
    }

    public override void DestroyAll()
    {
        base.DestroyAll();
        waite_free_list.Clear();
    }
}
