
namespace Client;

/// <summary>The timing rule the linear transform tweens share: a delay, then a fraction of the run time.</summary>
static class LinearTime
{
    /// <summary>
    /// The part of the run done at now (0 to 1), or null while the delay lasts. A run time of 0 (or
    /// less) is done at once, never a division by zero.
    /// </summary>
    public static float? Fraction(float now, ref bool bdelay, float time_begin, float process_time)
    {
        if (bdelay && now < time_begin) return null;
        bdelay = false;
        if (process_time <= 0) return 1f;
        float e = Math.Min(process_time, now - time_begin);
        return Math.Max(0f, e) / process_time;
    }

    /// <summary>The node's world rotation about z, in degrees.</summary>
    public static float WorldAngleZ(Node node)
    {
        var q = node.Rotation;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }

    public static void SetWorldAngleZ(Node node, float degrees) =>
        node.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
