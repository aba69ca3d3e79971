
namespace Vantor;

/// <summary>
/// Holds pooled nodes as children of its own hidden object. Its first entry serves as the template:
/// it is never handed out, and is cloned when the pool runs short.
/// </summary>
public class ObjPool : Component
{
    public List<Node>? pool = new();
    public List<Node> usedObjects = new();

    protected override void OnCreate() => SceneObject.SetActive(false);

    public Node? GetObject(Node? parent, bool worldPositionStays)
    {
        if (pool == null || pool.Count == 0) return null;
        Node obj;
        if (pool.Count > 1)
        {
            obj = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            obj.SetParent(parent, worldPositionStays);
        }
        else obj = Templates.Clone(pool[0].Owner, parent).Node;
        usedObjects.Add(obj);
        return obj;
    }

    /// <summary>Takes a node back; one already in the pool is not added twice.</summary>
    public void CacheObject(Node obj)
    {
        obj.SetParent(Node, true);
        pool ??= new List<Node>();
        if (!pool.Contains(obj)) pool.Add(obj);
        usedObjects.Remove(obj);
    }

    public void CacheObject(SceneObject obj) => CacheObject(obj.Node);

    /// <summary>Takes every handed-out node back.</summary>
    public void ForcePool()
    {
        pool ??= new List<Node>();
        foreach (var obj in usedObjects)
        {
            obj.SetParent(Node, false);
            if (!pool.Contains(obj)) pool.Add(obj);
        }
        usedObjects.Clear();
    }
}
