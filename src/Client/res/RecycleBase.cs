using System.Globalization;
namespace Client;

/// <summary>
/// A pool of element records with ids. Callers get an element (calling its OnAwake when it is new),
/// call its OnEnable, and free it by id; the most recently freed element is reused first.
/// </summary>
public class RecycleBase<T> where T : RecycleElement, new()
{
    /// <summary>The last id given; ids run 1, 2, … and skip 0 when they wrap.</summary>
    public uint recycle_uid;
    public List<T> free_list = new();
    public Dictionary<uint, T> use_dict = new();

    protected uint GetNextRecycleUID()
    {
        if (recycle_uid == uint.MaxValue) recycle_uid = 0;
        return ++recycle_uid;
    }

    protected virtual T GetNewElement() => new T();

    public virtual T GetFreeElement(out bool is_new)
    {
        T e;
        if (free_list.Count > 0)
        {
            e = free_list[^1];
            free_list.RemoveAt(free_list.Count - 1);
            is_new = false;
        }
        else
        {
            e = GetNewElement();
            is_new = true;
        }
        e.is_use = true;
        e.recycle_uid = GetNextRecycleUID();
        use_dict[e.recycle_uid] = e;
        return e;
    }

    protected virtual void AddToFreeList(T e)
    {
        e.OnFree();
        free_list.Add(e);
    }

    protected virtual void DestroyElement(T e) => e.OnDestroy();

    public void FreeElement(uint uid)
    {
        if (!use_dict.Remove(uid, out var e))
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "要删除的对象不存在, uid = {0}", uid));
            return;
        }
        AddToFreeList(e);
    }

    public virtual void Update() { }

    public virtual void FreeAll()
    {
        foreach (var e in use_dict.Values.ToArray()) AddToFreeList(e);
        use_dict.Clear();
    }

    public virtual void DestroyAll()
    {
        foreach (var e in use_dict.Values) DestroyElement(e);
        foreach (var e in free_list) DestroyElement(e);
        use_dict.Clear();
        free_list.Clear();
    }
}
