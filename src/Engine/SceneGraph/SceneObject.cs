using Engine.Logging;

namespace Engine.SceneGraph;

/// <summary>
/// An object of the scene: a name, one node placing it in the hierarchy, and the components that
/// give it behaviour. Objects are alive from construction until destroyed.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    public SceneObject(string name = "", Node? node = null, Node? parent = null)
    {
        Name = name;
        Node = node ?? new Node();
        Node.Attach(this);
        Loop = EngineLoop.Current;
        Scene = Loop.Scenes.Active;
        Scene.Add(this);
        Loop.ObjectCount++;
        if (parent != null) Node.SetParent(parent, false);
    }

    public string Name { get; set; }
    public Node Node { get; }
    public EngineLoop Loop { get; }
    public Scene Scene { get; internal set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Whether this object is kept when another scene is loaded.</summary>
    public bool SurvivesSceneChange => Scene == Loop.Scenes.Persistent;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Node.Parent == null || Node.Parent.Owner.ActiveInHierarchy);
    public IReadOnlyList<Component> Components => components;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        Loop.Scenes.MarkChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Node.PropagateActivity(nowActive);
    }

    /// <summary>Keeps this root object (and its children) when another scene is loaded.</summary>
    public void KeepOnSceneChange()
    {
        var root = Node.Root.Owner;
        if (root.Scene == Loop.Scenes.Persistent) return;
        root.Scene.Remove(root);
        Loop.Scenes.Persistent.Add(root);
        root.Node.SetSceneInHierarchy(Loop.Scenes.Persistent);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component named by its type (scripts name types), simple or full; none, with a log line, for an unknown name.</summary>
    public Component? AddComponent(string typeName)
    {
        var type = ComponentTypes.Find(typeName);
        if (type != null) return AddComponent(type);
        Log.Error($"'{Name}': no component type named '{typeName}'");
        return null;
    }

    Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        components.Add(c);
        c.Bind(this);
        Loop.Components.Register(c);
        if (ActiveInHierarchy) c.Activate();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Finds a component by its type name (scripts ask by name), simple or full.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Node.ForEachInHierarchy(n =>
        {
            if (found != null || (!includeInactive && !n.Owner.ActiveInHierarchy)) return;
            found = n.Owner.GetComponent<T>();
        });
        return found;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Node.ForEachInHierarchy(n =>
        {
            if (!includeInactive && !n.Owner.ActiveInHierarchy) return;
            foreach (var c in n.Owner.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        });
        return list;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        DestroyPending = true;
        Loop.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        foreach (var child in Node.Children.ToArray()) child.Owner.DestroyNow();
        foreach (var c in components.ToArray())
        {
            if (wasActive) c.Deactivate();
            c.Kill();
        }
        components.Clear();
        IsDestroyed = true;
        Loop.ObjectCount--;
        Node.Detach();
        Scene.Remove(this);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
