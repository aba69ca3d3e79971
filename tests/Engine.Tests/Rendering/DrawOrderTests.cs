/*
 * Checks the order in which drawables reach the draw list, that this order follows changes to the
 * object tree, and that building a warm frame allocates nothing. Markers put a numbered quad into
 * the list, a host step or a direct Build fills it, and DrawnIds reads the numbers back in drawing
 * order. One test sorts a bare DrawList without a host.
 */
namespace Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>Adds one solid quad whose colour's red channel names it.</summary>
    sealed class Marker : Component, IDrawable
    {
        public int Layer, Order, Id;
        /// <summary>
        /// The id travels as red = Id / 255 and is read back as the byte R8, so it must lie in 0 to
        /// 255. The sequence number is taken at draw time, so equal layers and orders keep the
        /// order in which objects are visited.
        /// </summary>
        public void Draw(DrawList list) =>
            list.AddRect(new Rect(0, 0, 1, 1), new Color(Id / 255f, 0, 0), new SortKey(Layer, Order, list.NextSequence()));
    }

    sealed class GuiMarker : Component
    {
        protected override void OnGui() => Gui.Box(new Rect(0, 0, 10, 10));
    }

    static Marker Add(string name, int id, int layer = 0, int order = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent: parent?.Node);
        var m = o.AddComponent<Marker>();
        (m.Id, m.Layer, m.Order) = (id, layer, order);
        return m;
    }

    static List<int> DrawnIds(DrawList list)
    {
        var ids = new List<int>();
        // GUI quads are skipped, as their colours carry no id.
        for (int i = 0; i < list.Count; i++) if (list[i].Key.Layer != SortKey.GuiLayer) ids.Add(list[i].C0.R8);
        return ids;
    }

    [Fact]
    public void Layers_then_orders_then_hierarchy_decide_and_gui_draws_last()
    {
        using var host = new HeadlessHost();
        var root = Add("root", 1).SceneObject;
        Add("child a", 2, parent: root);
        var b = Add("child b", 3, parent: root).SceneObject;
        Add("grandchild", 4, parent: b);
        Add("top layer", 5, layer: 2);
        Add("early in the hierarchy, high order", 6, order: 10);
        Add("negative layer", 7, layer: -1);
        Add("layer 2, low order", 8, layer: 2, order: -5);
        new SceneObject("gui").AddComponent<GuiMarker>();
        host.Step();

        var list = RenderSystem.CurrentOrNull!.List;
        // Layer -1 gives 7; layer 0 gives 1, 2, 3, 4 in tree order, then 6 at order 10; layer 2
        // gives 8 at order -5 before 5 at order 0.
        Assert.Equal(new[] { 7, 1, 2, 3, 4, 6, 8, 5 }, DrawnIds(list));
        Assert.Equal(SortKey.GuiLayer, list[list.Count - 1].Key.Layer);
    }

    [Fact]
    public void Reordering_siblings_or_deactivating_changes_what_is_drawn_next_frame()
    {
        using var host = new HeadlessHost();
        var a = Add("a", 1);
        var b = Add("b", 2);
        Add("c", 3, parent: b.SceneObject);
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, DrawnIds(RenderSystem.CurrentOrNull!.List));

        b.SceneObject.Node.SetSiblingIndex(0);
        a.Enabled = false;
        host.Step();
        Assert.Equal(new[] { 2, 3 }, DrawnIds(RenderSystem.CurrentOrNull!.List));

        // Disabling a component hides just that marker, but deactivating b's object also hides its
        // child c, which leaves a alone.
        b.SceneObject.SetActive(false);
        a.Enabled = true;
        host.Step();
        Assert.Equal(new[] { 1 }, DrawnIds(RenderSystem.CurrentOrNull!.List));
    }

    [Fact]
    public void The_drawables_kept_between_frames_follow_every_change_of_the_tree()
    {
        using var host = new HeadlessHost();
        var a = Add("a", 1).SceneObject;
        var b = Add("b", 2).SceneObject;
        var c = Add("c", 3, parent: b).SceneObject;
        var d = Add("d", 4).SceneObject;
        // Each row acts on the tree the rows before it left, so their order matters. A second
        // marker on a draws after a's first and before its child c: 4, 1, 5, 3, 2. Kept objects
        // draw after the scene's own, so d goes from first to last, and it alone survives the
        // scene change.
        var steps = new (string Change, Action Apply, int[] Drawn)[]
        {
            ("nothing", () => { }, new[] { 1, 2, 3, 4 }),
            ("reparented", () => c.Node.SetParent(a.Node), new[] { 1, 3, 2, 4 }),
            ("root moved first", () => d.Node.SetSiblingIndex(0), new[] { 4, 1, 3, 2 }),
            ("second drawable on an object", () => { var m = a.AddComponent<Marker>(); m.Id = 5; }, new[] { 4, 1, 5, 3, 2 }),
            ("object destroyed at the end of the frame", () => b.Destroy(), new[] { 4, 1, 5, 3 }),
            ("parent switched off", () => a.SetActive(false), new[] { 4 }),
            ("parent back on, child moved to the root", () => { a.SetActive(true); c.Node.SetParent(null); }, new[] { 4, 1, 5, 3 }),
            ("kept on scene change", () => { d.KeepOnSceneChange(); }, new[] { 1, 5, 3, 4 }),
            ("another scene", () => host.Loop.Scenes.Load("next", _ => Add("new", 6)), new[] { 6, 4 }),
        };
        foreach (var (change, apply, drawn) in steps)
        {
            apply();
            host.Step();
            Assert.True(drawn.SequenceEqual(DrawnIds(RenderSystem.CurrentOrNull!.List)), $"after {change}: {string.Join(",", DrawnIds(RenderSystem.CurrentOrNull!.List))}");
        }
    }

    [Fact]
    public void Equal_keys_keep_the_order_they_were_added_in()
    {
        var list = new DrawList();
        // The 300 keys share sequence 1, so within a layer only a stable sort keeps the order.
        var key = new SortKey(0, 0, 1);
        for (int i = 0; i < 300; i++)
        {
            // interleave two keys so the sort has to move things, then check ties stay in order
            list.AddRect(new Rect(i, 0, 1, 1), Color.White, i % 2 == 0 ? key : key with { Layer = -1 });
        }
        list.Sort();
        var xs = Enumerable.Range(0, list.Count).Select(i => (int)list[i].P0.X).ToList();
        // Each rectangle's x is its index, so layer -1 comes first with 1, 3 … 299, then layer 0
        // with 0, 2 … 298.
        var expected = Enumerable.Range(0, 300).Where(i => i % 2 == 1).Concat(Enumerable.Range(0, 300).Where(i => i % 2 == 0));
        Assert.Equal(expected, xs);
    }

    [Fact]
    public void A_warm_frame_of_sprites_and_markers_allocates_nothing()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        var texture = Texture.Solid(8, 8, Color.White);
        for (int i = 0; i < 400; i++)
        {
            var s = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            s.Sprite = new Sprite(texture);
            s.SortingOrder = 400 - i; // reverse order: every frame sorts for real
            // The remainder keeps ids within the red byte, as i runs to 399.
            Add("m" + i, i % 200, layer: i % 3);
        }
        var rs = RenderSystem.CurrentOrNull!;
        // past the runtime's tiering of the methods involved, so only the frame's own work is counted
        for (int i = 0; i < 60; i++) rs.Build();
        // Counts this thread's allocations only; the difference is taken before the asserts, which
        // may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) rs.Build();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 400 sprites and 400 markers show that the builds did the full work and did not pass on
        // an empty list.
        Assert.Equal(800, rs.List.Count);
        Assert.Equal(0, allocated);
    }
}
