namespace Client;

/// <summary>A service component with one instance per type, on the shared object of <see cref="SingleMonoRoot"/>.</summary>
public abstract class SingleMonoPermanent<T> : Engine.SceneGraph.Component where T : SingleMonoPermanent<T>, new()
{
    static T? _Instance;

    static SingleMonoPermanent() => Singletons.Add(() => _Instance = null);

    public static T Instance
    {
        get
        {
            if (!SingletonHolder.IsCurrent(_Instance)) _Instance = SingleMonoRoot.Root.Owner.AddComponent<T>();
            return _Instance!;
        }
    }
}
