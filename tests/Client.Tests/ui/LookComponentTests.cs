/*
 * Checks components that clone, time, animate, scale, sort, align and colour nodes, each test in
 * its own ComFixture. Those that act on activation are added to an inactive object, given their
 * fields and then switched on; the others are called directly. Timed effects advance through
 * f.Host.Run, after which the tests read the node's state or the recorded callbacks.
 */
using System.Numerics;

namespace Client.Tests.ui;

public class LookComponentTests
{
    [Fact]
    public void Clone_list_reuses_items_by_name_and_hides_the_surplus()
    {
        using var f = new ComFixture();
        var template = f.Node("row", Vector2.Zero, new Vector2(100, 20));
        var parent = f.Node("rows", Vector2.Zero, new Vector2(100, 200));
        var holder = new SceneObject("list", new UINode(), f.Root);
        // Activation hides the template, so the fields must be set while the holder is still off.
        holder.SetActive(false);
        var com = holder.AddComponent<CloneCom>();
        com.template = template;
        com.parent = parent;
        var told = new List<int>();
        com.fun = (i, n) => told.Add(i);
        holder.SetActive(true);
        Assert.False(template.Owner.ActiveSelf);
        com.Clone(5);
        var first = parent.Find("1");
        told.Clear();
        // Going from 5 to 3 calls fun again for rows 1 to 3 and keeps their objects. Rows 4 and 5
        // stay under the parent, only deactivated, ready for a larger count.
        com.Clone(3);
        Assert.Equal(new[] { 1, 2, 3 }, told);
        Assert.Same(first, parent.Find("1"));
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(1, 5).Select(i => parent.Find(i.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Owner.ActiveSelf));
    }

    [Fact]
    public void Call_com_deactivated_early_calls_once_and_a_new_activation_waits_again()
    {
        using var f = new ComFixture();
        var o = new SceneObject("call");
        o.SetActive(false);
        var call = o.AddComponent<CallCom>();
        call.delay_time = 1;
        call.disable_call = true;
        int calls = 0;
        call.NullBack = () => calls++;
        o.SetActive(true);
        f.Host.Run(0.5f);
        // Only 0.5 s of the 1 s delay has passed, so with disable_call set the switch-off makes
        // the call at once. The repeated switch-off must add nothing.
        o.SetActive(false);
        o.SetActive(false);
        Assert.Equal(1, calls);
        o.SetActive(true);
        // This makes 1 s of active time in total, so a wait carried over from the first activation
        // would fire here. The further 0.6 s completes the new delay.
        f.Host.Run(0.5f);
        Assert.Equal(1, calls);
        f.Host.Run(0.6f);
        Assert.Equal(2, calls);
        // The delay has already made its call in this activation, so disable_call must not make a
        // second one.
        o.SetActive(false);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Scheduler_reports_the_longest_exit_and_scale_enter_runs_its_own_time()
    {
        using var f = new ComFixture();
        var window = f.Node("window", Vector2.Zero, new Vector2(400, 300));
        window.Owner.SetActive(false);
        var a = f.Node("a", Vector2.Zero, new Vector2(100, 100), window).Owner.AddComponent<FadeInOutAnim>();
        var b = f.Node("b", Vector2.Zero, new Vector2(100, 100), window).Owner.AddComponent<ScaleInOutAnim>();
        b.duration = 0.5f;
        using var log = new common.LogCapture();
        // Logging and the capture have to be on before the window is activated, because the
        // warning is raised during that activation.
        GameConst.UseLog = true;
        var scheduler = window.Owner.AddComponent<AnimScheduler>();
        window.Owner.SetActive(true);
        Assert.True(log.Has("Scheduler isn't set up properly.", LogLevel.Warning));
        // The result is the longest exit among the children, here the 0.5 s given to b.
        Assert.Equal(0.5f, scheduler.PlayExitAnim());
        Assert.Equal(0.5f, b.EnterDuration);

        b.PlayEnterAnim();
        Assert.Equal(0f, b.Node.LocalScale.X);
        f.Host.Run(0.1f);
        Assert.Equal(1f, b.Node.LocalScale.X, 3); // without bounce the scale takes the bounce time, 0.1 s
        Assert.NotNull(a.GetComponent<UICanvasGroup>());
    }

    /// <summary>
    /// The distance is half the node's size along the moving axis: 200 wide gives 100 and 100 high
    /// gives 50. An exit swaps the two ends, so a Left exit runs like a Right entry.
    /// </summary>
    [Theory]
    [InlineData(AnimType.Left, false, -100, 100)]
    [InlineData(AnimType.Left, true, 100, -100)]
    [InlineData(AnimType.Right, false, 100, -100)]
    [InlineData(AnimType.Bottom, false, -50, 50)]
    public void Slide_moves_across_its_anchor_from_one_side_to_the_other(AnimType type, bool exit, float from, float to)
    {
        using var f = new ComFixture();
        var n = f.Node("panel", Vector2.Zero, new Vector2(200, 100));
        var slide = n.Owner.AddComponent<SlideInOutAnim>();
        slide.type = type;
        slide.PlayAnim(exit);
        bool alongX = type is AnimType.Left or AnimType.Right;
        float At() => alongX ? n.AnchoredPosition.X : n.AnchoredPosition.Y;
        Assert.Equal(from, At(), 2);
        f.Host.Run(0.35f);
        Assert.Equal(to, At(), 2);
    }

    /// <summary>
    /// The plain scale compares the screen's shape with 1280 by 720: (2340 / 1080) / (1280 / 720) =
    /// 1.21875. A height of zero gives 0 and not an infinite scale.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 1f)]
    [InlineData(2340, 1080, false, 1.21875f)]
    [InlineData(1280, 0, false, 0f)]
    [InlineData(1280, 720, true, 1280f)]
    public void Screen_ratio_scales_by_the_screen_shape(int w, int h, bool extend, float x)
    {
        using var f = new ComFixture();
        f.Host.Loop.Device.ScreenWidth = w;
        f.Host.Loop.Device.ScreenHeight = h;
        var target = new SceneObject("bg");
        var o = new SceneObject("ratio");
        o.SetActive(false);
        var ratio = o.AddComponent<ScreenRatio>();
        ratio.IsExtend = extend;
        ratio.list.Add(target.Node);
        // No frame is stepped before the check, so the scale must be applied during activation,
        // with the screen size and the list already set.
        o.SetActive(true);
        Assert.Equal(x, target.Node.LocalScale.X, 4);
    }

    [Fact]
    public void Layer_com_lifts_from_the_remembered_orders_each_time()
    {
        using var f = new ComFixture();
        var root = f.Node("win", Vector2.Zero, new Vector2(100, 100));
        var image = f.Panel("img", Vector2.Zero, new Vector2(10, 10), root).Owner.GetComponent<UIImage>()!;
        image.SortingOrder = 3;
        var layer = root.Owner.AddComponent<LayerCom>();
        layer.fixed_add_layuer = 1;
        layer.UpdateLayer(10);
        // Repeating the call must not add up. Both times the result is 3 + 10 + 1 = 14; building
        // on the current order would give 25.
        layer.UpdateLayer(10);
        Assert.Equal(14, image.SortingOrder);
    }

    [Fact]
    public void Align_clamp_keeps_the_popup_inside_its_zone_whatever_its_size()
    {
        using var f = new ComFixture();
        var zone = f.Node("zone", Vector2.Zero, new Vector2(400, 300));
        var popup = f.Node("popup", Vector2.Zero, new Vector2(100, 50), zone);
        // The target reaches the zone's corner, 190 + 10 = 200 and 140 + 10 = 150, so there is no
        // room beyond it for the popup.
        var target = f.Node("target", new Vector2(190, 140), new Vector2(20, 20), zone);
        var align = popup.Owner.AddComponent<AlignClamp>();
        align.AlignWith(target);
        Assert.Equal(new Vector2(1, 1), popup.Pivot, new ToleranceComparer());  // opens toward the centre, down and left
        var r = popup.ScreenBounds;
        var z = zone.ScreenBounds;
        Assert.True(r.X >= z.X - 0.01f && r.X + r.Width <= z.X + z.Width + 0.01f && r.Y >= z.Y - 0.01f && r.Y + r.Height <= z.Y + z.Height + 0.01f);

        // A width of 600 in a zone of 400 crosses the limits for the centre: the lower is -200 +
        // 300 = 100 and the upper 200 - 300 = -100. Math.Clamp throws on such a range, so this
        // case needs its own path.
        var wide = f.Node("wide", new Vector2(500, 0), new Vector2(600, 0), zone);
        var c = wide.Owner.AddComponent<AlignClamp>();
        c.AlignWith(null);
        Assert.Equal(0, wide.LocalPosition.X, 3);  // larger than its zone: centred, no exception
    }

    [Fact]
    public void Gradient_colours_by_height_and_leaves_an_empty_mesh_alone()
    {
        using var f = new ComFixture();
        var n = f.Panel("bar", Vector2.Zero, new Vector2(100, 40));
        var g = n.Owner.AddComponent<Gradient>();
        g.topColor = Color.White;
        g.bottomColor = Color.Black;
        var image = n.Owner.GetComponent<UIImage>()!;
        // Corner takes its quad by ref, which needs a local variable. Corner 0 lies at the bottom
        // and corner 1 at the top.
        var q = image.Mesh.Quads[0];
        Assert.Equal(Color.Black, UIQuad.Corner(ref q, 0).Color);
        Assert.Equal(Color.White, UIQuad.Corner(ref q, 1).Color);
        // An empty mesh has no vertices to take a height range from; the test passes if this call
        // does not throw.
        g.ModifyMesh(image, new UIMesh());
    }

    sealed class ToleranceComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearby values can differ in every
        /// bit, so one constant serves all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
