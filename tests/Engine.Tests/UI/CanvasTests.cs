/*
 * Builds small node trees in a UiScene, steps the host and reads the render list to check how
 * canvases scale, sort, clip, fade and hit-test their widgets. Image names each texture after its
 * node, so Drawn can tell which node a quad came from. The list holds what the last step drew, so
 * a change to the tree shows there after another Host.Step, while Raycast is called directly and
 * sees changed group settings without one.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The factors follow from a reference size of 1280 x 720: match 0 takes the width ratio (1920
    /// / 1280 = 1.5), match 1 the height ratio (720 / 720 = 1).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    // halfway between width (x2) and height (x1) in log space: the square root of 2
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    public void The_scaler_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        using var ui = new UiScene(w, h);
        var scaler = ui.Root.Owner.AddComponent<ScreenScaler>();
        scaler.Match = match;
        ui.Host.Step();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The root is measured in canvas units, so the window is divided by the factor: 1920 x 720
        // at 1.5 gives 1280 x 480.
        Assert.Equal(new Vector2(w, h) / expected, ui.Root.Size);
    }

    /// <summary>
    /// Shrink takes the smaller of the two ratios and Expand the larger: for 1920 x 720 these are 1
    /// (height) and 1.5 (width).
    /// </summary>
    [Theory]
    // square and portrait windows keep the whole reference width; a wide one its whole height
    [InlineData(720, 720, ScaleMode.Shrink, 0.5625f)]
    [InlineData(720, 1280, ScaleMode.Shrink, 0.5625f)]
    [InlineData(1920, 720, ScaleMode.Shrink, 1f)]
    [InlineData(1920, 720, ScaleMode.Expand, 1.5f)]
    public void Shrink_keeps_the_whole_reference_resolution_on_any_screen_and_expand_fills_it(int w, int h, ScaleMode mode, float expected)
    {
        using var ui = new UiScene(w, h);
        ui.Root.Owner.AddComponent<ScreenScaler>().Mode = mode;
        ui.Host.Step();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / expected, ui.Root.Size);
    }

    /// <summary>
    /// Reads the quads of the last drawn frame in draw order, with the first corner of each in
    /// screen pixels. It needs a live scene that has stepped; a quad without a texture gets an
    /// empty name.
    /// </summary>
    static List<(string Texture, Vector2 TopLeft)> Drawn(UiScene ui)
    {
        var list = RenderSystem.CurrentOrNull!.List;
        var result = new List<(string, Vector2)>();
        for (int i = 0; i < list.Count; i++) result.Add((list[i].Texture?.Name ?? "", list[i].P0));
        return result;
    }

    /// <summary>
    /// Gives each node its own texture under the node's name, which is what the order checks
    /// compare.
    /// </summary>
    static UINode Image(string name, Node parent, Vector2 pos, Vector2 size)
    {
        var n = UiScene.Node(name, parent, pos, size);
        n.Owner.AddComponent<UIImage>().Sprite = new Sprite(Texture.Solid(2, 2, Color.White, name));
        return n;
    }

    [Fact]
    public void Widgets_draw_in_hierarchy_order_and_canvases_by_layer_then_order_then_hierarchy()
    {
        using var ui = new UiScene();
        // Defined before a canvas names it; the check on sc below shows the name resolving to 10.
        SortingLayers.Define("Top", 10);
        Image("a", ui.Root, new(-100, 0), new(10, 10));
        var b = Image("b", ui.Root, new(0, 0), new(10, 10));
        Image("b1", b, new(0, 0), new(4, 4));
        // a nested canvas that sorts on its own goes above its parent's order
        var nested = Image("nested", b, Vector2.Zero, new(2, 2));
        var nc = nested.Owner.AddComponent<UICanvas>();
        // Without this the nested canvas would draw inline under b, right after b1.
        nc.OverrideSorting = true;
        nc.SortingOrder = 5;
        Image("c", ui.Root, new(100, 0), new(10, 10));

        var second = new SceneObject("Second", new UINode());
        var sc = second.AddComponent<UICanvas>();
        sc.SortingLayerName = "Top";
        Image("top", second.Node, Vector2.Zero, new(10, 10));
        var third = new SceneObject("Third", new UINode());
        third.AddComponent<UICanvas>().SortingOrder = 1;
        Image("order1", third.Node, Vector2.Zero, new(10, 10));
        ui.Host.Step();

        // Layer 10 puts "top" last although its order is 0; within the default layer the orders
        // run 0, 0, 0, 0, 1, 5, and the four at 0 keep hierarchy order.
        Assert.Equal(new[] { "a", "b", "b1", "c", "order1", "nested", "top" }, Drawn(ui).Select(d => d.Texture));
        Assert.Equal(("Top", 10), (sc.SortingLayerName, sc.SortingLayer));
        // screen pixels from the top-left: the 10 x 10 image centred 100 left of the middle
        Assert.Equal(new Vector2(535, 355), Drawn(ui)[0].TopLeft);
    }

    [Fact]
    public void What_a_canvas_draws_and_hits_follows_its_tree_from_frame_to_frame()
    {
        using var ui = new UiScene();
        Image("a", ui.Root, new(-100, 0), new(10, 10));
        var holder = UiScene.Node("holder", ui.Root, Vector2.Zero, new(100, 100));
        var b = Image("b", holder, Vector2.Zero, new(10, 10));
        ui.Host.Step();
        // Reads the list afresh at each call, so it must follow the Step whose result is wanted.
        string[] Textures() => Drawn(ui).Select(d => d.Texture).ToArray();
        Assert.Equal(new[] { "a", "b" }, Textures());

        // a group added after the first frame, then switched off
        var group = holder.Owner.AddComponent<UICanvasGroup>();
        group.Alpha = 0;
        ui.Host.Step();
        Assert.Equal(new[] { "a" }, Textures());
        var hits = new List<UIWidget>();
        // Alpha goes back to 1 first, so that BlocksRaycasts alone explains the missing hit.
        group.Alpha = 1;
        group.BlocksRaycasts = false;
        UISystem.Of(ui.Loop).Raycast(new Vector2(640, 360), hits);
        Assert.Empty(hits);
        // A disabled group no longer holds its subtree back, so b, which covers the middle of the
        // screen, is hit again without a frame in between.
        group.Enabled = false;
        UISystem.Of(ui.Loop).Raycast(new Vector2(640, 360), hits);
        Assert.Equal("b", Assert.Single(hits).Name);

        // moved before its sibling, then under it
        holder.SetSiblingIndex(0);
        ui.Host.Step();
        Assert.Equal(new[] { "b", "a" }, Textures());
        // As a child of "a", b draws after it, although holder, its former parent, still comes
        // first among the siblings.
        b.SetParent(ui.Root.Find("a"), keepWorld: true);
        ui.Host.Step();
        Assert.Equal(new[] { "a", "b" }, Textures());

        // a nested canvas that starts and stops sorting on its own
        var nested = holder.Owner.AddComponent<UICanvas>();
        Image("c", holder, Vector2.Zero, new(10, 10));
        nested.SortingOrder = -1;
        nested.OverrideSorting = true;
        ui.Host.Step();
        Assert.Equal(new[] { "c", "a", "b" }, Textures());
        // The order of -1 stays set but stops counting. The list looks the same because holder is
        // still the first sibling, so the move to index 1 below is what tells the two cases apart.
        nested.OverrideSorting = false;
        ui.Host.Step();
        Assert.Equal(new[] { "c", "a", "b" }, Textures()); // inline again, first in the hierarchy
        holder.SetSiblingIndex(1);
        ui.Host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, Textures());
    }

    [Fact]
    public void Ui_and_world_sprites_share_one_order_layer_then_order_then_hierarchy()
    {
        using var ui = new UiScene();
        Image("button", ui.Root, Vector2.Zero, new(10, 10));
        new SceneObject("Camera").AddComponent<Camera2D>();
        var sprite = new SceneObject("hero").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Texture.Solid(2, 2, Color.White, "hero"));
        ui.Host.Step();
        // Layer and order are equal here, so the hierarchy decides: the canvas was created before
        // the hero.
        Assert.Equal(new[] { "button", "hero" }, Drawn(ui).Select(d => d.Texture));

        ui.Canvas.SortingOrder = 1;
        ui.Host.Step();
        Assert.Equal(new[] { "hero", "button" }, Drawn(ui).Select(d => d.Texture));

        ui.Canvas.SortingOrder = 0;
        // With the orders equal again, moving the sprite to the front of the root nodes puts it
        // under the button.
        sprite.Node.SetSiblingIndex(0);
        ui.Host.Step();
        Assert.Equal(new[] { "hero", "button" }, Drawn(ui).Select(d => d.Texture));
    }

    [Fact]
    public void A_world_space_canvas_draws_through_the_main_camera()
    {
        using var ui = new UiScene();
        var cam = new SceneObject("Camera").AddComponent<Camera2D>();
        // Size is half the visible height: 2 x 3.6 = 7.2 units over 720 pixels.
        cam.Size = 3.6f; // 100 pixels per world unit on a 720 pixel screen
        var world = new SceneObject("World", new UINode());
        world.AddComponent<UICanvas>().Space = CanvasSpace.World;
        var root = (UINode)world.Node;
        root.SizeDelta = new(400, 300);
        // One canvas unit becomes 0.01 world units, so the 100 x 100 badge is one world unit wide
        // and covers 100 pixels.
        root.LocalScale = new Vector3(0.01f, 0.01f, 1);
        root.Position = new Vector3(2, 1, 0);
        Image("badge", root, Vector2.Zero, new(100, 100));
        ui.Host.Step();

        var badge = Drawn(ui).Single(d => d.Texture == "badge");
        // centre at world (2, 1) = screen (640 + 200, 360 - 100); half a unit up and left is the top-left
        Assert.Equal(840 - 50, badge.TopLeft.X, 3);
        Assert.Equal(260 - 50, badge.TopLeft.Y, 3);

        var hits = new List<UIWidget>();
        // Raycast takes y upwards from the bottom of the screen, while the drawn quads count it
        // downwards, hence 720 - 260.
        UISystem.Of(ui.Loop).Raycast(new Vector2(840, 720 - 260), hits);
        Assert.Equal("badge", Assert.Single(hits).Name);
    }

    [Fact]
    public void Canvas_groups_fade_their_subtree_and_clip_rectangles_cut_it_for_every_drawable()
    {
        using var ui = new UiScene();
        var group = UiScene.Node("group", ui.Root, Vector2.Zero, new(200, 200));
        group.Owner.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        group.Owner.AddComponent<UIClipRect>();
        var img = Image("img", group, Vector2.Zero, new(400, 50));
        img.Owner.GetComponent<UIImage>()!.Color = new Color(1, 0, 0, 0.8f);
        // A plain node that is no widget, two levels below the clip rectangle, to show that the
        // lookup walks up through the ancestors.
        var deep = new SceneObject("particles", new Node(), img);
        // It spans 375 to 425 above the group's centre, while the clip ends at 100.
        Image("outside", group, new(0, 400), new(50, 50));
        ui.Host.Step();

        // a widget wholly outside the clip rectangle adds no quads
        Assert.Equal(new[] { "img" }, Drawn(ui).Select(d => d.Texture));

        var q = RenderSystem.CurrentOrNull!.List[0];
        // The group's alpha multiplies the image's own: 0.5 x 0.8 = 0.4.
        Assert.Equal(0.4f, q.C0.A, 4);
        Assert.True(q.HasClip);
        // The clip is the group's rectangle in screen pixels: 640 - 100 = 540 and 360 - 100 = 260.
        // The image is 400 wide, so it reaches past both sides.
        Assert.Equal(new Rect(540, 260, 200, 200), q.Clip);
        Assert.True(UIClipRect.TryGetClip(deep.Node, out var clip));
        Assert.Equal(q.Clip, clip);
        Assert.False(UIClipRect.TryGetClip(ui.Root, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_widget_cloned_into_another_canvas_sorts_with_that_canvas_unless_it_has_its_own_order(bool templateInCanvas)
    {
        using var ui = new UiScene();
        Image("background", ui.Root, Vector2.Zero, new(1280, 720)); // the screen canvas, order 0
        // templates kept under a switched-off holder, outside any canvas or inside one of order 5
        var holder = templateInCanvas ? UiScene.Node("holder", ui.Root, Vector2.Zero, new(10, 10)) : new SceneObject("holder").Node;
        if (templateInCanvas)
        {
            var hc = holder.Owner.AddComponent<UICanvas>();
            hc.OverrideSorting = true;
            hc.SortingOrder = 5;
        }
        var word = Image("word", holder, Vector2.Zero, new(10, 10)).Owner;
        var pinned = Image("pinned", holder, Vector2.Zero, new(10, 10)).Owner;
        pinned.GetComponent<UIImage>()!.SortingOrder = -3;
        // Keeps the templates themselves out of the list, so each name below comes from a clone.
        holder.Owner.SetActive(false);
        var over = new SceneObject("Over", new UINode());
        over.AddComponent<UICanvas>().SortingOrder = 60;

        Templates.Clone(word, over.Node).SetActive(true);
        Templates.Clone(pinned, over.Node).SetActive(true);
        ui.Host.Step();

        var list = RenderSystem.CurrentOrNull!.List;
        var drawn = Enumerable.Range(0, list.Count).Select(i => (list[i].Texture!.Name, list[i].Key.Order)).ToArray();
        // The word takes 60 from its new canvas in both cases, not the 5 of the canvas its
        // template sat in; the pinned one keeps its own -3 and sorts under the background.
        Assert.Equal(new[] { ("pinned", -3), ("background", 0), ("word", 60) }, drawn);
    }

    [Fact]
    public void A_canvas_or_widget_on_a_plain_node_is_reported_and_draws_nothing()
    {
        using var ui = new UiScene();
        var errors = new List<string>();
        void Collect(string message, string stack, LogLevel level) { if (level >= LogLevel.Error) errors.Add(message); }
        // The event is static, so the handler must come off in the finally block or it would go on
        // collecting messages from later tests.
        Log.MessageReceived += Collect;
        try
        {
            var plain = new SceneObject("plain");
            plain.AddComponent<UICanvas>();
            // Its parent is a proper UI node, but its own node is a plain one, which is enough to
            // keep the image from drawing.
            new SceneObject("loose", new Node(), ui.Root).AddComponent<UIImage>();
            Image("fine", ui.Root, Vector2.Zero, new(10, 10));
            ui.Host.Step();
        }
        finally { Log.MessageReceived -= Collect; }

        // The faulty nodes do not stop a valid widget in the same frame from drawing.
        Assert.Equal(new[] { "fine" }, Drawn(ui).Select(d => d.Texture));
        Assert.Contains(errors, e => e.Contains("'plain'") && e.Contains("plain node"));
    }
}
