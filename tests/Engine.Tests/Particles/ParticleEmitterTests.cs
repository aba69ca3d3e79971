/*
 * Checks a particle emitter through its counters and through the quads it leaves in the draw list.
 * Each test creates the headless host first, because scene objects are made without naming it yet
 * are stepped by it. The Emitter helper then configures and activates the component, Run or Step
 * advances it, and the asserts read the emitter or RenderSystem's current list. Lifetimes of 100 s
 * keep deaths out of tests that count births.
 */
using System.Numerics;

namespace Engine.Tests;

public class ParticleEmitterTests
{
    /// <summary>
    /// The emitter comes back already active, so a burst at time 0 is out before the caller runs a
    /// single step.
    /// </summary>
    static ParticleEmitter Emitter(SceneObject o, Action<ParticleEmitter> setup)
    {
        // set up while inactive, so activation starts the configured emitter
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void The_rate_emits_its_count_per_second_of_stepped_time()
    {
        using var host = new HeadlessHost();
        var e = Emitter(new SceneObject("fx"), e => { e.RatePerSecond = 10; e.Lifetime = 100; });
        Assert.Equal(0, e.EmittedCount);
        host.Run(1f);
        Assert.Equal(10, e.EmittedCount);
        host.Run(1.5f, 0.05f);
        Assert.Equal(25, e.EmittedCount);
        Assert.Equal(25, e.ParticleCount);
    }

    [Fact]
    public void Bursts_come_out_on_activation_and_at_their_time_in_every_cycle()
    {
        using var host = new HeadlessHost();
        var e = Emitter(new SceneObject("fx"), e =>
        {
            e.RatePerSecond = 0;
            e.Duration = 1;
            e.Lifetime = 100;
            e.Bursts = new() { new ParticleBurst { Time = 0, Count = 5 }, new ParticleBurst { Time = 0.5f, Count = 3 } };
        });
        Assert.Equal(5, e.EmittedCount);
        // The clock goes to 0.45 s, just short of the second burst, then to 0.55 s for 5 + 3 = 8.
        host.Run(0.45f, 0.05f);
        Assert.Equal(5, e.EmittedCount);
        host.Run(0.1f, 0.05f);
        Assert.Equal(8, e.EmittedCount);
        // At 1.05 s the second one-second cycle has begun, so the burst at time 0 repeats: 8 + 5 =
        // 13. Its 0.5 s burst is not due until 1.5 s.
        host.Run(0.5f, 0.05f);
        Assert.Equal(13, e.EmittedCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_single_cycle_stops_emitting()
    {
        using var host = new HeadlessHost();
        var e = Emitter(new SceneObject("fx"), e => { e.RatePerSecond = 10; e.Lifetime = 0.5f; e.Duration = 1; e.Looping = false; });
        host.Run(0.9f, 0.1f);
        // At 10 a second and 0.5 s of life about 5 are alive; the range leaves room for a birth or
        // death right at a step's edge.
        Assert.InRange(e.ParticleCount, 4, 6);
        host.Run(2f, 0.1f);
        // One cycle of 1 s gives 10 × 1 = 10. The last are born by 1 s and dead by 1.5 s, well
        // before the 2.9 s reached here.
        Assert.Equal(10, e.EmittedCount);
        Assert.False(e.IsEmitting);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Activating_again_restarts_from_the_start_of_the_cycle()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("fx");
        var e = Emitter(o, e => { e.RatePerSecond = 10; e.Lifetime = 100; e.Bursts = new() { new ParticleBurst { Count = 4 } }; });
        host.Run(1f);
        Assert.Equal(14, e.ParticleCount);
        o.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        // Time that passes while the object is inactive must not count towards the next cycle.
        host.Run(1f);
        o.SetActive(true);
        // The emitted count restarts too: 4 from the new burst, not 14 + 4.
        Assert.Equal((4, 4), (e.EmittedCount, e.ParticleCount));
        host.Run(0.5f);
        Assert.Equal(9, e.EmittedCount);
    }

    [Fact]
    public void Quads_follow_size_and_colour_over_life_with_the_emitters_look_and_order()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>(); // 5 units half height: 72 pixels a unit
        var texture = new Texture(4, 4, null, "spark");
        var material = Materials.Additive.Instance();
        var e = Emitter(new SceneObject("fx"), e =>
        {
            e.RatePerSecond = 0;
            // Without speed the particles stay at the emitter's origin, so their centre on screen
            // is known exactly.
            e.StartSpeed = 0;
            e.Lifetime = 1;
            e.StartSize = 1;
            e.SizeAtDeath = 3;
            e.ColorAtDeath = Color.Black;
            e.StartColor = new ColorRange(new Color(1, 0, 0), new Color(1, 1, 0));
            e.Bursts = new() { new ParticleBurst { Count = 3 } };
            e.Texture = texture;
            e.Material = material;
            e.SortingLayer = 2;
            e.SortingOrder = 7;
        });
        // The burst came at activation, so each particle is now 0.5 s old, half of its 1 s life.
        host.Run(0.5f, 0.25f);
        var list = RenderSystem.CurrentOrNull!.List;
        var quads = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(q => q.Texture == texture).ToList();
        Assert.Equal(3, quads.Count);
        foreach (var q in quads)
        {
            Assert.Equal(144f, q.Bounds.Width, 1); // size 1 → 3 over life: 2 units at half life
            Assert.Equal(new Vector2(640, 360), q.Bounds.Center);
            // Red starts at 1 at both ends of the colour range and fades towards 0, giving 0.5.
            // Green starts anywhere from 0 to 1, so half life leaves 0 to 0.5.
            Assert.Equal(0.5f, q.C0.R, 3);
            Assert.InRange(q.C0.G, 0f, 0.5f);
            Assert.Equal(0f, q.C0.B);
            Assert.Equal((BlendMode.Additive, 2, 7, false), (q.Blend, q.Key.Layer, q.Key.Order, q.HasClip));
        }
    }

    [Fact]
    public void Particles_inside_a_clipped_viewport_carry_its_clip()
    {
        using var host = new HeadlessHost();
        var canvasObj = new SceneObject("canvas", new UINode());
        canvasObj.AddComponent<UICanvas>();
        var view = new SceneObject("viewport", new UINode(), canvasObj.Node);
        ((UINode)view.Node).SizeDelta = new Vector2(200, 100);
        view.AddComponent<UIClipRect>();
        var fxObj = new SceneObject("fx", new UINode(), view.Node);
        Emitter(fxObj, e => { e.RatePerSecond = 0; e.StartSize = 10; e.Bursts = new() { new ParticleBurst { Count = 1 } }; });
        host.Step();
        var list = RenderSystem.CurrentOrNull!.List;
        // No texture marks this quad, so its width of about 10 pixels finds it. Single throws if
        // none or several match.
        var quad = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(q => q.Bounds.Width > 9 && q.Bounds.Width < 11);
        Assert.True(quad.HasClip);
        // The 200 × 100 viewport is centred on the 1280 × 720 screen: 640 - 100 = 540 and 360 - 50
        // = 310.
        Assert.Equal(new Rect(540, 310, 200, 100), quad.Clip);
    }

    [Fact]
    public void A_clip_rectangle_in_the_material_cuts_in_world_units()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>(); // 72 pixels a unit, world origin at the screen centre
        var material = Materials.Additive.Instance();
        material.SetFloat(Material.ClipMinX, -1);
        material.SetFloat(Material.ClipMinY, -1);
        material.SetFloat(Material.ClipMaxX, 2);
        material.SetFloat(Material.ClipMaxY, 0.5f);
        Emitter(new SceneObject("fx"), e => { e.RatePerSecond = 0; e.Material = material; e.Bursts = new() { new ParticleBurst { Count = 1 } }; });
        host.Step();
        var list = RenderSystem.CurrentOrNull!.List;
        var quad = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(q => q.Blend == BlendMode.Additive);
        Assert.True(quad.HasClip);
        // Screen y runs downwards, so the top edge comes from ClipMaxY: 360 - 0.5 × 72. The width
        // is 3 × 72 = 216 and the height 1.5 × 72 = 108.
        Assert.Equal(new Rect(640 - 72, 360 - 36, 216, 108), quad.Clip);
        Assert.False(Materials.Additive.HasFloat(Material.ClipMinX)); // the shared material is untouched
    }

    [Fact]
    public void A_cloned_emitter_keeps_its_settings_and_starts_its_own_cycle()
    {
        using var host = new HeadlessHost();
        var original = Emitter(new SceneObject("fx"), e =>
        {
            e.RatePerSecond = 0;
            e.Lifetime = 100;
            e.StartColor = new ColorRange(Color.Red, Color.Yellow);
            e.Bursts = new() { new ParticleBurst { Time = 0, Count = 2 }, new ParticleBurst { Time = 0.5f, Count = 3 } };
            e.Material = Materials.Additive;
        });
        // Passes both burst times, so the original holds 2 + 3 = 5 when it is cloned.
        host.Run(1f);
        var clone = Templates.Clone(original.SceneObject).GetComponent<ParticleEmitter>()!;
        Assert.Equal((Color.Red, Color.Yellow), (clone.StartColor.Min, clone.StartColor.Max));
        Assert.Equal(new[] { (0f, 2), (0.5f, 3) }, clone.Bursts.Select(b => (b.Time, b.Count)));
        Assert.Same(Materials.Additive, clone.Material);
        // The clone has only its own burst at time 0, out without a step; the original's living
        // particles do not come along.
        Assert.Equal((2, 5), (clone.ParticleCount, original.ParticleCount));
    }
}
