/*
 * Pins down where a sprite's quad lands on screen and what keeps it from being queued. Each test
 * sets up a scene on a headless host, steps it and reads the draw list, which reflects the state
 * at that step.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void A_sprite_lands_where_the_camera_maps_it_with_pivot_flip_and_parent_scale()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("camera").AddComponent<Camera2D>();
        // Size is half the visible height: 2 x 3.6 = 7.2 units.
        cam.Size = 3.6f; // 720 px / 7.2 units: 100 px per unit
        cam.Node.Position = new Vector3(1, 0, 0);
        var texture = Texture.Solid(64, 32, Color.White);
        var parent = new SceneObject("parent");
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("hero", parent: parent.Node);
        o.Node.LocalPosition = new Vector3(1, 1, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        // bottom-middle pivot, 32 px per unit: 2 x 1 units, doubled by the parent
        sr.Sprite = new Sprite(texture, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0), pixelsPerUnit: 32);
        sr.FlipX = true;
        sr.Color = Color.Red;
        host.Step();

        var list = RenderSystem.CurrentOrNull!.List;
        Assert.Equal(1, list.Count);
        var q = list[0];
        // world: centre x = 2, feet y = 2, 4 x 2 units → screen x 640 + (2-1)*100 ± 200, y 360 - 200 .. -400
        Assert.Equal(new Rect(540, -40, 400, 200), q.Bounds);
        Assert.Equal(new Vector2(540, -40), q.P0);
        Assert.Equal(new Vector2(1, 0), q.Uv0); // flipped: the left corner samples the right edge
        Assert.Equal(Color.Red, q.C2);
        Assert.Same(texture, q.Texture);
        // The mapping run backwards: x = 1 + (740 - 640) / 100 = 2 and y = (360 - 160) / 100 = 2.
        Assert.Equal(new Vector3(2, 2, 0), cam.ScreenToWorld(new Vector2(740, 160)));
    }

    [Fact]
    public void No_camera_or_a_disposed_texture_draws_nothing()
    {
        using var host = new HeadlessHost();
        var texture = Texture.Solid(4, 4, Color.White);
        new SceneObject("s").AddComponent<SpriteRenderer>().Sprite = new Sprite(texture);
        host.Step();
        Assert.Equal(0, RenderSystem.CurrentOrNull!.List.Count);

        new SceneObject("camera").AddComponent<Camera2D>();
        // The same sprite is now queued, so the earlier zero came from the missing camera alone.
        host.Step();
        Assert.Equal(1, RenderSystem.CurrentOrNull!.List.Count);

        // The sprite still refers to the texture; disposing it is enough to drop the quad at the
        // next step.
        texture.Dispose();
        host.Step();
        Assert.Equal(0, RenderSystem.CurrentOrNull!.List.Count);
    }
}
