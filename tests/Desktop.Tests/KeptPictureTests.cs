using System.Numerics;
using Client;
using Client.Desktop;
using Engine.Desktop;
using Camera2D = Engine.Rendering.Camera2D;

namespace Desktop.Tests;

/// <summary>
/// The renderer keeps the unchanged start of a frame as a picture: a still frame sends no vertex to
/// the GPU and allocates nothing, and a sprite that moves, a text that changes or a texture whose pixels change shows on
/// the very frame it changed, the kept picture left or drawn anew.
/// </summary>
public class KeptPictureTests
{
    static readonly Color Orange = Color.FromBytes(230, 120, 40), Blue = Color.FromBytes(40, 120, 230);
    static readonly Vector2 MoverFrom = new(600, 600), MoverTo = new(700, 600);

    [DisplayFact]
    public void A_still_frame_uploads_nothing_and_every_change_shows_on_the_frame_it_was_made()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kept-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(DesktopApp.PackagedDataDir, Path.Combine(dir, "data"));
            DesktopGraphics.Install(host.Loop);
            var texture = Texture.Solid(16, 16, Orange);
            var cam = new SceneObject("camera").AddComponent<Camera2D>();
            cam.ScreenSize = new(DesktopWindow.DesignWidth, DesktopWindow.DesignHeight);
            var sprite = new Sprite(texture, pixelsPerUnit: cam.PixelsPerUnit);
            Node Place(Vector2 centre)
            {
                var r = new SceneObject("sprite").AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.Node.Position = cam.ScreenToWorld(centre);
                return r.Node;
            }
            for (int i = 0; i < 300; i++) Place(new(28 + i % 20 * 24, 208 + i / 20 * 24));
            var mover = Place(MoverFrom);
            var canvas = new SceneObject("canvas", new UINode());
            canvas.AddComponent<UICanvas>();
            var textRect = new Rect(20, 20, 400, 60);
            var text = UIBuild.Text(UIBuild.Place("line", canvas.Node, textRect), "WWWWWW", 40, Color.White, UIAlignment.MiddleLeft);
            using var window = new DesktopWindow(host.Loop, "kept picture test");
            var renderer = (RaylibRenderer)RenderSystem.Of(host.Loop).Backend!;
            renderer.KeepFrom = 0; // whatever they cover
            int shots = 0;
            Screenshot Frame()
            {
                var png = Path.Combine(dir, $"frame-{++shots}.png");
                renderer.CaptureNextFrame(png);
                host.Step();
                return new Screenshot(png);
            }

            for (int i = 0; i < 3; i++) host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated); // a warm frame allocates nothing
            var still = renderer.Stats;
            Assert.True(still.Batches >= 2, $"{still.Batches} batches");
            Assert.Equal((still.Batches, 0), (still.KeptBatches, still.UploadedVertices));
            int textInk = Frame().LightPixels(textRect);
            Assert.True(textInk > 0);

            mover.Position = cam.ScreenToWorld(MoverTo);
            var moved = Frame();
            Assert.Equal((0, renderer.Stats.Vertices), (renderer.Stats.KeptBatches, renderer.Stats.UploadedVertices));
            Assert.True(Screenshot.Near(moved.Pixel((int)MoverTo.X, (int)MoverTo.Y), (230, 120, 40), 2));
            Assert.False(Screenshot.Near(moved.Pixel((int)MoverFrom.X, (int)MoverFrom.Y), (230, 120, 40), 60));
            host.Step();
            host.Step();
            Assert.Equal(renderer.Stats.Batches, renderer.Stats.KeptBatches); // kept anew once it stood still

            text.Text = "i"; // the picture held the text too: it is drawn anew with the sprites alone
            Assert.InRange(Frame().LightPixels(textRect), 1, textInk / 3);
            Assert.InRange(renderer.Stats.KeptBatches, 1, renderer.Stats.Batches - 1);
            text.Text = "ii"; // from now on the text alone goes up
            var retold = Frame();
            Assert.Equal((renderer.Stats.Batches - 1, 8), (renderer.Stats.KeptBatches, renderer.Stats.UploadedVertices));
            Assert.InRange(retold.LightPixels(textRect), 1, textInk / 3);

            for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) texture.SetPixel(x, y, Blue);
            var recoloured = Frame();
            Assert.Equal((1, 0), (renderer.Stats.TextureUploads, renderer.Stats.KeptBatches));
            Assert.True(Screenshot.Near(recoloured.Pixel(28, 208), (40, 120, 230), 2));
            Assert.True(Screenshot.Near(recoloured.Pixel((int)MoverTo.X, (int)MoverTo.Y), (40, 120, 230), 2));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
