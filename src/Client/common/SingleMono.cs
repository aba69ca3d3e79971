
namespace Client;

/// <summary>
/// A service component with one instance per type, made on first use on its own "SingleMono" object
/// (which does not survive scene changes), or the first T created in a scene. A T whose
/// <see cref="InputDontDestroy"/> is set moves under the permanent root when it is created.
/// </summary>
public abstract class SingleMono<T> : Component where T : SingleMono<T>, new()
{
    static SceneObject? _GO, _DontDestroyGO;
    static T? _instance;

    static SingleMono() => Singletons.Add(() => (_GO, _DontDestroyGO, _instance) = (null, null, null));

    /// <summary>Set in the object template or the scene: keep this service across scene changes.</summary>
    public bool InputDontDestroy;

    public static SceneObject GO
    {
        get
        {
            if (!SingletonHolder.IsCurrent(_GO)) _GO = new SceneObject("SingleMono");
            return _GO!;
        }
    }

    public static SceneObject DontDestroyGO
    {
        get
        {
            if (!SingletonHolder.IsCurrent(_DontDestroyGO))
            {
                _DontDestroyGO = new SceneObject("DontDestroySingleMono");
                _DontDestroyGO.KeepOnSceneChange();
            }
            return _DontDestroyGO!;
        }
    }

    public static T Instance
    {
        get
        {
            if (!SingletonHolder.IsCurrent(_instance)) _instance = GO.AddComponent<T>();
            return _instance!;
        }
    }

    /// <summary>Subclasses that override this call it first.</summary>
    protected override void OnCreate()
    {
        if (!SingletonHolder.IsCurrent(_instance)) _instance = SceneObject.GetComponent<T>();
        if (InputDontDestroy && this is not SingleMonoRoot) Node.SetParent(SingleMonoRoot.Root);
    }
}
