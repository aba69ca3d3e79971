namespace Engine.SceneGraph;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    // membership beside the ordered list, so adding and the checks before a removal stay constant-time
    readonly HashSet<SceneObject> members = new(ReferenceEqualityComparer.Instance);
    readonly SceneManager manager;

    internal Scene(string name, SceneManager manager) { Name = name; this.manager = manager; }

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void Add(SceneObject o)
    {
        if (o.Node.Parent != null || !members.Add(o)) return;
        roots.Add(o);
        manager.MarkChanged();
    }

    internal void Remove(SceneObject o)
    {
        if (!members.Remove(o)) return;
        RemoveFromOrder(o);
        manager.MarkChanged();
    }

    internal int IndexOf(SceneObject o) => members.Contains(o) ? Locate(o) : -1;

    internal void Move(SceneObject o, int index)
    {
        if (!members.Contains(o)) return;
        RemoveFromOrder(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        manager.MarkChanged();
    }

    void RemoveFromOrder(SceneObject o) => roots.RemoveAt(Locate(o));

    /// <summary>
    /// Searches from both ends at once: an object made under a parent leaves the roots just after
    /// joining them, and loading a scene destroys its roots first to last.
    /// </summary>
    int Locate(SceneObject o)
    {
        for (int i = 0, j = roots.Count - 1; i <= j; i++, j--)
        {
            if (roots[j] == o) return j;
            if (roots[i] == o) return i;
        }
        return -1;
    }

    /// <summary>Finds a root object by name, or a descendant by "root/child/..." path.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var n = r.Node.Find(parts[1]);
            if (n != null) return n.Owner;
        }
        return null;
    }
}

/// <summary>The active scene, the scene of objects that survive scene changes, and scene loading.</summary>
public sealed class SceneManager
{
    readonly EngineLoop loop;

    internal SceneManager(EngineLoop loop)
    {
        this.loop = loop;
        Active = new Scene("Main", this);
        Persistent = new Scene("Persistent", this);
    }

    /// <summary>
    /// Changes whenever what a walk of the active components would find changes: an object added,
    /// removed, moved or reordered, a component or object switched on or off. A walk keeps what it
    /// found until this moves on.
    /// </summary>
    internal int Version { get; private set; }

    internal void MarkChanged() => Version++;

    /// <summary>
    /// Changes whenever a UI node moved or changed size or a text changed what it says: with
    /// <see cref="Version"/>, what the layout check looks at to know the UI changed.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    internal void MarkMoved() => LayoutVersion++;

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene was loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Destroys every object of the active scene (objects kept on scene change stay) and starts an
    /// empty scene of that name; a setup callback may fill it.
    /// </summary>
    public Scene Load(string name, Action<Scene>? setup = null)
    {
        foreach (var root in Active.Roots.ToArray()) root.DestroyNow();
        Active = new Scene(name, this);
        MarkChanged();
        loop.Time.MarkSceneLoaded();
        setup?.Invoke(Active);
        SceneLoaded?.Invoke(name);
        return Active;
    }

    /// <summary>Every root object, persistent ones last.</summary>
    public IEnumerable<SceneObject> AllRoots => Active.Roots.Concat(Persistent.Roots);

    public SceneObject? Find(string path) => Active.Find(path) ?? Persistent.Find(path);
}
