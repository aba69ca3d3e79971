
namespace Client;

/// <summary>
/// The waiting indicator, its in-game variant and the input event root of the start scene. Not
/// counted: the last call wins.
/// </summary>
public sealed class UIComUtil : Component
{
    public static UIComUtil? Instance;

    public UIText? wait_text;
    public UIText? wait_text_in;
    public SceneObject? wait_go;
    public SceneObject? wait_go_in;
    public SceneObject? even_root;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // without a start scene (scripts run on their own) there is nothing to show or gate
    public static void Wait(bool bactive, string? str = null) => SetActive(Instance?.wait_go, bactive);
    public static void WaitIn(bool bactive, string? str = null) => SetActive(Instance?.wait_go_in, bactive);
    public static void SetEven(bool bactive) => SetActive(Instance?.even_root, bactive);

    public static void _Wait(UIComUtil com, bool bactive, string? str = null) => SetActive(com.wait_go, bactive);
    public static void _WaitIn(UIComUtil com, bool bactive, string? str = null) => SetActive(com.wait_go_in, bactive);
    public static void _SetEven(UIComUtil com, bool bactive) => SetActive(com.even_root, bactive);

    static void SetActive(SceneObject? go, bool bactive)
    {
        if (SceneObject.IsAlive(go) && go!.ActiveSelf != bactive) go.SetActive(bactive);
    }
}
