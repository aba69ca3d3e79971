/*
 * Checks skeleton posing by numbers, without a host or any drawing: bone order and world
 * transforms, keyed animation and its curves, attachment vertices and the return to the setup
 * pose. Each test builds a Skeleton from the shared Rig data, usually applies an animation at a
 * given time, and reads the result. Apply changes the bones' local values; UpdateWorldTransform
 * then turns those into the world values, so it has to run in between when world values are read.
 */
namespace Engine.Tests.Skeletal;

public class PoseTests
{
    const float Eps = 1e-3f;

    static void Near(float expected, float actual) => Assert.InRange(actual, expected - Eps, expected + Eps);

    [Fact]
    public void Bones_are_ordered_parent_first_and_compose_their_parents_transform()
    {
        var s = new Skeleton(Rig.Data());
        Assert.Equal(["root", "upper", "lower"], s.Bones.Select(b => b.Name));
        // World values can be read straight after construction, with no update call.
        var lower = s.FindBone("lower")!;
        Near(0, lower.WorldX);
        Near(50, lower.WorldY);
        // The offset from the bone's origin (0, 50) is (5, 10): the y axis of this bone is twice
        // as long in the world.
        var (x, y) = lower.LocalToWorld(5, 5);
        Near(5, x);
        Near(60, y);
    }

    [Fact]
    public void A_bone_chain_after_rotation_and_scale_keys_lands_where_worked_out_by_hand()
    {
        var data = Rig.Data();
        var s = new Skeleton(data);
        var swing = data.FindAnimation("swing")!;

        // Rotation and ScaleX are local values, so they can be read without updating the world
        // transforms.
        swing.Apply(s, 0.5f);
        Near(135, s.FindBone("upper")!.Rotation);
        Near(1.5f, s.FindBone("lower")!.ScaleX);

        swing.Apply(s, 1);
        s.UpdateWorldTransform();
        var lower = s.FindBone("lower")!;
        // upper turned to 180°: its length axis now points to -x, twice as long
        Near(-40, lower.WorldX);
        Near(10, lower.WorldY);
        var (x, y) = lower.LocalToWorld(5, 5);
        Near(-50, x);
        Near(20, y);
    }

    [Fact]
    public void A_pose_updated_frame_by_frame_is_the_pose_worked_out_afresh_whichever_bones_moved()
    {
        var data = Rig.Data();
        var s = new Skeleton(data);
        var swing = data.FindAnimation("swing")!;
        // The moves run in this order on one skeleton and build on each other, so transforms kept
        // from an earlier step meet a changed parent, a changed leaf and no change at all.
        var moves = new (string What, Action Move)[]
        {
            ("nothing", () => { }),
            ("the swing half way", () => swing.Apply(s, 0.5f)),
            ("nothing again", () => { }),
            ("the root alone, its children's own pose unchanged", () => s.FindBone("root")!.X = 7),
            ("the last bone alone", () => s.FindBone("lower")!.Rotation = 33),
            ("the swing to its end", () => swing.Apply(s, 1)),
            ("back to the setup pose", () => { foreach (var b in s.Bones) b.SetToSetupPose(); }),
        };
        foreach (var (what, move) in moves)
        {
            move();
            s.UpdateWorldTransform();
            // The reference has no earlier frames behind it: it gets only the current local pose,
            // then one update.
            var fresh = new Skeleton(data);
            for (int i = 0; i < s.Bones.Count; i++)
            {
                var (b, f) = (s.Bones[i], fresh.Bones[i]);
                (f.X, f.Y, f.Rotation, f.ScaleX, f.ScaleY) = (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            }
            fresh.UpdateWorldTransform();
            for (int i = 0; i < s.Bones.Count; i++)
            {
                var (b, f) = (s.Bones[i], fresh.Bones[i]);
                // Compared with == and not with Near: the same local pose has to give the very
                // same floats, whatever was updated before.
                Assert.True((b.A, b.B, b.C, b.D, b.WorldX, b.WorldY) == (f.A, f.B, f.C, f.D, f.WorldX, f.WorldY), $"{b.Name} after {what}");
            }
        }
    }

    /// <summary>
    /// Three stretches between keys at 0, 1, 2 and 3, each with its own easing. At 2.5 the curve
    /// gives 20 + 0.5³ × 10 = 21.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.999f, 0f)]     // stepped: holds until the next key
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]      // linear
    [InlineData(2f, 20f)]
    [InlineData(2.5f, 21.25f)]   // x(t) = t, y(t) = t³: half the time, an eighth of the change
    [InlineData(3f, 30f)]
    [InlineData(7f, 30f)]        // after the last key the last value holds
    public void Keys_ease_by_their_curve_up_to_the_next_key(float time, float rotation)
    {
        var data = Rig.Data();
        var s = new Skeleton(data);
        data.FindAnimation("curves")!.Apply(s, time);
        Near(rotation, s.FindBone("root")!.Rotation);
    }

    [Fact]
    public void A_weighted_mesh_vertex_is_the_weighted_sum_of_its_bones_and_a_region_follows_its_bone()
    {
        var s = new Skeleton(Rig.Data());
        var cape = s.FindSlot("cape")!;
        var mesh = Assert.IsType<MeshAttachment>(cape.Attachment);
        Assert.True(mesh.IsWeighted);
        // Vertices are written as x, y pairs: six floats for three vertices here, eight for the
        // region's four corners below.
        var v = new float[6];
        mesh.ComputeWorldVertices(cape, v);
        // (10, 4) on upper is (-4, 30); (3, 10) on lower is (3, 70): half of each
        Assert.Equal([-0.5f, 50f, 1f, 52f, 7f, 8f], v.Select(f => MathF.Round(f, 3)));

        var arm = s.FindSlot("arm")!;
        var r = new float[8];
        // Upper's length axis points up and is doubled, so the corner (8, -1) lands at (1, 26) and
        // the width of 4 spans y 26 to 34.
        arm.Attachment!.ComputeWorldVertices(arm, r);
        // a 4×2 rectangle 10 along upper: bottom-left, bottom-right, top-right, top-left
        Assert.Equal([1f, 26f, 1f, 34f, -1f, 34f, -1f, 26f], r.Select(f => MathF.Round(f, 3)));
    }

    [Fact]
    public void Setup_pose_restores_bones_slots_and_attachments_after_an_animation()
    {
        var data = Rig.Data();
        var s = new Skeleton(data);
        // The changed values are asserted first, so the checks after the reset can't pass on a
        // pose that never moved.
        data.FindAnimation("atk")!.Apply(s, 0.75f);
        Assert.Equal("arm2", s.FindSlot("arm")!.Attachment!.Name);
        Near(4, s.FindBone("upper")!.X);
        s.SetToSetupPose();
        Assert.Equal("arm", s.FindSlot("arm")!.Attachment!.Name);
        Near(0, s.FindBone("upper")!.X);
        Assert.Equal(new Color(1, 128 / 255f, 128 / 255f), s.FindSlot("cape")!.Color);
    }
}
