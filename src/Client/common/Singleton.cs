
namespace Client;

/// <summary>
/// A service component with one instance per type on a scene object of its own, named after the
/// type and kept across scene changes. A second T is logged and left alone.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? _instance;

    static Singleton() => Singletons.Add(() => _instance = null);

    /// <summary>Whether an instance is stored and alive.</summary>
    public static bool IsInitialized => SingletonHolder.IsCurrent(_instance);

    public static T Instance
    {
        get
        {
            if (!IsInitialized)
            {
                var o = new SceneObject();
                _instance = o.AddComponent<T>();
                o.Name = _instance.GetType().Name;
                o.KeepOnSceneChange();
            }
            return _instance!;
        }
    }

    /// <summary>Subclasses that override this call it first.</summary>
    protected override void OnCreate()
    {
        if (IsInitialized && _instance != this)
        {
            Util.LogError($"[Singleton] Trying to instantiate a second instance of singleton class {GetType().Name}");
            return;
        }
        _instance = (T)this;
    }

    /// <summary>Subclasses that override this call it first.</summary>
    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
