namespace Engine.Skeletal;

/// <summary>
/// How a timeline's value meets the pose: <see cref="Setup"/> goes from the setup pose towards the keyed
/// value by alpha (the pose before is ignored), <see cref="Replace"/> goes from the current pose.
/// </summary>
public enum MixBlend : byte { Setup, Replace }

/// <summary>
/// Keys of one property over time, sorted by time, each with the curve that leads to the next key.
/// Before its first key a timeline leaves its property at the setup pose; after its last key the last
/// value holds.
/// </summary>
public abstract class Timeline
{
    protected Timeline(float[] times, Curve[] curves)
    {
        Times = times;
        Curves = curves;
    }

    protected float[] Times { get; }
    protected Curve[] Curves { get; }

    public int KeyCount => Times.Length;
    public float Duration => Times.Length == 0 ? 0 : Times[^1];

    /// <summary>Which property the timeline drives: the same id in two animations is the same property.</summary>
    public abstract long PropertyId { get; }

    /// <summary>Whether the property jumps between values (attachments, draw order) instead of blending.</summary>
    public virtual bool IsDiscrete => false;

    /// <summary>Poses the property at <paramref name="time"/>, weighted by alpha (0..1).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend);

    /// <summary>Index of the last key at or before the time; -1 before the first.</summary>
    protected int KeyAt(float time)
    {
        var t = Times;
        if (t.Length == 0 || time < t[0]) return -1;
        int lo = 0, hi = t.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Eased share (0..1) of the way from key <paramref name="key"/> to the next at the time.</summary>
    protected float Progress(int key, float time)
    {
        if (key >= Times.Length - 1) return 0;
        float t0 = Times[key], span = Times[key + 1] - t0;
        float x = span <= 0 ? 1 : Math.Clamp((time - t0) / span, 0, 1);
        return Curves[key].Ease(x);
    }

    protected static long Id(int kind, int index) => ((long)kind << 32) | (uint)index;
}
