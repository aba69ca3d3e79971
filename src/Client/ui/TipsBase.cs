using System.Numerics;

namespace Client;

/// <summary>
/// Pooled floating tips: each is a clone of <see cref="tmp"/> that rises from the middle to
/// <see cref="end"/> and fades out over <see cref="duration"/>, then waits idle for the next tip.
/// Under a node with <see cref="TipTurns"/> a tip waits its turn, so one is on screen at a time. Tip
/// objects are never destroyed; destroying the component stops the tips under way.
/// </summary>
public abstract class TipsBase : Component
{
    public SceneObject? tmp;
    public EaseCurve ease = EaseCurve.Linear;
    public float duration = 2f;
    public Vector3 end = new(0, 600, 0);
    public List<SceneObject> free_list = new();

    /// <summary>Every tip object made, idle or not.</summary>
    protected readonly List<SceneObject> made = new();

    /// <summary>The first idle tip object, else a new clone under the tips root.</summary>
    protected SceneObject Take()
    {
        if (free_list.Count > 0)
        {
            var tip = free_list[0];
            free_list.RemoveAt(0);
            return tip;
        }
        var clone = Templates.Clone(tmp!, Node);
        made.Add(clone);
        return clone;
    }

    /// <summary>The turns the tips of this root take, when its parent holds them.</summary>
    TipTurns? Turns => Node.Parent?.Owner.GetComponent<TipTurns>() is { IsDestroyed: false } turns ? turns : null;

    /// <summary>Shows the tip now, or once its turn comes.</summary>
    protected void Rise(SceneObject tip)
    {
        if (Turns is { } turns) turns.Show(this, tip);
        else Start(tip);
    }

    /// <summary>From the middle, fully opaque, up and out; idle again once it has risen.</summary>
    internal void Start(SceneObject tip)
    {
        var node = (UINode)tip.Node;
        node.AnchoredPosition = Vector2.Zero;
        var group = tip.GetComponent<UICanvasGroup>()!;
        group.Alpha = 1;
        if (!tip.ActiveSelf) tip.SetActive(true);
        // each tween keeps its own target, the node and the group (a tween's target is what it moves): see Stop
        Tweens.MoveAnchored(node, new Vector2(end.X, end.Y), duration).Eased(ease).WhenDone(() =>
        {
            tip.SetActive(false);
            free_list.Add(tip);
            Turns?.Done(tip);
        });
        Tweens.FadeGroup(group, 0, duration).Eased(ease);
    }

    /// <summary>Every tip on screen, or waiting its turn, goes back to the idle list at once, its tweens stopped.</summary>
    protected void Recall()
    {
        var turns = Turns;
        if (turns != null)
            foreach (var tip in turns.TakeBack(this))
                if (!free_list.Contains(tip)) free_list.Add(tip);
        foreach (var tip in made)
        {
            if (!SceneObject.IsAlive(tip) || !tip.ActiveSelf) continue;
            Stop(tip);
            tip.SetActive(false);
            if (!free_list.Contains(tip)) free_list.Add(tip);
            turns?.Done(tip);
        }
    }

    protected override void OnDestroyed()
    {
        var turns = Turns;
        turns?.TakeBack(this);
        foreach (var tip in made)
        {
            if (!SceneObject.IsAlive(tip)) continue;
            Stop(tip);
            turns?.Done(tip);
        }
    }

    static void Stop(SceneObject tip)
    {
        Tweens.CancelTarget(tip.Node);
        if (tip.GetComponent<UICanvasGroup>() is { } group) Tweens.CancelTarget(group);
    }
}
