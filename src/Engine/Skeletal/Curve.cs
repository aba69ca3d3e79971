namespace Engine.Skeletal;

/// <summary>How a key moves on to the next: straight, holding until the next key, or along a Bézier.</summary>
public enum CurveKind : byte { Linear, Stepped, Bezier }

/// <summary>
/// The easing from one key to the next. A Bézier runs from (0, 0) to (1, 1) through the control points
/// (X1, Y1) and (X2, Y2): x is the share of the time between the keys, y the share of the value change.
/// X1 and X2 lie in 0..1, so x grows with the curve parameter and each time has one value.
/// </summary>
public readonly record struct Curve(CurveKind Kind, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static readonly Curve Linear = new(CurveKind.Linear);
    public static readonly Curve Stepped = new(CurveKind.Stepped);

    /// <summary>Share of the value change at share <paramref name="x"/> (0..1) of the time between the keys.</summary>
    public float Ease(float x)
    {
        switch (Kind)
        {
            case CurveKind.Stepped: return x >= 1 ? 1 : 0;
            case CurveKind.Linear: return x;
        }
        // x(t) grows with t: halve the interval until t is found to well below a pixel of any animation
        float lo = 0, hi = 1;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) / 2;
            if (Bezier(mid, X1, X2) < x) lo = mid; else hi = mid;
        }
        return Bezier((lo + hi) / 2, Y1, Y2);
    }

    static float Bezier(float t, float p1, float p2)
    {
        float u = 1 - t;
        return 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t;
    }
}
