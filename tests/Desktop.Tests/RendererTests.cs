using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The Raylib renderer in a real window in this process: effects, blending, clipping and gradients read back.</summary>
public class RendererTests
{
    /// <summary>One quad per feature, each in its own 100 px square along the top of the screen.</summary>
    sealed class SampleTextures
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

        public void Draw(DrawList list)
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

    /// <summary>Draws a few frames of the given component's quads in a new window and reads the last one back.</summary>
    static Screenshot Shoot(SampleTextures textures)
    {
        var dir = Path.Combine(Path.GetTempPath(), "renderer-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "samples.png");
        try
        {
            using (var host = new HeadlessHost(null, Path.Combine(dir, "data")))
            {
                DesktopGraphics.Install(host.Loop);
                new SceneObject("samples").AddComponent<Samples>().Textures = textures;
                using var window = new DesktopWindow(host.Loop, "renderer test");
                window.Run(3, png);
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

    static void AssertNear(Screenshot shot, int x, int y, (int R, int G, int B) want)
    {
        var got = shot.Pixel(x, y);
        Assert.True(Math.Abs(got.R - want.R) <= 6 && Math.Abs(got.G - want.G) <= 6 && Math.Abs(got.B - want.B) <= 6,
            $"pixel ({x}, {y}) is {got}, expected {want}");
    }
}
