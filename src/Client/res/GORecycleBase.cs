using System.Numerics;

namespace Client;

/// <summary>A recycling pool whose elements own objects cloned from one template; free objects wait under <see cref="pool_root"/>.</summary>
public class GORecycleBase<T> : RecycleBase<T> where T : GORecycleElement, new()
{
    public bool is_pos_zero = true;
    public bool is_scale_one = true;
    public bool is_rotation_zero = true;
    /// <summary>The template scene object.</summary>
    public SceneObject? tmp;
    /// <summary>Holds the objects of free elements.</summary>
    public Node? pool_root;

    /// <summary>An element whose object is under parent, placed as the flags say.</summary>
    public virtual T GetFreeElement(Node? parent, out bool is_new)
    {
        var e = GetFreeElement(out is_new);
        if (is_new)
        {
            if (tmp == null) throw new InvalidOperationException("the pool has no template object");
            e.go = Templates.Clone(tmp, parent);
            e.trans = e.go.Node;
        }
        else e.trans?.SetParent(parent, true);
        if (e.trans != null)
        {
            if (is_pos_zero) e.trans.LocalPosition = Vector3.Zero;
            if (is_scale_one) e.trans.LocalScale = Vector3.One;
            if (is_rotation_zero) e.trans.Rotation = Quaternion.Identity;
        }
        return e;
    }

    public T GetFreeElement(Node? parent, Vector3 pos, out bool is_new)
    {
        var e = GetFreeElement(parent, out is_new);
        if (e.trans != null) e.trans.LocalPosition = pos;
        return e;
    }

    public T GetFreeElement(Node? parent, Vector3 pos, Vector3 scale, out bool is_new)
    {
        var e = GetFreeElement(parent, pos, out is_new);
        if (e.trans != null) e.trans.LocalScale = scale;
        return e;
    }

    protected override void AddToFreeList(T e)
    {
        base.AddToFreeList(e);
        e.trans?.SetParent(pool_root, true);
    }
}
