namespace Engine.Skeletal;

/// <summary>
/// A bone of a posed skeleton: its local pose (what animations write) and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its transform in skeleton space as a 2×2 matrix
/// (<see cref="A"/> <see cref="B"/> / <see cref="C"/> <see cref="D"/>) and an origin.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * 180 / MathF.PI;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose() =>
        (X, Y, Rotation, ScaleX, ScaleY) = (Data.X, Data.Y, Data.Rotation, Data.ScaleX, Data.ScaleY);

    // the local pose the world transform was last worked out from (none yet), and whether the last
    // update changed the world transform
    (float X, float Y, float Rotation, float ScaleX, float ScaleY) worked = (float.NaN, 0, 0, 0, 0);
    bool moved;

    /// <summary>
    /// Composes the local pose with the parent's world transform (the parent must be done); a bone
    /// whose own pose and whose parent's world transform stayed as they were keeps its own.
    /// </summary>
    internal void UpdateWorldTransform()
    {
        var local = (X, Y, Rotation, ScaleX, ScaleY);
        moved = Parent is { moved: true } || local != worked;
        if (!moved) return;
        worked = local;
        float r = Rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            (A, B, C, D, WorldX, WorldY) = (la, lb, lc, ld, X, Y);
            return;
        }
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
    }

    /// <summary>A point in this bone's space, in skeleton space.</summary>
    public (float X, float Y) LocalToWorld(float x, float y) => (A * x + B * y + WorldX, C * x + D * y + WorldY);

    public override string ToString() => Name;
}
