
namespace Client;

/// <summary>Floating text tips; several can be on screen at once, each from its own pooled object.</summary>
public sealed class TipsCom : TipsBase
{
    static TipsCom? _Instance;

    public TipsCom() => all = made;

    /// <summary>Every tip object ever made.</summary>
    public List<SceneObject> all;

    protected override void OnCreate() => _Instance = this;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_Instance == this) _Instance = null;
    }

    public static void Tips(string? tips) => _Instance?.ShowWarn(tips ?? "");

    /// <summary>Every tip on screen goes back to the idle list at once.</summary>
    public static new void Destroy() => _Instance?.Recall();

    public void ShowWarn(string tips)
    {
        var tip = Take();
        UIUtil.SetText(tip.Node, tips, "content");
        Rise(tip);
    }
}
