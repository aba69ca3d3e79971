using System.Numerics;
using Client;

namespace Desktop.Tests;

/// <summary>Particle effects cut at the edges of their effect mask, read back from the screen.</summary>
public class EffectMaskTests
{
    static bool Green((int R, int G, int B) p) => p.G > 150 && p.R < 80;

    [DisplayFact]
    public void An_effect_reaching_past_its_mask_is_drawn_only_inside_it()
    {
        // two views of 200 x 100, each with an effect square of 120 centred on its top edge; only the left one is masked
        var shot = RendererTests.Shoot(new RendererTests.SampleTextures(), _ => { }, () =>
        {
            var canvas = new SceneObject("Canvas", new UINode());
            canvas.AddComponent<UICanvas>();
            foreach (var (name, x) in new[] { ("Masked", -200f), ("Open", 200f) })
            {
                var view = UIBuild.Node(name, canvas.Node);
                view.SizeDelta = new Vector2(200, 100);
                view.AnchoredPosition = new Vector2(x, 0);
                var fx = UIBuild.Node("Fx", view);
                fx.AnchoredPosition = new Vector2(0, 50);
                fx.Owner.SetActive(false);
                var e = fx.Owner.AddComponent<ParticleEmitter>();
                (e.RatePerSecond, e.StartSpeed, e.Spread, e.StartSize, e.Lifetime) = (0, 0, 0, 120, 100);
                e.Bursts = new() { new ParticleBurst { Count = 1 } };
                e.StartColor = new ColorRange(Color.FromBytes(0, 200, 0));
                fx.Owner.SetActive(true);
            }
            UIUtil.AddEffectMask(canvas.Node.Find("Masked"));
        });
        // screen rows, y down: the views span 310..410, the squares 250..370
        var inside = new Rect(390, 312, 100, 56);
        var above = new Rect(390, 252, 100, 56);
        Assert.Equal(inside.Width * inside.Height, shot.Count(inside, Green));
        Assert.Equal(0, shot.Count(above, Green));
        // the unmasked twin shows what was cut
        Assert.Equal(above.Width * above.Height, shot.Count(new Rect(790, 252, 100, 56), Green));
    }

    [DisplayFact]
    public void The_sample_effect_list_sparkles_only_inside_its_view_and_its_dark_switch_darkens_the_rows()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "components.png");
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(910, 595); // the first screen's Components button (800, 560, 220 x 70)
            client.WaitForOutput("components screen shown");
            window.Click(980, 590); // the page's Dark switch (900, 570, 160 x 40)
        }, DrivenWindow.Option, "--verbose", "--count-from", "button 0 up at (980, 590)", "--frames", "120", "--screenshot", png);
        Assert.True(code == 0, output);

        var shot = new Screenshot(png);
        static bool Cyan((int R, int G, int B) p) => p.B > 150 && p.G > 120 && p.R < 130;
        // the list's view is (900, 360, 340 x 200): the sparks of its first row rise well above its top,
        // those of the rows scrolled out below it rise toward its bottom (right of the Dark switch)
        Assert.True(shot.Count(new Rect(902, 362, 336, 196), Cyan) > 20, "no sparks in the list");
        Assert.Equal(0, shot.Count(new Rect(880, 280, 380, 78), Cyan));
        Assert.Equal(0, shot.Count(new Rect(1070, 562, 190, 78), Cyan));
        // a row's background (52, 62, 92) drawn dark: most of a strip of it, as sparks drift across
        var strip = new Rect(1100, 402, 60, 16);
        int dark = shot.Count(strip, p => p.R + p.G + p.B < (52 + 62 + 92) * 0.7);
        Assert.True(dark > strip.Width * strip.Height * 0.6, $"row not darkened: {dark} of {strip.Width * strip.Height} pixels dark, e.g. {shot.Pixel(1125, 410)}");
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }
}
