/*
 * Checks what skeleton components put into the draw list: meshes, mirroring, tint, clipping, and
 * the place a bone follower takes. Hero builds a world skeleton ready to animate, while the canvas
 * test sets up a SkeletonGraphic in a UiScene. The tests then step the host and inspect the
 * triangles through the list of RenderSystem, or the follower's node. Skeleton pixels become world
 * units at 100 to one, but canvas units at one to one.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Skeletal;

public class SkeletonDrawingTests
{
    /// <summary>
    /// Every attachment name resolves to the same sprite, so all slots share one texture and can be
    /// drawn as one mesh. Each call makes a new texture and asset.
    /// </summary>
    static SkeletonDataAsset Asset()
    {
        var sprite = new Sprite(Texture.Solid(8, 8, Color.White));
        return new SkeletonDataAsset("rig", SkeletonJson.Read(Rig.Json, "rig", _ => sprite));
    }

    /// <summary>
    /// Initialize comes after the asset is assigned; callers use Skeleton and AnimationState before
    /// the first step.
    /// </summary>
    static SkeletonRenderer Hero(string name, Vector3 at, float scaleX = 1)
    {
        var o = new SceneObject(name);
        o.Node.LocalPosition = at;
        o.Node.LocalScale = new Vector3(scaleX, 1, 1);
        var r = o.AddComponent<SkeletonRenderer>();
        r.SkeletonDataAsset = Asset();
        r.Initialize(overwrite: true);
        return r;
    }

    /// <summary>
    /// The order tells skeletons apart, so a caller gives each one its own; the first mesh with
    /// that order is taken.
    /// </summary>
    static List<Vector2> Vertices(DrawList list, int order)
    {
        for (int i = 0; i < list.Count; i++)
            if (list.IsTriangles(i) && list.TrianglesAt(i).Key.Order == order)
                return list.VerticesOf(list.TrianglesAt(i)).ToArray().Select(v => v.Position).ToList();
        throw new InvalidOperationException($"nothing drawn at order {order}");
    }

    [Fact]
    public void A_skeleton_draws_its_slots_as_one_mesh_per_texture_and_a_negative_x_scale_mirrors_it()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        var plain = Hero("plain", Vector3.Zero);
        var mirrored = Hero("mirrored", Vector3.Zero, scaleX: -1);
        (plain.SortingLayer, plain.SortingOrder, mirrored.SortingOrder) = (2, 5, 6);
        host.Step();

        var list = RenderSystem.CurrentOrNull!.List;
        var mesh = list.TrianglesAt(Enumerable.Range(0, list.Count).First(i => list.IsTriangles(i) && list.TrianglesAt(i).Key.Order == 5));
        // Seven vertices are the arm's 4 and the cape's 3; nine indices are two triangles for the
        // arm and one for the cape.
        Assert.Equal((2, 7, 9, 1), (mesh.Key.Layer, mesh.VertexCount, mesh.IndexCount, plain.LastMeshCount));
        var a = Vertices(list, 5);
        var b = Vertices(list, 6);
        // the arm's bottom-left corner, (1, 26) skeleton pixels, is (0.01, 0.26) in the world: 72 screen pixels a unit
        Assert.Equal(640 + 0.72f, a[0].X, 2);
        Assert.Equal(360 - 18.72f, a[0].Y, 2);
        // Both heroes stand at the screen's centre, x 640, so vertex pairs lie equally far on
        // either side: 640.72 answers to 639.28.
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(640 - a[i].X, b[i].X - 640, 2);
            Assert.Equal(a[i].Y, b[i].Y, 2);
        }
    }

    [Fact]
    public void The_skeleton_colour_tints_and_fades_every_vertex_with_its_slot_colour()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        var hero = Hero("hero", Vector3.Zero);
        hero.Skeleton!.Color = new Color(1, 1, 1, 0.5f);
        host.Step();
        var list = RenderSystem.CurrentOrNull!.List;
        var v = list.VerticesOf(list.TrianglesAt(0)).ToArray();
        Assert.Equal(0.5f, v[0].Color.A, 3);                       // the arm: white slot
        Assert.Equal(128 / 255f, v[4].Color.G, 3);                 // the cape: slot colour #ff8080
        // A clear colour leaves no entry in the list at all, not a mesh of invisible vertices.
        hero.Skeleton.Color = Color.Clear;
        host.Step();
        Assert.Equal(0, RenderSystem.CurrentOrNull!.List.Count);
    }

    [Fact]
    public void A_bone_follower_sits_on_its_bone_after_the_frames_pose()
    {
        using var host = new HeadlessHost();
        var hero = Hero("hero", new Vector3(1, 0, 0));
        var follower = new SceneObject("follow").AddComponent<BoneFollower>();
        (follower.SkeletonRenderer, follower.BoneName) = (hero, "lower");
        hero.AnimationState!.SetAnimation(0, "swing", false);
        // Four steps of 0.25 s reach the end of the animation, which doesn't loop. The follower is
        // then at 1 - 0.40 = 0.6 and 0.10.
        for (int i = 0; i < 4; i++) host.Step(0.25f);
        // at the end of "swing" the lower bone is at (-40, 10) skeleton pixels
        Assert.Equal(0.6f, follower.Node.Position.X, 3);
        Assert.Equal(0.1f, follower.Node.Position.Y, 3);

        // Mirroring turns the bone's offset from -0.4 to 0.4, so x becomes 1 + 0.4. The extra step
        // runs past the animation's end, where its last pose holds.
        hero.Node.LocalScale = new Vector3(-1, 1, 1);
        host.Step(0.25f);
        Assert.Equal(1.4f, follower.Node.Position.X, 3);
    }

    [Fact]
    public void A_skeleton_graphic_draws_in_its_canvas_clipped_and_faded_by_what_is_above_it()
    {
        using var scene = new UiScene();
        var panel = UiScene.Node("panel", scene.Root, Vector2.Zero, new Vector2(100, 100));
        panel.Owner.AddComponent<UIClipRect>();
        panel.Owner.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        var node = UiScene.Node("hero", panel, Vector2.Zero, new Vector2(50, 80));
        var graphic = node.Owner.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = Asset();
        graphic.Initialize(overwrite: false);
        scene.Canvas.SortingOrder = 3;
        scene.Host.Step();

        var list = RenderSystem.CurrentOrNull!.List;
        // Single also fails if the graphic was split into more than one mesh.
        var mesh = list.TrianglesAt(Enumerable.Range(0, list.Count).Single(list.IsTriangles));
        Assert.True(mesh.HasClip);
        Assert.Equal(3, mesh.Key.Order);
        Assert.Equal(0.5f, list.VerticesOf(mesh)[0].Color.A, 3);
        // one skeleton pixel is one canvas unit: the arm's corner (1, 26) from the node's pivot, y down on screen
        var centre = panel.ScreenBounds.Center;
        Assert.Equal(centre.X + 1, list.VerticesOf(mesh)[0].Position.X, 2);
        // ScreenBounds counts y upwards and the vertices count it downwards, hence the subtraction
        // from the screen height of 720.
        Assert.Equal(720 - (centre.Y + 26), list.VerticesOf(mesh)[0].Position.Y, 2);
        var hits = new List<UIWidget>();
        UISystem.Of(scene.Loop).Raycast(centre, hits);
        Assert.Equal(graphic, hits[0]);
    }

    [Fact]
    public void Warm_frames_of_skeletons_looping_on_two_tracks_with_events_allocate_nothing()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        int events = 0;
        for (int i = 0; i < 10; i++)
        {
            // Alternate heroes are mirrored, so both directions are covered by the measurement.
            var hero = Hero("hero" + i, new Vector3(i * 0.5f - 2, 0, 0), i % 2 == 0 ? 1 : -1);
            hero.AnimationState!.Event += (_, _) => events++;
            hero.AnimationState.SetAnimation(0, "atk", true);
            hero.AnimationState.SetAnimation(1, "swing", true).Alpha = 0.5f;
        }
        // Five seconds of warm-up let first-time allocations happen before the count is taken.
        for (int i = 0; i < 300; i++) host.Step(1 / 60f);
        // The counter covers this thread only, so it measures work the steps do on the calling
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) host.Step(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without any events the zero above would say nothing about frames that raise them.
        Assert.True(events > 0);
    }
}
