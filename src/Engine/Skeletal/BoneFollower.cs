using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Skeletal;

/// <summary>
/// Keeps its node on a named bone of a skeleton renderer, after the frame's poses are done: the node's
/// world position becomes the bone's, and with <see cref="FollowRotation"/> its rotation the bone's.
/// Disabled, it leaves the node where it is.
/// </summary>
public sealed class BoneFollower : Component
{
    Bone? bone;
    Skeleton? boundTo;
    string? boneName;

    public SkeletonRenderer? SkeletonRenderer { get; set; }
    public string? BoneName
    {
        get => boneName;
        set { boneName = value; bone = null; }
    }
    public bool FollowRotation { get; set; }

    /// <summary>The bone followed, once found.</summary>
    public Bone? Bone => bone;

    protected override void OnLateFrame() => Follow();

    /// <summary>Moves the node onto the bone now.</summary>
    public void Follow()
    {
        if (SkeletonRenderer is not { Skeleton: { } skeleton } renderer || boneName == null) return;
        if (bone == null || boundTo != skeleton)
        {
            boundTo = skeleton;
            bone = skeleton.FindBone(boneName);
            if (bone == null) return;
        }
        Node.Position = renderer.SkeletonToWorld(bone.WorldX, bone.WorldY);
        if (!FollowRotation) return;
        var m = renderer.Node.WorldMatrix;
        // the bone's direction in the world; a mirrored skeleton turns the other way
        var dir = Vector3.TransformNormal(new Vector3(bone.A, bone.C, 0), m);
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
    }
}
