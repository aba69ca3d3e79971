
namespace Client;

/// <summary>An element of a recycling pool: its id while in use and whether it is in use.</summary>
public class RecycleElement
{
    public uint recycle_uid;
    public bool is_use;

    public virtual void OnAwake() { }
    public virtual void OnEnable() { }
    public virtual void OnFree() => is_use = false;
    public virtual void OnDestroy() => is_use = false;
}

/// <summary>An element that owns a scene object cloned from the pool's template.</summary>
public class GORecycleElement : RecycleElement
{
    public SceneObject? go;
    public Node? trans;

    public override void OnEnable()
    {
        if (go != null && !go.ActiveSelf) go.SetActive(true);
    }

    public override void OnFree()
    {
        base.OnFree();
        go?.SetActive(false);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        go?.Destroy();
    }
}

/// <summary>An element that is freed by itself once its life time has run out.</summary>
public class LifetimeGOElement : GORecycleElement
{
    public float life_time;
    public float cur_time;
}
