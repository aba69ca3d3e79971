using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>
/// Starts tweens on the current loop: moves, scales and rotations of nodes, floats and colours given
/// to a setter, paths and text reveals, and sequences of them. A tween starts at once with the
/// current value of its target, runs on scaled time with <see cref="Easing.Default"/>, and ends
/// quietly when its target is destroyed.
/// </summary>
public static partial class Tweens
{
    /// <summary>The runner of the current loop, made and added on first use.</summary>
    public static TweenRunner Runner => EngineLoop.Current.Get<TweenRunner>();

    public static Tween MoveLocal(Node node, Vector3 to, float duration) => ToValue(node, LocalPositionProperty.Instance, new Vector4(to, 0f), duration);
    public static Tween MoveWorld(Node node, Vector3 to, float duration) => ToValue(node, WorldPositionProperty.Instance, new Vector4(to, 0f), duration);
    public static Tween ScaleTo(Node node, Vector3 to, float duration) => ToValue(node, LocalScaleProperty.Instance, new Vector4(to, 0f), duration);
    public static Tween ScaleTo(Node node, float uniform, float duration) => ScaleTo(node, new Vector3(uniform), duration);

    /// <summary>Turns the local rotation to the given Euler angles (degrees), the shorter way on each axis.</summary>
    public static Tween RotateTo(Node node, Vector3 eulerDegrees, float duration) => ToValue(node, LocalEulerProperty.Instance, new Vector4(eulerDegrees, 0f), duration);

    /// <summary>A float from one value to another, handed to setter at every step.</summary>
    public static Tween FloatValue(float from, float to, float duration, Action<float> setter, object? target = null) =>
        FromTo(target, FloatSetterProperty.Instance, setter, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    /// <summary>A colour from one value to another, handed to setter at every step.</summary>
    public static Tween ColorValue(Color from, Color to, float duration, Action<Color> setter, object? target = null) =>
        FromTo(target, ColorSetterProperty.Instance, setter, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>
    /// Moves the node along a Catmull-Rom curve from where it is through the way points (world or
    /// local coordinates), at constant speed; samplesPerSegment sets how finely the length is measured.
    /// Without way points nothing starts and the handle is empty.
    /// </summary>
    public static Tween FollowPath(Node node, IReadOnlyList<Vector3> wayPoints, float duration, bool world = true, int samplesPerSegment = 10)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (wayPoints.Count == 0) return default;
        var s = Runner.Create(node);
        s.Property = world ? WorldPositionProperty.Instance : LocalPositionProperty.Instance;
        for (int i = 0; i < wayPoints.Count; i++) s.PathPoints.Add(wayPoints[i]);
        s.PathResolution = samplesPerSegment;
        s.Duration = Math.Max(0f, duration);
        return new Tween(s);
    }

    /// <summary>
    /// Reveals rich text one visible character at a time over duration, handing each cut to setter;
    /// markup tags are kept whole and do not count.
    /// </summary>
    public static Tween RevealText(string text, float duration, Action<string> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var s = Runner.Create(target);
        s.Text = text ?? "";
        s.TextVisible = RichTextReveal.CountVisible(s.Text);
        s.Setter = setter;
        s.Duration = Math.Max(0f, duration);
        s.Ease = EaseCurve.Linear;
        return new Tween(s);
    }

    /// <summary>An empty sequence that starts running at once; add tweens to it in the same frame.</summary>
    public static TweenSequence NewSequence(object? target = null)
    {
        var s = Runner.Create(target);
        s.IsSequence = true;
        s.Ease = EaseCurve.Linear;
        return new TweenSequence(s);
    }

    /// <summary>Cancels the tweens that belong to target: a node, a component, the target named at start, or a scene object with its node and components.</summary>
    public static int CancelTarget(object target, bool complete = false) => Runner.CancelTarget(target, complete);
    public static void CancelAll(bool complete = false) => Runner.CancelAll(complete);
    public static void PauseAll() => Runner.PauseAll();
    public static void ResumeAll() => Runner.ResumeAll();

    /// <summary>Tweens running at top level on the current loop.</summary>
    public static int Count => Runner.Count;

    internal static Tween ToValue(object target, TweenProperty property, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Runner.Create(target);
        s.Property = property;
        s.To = to;
        s.Duration = Math.Max(0f, duration);
        return new Tween(s);
    }

    internal static Tween FromTo(object? target, TweenProperty property, Delegate setter, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var s = Runner.Create(target);
        s.Property = property;
        s.Setter = setter;
        s.From = from;
        s.HasFrom = true;
        s.To = to;
        s.Duration = Math.Max(0f, duration);
        return new Tween(s);
    }
}
