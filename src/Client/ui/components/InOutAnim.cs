/*
 * Gives window parts tweened enter and exit motions by alpha, scale or anchored position, started
 * singly or as a group. Activating a part leads through OnActivate to its PlayEnterAnim, while an
 * exit has to be called for. A part cancels its earlier tween before starting another, so an
 * interrupted motion restarts from its fixed start value, not from where it had got to. The
 * scheduler gathers parts below it, caches the longest reported time for each direction and
 * returns it as soon as the parts are started, without waiting for them.
 */
using System.Numerics;

namespace Client;

/// <summary>An enter and an exit animation of a window part; the enter plays on every activation.</summary>
public abstract class InOutAnim : Component
{
    /// <summary>Plays by itself; a scheduler leaves it alone.</summary>
    public bool autoPlay;
    public float duration = 0.3f;
    public UINode? _rectTransform;
    /// <summary>
    /// Subclasses test these in their play methods. With enter off, scale and slide jump to the end
    /// state, while a fade leaves the alpha alone.
    /// </summary>
    public bool enter = true, exit = true;

    protected UINode? UI => _rectTransform ??= Node as UINode;

    /// <summary>
    /// Zero when switched off, so the part adds nothing to the scheduler's maximum.
    /// </summary>
    public virtual float EnterDuration => enter ? duration : 0;
    public virtual float ExitDuration => exit ? duration : 0;

    public abstract void PlayEnterAnim();
    public abstract void PlayExitAnim();

    protected override void OnActivate() => PlayEnterAnim();
}

/// <summary>Fades a canvas group (added when missing) or a graphic in and out.</summary>
public class FadeInOutAnim : InOutAnim
{
    public bool isGroup = true;
    public UIWidget? _graphic;
    public UICanvasGroup? _canvasGroup;

    public override void PlayEnterAnim() => Fade(0, 1, enter);
    public override void PlayExitAnim() => Fade(1, 0, exit);

    void Fade(float from, float to, bool on)
    {
        if (!on) return;
        // The tweens below are registered under this component; without the cancel, an enter and
        // an exit could both write the alpha.
        Tweens.CancelTarget(this);
        if (isGroup)
        {
            if (_canvasGroup == null && (_canvasGroup = GetComponent<UICanvasGroup>()) == null)
            {
                Util.LogWarning("Canvas group component is missing. Add automatically.");
                _canvasGroup = AddComponent<UICanvasGroup>();
            }
            var group = _canvasGroup;
            group.Alpha = from;
            Tweens.FloatValue(from, to, duration, a => group.Alpha = a, this);
        }
        else if ((_graphic ??= GetComponent<UIWidget>()) is { } g)
        {
            Vantor.ShortcutExtensions.SetAlpha(g, from);
            Tweens.FloatValue(from, to, duration, a => Vantor.ShortcutExtensions.SetAlpha(g, a), this);
        }
    }
}

public enum ScaleAxis { Uniform = 0, AxisX = 1, AxisY = 2, AxisZ = 3 }

/// <summary>Scales a node in and out along one axis or all, optionally past its size and back (a bounce).</summary>
public class ScaleInOutAnim : InOutAnim
{
    public ScaleAxis axisType;
    public float scaleInit, scaleEnd = 1;
    public bool enableBounce;
    public float bounceScale = 1.2f, bounceDuration = 0.1f;
    public float enterDelay;
    public TweenSequence _sequence;

    public override float EnterDuration => enter ? (enableBounce ? duration + bounceDuration : duration) + enterDelay : 0;
    public override float ExitDuration => exit ? (enableBounce ? duration + bounceDuration : duration) : 0;

    public override void PlayEnterAnim() => PlayAnim(false);
    public override void PlayExitAnim() => PlayAnim(true);

    /// <summary>
    /// Axes not chosen are set to 1, replacing whatever scale the node had there.
    /// </summary>
    Vector3 Scale(float s) => axisType switch
    {
        ScaleAxis.AxisX => new Vector3(s, 1, 1),
        ScaleAxis.AxisY => new Vector3(1, s, 1),
        ScaleAxis.AxisZ => new Vector3(1, 1, s),
        _ => new Vector3(s),
    };

    public void PlayAnim(bool isExit)
    {
        // Stops the running animation before the flags are tested, so a switched-off exit still
        // halts an enter and leaves the scale where it was.
        _sequence.Tween.Cancel();
        Tweens.CancelTarget(Node);
        if (isExit && !exit) return;
        if (!isExit && !enter)
        {
            // Restores full size at once, which also undoes the scaleInit left by an earlier exit.
            Node.LocalScale = Scale(scaleEnd);
            return;
        }
        float start = isExit ? scaleEnd : scaleInit, target = isExit ? scaleInit : scaleEnd;
        // Set before the sequence is built, so the node already shows its start scale during a
        // delay.
        Node.LocalScale = Scale(start);
        var seq = Tweens.NewSequence(Node);
        if (enterDelay > float.Epsilon && !(enableBounce && isExit)) seq = seq.Wait(enterDelay);
        if (!enableBounce) seq = seq.Then(Tweens.ScaleTo(Node, Scale(target), bounceDuration));
        else
        {
            // Both directions swell first: with the defaults an enter goes 0, 1.2, 1 and an exit
            // 1, 1.2, 0.
            seq = seq.Then(Tweens.ScaleTo(Node, Scale(bounceScale), bounceDuration));
            seq = seq.Then(Tweens.ScaleTo(Node, Scale(target), isExit ? duration : bounceDuration));
        }
        _sequence = seq;
    }
}

public enum AnimType { Right = 0, Left = 1, Top = 2, Bottom = 3 }

/// <summary>Slides a node across its anchor point, from one side of it to the other.</summary>
public class SlideInOutAnim : InOutAnim
{
    public AnimType type;

    public override void PlayEnterAnim() => PlayAnim(false);
    public override void PlayExitAnim() => PlayAnim(true);

    public void PlayAnim(bool isExit)
    {
        var ui = UI;
        if (ui == null) return;
        Tweens.CancelTarget(ui);
        bool alongX = type is AnimType.Right or AnimType.Left;
        float p = alongX ? ui.Pivot.X : ui.Pivot.Y, s = alongX ? ui.Width : ui.Height;
        // The two end positions lie one full size apart: pivot 0.5 and width 200 give b = 100 and
        // c = -100. Right enters from 100 to -100, Left from -100 to 100, and an exit runs the
        // same path backwards.
        float b = p * s, c = (p - 1) * s;
        bool cToB = type is AnimType.Left or AnimType.Bottom;
        if (isExit) cToB = !cToB;
        float from = cToB ? c : b, to = cToB ? b : c;
        if (isExit && !exit) return;
        if (!isExit && !enter)
        {
            Set(ui, alongX, to);
            return;
        }
        Set(ui, alongX, from);
        var end = alongX ? ui.AnchoredPosition with { X = to } : ui.AnchoredPosition with { Y = to };
        var tween = Tweens.MoveAnchored(ui, end, duration);
        // Waits for the slide to end, as deactivating sooner would hide it; the next activation
        // plays the enter again.
        if (isExit && autoPlay) tween.WhenDone(() => SceneObject.SetActive(false));
    }

    static void Set(UINode ui, bool alongX, float v) =>
        ui.AnchoredPosition = alongX ? ui.AnchoredPosition with { X = v } : ui.AnchoredPosition with { Y = v };
}

/// <summary>
/// Plays the enter or exit animations of a whole window at once and says how long they take, so that
/// scripts close the window after its exit.
/// </summary>
public class AnimScheduler : Component
{
    public bool autoPlay;
    public List<InOutAnim> animControllers = new();
    public float _enterDuration, _exitDuration;

    protected override void OnCreate()
    {
        _enterDuration = _exitDuration = 0;
        // A list filled in beforehand is used as it stands, without the filter that collecting
        // applies.
        if (animControllers.Count == 0)
        {
            Util.LogWarning("Scheduler isn't set up properly.");
            CollectAnimControllers();
        }
        else Measure();
    }

    public void CollectAnimControllers()
    {
        var all = SceneObject.GetComponentsInChildren<InOutAnim>(true);
        if (all.Count == 0) Util.LogError("Redundant scheduler");
        // Leaves out parts that play by themselves and those under a nested scheduler, which would
        // otherwise be started by two schedulers.
        animControllers = all.FindAll(a => !a.autoPlay && NearestScheduler(a) == this);
        Measure();
    }

    static AnimScheduler? NearestScheduler(InOutAnim a)
    {
        // Starts at the part's own node, so a scheduler on the same object wins over one further
        // up.
        for (Node? n = a.Node; n != null; n = n.Parent)
            if (n.Owner.GetComponent<AnimScheduler>() is { } s) return s;
        return null;
    }

    void Measure()
    {
        // Parts run side by side, so the longest counts: 0.3 and 0.5 give 0.5. Max throws on an
        // empty list, hence the test. Later changes to a part's times or flags show only after
        // CollectAnimControllers runs again.
        _enterDuration = animControllers.Count == 0 ? 0 : animControllers.Max(a => a.EnterDuration);
        _exitDuration = animControllers.Count == 0 ? 0 : animControllers.Max(a => a.ExitDuration);
    }

    public float PlayEnterAnim()
    {
        // Inactive parts are skipped, yet the returned time still covers the whole list.
        foreach (var a in animControllers) if (a.SceneObject.ActiveInHierarchy) a.PlayEnterAnim();
        return _enterDuration;
    }

    public float PlayExitAnim()
    {
        foreach (var a in animControllers) if (a.IsActive) a.PlayExitAnim();
        return _exitDuration;
    }

    protected override void OnActivate()
    {
        if (autoPlay) PlayEnterAnim();
    }
}
