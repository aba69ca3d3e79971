using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    // a wide or 16:9 screen: the height decides; a square or portrait one keeps the 16:9 width (at 0.5625 of the pixels)
    [InlineData(1280, 720, 0f, 72f)]
    [InlineData(720, 720, 0f, 72f)]
    [InlineData(1920, 720, 1.7777778f, 72f)]
    [InlineData(720, 720, 1.7777778f, 40.5f)]
    [InlineData(720, 1280, 1.7777778f, 40.5f)]
    public void A_camera_shows_its_height_or_on_a_narrower_screen_the_width_of_its_shape(int w, int h, float minAspect, float pixelsPerUnit)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("camera").AddComponent<Camera2D>();
        cam.Size = 5;
        cam.MinAspect = minAspect;
        cam.ScreenSize = new Vector2(w, h);

        Assert.Equal(pixelsPerUnit, cam.PixelsPerUnit, 3);
        // the view's edges are where the screen's are
        var view = cam.WorldBounds;
        var corner = cam.WorldToScreen(new Vector3(view.XMax, view.YMin, 0));
        Assert.Equal((w, h), (MathF.Round(corner.X, 2), MathF.Round(corner.Y, 2)));
    }
}
