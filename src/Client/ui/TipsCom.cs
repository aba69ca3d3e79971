using System.Numerics;

namespace Client;

/// <summary>
/// Floating text tips: each rises from the middle and fades out over <see cref="duration"/>; the
/// tip objects are pooled and never destroyed.
/// </summary>
public sealed class TipsCom : Component
{
    static TipsCom? _Instance;

    /// <summary>The inactive object cloned for a tip: a child "content" with a text widget, a canvas group on the root.</summary>
    public SceneObject? tmp;
    public EaseCurve ease = EaseCurve.Linear;
    public float duration = 2f;
    public Vector3 end = new(0, 600, 0);
    public List<SceneObject> free_list = new();
    public List<SceneObject> all = new();

    protected override void OnCreate() => _Instance = this;

    protected override void OnDestroyed()
    {
        if (_Instance == this) _Instance = null;
    }

    public static void Tips(string? tips) => _Instance?.ShowWarn(tips ?? "");

    /// <summary>Every tip on screen goes back to the idle list at once.</summary>
    public static new void Destroy()
    {
        var instance = _Instance;
        if (instance == null) return;
        foreach (var tip in instance.all)
        {
            if (!tip.ActiveSelf) continue;
            Tweens.CancelTarget(tip.Node);
            Tweens.CancelTarget(tip.GetComponent<UICanvasGroup>()!);
            tip.SetActive(false);
            if (!instance.free_list.Contains(tip)) instance.free_list.Add(tip);
        }
    }

    public void ShowWarn(string tips)
    {
        SceneObject tip;
        if (free_list.Count > 0)
        {
            tip = free_list[0];
            free_list.RemoveAt(0);
        }
        else
        {
            tip = Templates.Clone(tmp!, Node);
            all.Add(tip);
        }
        UIUtil.SetText(tip.Node, tips, "content");
        var node = (UINode)tip.Node;
        node.AnchoredPosition = Vector2.Zero;
        var group = tip.GetComponent<UICanvasGroup>()!;
        group.Alpha = 1;
        tip.SetActive(true);
        // each tween keeps its own target (the node, the group): they are cancelled by those
        Tweens.MoveAnchored(node, new Vector2(end.X, end.Y), duration).Eased(ease).WhenDone(() =>
        {
            tip.SetActive(false);
            free_list.Add(tip);
        });
        Tweens.FadeGroup(group, 0, duration).Eased(ease);
    }
}
