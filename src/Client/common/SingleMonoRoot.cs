
namespace Client;

/// <summary>The shared scene object that survives scene changes; permanent services live on it.</summary>
public sealed class SingleMonoRoot : SingleMono<SingleMonoRoot>
{
    /// <summary>Root of the battle floating-text pools, set by scripts or the scene.</summary>
    public Node? BatGoneTextRoot;

    /// <summary>The node of the shared object, made on first use.</summary>
    public static Node Root => Instance.Node;

    protected override void OnCreate()
    {
        base.OnCreate();
        // kept from the moment it exists, so a scene change before its first frame cannot take it
        SceneObject.KeepOnSceneChange();
    }
}
