using Client;
using Client.Desktop;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Batching changes no pixel: the last frame of a scene, run in a real window, drawn again from
/// the same draw list item by item through rlgl and compared with its batched drawing, and with
/// the batched drawing of the frame after it, whose unchanged start comes from the kept picture.
/// </summary>
public class BatchingTests
{
    /// <summary>
    /// Draws the loop's last list item by item, batched, and batched again from the picture kept of
    /// it (however few pixels it covers), and asserts that every pixel agrees; what drawing from the kept
    /// picture reported.
    /// </summary>
    internal static RenderStats AssertBatchingKeepsThePicture(EngineLoop loop, string dir)
    {
        var render = RenderSystem.Of(loop);
        var renderer = (RaylibRenderer)render.Backend!;
        string items = Path.Combine(dir, "items.png"), batched = Path.Combine(dir, "batched.png"), kept = Path.Combine(dir, "kept.png");
        renderer.Batched = false;
        renderer.CaptureNextFrame(items);
        renderer.Present(render.List);
        renderer.Batched = true;
        renderer.KeepFrom = float.PositiveInfinity;
        renderer.CaptureNextFrame(batched);
        renderer.Present(render.List);
        Assert.Equal(0, renderer.Stats.KeptBatches);
        renderer.KeepFrom = 0;
        renderer.Present(render.List); // the picture is drawn and kept
        renderer.CaptureNextFrame(kept);
        renderer.Present(render.List);
        // every batch up to the first that adds its light (drawn again each frame) comes from the picture
        var keptFrame = renderer.Stats;
        Assert.Equal(keptFrame.Batches == keptFrame.KeptBatches, keptFrame.UploadedVertices == 0);

        var a = new Screenshot(items);
        AssertSamePixels(a, new Screenshot(batched), "batched");
        AssertSamePixels(a, new Screenshot(kept), "batched from the kept picture");
        return keptFrame;
    }

    static void AssertSamePixels(Screenshot a, Screenshot b, string how)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        (int X, int Y)? first = null;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.Pixel(x, y) != b.Pixel(x, y)) { differing++; first ??= (x, y); }
        if (first is var (fx, fy))
            Assert.Fail($"{differing} pixels differ, the first at ({fx}, {fy}): {a.Pixel(fx, fy)} item by item, {b.Pixel(fx, fy)} {how}");
    }

    [DisplayTheory]
    [InlineData("gallery", 20, null)]
    [InlineData(DesktopApp.GameScene, 30, "screen ")] // the scripts' first screen, whenever the server lets them show it
    public void A_batched_frame_is_pixel_identical_to_the_same_list_drawn_item_by_item(string scene, int frames, string? countFrom)
    {
        var dir = Path.Combine(Path.GetTempPath(), "batching-" + Guid.NewGuid().ToString("N"));
        var dataDir = Path.Combine(dir, "data");
        try
        {
            using var server = scene == DesktopApp.GameScene ? GameServerLink.Open(null, dataDir) : null;
            using var loop = new EngineLoop(new EngineOptions(DesktopApp.PackagedDataDir, dataDir));
            DesktopGraphics.Install(loop);
            ClientSetup.Install(loop, server?.Url, new DesktopPlatformHost());
            using var window = new DesktopWindow(loop, "batching test");
            loop.Scenes.Load(scene, SceneCatalog.Builders[scene]);
            using var plan = new FramePlan(frames, countFrom: countFrom == null ? null : [countFrom]);
            window.Run(plan);
            int items = RenderSystem.Of(loop).List.Count;
            Assert.True(items > 50, $"only {items} items drawn");
            Assert.True(AssertBatchingKeepsThePicture(loop, dir).KeptBatches > 0, "nothing was drawn from the kept picture");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
