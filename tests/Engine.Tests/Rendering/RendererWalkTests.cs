/*
 * Checks that order and material set through IRenderer reach sprites, particles and UI images
 * alike, and how a widget's order relates to its canvas's. Both tests build a small scene on a
 * headless host, set orders, step a frame and read the queued quads back from RenderSystem's list.
 * The step must come before the read, because it is what fills the list.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RendererWalkTests
{
    [Fact]
    public void Order_and_grey_set_over_a_subtree_reach_every_renderer_below_it_inactive_ones_too()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        var white = new Sprite(Texture.Solid(4, 4, Color.White));

        // world: a sprite, an inactive child with particles, and a sprite below that
        var root = new SceneObject("effect");
        root.AddComponent<SpriteRenderer>().Sprite = white;
        var hidden = new SceneObject("hidden", parent: root.Node);
        var particles = hidden.AddComponent<ParticleEmitter>();
        particles.Bursts.Add(new ParticleBurst { Time = 0, Count = 3 });
        new SceneObject("deep", parent: hidden.Node).AddComponent<SpriteRenderer>().Sprite = white;
        hidden.SetActive(false);
        // UI: an image on a canvas below the root, and an inactive image below it
        var canvasNode = (UINode)new SceneObject("canvas", new UINode(), root.Node).Node;
        canvasNode.Owner.AddComponent<UICanvas>();
        var image = new SceneObject("image", new UINode(), canvasNode);
        ((UINode)image.Node).SizeDelta = new Vector2(50, 50);
        image.AddComponent<UIImage>();
        var hiddenImage = new SceneObject("hidden image", new UINode(), image.Node);
        ((UINode)hiddenImage.Node).SizeDelta = new Vector2(20, 20);
        hiddenImage.AddComponent<UIImage>();
        hiddenImage.SetActive(false);
        // outside the subtree, left alone
        new SceneObject("bystander").AddComponent<SpriteRenderer>().Sprite = white;

        // Five are the two sprites, the emitter and the two images. Three of them are inactive
        // here, so without includeInactive the walk would miss them; the canvas is not among the
        // five.
        var found = root.GetComponentsInChildren<IRenderer>(includeInactive: true);
        Assert.Equal(5, found.Count);
        foreach (var r in found)
        {
            r.SortingOrder = 7;
            r.Material = Materials.Grey;
        }
        // Activated only after the walk, so the quads show values that were set while the objects
        // were inactive.
        hidden.SetActive(true);
        hiddenImage.SetActive(true);
        host.Step();

        var list = RenderSystem.CurrentOrNull!.List;
        int marked = 0, plain = 0;
        for (int i = 0; i < list.Count; i++)
        {
            // A quad that fits neither case raises neither counter, and then the total of 8 no
            // longer equals 7 + 1.
            var q = list[i];
            if (q.Key.Order == 7 && q.Effect == DrawEffect.Grey) marked++;
            else if (q.Key.Order == 0 && q.Effect == DrawEffect.None) plain++;
        }
        // two sprites, three particles, two images; the bystander
        Assert.Equal((7, 1, 8), (marked, plain, list.Count));
        Assert.Equal(0, ((UICanvas)canvasNode.Owner.GetComponent<UICanvas>()!).SortingOrder);
    }

    [Fact]
    public void A_widget_without_its_own_order_reports_its_canvas_order()
    {
        using var scene = new Engine.Tests.UI.UiScene();
        scene.Canvas.SortingOrder = 4;
        var image = Engine.Tests.UI.UiScene.Node("image", scene.Root, Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<UIImage>();
        Assert.Equal(4, image.SortingOrder);
        image.SortingOrder = 9;
        // Moving the canvas after the widget got its own 9 shows that the own value wins, in the
        // property and in the queued key.
        scene.Canvas.SortingOrder = 5;
        scene.Host.Step();
        Assert.Equal(9, image.SortingOrder);
        Assert.Equal(9, RenderSystem.CurrentOrNull!.List[0].Key.Order);
    }
}
