using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// World objects shown by a UI panel sort, clip and fade with the panel's screen: a home screen with
/// a panel showing two world sprites, a full-screen window after it in the same canvas, and a modal
/// canvas sorted above with a shade.
/// </summary>
public class WorldViewTests
{
    sealed class Home : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly UINode Screen, Panel, Window;
        public readonly UIWorldView View;
        public readonly SceneObject World;

        public Home()
        {
            Screen = Image("home", Ui.Root, Vector2.Zero, new(1280, 720));
            // 740..940 x 260..460 on screen (top-left origin)
            Panel = Image("panel", Screen, new(200, 0), new(200, 200));
            View = Panel.Owner.AddComponent<UIWorldView>();
            Image("label", Panel, Vector2.Zero, new(20, 20));
            Window = Image("window", Ui.Root, Vector2.Zero, new(1280, 720));
            var modal = new SceneObject("Modal", new UINode());
            modal.AddComponent<UICanvas>().SortingOrder = 10;
            Image("shade", modal.Node, Vector2.Zero, new(1280, 720));

            World = new SceneObject("World");
            new SceneObject("camera", parent: World.Node).AddComponent<Camera2D>().Size = 3.6f; // 100 px per unit
            // the far figure's order is lower, though it comes later; it reaches past the panel's right edge
            Figure("near", new Vector3(2, 0, 0), order: 5);
            Figure("far", new Vector3(2.9f, 0, 0), order: 1);
            View.World = World;
            Ui.Host.Step();
        }

        void Figure(string name, Vector3 at, int order)
        {
            var o = new SceneObject(name, parent: World.Node);
            o.Node.LocalPosition = at;
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(Texture.Solid(100, 100, Color.White, name), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), pixelsPerUnit: 100);
            sr.SortingOrder = order;
        }

        static UINode Image(string name, Node parent, Vector2 pos, Vector2 size)
        {
            var n = UiScene.Node(name, parent, pos, size);
            n.Owner.AddComponent<UIImage>().Sprite = new Sprite(Texture.Solid(2, 2, Color.White, name));
            return n;
        }

        public List<Quad> Drawn()
        {
            var list = RenderSystem.CurrentOrNull!.List;
            var quads = new List<Quad>();
            for (int i = 0; i < list.Count; i++) quads.Add(list[i]);
            return quads;
        }

        public List<string> Order() => Drawn().Select(q => q.Texture!.Name).ToList();

        public Quad Quad(string name) => Drawn().Single(q => q.Texture!.Name == name);

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_world_draws_at_the_panel_place_in_its_screen_under_what_covers_the_screen()
    {
        using var home = new Home();
        // over the panel, under its own children, by their own orders among themselves; the window
        // after the screen and the modal's shade above every screen
        Assert.Equal(new[] { "home", "panel", "far", "near", "label", "window", "shade" }, home.Order());
        var panelKey = home.Quad("panel").Key;
        Assert.All(new[] { "far", "near" }, n => Assert.Equal((panelKey.Layer, panelKey.Order), (home.Quad(n).Key.Layer, home.Quad(n).Key.Order)));

        // the screen switched off takes its world with it; the view gone, the world draws on its own again
        home.Screen.Owner.SetActive(false);
        home.Ui.Host.Step();
        Assert.Equal(new[] { "window", "shade" }, home.Order());
        home.Screen.Owner.SetActive(true);
        home.View.Destroy();
        home.Ui.Host.Step();
        Assert.Equal(new[] { "home", "panel", "label", "window", "far", "near", "shade" }, home.Order());
    }

    [Fact]
    public void The_world_is_clipped_to_the_panel_and_the_clips_above_it_and_fades_with_its_groups()
    {
        using var home = new Home();
        var far = home.Quad("far");
        Assert.Equal(new Rect(880, 310, 100, 100), far.Bounds);
        Assert.True(far.HasClip);
        Assert.Equal(new Rect(740, 260, 200, 200), far.Clip);

        // a clip rectangle above the panel narrows it; a group above it fades the figures as it does the widgets
        var above = UiScene.Node("clip", home.Screen, new(300, 0), new(200, 720));
        home.Panel.SetParent(above);
        above.Owner.AddComponent<UIClipRect>();
        home.Screen.Owner.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        home.Ui.Host.Step();
        foreach (var name in new[] { "far", "near" })
        {
            var q = home.Quad(name);
            Assert.Equal(new Rect(840, 260, 100, 200), q.Clip);
            Assert.Equal(0.5f, q.C0.A, 3);
            Assert.Equal(home.Quad("panel").C0.A, q.C0.A, 3);
        }
    }
}
