/*
 * Turns a fraction of a curve's length into a point on it. Build must run first: it samples every
 * segment and stores the running length, which At searches to find the curve parameter for
 * Evaluate. Speed is even only as closely as the samples follow the curve.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A Catmull-Rom curve through a start point and way points, sampled per segment so that it can be
/// walked at constant speed: <see cref="At"/> takes the fraction of the curve's length.
/// </summary>
internal sealed class CatmullRomPath
{
    readonly List<Vector3> points = new();
    /// <summary>
    /// Running length at each sample, starting with 0: three segments of 10 samples give 31
    /// entries, and entry 10 is the end of the first segment.
    /// </summary>
    readonly List<float> lengths = new();
    int resolution;

    public float Length => lengths.Count == 0 ? 0f : lengths[^1];

    public void Build(Vector3 start, List<Vector3> wayPoints, int samplesPerSegment)
    {
        points.Clear();
        points.Add(start);
        points.AddRange(wayPoints);
        resolution = Math.Max(1, samplesPerSegment);
        lengths.Clear();
        lengths.Add(0f);
        var previous = start;
        int segments = points.Count - 1;
        for (int s = 0; s < segments; s++)
            for (int i = 1; i <= resolution; i++)
            {
                var p = Evaluate(s, i / (float)resolution);
                lengths.Add(lengths[^1] + Vector3.Distance(previous, p));
                previous = p;
            }
    }

    /// <summary>The point at the given fraction (0..1) of the length.</summary>
    public Vector3 At(float fraction)
    {
        int segments = points.Count - 1;
        if (segments <= 0) return points.Count == 1 ? points[0] : Vector3.Zero;
        float total = Length;
        if (total <= 0f) return points[^1];
        float d = fraction * total;
        int lo = 0, hi = lengths.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float a = lengths[lo], b = lengths[hi];
        // With lengths 0, 2, 6 and d = 3, lo is 1 and within is 0.25; at resolution 2 that gives u
        // = 0.625. Equal lengths would divide by zero.
        float within = b > a ? (d - a) / (b - a) : 0f;
        float u = (lo + within) / resolution;
        // At fraction 1, u equals the segment count, so the last segment is used with parameter 1.
        int seg = Math.Min((int)u, segments - 1);
        return Evaluate(seg, u - seg);
    }

    Vector3 Evaluate(int segment, float u)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        // An end without a neighbour gets one mirrored through the end point: 0 and 4 give -4.
        var p0 = segment > 0 ? points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < points.Count ? points[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
