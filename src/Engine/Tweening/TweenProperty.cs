using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>
/// What a tween drives: reads the current value of its target (packed into four floats) and writes
/// an interpolated one. One shared instance per kind of property, so starting a tween allocates nothing.
/// </summary>
internal abstract class TweenProperty
{
    public abstract Vector4 Read(TweenState s);
    public abstract void Write(TweenState s, Vector4 v);

    /// <summary>Angles in degrees, interpolated along the shorter way round on each axis.</summary>
    public virtual bool IsAngle => false;

    protected static Vector4 Pack(Vector3 v) => new(v, 0f);
    protected static Vector3 Unpack(Vector4 v) => new(v.X, v.Y, v.Z);
    protected static Node NodeOf(TweenState s) => (Node)s.Target!;
}

internal sealed class LocalPositionProperty : TweenProperty
{
    public static readonly LocalPositionProperty Instance = new();
    public override Vector4 Read(TweenState s) => Pack(NodeOf(s).LocalPosition);
    public override void Write(TweenState s, Vector4 v) => NodeOf(s).LocalPosition = Unpack(v);
}

internal sealed class WorldPositionProperty : TweenProperty
{
    public static readonly WorldPositionProperty Instance = new();
    public override Vector4 Read(TweenState s) => Pack(NodeOf(s).Position);
    public override void Write(TweenState s, Vector4 v) => NodeOf(s).Position = Unpack(v);
}

internal sealed class LocalScaleProperty : TweenProperty
{
    public static readonly LocalScaleProperty Instance = new();
    public override Vector4 Read(TweenState s) => Pack(NodeOf(s).LocalScale);
    public override void Write(TweenState s, Vector4 v) => NodeOf(s).LocalScale = Unpack(v);
}

internal sealed class LocalEulerProperty : TweenProperty
{
    public static readonly LocalEulerProperty Instance = new();
    public override bool IsAngle => true;
    public override Vector4 Read(TweenState s) => Pack(NodeOf(s).LocalEulerAngles);
    public override void Write(TweenState s, Vector4 v) => NodeOf(s).LocalEulerAngles = Unpack(v);
}

/// <summary>A float handed to a caller's setter; the start value is always given.</summary>
internal sealed class FloatSetterProperty : TweenProperty
{
    public static readonly FloatSetterProperty Instance = new();
    public override Vector4 Read(TweenState s) => s.From;
    public override void Write(TweenState s, Vector4 v) => ((Action<float>)s.Setter!)(v.X);
}

/// <summary>A colour handed to a caller's setter; the start value is always given.</summary>
internal sealed class ColorSetterProperty : TweenProperty
{
    public static readonly ColorSetterProperty Instance = new();
    public override Vector4 Read(TweenState s) => s.From;
    public override void Write(TweenState s, Vector4 v) => ((Action<Color>)s.Setter!)(new Color(v.X, v.Y, v.Z, v.W));
}
