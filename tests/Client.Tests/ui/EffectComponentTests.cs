/*
 * Checks effect masks, dark materials and click bursts on real widgets, by reading component state
 * and, for the mask, the list of quads drawn. Emitter supplies a motionless particle effect whose
 * count and position can be predicted. Several tests keep an object inactive while its fields are
 * set, because the components take up their settings when they are first activated. Pointer input
 * goes through ComFixture, one frame for each call.
 */
using System.Numerics;

namespace Client.Tests.ui;

/// <summary>Effect masks, dark looks and click bursts over real widgets, renderers and the frame loop.</summary>
public class EffectComponentTests
{
    static ParticleEmitter Emitter(Node parent, string name, bool active = true)
    {
        var o = new SceneObject(name, new UINode(), parent);
        // Switched off before the emitter is added, so its settings are in place before it first
        // activates. Rate 0, speed 0 and a burst of one leave a single still particle of size 10,
        // and a lifetime of 100 seconds outlasts the frames stepped here.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.RatePerSecond = 0;
        e.StartSpeed = 0;
        e.StartSize = 10;
        e.Lifetime = 100;
        e.Bursts = new() { new ParticleBurst { Count = 1 } };
        o.SetActive(active);
        return e;
    }

    [Fact]
    public void An_effect_mask_cuts_every_renderer_below_at_the_mask_rectangle_and_leaves_widgets_and_shared_materials_alone()
    {
        using var f = new UIToolkitFixture();
        var mask = UIBuild.Node("Mask", f.Win);
        mask.SizeDelta = new Vector2(200, 100);
        mask.AnchoredPosition = new Vector2(-100, 50);
        var row = UIBuild.Node("Row", mask);
        var look = UIBuild.Image(row, Color.White);
        // This texture instance belongs to one effect alone, so its quad can be picked out of the
        // draw list by reference further down.
        var spark = new Texture(4, 4, null, "spark");
        var shared = Materials.Default.Instance();
        shared.MainTexture = spark;
        shared.SetColor(Material.TintColorProperty, new Color(1, 0.5f, 0, 1));
        var fx = Emitter(row, "Fx");
        fx.Material = shared;
        // an effect below the view's far edge, half outside the mask
        ((UINode)fx.Node).AnchoredPosition = new Vector2(0, -50);
        // An inactive emitter and a plain sprite join the effect, so the mask has to reach
        // renderers that are switched off or of another type.
        var hidden = Emitter(row, "Hidden", active: false);
        var sprite = new SceneObject("Sprite", null, row).AddComponent<SpriteRenderer>();
        f.Host.Step(); // the canvas is fitted to the screen

        // The mask is applied twice, first by a path relative to the transform set before it and
        // then on the node itself. Only one ShaderMask may result.
        f.Eval("UIUtilGood.SetCurTransform(win) UIUtilGood.UseEffectMask('Mask') UIUtil.AddEffectMask(win:Find('Mask'))");
        Assert.Empty(f.Lua.Errors);
        Assert.Single(mask.Owner.GetComponentsInChildren<ShaderMask>());

        Span<Vector3> corners = stackalloc Vector3[4];
        mask.GetWorldCorners(corners);
        foreach (var r in new IRenderer[] { fx, hidden, sprite })
        {
            var m = r.Material!;
            Assert.Equal(MaterialKind.Additive, m.Kind);
            Assert.True(m.TryGetWorldClip(out var clip));
            // Corner 0 is the rectangle's minimum and corner 2 its maximum, so these two opposite
            // corners describe the whole clip.
            Assert.Equal(Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y), clip);
        }
        // Each renderer gets a material of its own. The effect's copy keeps its texture and tint,
        // the sprite gains no tint it never had, and the shared source keeps its kind and gets no
        // clip values.
        Assert.NotSame(hidden.Material, sprite.Material);
        Assert.Same(spark, fx.Material!.MainTexture);
        Assert.Equal(new Color(1, 0.5f, 0, 1), fx.Material.GetColor(Material.TintColorProperty));
        Assert.False(sprite.Material!.HasColor(Material.TintColorProperty));
        Assert.Null(look.Material);
        Assert.False(shared.HasFloat(Material.ClipMinX));
        Assert.Equal(MaterialKind.Default, shared.Kind);

        // drawn: the effect's quads are cut at the mask on screen, with no clip rectangle in the UI
        f.Host.Step();
        var list = RenderSystem.CurrentOrNull!.List;
        var quad = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(q => q.Texture == spark);
        Assert.Equal(BlendMode.Additive, quad.Blend);
        Assert.True(quad.HasClip);
        Assert.Equal(UIClipRect.ToDrawSpace(mask.ScreenBounds, f.Host.Loop.Device.ScreenHeight), quad.Clip);
        // The particle is 10 units high and centred on the mask's lower edge, so about half of it
        // hangs below. Draw space runs y downwards, which makes the lower edge YMax.
        Assert.True(quad.Bounds.YMax > quad.Clip.YMax, "the effect reaches past the mask, so the clip is what cuts it");

        // a new screen size refits the canvas: the clip follows the mask
        var device = f.Host.Loop.Device;
        (device.ScreenWidth, device.ScreenHeight) = (1000, 600);
        f.Host.Step();
        f.Host.Step();
        // `list` belongs to the render system and now holds the latest frame, so the quad is
        // fetched again. Single would throw if quads of earlier frames had piled up.
        quad = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(q => q.Texture == spark);
        Assert.Equal(UIClipRect.ToDrawSpace(mask.ScreenBounds, 600), quad.Clip);

        f.Eval("UIUtilGood.UseEffectMask('Nope')");
        Assert.Contains("UIUtil.FindTransform tf is null, root = Canvas/Win path = \"Nope\"", f.Lua.Errors);
    }

    [Fact]
    public void The_material_setter_darkens_plain_and_outlined_graphics_apart_and_reverts_them()
    {
        using var f = new UIToolkitFixture();
        // These shared materials are set before any setter exists, because a setter fills the
        // materials it was not given from them when it is created.
        UIUtil.mat_dark = new Material("dark", MaterialKind.Dark);
        UIUtil.mat_outline_dark = new Material("outline dark", MaterialKind.Dark);
        UIUtil.mat_outline = new Material("outline");
        var panel = UIBuild.Node("Panel", f.Win);
        var image = UIBuild.Image(UIBuild.Node("Image", panel), Color.White);
        var text = UIBuild.Text(UIBuild.Node("Text", panel), "hp", 20, Color.White);
        text.SceneObject.AddComponent<UIOutline>();
        var hidden = UIBuild.Node("Hidden", panel);
        var hiddenText = UIBuild.Text(hidden, "mp", 20, Color.White);
        hiddenText.SceneObject.AddComponent<UIOutline>();
        hidden.Owner.SetActive(false);

        f.Eval("setter = UIBuild.Add(win:Find('Panel'), 'MaterialSetter') setter:Apply()");
        // The image has no outline and takes the plain dark material, while both texts carry
        // UIOutline and take the outlined one, including the text under the inactive node.
        Assert.Equal(("dark", "outline dark", "outline dark"), (image.Material?.Name, text.Material?.Name, hiddenText.Material?.Name));
        f.Eval("setter:Revert()");
        // Reverting gives the plain image no material at all, but outlined texts return to the
        // outline material instead of null.
        Assert.Equal((null, "outline", "outline"), (image.Material?.Name, text.Material?.Name, hiddenText.Material?.Name));

        // materials given before creation are kept
        var own = new Material("own", MaterialKind.Grey);
        var other = UIBuild.Node("Other", f.Win);
        // Kept inactive until `material` is assigned, so activation finds one field filled and one
        // empty: the first is kept and `outlineMat` comes from UIUtil.
        other.Owner.SetActive(false);
        var setter = other.Owner.AddComponent<MaterialSetter>();
        setter.material = own;
        other.Owner.SetActive(true);
        Assert.Equal((own, UIUtil.mat_outline_dark), (setter.material, setter.outlineMat));
    }

    [Fact]
    public void A_click_burst_takes_the_canvas_layer_and_plays_where_the_primary_pointer_goes_down()
    {
        using var f = new ComFixture();
        SortingLayers.Define("UI", 3);
        var canvas = f.Root.Owner.GetComponent<UICanvas>()!;
        canvas.SortingLayerName = "UI";
        var holder = f.Node("Clicks", Vector2.Zero, Vector2.Zero);
        // With the holder off, the emitter inside it cannot activate either, even though Emitter
        // switches it on. PlayOnActivate, the burst count and the ClickEffect fields are therefore
        // all set before anything wakes.
        holder.Owner.SetActive(false);
        var burst = Emitter(holder, "Burst");
        burst.PlayOnActivate = false;
        burst.Looping = false;
        // Raised from 1 to 5, so a particle count of 5 below means exactly one burst has played.
        burst.Bursts[0].Count = 5;
        var click = holder.Owner.AddComponent<ClickEffect>();
        click.effect = burst.Node;
        click.orderInLayer = 40;
        holder.Owner.SetActive(true);
        // The value 3 comes from the sorting layer defined above and 40 from `orderInLayer`. No
        // camera is held on this screen-space canvas.
        Assert.Equal((3, 40, burst, null), (burst.SortingLayer, burst.SortingOrder, click._particle, click._camera));
        Assert.Equal(0, burst.ParticleCount);

        f.Pointer(new Vector2(300, 200), down: true);
        Assert.Equal(new Vector3(300, 200, 0), burst.Node.Position);
        Assert.Equal(5, burst.ParticleCount);
        // held and dragged: it stays where the press was
        f.Pointer(new Vector2(500, 100), down: true);
        Assert.Equal(new Vector3(300, 200, 0), burst.Node.Position);
        f.Pointer(new Vector2(500, 100), down: false);
        // the right button is not the primary pointer
        var input = f.Host.Loop.Input;
        input.BeginFrame();
        // The press carries its own position, (100, 100), so the burst would visibly move there if
        // another button could trigger it.
        input.SetButton(1, true, new Vector2(100, 100));
        f.Host.Step();
        Assert.Equal(new Vector3(300, 200, 0), burst.Node.Position);
        f.Pointer(new Vector2(640, 360), down: true);
        Assert.Equal(new Vector3(640, 360, 0), burst.Node.Position);
    }

    [Fact]
    public void On_a_world_canvas_the_burst_goes_to_the_world_point_under_the_pointer_through_its_camera()
    {
        using var f = new ComFixture();
        // The camera is created before the holder is activated, so ClickEffect can find it at that
        // moment.
        var cam = new SceneObject("Camera").AddComponent<Camera2D>();
        var world = new SceneObject("World", new UINode());
        world.AddComponent<UICanvas>().Space = CanvasSpace.World;
        var holder = new SceneObject("Clicks", new UINode(), world.Node);
        holder.SetActive(false);
        var burst = Emitter(holder.Node, "Burst");
        burst.PlayOnActivate = false;
        holder.AddComponent<ClickEffect>().effect = burst.Node;
        holder.SetActive(true);
        Assert.Same(cam, holder.GetComponent<ClickEffect>()!._camera);

        f.Pointer(new Vector2(640 + 72, 360 + 144), down: true); // 72 pixels a unit from the centre
        // The press lies (72, 144) pixels from the centre, which gives (1, 2) units. Three
        // decimals leave room for float rounding in the conversion.
        Assert.Equal(1f, burst.Node.Position.X, 3);
        Assert.Equal(2f, burst.Node.Position.Y, 3);
    }
}
