/*
 * Checks the geometry of UI nodes: how anchors, pivot, size delta and anchored position give a
 * rectangle and a local position, and how changes to one carry over to the others. Rect is
 * measured from the node's own pivot, while LocalPosition is measured from the parent's pivot.
 * Most tests use a 400 x 200 parent with a centred pivot and read the values right after a change,
 * with no frame run in between. The last one adds a scaled canvas and converts between local and
 * screen points.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class UINodeTests
{
    // parent 400 x 200 with its pivot at the centre: its rectangle spans (-200, -100) to (200, 100)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Relations => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect, local position
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new(-50, -25, 100, 50), new(10, 20) },
        { new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -20), new(0, -50, 100, 50), new(-190, 80) },
        { new(1, 0), new(1, 0), new(1, 0), new(80, 40), Vector2.Zero, new(-80, 0, 80, 40), new(200, -100) },
        // stretched over the whole parent, 10 in from every edge
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero, new(-190, -90, 380, 180), Vector2.Zero },
        // stretched across the top, 30 high: the pivot's reference point is on the top edge's middle
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 30), Vector2.Zero, new(-200, -30, 400, 30), new(0, 100) },
    };

    /// <summary>
    /// In the second row the anchor is the parent's top-left corner, (-200, 100); adding (10, -20)
    /// gives the local position (-190, 80). In the fourth row the anchors span the parent, so the
    /// size is 400 - 20 by 200 - 20, or 380 x 180.
    /// </summary>
    [Theory, MemberData(nameof(Relations))]
    public void Anchors_pivot_and_size_delta_give_the_rectangle_and_the_local_position(
        Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 pos, Rect rect, Vector2 local)
    {
        using var ui = new UiScene();
        var parent = UiScene.Node("parent", ui.Root, Vector2.Zero, new(400, 200));
        var n = UiScene.Node("n", parent, Vector2.Zero, Vector2.Zero);
        n.SetAnchors(amin, amax);
        n.Pivot = pivot;
        n.SizeDelta = size;
        n.AnchoredPosition = pos;

        Assert.Equal(rect, n.Rect);
        Assert.Equal(local, new Vector2(n.LocalPosition.X, n.LocalPosition.Y));
    }

    [Fact]
    public void A_stretched_child_keeps_its_margins_when_the_parent_resizes_and_a_pinned_child_keeps_its_corner()
    {
        using var ui = new UiScene();
        var parent = UiScene.Node("parent", ui.Root, Vector2.Zero, new(400, 200));
        var fill = UiScene.Node("fill", parent, Vector2.Zero, new(-20, -20));
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        var corner = UiScene.Node("corner", parent, new(5, -5), new(50, 50), pivot: new(0, 1));
        corner.SetAnchors(new(0, 1), new(0, 1));

        parent.SizeDelta = new(600, 300);

        // The size delta of -20 is kept, so the child becomes 600 - 20 = 580 wide and 280 high,
        // centred on its pivot.
        Assert.Equal(new Rect(-290, -140, 580, 280), fill.Rect);
        // The parent's top-left corner is now (-300, 150), and the offset of (5, -5) is added to
        // it.
        Assert.Equal(new Vector3(-295, 145, 0), corner.LocalPosition);
        Assert.Equal(new Vector2(5, -5), corner.AnchoredPosition);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_and_the_offsets_follow_the_size()
    {
        using var ui = new UiScene();
        var parent = UiScene.Node("parent", ui.Root, Vector2.Zero, new(400, 200));
        var n = UiScene.Node("n", parent, Vector2.Zero, new(100, 50));
        n.SetAnchors(new(0, 0), new(0, 0));

        n.LocalPosition = new Vector3(-150, -60, 3);
        // The anchor is the parent's bottom-left corner, (-200, -100), so the local (-150, -60) is
        // (50, 40) away from it.
        Assert.Equal(new Vector2(50, 40), n.AnchoredPosition);

        n.OffsetMin = new Vector2(10, 10);
        n.OffsetMax = new Vector2(110, 60);
        // The offsets are the node's two corners measured from the anchor. Their difference is the
        // size, and the centre pivot lies halfway between them, at (60, 35).
        Assert.Equal(new Vector2(100, 50), n.SizeDelta);
        Assert.Equal(new Vector2(60, 35), n.AnchoredPosition);
        Assert.Equal(3, n.LocalPosition.Z);

        n.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
        // Axis 0 is horizontal. The anchors now span half the parent, 200 wide, so a width of 150
        // needs a size delta of 150 - 200 = -50.
        n.SetSizeAlong(0, 150);
        Assert.Equal(150, n.Width);
        Assert.Equal(-50, n.SizeDelta.X);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_and_recomputes_the_anchored_position()
    {
        using var ui = new UiScene();
        var a = UiScene.Node("a", ui.Root, new(-300, 0), new(200, 200));
        var b = UiScene.Node("b", ui.Root, new(300, 100), new(200, 200));
        var n = UiScene.Node("n", a, new(20, 30), new(10, 10));
        var world = n.Position;

        n.SetParent(b);

        Assert.Equal(world, n.Position);
        // From the root, the node is at (-300 + 20, 0 + 30) = (-280, 30); taking away the new
        // parent's (300, 100) leaves (-580, -70).
        Assert.Equal(new Vector2(-580, -70), n.AnchoredPosition);
    }

    [Fact]
    public void World_corners_and_screen_points_follow_the_canvas_scale()
    {
        // a 1280 x 720 layout on a 2560 x 1440 screen is drawn twice as big
        using var ui = new UiScene(2560, 1440);
        ui.Root.Owner.AddComponent<ScreenScaler>();
        // Runs a frame so that the scaler has set the canvas scale before anything is measured.
        ui.Host.Step();
        var n = UiScene.Node("n", ui.Root, new(100, 50), new(200, 100));

        Span<Vector3> c = stackalloc Vector3[4];
        // Fills the caller's four-element buffer in the order bottom-left, top-left, top-right,
        // bottom-right.
        n.GetWorldCorners(c);
        // screen centre (1280, 720) + 2 x ((100, 50) + (-100, -50)) is the bottom-left corner
        Assert.Equal(new Vector3(1280, 720, 0), c[0]);
        Assert.Equal(new Vector3(1280, 920, 0), c[1]);
        Assert.Equal(new Vector3(1680, 920, 0), c[2]);
        Assert.Equal(new Vector3(1680, 720, 0), c[3]);

        // (1480, 820) is the node's centre on screen: (1280, 720) + 2 x (100, 50). The pivot is
        // there too, so the local point is zero.
        Assert.True(n.ScreenToLocal(new Vector2(1480, 820), out var local));
        Assert.Equal(Vector2.Zero, local);
        Assert.Equal(new Vector2(1680, 920), n.LocalToScreen(new Vector2(100, 50)));
        Assert.True(n.ContainsScreenPoint(new Vector2(1300, 740)));
        Assert.False(n.ContainsScreenPoint(new Vector2(1700, 740)));
    }
}
