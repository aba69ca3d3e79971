using Client.Desktop;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The Raylib renderer in a real window in this process: effects, blending, clipping and gradients read back.</summary>
public class RendererTests
{
    /// <summary>One quad per feature, each in its own 100 px square along the top of the screen.</summary>
    internal sealed class SampleTextures
    {
        public readonly Texture Red = Texture.Solid(2, 2, Color.Red);
        // 20x20, transparent but for a white 10x10 square in the middle
        public readonly Texture Dot = new(20, 20) { Filter = FilterMode.Point };

        public SampleTextures()
        {
            for (int y = 5; y < 15; y++) for (int x = 5; x < 15; x++) Dot.SetPixel(x, y, Color.White);
        }
    }

    sealed class Samples : Component, IDrawable
    {
        public SampleTextures Textures = null!;
        Texture Red => Textures.Red;
        Texture Dot => Textures.Dot;

        public void Draw(DrawList list) => Paint(list);

        /// <summary>What the window draws; the feature samples unless a test gives its own.</summary>
        public Action<DrawList> Paint;

        public Samples() => Paint = DrawFeatures;

        void DrawFeatures(DrawList list)
        {
            var key = new SortKey(0, 0, list.NextSequence());
            list.AddRect(new Rect(0, 0, 100, 100), Color.White, key, Red, effect: DrawEffect.Grey);
            list.AddRect(new Rect(100, 0, 100, 100), Color.White, key, Red, effect: DrawEffect.Dark);
            list.AddRect(new Rect(200, 0, 100, 100), Color.White, key, Dot, effect: DrawEffect.Outline);
            list.AddRect(new Rect(300, 0, 100, 100), Color.FromBytes(100, 0, 0), key);
            list.AddRect(new Rect(300, 0, 100, 100), Color.FromBytes(0, 100, 0), key, blend: BlendMode.Additive);
            list.AddRect(new Rect(400, 0, 100, 100), Color.White, key, clip: new Rect(400, 0, 50, 100));
            var gradient = Quad.FromRect(new Rect(500, 0, 100, 100), new Rect(0, 0, 1, 1), Color.Red);
            gradient.C1 = gradient.C2 = Color.Blue;
            gradient.Key = key;
            list.Add(gradient);
        }
    }

    /// <summary>
    /// Draws a few frames of the given component's quads in a new window and reads the last one back
    /// (and finds it drawn alike batched and item by item).
    /// </summary>
    internal static Screenshot Shoot(SampleTextures textures, Action<DrawList>? paint = null, Action? buildScene = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "renderer-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "samples.png");
        try
        {
            using (var host = new HeadlessHost(DesktopApp.PackagedDataDir, Path.Combine(dir, "data")))
            {
                DesktopGraphics.Install(host.Loop);
                var samples = new SceneObject("samples").AddComponent<Samples>();
                samples.Textures = textures;
                if (paint != null) samples.Paint = paint;
                buildScene?.Invoke();
                using var window = new DesktopWindow(host.Loop, "renderer test");
                window.Run(FramePlan.SavingLast(3, png));
                BatchingTests.AssertBatchingKeepsThePicture(host.Loop, dir);
            }
            return new Screenshot(png);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void Effects_blending_clips_and_corner_colours_reach_the_screen()
    {
        var textures = new SampleTextures();
        var shot = Shoot(textures);
        AssertNear(shot, 50, 50, (76, 76, 76));     // grey: luminance of red
        AssertNear(shot, 150, 50, (115, 0, 0));     // dark
        AssertNear(shot, 250, 50, (255, 255, 255)); // outline: the ink itself
        AssertNear(shot, 222, 50, (0, 0, 0));       // the rim one texel outside it
        AssertNear(shot, 207, 50, (20, 22, 28));    // beyond the rim: the background
        AssertNear(shot, 350, 50, (100, 100, 0));   // additive over solid
        AssertNear(shot, 425, 50, (255, 255, 255)); // inside the clip
        AssertNear(shot, 475, 50, (20, 22, 28));    // clipped away
        var left = shot.Pixel(505, 50);
        var right = shot.Pixel(595, 50);
        Assert.True(left.R > 200 && left.B < 55 && right.B > 200 && right.R < 55, $"gradient {left} → {right}");

        // the same textures in a second window: uploaded again, not taken from the closed one
        var again = Shoot(textures);
        AssertNear(again, 50, 50, (76, 76, 76));
        AssertNear(again, 250, 50, (255, 255, 255));
    }

    /// <summary>A square of two triangles over a screen rectangle, its texture spread over it.</summary>
    static (DrawVertex[] Vertices, int[] Indices) Square(Rect r, Color c) => (
        new DrawVertex[]
        {
            new(new(r.XMin, r.YMin), new(0, 0), c), new(new(r.XMax, r.YMin), new(1, 0), c),
            new(new(r.XMax, r.YMax), new(1, 1), c), new(new(r.XMin, r.YMax), new(0, 1), c),
        },
        new[] { 0, 1, 2, 0, 2, 3 });

    static void AddSquare(DrawList list, Rect r, Color c, Texture? texture, int order, Rect? clip = null, Material? material = null)
    {
        var (vertices, indices) = Square(r, c);
        var mesh = new Triangles { Texture = texture, Key = new SortKey(0, order, list.NextSequence()) };
        if (clip is Rect cr) { mesh.Clip = cr; mesh.HasClip = true; }
        material?.ApplyTo(ref mesh, vertices);
        list.AddTriangles(mesh, vertices, indices);
    }

    [DisplayFact]
    public void Triangle_meshes_sort_clip_and_take_materials_beside_quads()
    {
        var textures = new SampleTextures();
        // left half green, right half blue
        var halves = new Texture(2, 1) { Filter = FilterMode.Point };
        halves.SetPixel(0, 0, Color.Green);
        halves.SetPixel(1, 0, Color.Blue);
        var shot = Shoot(textures, list =>
        {
            // a mesh above a quad it was added before, and one below a quad it was added after
            AddSquare(list, new Rect(0, 200, 100, 100), Color.White, halves, order: 2);
            // textured, and drawn straight after a mesh
            list.AddRect(new Rect(50, 200, 100, 100), Color.White, new SortKey(0, 1, list.NextSequence()), textures.Red);
            list.AddRect(new Rect(200, 200, 100, 100), Color.Red, new SortKey(0, 1, list.NextSequence()));
            AddSquare(list, new Rect(250, 200, 100, 100), Color.White, null, order: 0);
            // cut by a clip rectangle at half its width, and greyed by a material
            AddSquare(list, new Rect(400, 200, 100, 100), Color.FromBytes(255, 255, 0), null, order: 0, clip: new Rect(400, 200, 50, 100));
            AddSquare(list, new Rect(550, 200, 100, 100), Color.White, textures.Red, order: 0, material: Materials.Grey);
        });
        AssertNear(shot, 25, 250, (0, 255, 0));      // the mesh's texture, left half
        AssertNear(shot, 75, 250, (0, 0, 255));      // right half, over the quad of a lower order
        AssertNear(shot, 125, 250, (255, 0, 0));     // the quad where the mesh ends
        AssertNear(shot, 275, 250, (255, 0, 0));     // a quad of a higher order over a later mesh
        AssertNear(shot, 325, 250, (255, 255, 255)); // the mesh where the quad ends
        AssertNear(shot, 425, 250, (255, 255, 0));   // inside the clip
        AssertNear(shot, 475, 250, (20, 22, 28));    // clipped away
        AssertNear(shot, 600, 250, (76, 76, 76));    // grey material: luminance of red
        AssertNear(shot, 600, 190, (20, 22, 28));    // nothing outside the square
    }

    [DisplayFact]
    public void Alpha_cut_off_drops_faint_pixels_and_an_additive_mask_adds_only_inside_its_clip()
    {
        var textures = new SampleTextures();
        // four columns of white at alpha 0.2, 0.4, 0.6 and 0.8
        var fade = new Texture(4, 1) { Filter = FilterMode.Point };
        for (int x = 0; x < 4; x++) fade.SetPixel(x, 0, new Color(1, 1, 1, 0.2f * (x + 1)));
        var cutoff = new Material("cut") { Cutoff = 0.5f };
        var plain = new Material("plain");
        // an additive sprite 2x2 world units at the origin over a solid one, masked to its left half
        var mask = Materials.Additive.Instance();
        mask.SetFloat(Material.ClipMinX, -1);
        mask.SetFloat(Material.ClipMinY, -1);
        mask.SetFloat(Material.ClipMaxX, 0);
        mask.SetFloat(Material.ClipMaxY, 1);
        Camera2D cam = null!;
        var shot = Shoot(textures, list =>
        {
            var cut = Quad.FromRect(new Rect(0, 400, 200, 100), new Rect(0, 0, 1, 1), Color.White, fade);
            cut.Key = new SortKey(0, 0, list.NextSequence());
            cutoff.ApplyTo(ref cut);
            list.Add(cut);
            var whole = Quad.FromRect(new Rect(0, 520, 200, 100), new Rect(0, 0, 1, 1), Color.White, fade);
            whole.Key = cut.Key;
            plain.ApplyTo(ref whole);
            list.Add(whole);
        }, () =>
        {
            cam = new SceneObject("camera").AddComponent<Camera2D>();
            var solid = new Sprite(Texture.Solid(16, 16, Color.FromBytes(100, 0, 0)), pixelsPerUnit: 8);
            new SceneObject("under").AddComponent<SpriteRenderer>().Sprite = solid;
            var glow = new SceneObject("glow").AddComponent<SpriteRenderer>();
            glow.Sprite = new Sprite(Texture.Solid(16, 16, Color.FromBytes(0, 100, 0)), pixelsPerUnit: 8);
            glow.SortingOrder = 1;
            glow.Material = mask;
        });
        AssertNear(shot, 25, 450, (20, 22, 28));     // alpha 0.2: dropped
        AssertNear(shot, 75, 450, (20, 22, 28));     // alpha 0.4: dropped
        AssertNear(shot, 125, 450, (161, 162, 163)); // alpha 0.6: blended as usual
        AssertNear(shot, 175, 450, (208, 208, 209)); // alpha 0.8
        AssertNear(shot, 25, 570, (67, 69, 73));     // without a cut-off the faint column shows
        var left = cam.WorldToScreen(new System.Numerics.Vector3(-0.5f, 0, 0));
        var right = cam.WorldToScreen(new System.Numerics.Vector3(0.5f, 0, 0));
        AssertNear(shot, (int)left.X, (int)left.Y, (100, 100, 0));  // added inside the mask
        AssertNear(shot, (int)right.X, (int)right.Y, (100, 0, 0));  // the solid alone outside it
    }

    [DisplayFact]
    public void Decoded_images_let_their_pixels_go_once_drawn_and_read_them_back_from_the_gpu()
    {
        var dir = Path.Combine(Path.GetTempPath(), "renderer-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "released.png");
        var codec = new RaylibImageCodec();
        var pattern = new Texture(4, 2);
        for (int i = 0; i < pattern.Pixels.Length; i++) pattern.Pixels[i] = (byte)(i % 4 == 3 ? 255 : i * 29);
        var image = codec.Decode(codec.EncodePng(pattern), "pattern")!;
        image.Filter = FilterMode.Point;
        // coverage alone, as glyph pages hold it: full on the left, half on the right
        var coverage = new Texture(2, 1, [255, 128], "coverage", TextureFormat.Alpha8) { Filter = FilterMode.Point, ReleasePixelsAfterUpload = true };
        try
        {
            using var host = new HeadlessHost(DesktopApp.PackagedDataDir, Path.Combine(dir, "data"));
            DesktopGraphics.Install(host.Loop);
            new SceneObject("samples").AddComponent<Samples>().Paint = list =>
            {
                var key = new SortKey(0, 0, list.NextSequence());
                list.AddRect(new Rect(0, 0, 400, 200), Color.White, key, image);
                list.AddRect(new Rect(0, 300, 200, 100), Color.Red, key, coverage);
            };
            using (var window = new DesktopWindow(host.Loop, "renderer test"))
            {
                window.Run(new FramePlan(2));
                Assert.True(image.ReleasePixelsAfterUpload);
                Assert.True(image.PixelsReleased && coverage.PixelsReleased);
                Exception? offThread = null;
                var reader = new Thread(() => offThread = Record.Exception(() => image.Pixels));
                reader.Start();
                reader.Join();
                Assert.IsType<InvalidOperationException>(offThread);
                Assert.Equal(pattern.Pixels, image.Pixels);
                Assert.False(image.PixelsReleased);
                Assert.Equal(new byte[] { 255, 128 }, coverage.Pixels);

                image.SetPixel(0, 0, Color.Green);
                ((RaylibRenderer)RenderSystem.Of(host.Loop).Backend!).CaptureNextFrame(png);
                host.Loop.Step(1f / 60f);
                Assert.True(image.PixelsReleased, "a changed image goes up again and lets its pixels go again");
            }
            var shot = new Screenshot(png);
            AssertNear(shot, 50, 50, (0, 255, 0));                  // the changed pixel
            var p = pattern.GetPixel(3, 1);
            AssertNear(shot, 350, 150, (p.R8, p.G8, p.B8));         // the rest as decoded
            AssertNear(shot, 50, 350, (255, 0, 0));                 // full coverage, tinted
            AssertNear(shot, 150, 350, ((255 + 20) / 2, 11, 14));   // half coverage over the background

            // closing the window gave the pixels back before the GPU copies went
            Assert.False(image.PixelsReleased);
            Assert.Equal(Color.Green, image.GetPixel(0, 0));
            Assert.Equal(pattern.GetPixel(3, 1), image.GetPixel(3, 1));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_window_closing_with_its_loop_reads_no_pixels_back_and_closes_once()
    {
        var image = new Texture(2, 2, null, "image") { ReleasePixelsAfterUpload = true };
        DesktopWindow window;
        using (var host = new HeadlessHost(DesktopApp.PackagedDataDir))
        {
            DesktopGraphics.Install(host.Loop);
            new SceneObject("samples").AddComponent<Samples>().Paint = list =>
                list.AddRect(new Rect(0, 0, 100, 100), Color.White, new SortKey(0, 0, list.NextSequence()), image);
            window = new DesktopWindow(host.Loop, "renderer test");
            window.Run(new FramePlan(2));
            Assert.True(image.PixelsReleased);
        }
        Assert.True(image.PixelsReleased, "the loop went first, so the window closed without reading the pixels back");
        Assert.Contains("freed", Assert.Throws<InvalidOperationException>(() => image.Pixels).Message);
        window.Dispose(); // closed already: nothing is freed or closed twice
    }

    static void AssertNear(Screenshot shot, int x, int y, (int R, int G, int B) want)
    {
        var got = shot.Pixel(x, y);
        Assert.True(Math.Abs(got.R - want.R) <= 6 && Math.Abs(got.G - want.G) <= 6 && Math.Abs(got.B - want.B) <= 6,
            $"pixel ({x}, {y}) is {got}, expected {want}");
    }
}
