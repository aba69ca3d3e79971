using System.Numerics;

namespace Client;

/// <summary>Two positions kept for scripts on a node; no behaviour of its own.</summary>
public class TransformTweenCom : Component
{
    public Vector3 begin_pos, end_pos;
}
