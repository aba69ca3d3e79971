using System.Numerics;
using System.Text;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>
/// The pooled body of one tween or sequence. Handles (<see cref="Tween"/>) point at it with the
/// version they were made for, so a handle kept after its tween ended and the body was reused stays
/// harmless. Time is the seconds since start, delay included; the state can be put at any time, which
/// is how sequences drive their children forwards and backwards.
/// </summary>
internal sealed class TweenState
{
    const double Epsilon = 1e-5;

    public int Version;
    public bool Dead, Paused, Unscaled, FirstTick;
    public object? Target;
    public TweenProperty? Property;
    public Delegate? Setter;
    public Vector4 From, To;
    public bool HasFrom, Captured;
    public float Duration, Delay;
    public int Loops = 1;
    public RepeatMode Mode;
    public EaseCurve Ease = Easing.Default;
    public Action? Done;
    public double Elapsed, CreatedScaled, CreatedUnscaled;

    // path along a curve
    public readonly List<Vector3> PathPoints = new();
    public CatmullRomPath? Path;
    public int PathResolution;
    public bool OnPath;

    // text revealed character by character
    public string? Text;
    public int TextVisible, LastShown = -1;
    public StringBuilder? TextBuffer;

    // a sequence, or a tween inside one
    public bool IsSequence;
    public readonly List<TweenState> Children = new();
    public TweenState? Parent;
    public double SeqStart, SeqLastTime = -1, SeqLocal = -1, SeqCursorStart;
    public int SeqLoop;

    /// <summary>Length of one full run, delay and every loop included; infinite for endless loops.</summary>
    public double Span => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    public bool TargetDead => Target switch
    {
        Node n => n.Owner.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>Puts the tween at the given time; true once it is at or past its end.</summary>
    public bool Goto(double time, bool targetChecked = false)
    {
        if (!targetChecked && TargetDead) return false;
        if (time < Delay)
        {
            // a sequence running back over this part's delay puts it at its start
            if (Captured && Parent != null) Apply(0f);
            return false;
        }
        if (!Captured) Capture();
        double t = time - Delay;
        bool finished = Loops >= 0 && t >= (double)Duration * Loops - Epsilon;
        int loop;
        double local;
        if (Duration <= 0f) { loop = Math.Max(Loops, 1) - 1; local = 1; finished = true; }
        else if (finished) { loop = Loops - 1; local = Duration; }
        else
        {
            loop = (int)Math.Floor(t / Duration);
            local = t - (double)loop * Duration;
        }
        double span = Duration <= 0f ? 1 : Duration;
        bool backward = Mode == RepeatMode.PingPong && (loop & 1) == 1;
        if (IsSequence && loop != SeqLoop)
        {
            // close the pass that ended between two frames, so no child is skipped
            bool wasBackward = Mode == RepeatMode.PingPong && (SeqLoop & 1) == 1;
            RunChildren(wasBackward ? 0 : Duration);
            if (Mode == RepeatMode.Restart) RunChildren(0);
            SeqLoop = loop;
        }
        float p = (float)(local / span);
        if (backward) p = 1f - p;
        Apply(p);
        return finished;
    }

    void Capture()
    {
        Captured = true;
        if (IsSequence || Property == null) return;
        if (!HasFrom) From = Property.Read(this);
        if (Property.IsAngle) To = From + new Vector4(Delta(From.X, To.X), Delta(From.Y, To.Y), Delta(From.Z, To.Z), 0f);
        OnPath = PathPoints.Count > 0;
        if (OnPath) (Path ??= new CatmullRomPath()).Build(new Vector3(From.X, From.Y, From.Z), PathPoints, PathResolution);
    }

    static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    void Apply(float p)
    {
        if (IsSequence) { RunChildren(p * (double)Duration); return; }
        float e = Easing.Evaluate(Ease, p);
        if (Text != null) { ShowText(e); return; }
        if (Property == null) return;
        if (OnPath)
        {
            var at = Path!.At(Math.Clamp(e, 0f, 1f));
            Property.Write(this, new Vector4(at, 0f));
            return;
        }
        Property.Write(this, Vector4.Lerp(From, To, e));
    }

    void ShowText(float e)
    {
        int visible = Math.Clamp((int)MathF.Round(e * TextVisible), 0, TextVisible);
        if (visible == LastShown) return;
        LastShown = visible;
        ((Action<string>)Setter!)(RichTextReveal.Cut(Text!, visible, TextBuffer ??= new StringBuilder()));
    }

    /// <summary>Puts every child at the sequence's local time; walks backwards when time went back.</summary>
    void RunChildren(double local)
    {
        var list = Children;
        if (local >= SeqLocal)
            for (int i = 0; i < list.Count; i++) RunChild(list[i], local);
        else
            for (int i = list.Count - 1; i >= 0; i--) RunChild(list[i], local);
        SeqLocal = local;
    }

    static void RunChild(TweenState c, double local)
    {
        double ct = local - c.SeqStart;
        if (ct < 0 && !c.Captured && c.SeqLastTime < 0) return;
        double span = c.Span;
        ct = Math.Clamp(ct, 0, span);
        if (ct == c.SeqLastTime) return;
        bool reachedEnd = ct >= span && c.SeqLastTime < span;
        c.SeqLastTime = ct;
        c.Goto(ct);
        if (reachedEnd && !c.TargetDead) c.Done?.Invoke();
    }

    /// <summary>Back to the state of a fresh body; handles made before no longer reach it.</summary>
    public void Reset()
    {
        Version++;
        Dead = Paused = Unscaled = FirstTick = HasFrom = Captured = false;
        Target = null;
        Property = null;
        Setter = null;
        From = To = default;
        Duration = Delay = 0f;
        Loops = 1;
        Mode = RepeatMode.Restart;
        Ease = Easing.Default;
        Done = null;
        Elapsed = CreatedScaled = CreatedUnscaled = 0;
        PathPoints.Clear();
        PathResolution = 0;
        OnPath = false;
        Text = null;
        TextVisible = 0;
        LastShown = -1;
        IsSequence = false;
        Children.Clear();
        Parent = null;
        SeqStart = SeqCursorStart = 0;
        SeqLastTime = SeqLocal = -1;
        SeqLoop = 0;
    }
}
