using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Movies;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Engine.UI.Widgets;

namespace Client.Desktop;

/// <summary>
/// Sound and movies for anyone to look at and hear (--scene media): the left cut-in plays on a world
/// surface and, through the same player, on a mirrored copy beside it (the copy's node has a negative
/// x scale), starting again after each play end; the opening movie plays on a UI raw image; keys
/// play the sample sounds; every player's and source's state is written on screen. Rectangles are in
/// screen pixels of the 1280 x 720 design screen, so screenshots can be checked against them.
/// </summary>
public static class MediaScene
{
    public const string CutinMovie = "res/video/cutin_left.res", OpeningMovie = "res/video/opening.res";
    public const float CameraSize = 3.6f, SurfaceScale = 1.5f;
    public static readonly Color Background = Color.FromBytes(18, 20, 28);
    /// <summary>World centres of the surface and its mirrored copy (100 pixels a unit with the camera above).</summary>
    public static readonly Vector3 SurfacePosition = new(-3.2f, 1.2f, 0), MirrorPosition = new(3.2f, 1.2f, 0);
    public static readonly Rect SurfaceRect = ScreenRect(SurfacePosition), MirrorRect = ScreenRect(MirrorPosition);
    /// <summary>Frame sizes of the generated sample movies, in pixels.</summary>
    public const int CutinWidth = 192, CutinHeight = 108, OpeningWidth = 320, OpeningHeight = 180;
    public static readonly Rect OpeningRect = new(760, 400, OpeningWidth * 1.5f, OpeningHeight * 1.5f);

    static Rect ScreenRect(Vector3 centre)
    {
        float w = CutinWidth * SurfaceScale, h = CutinHeight * SurfaceScale;
        float ppu = 720 / (2 * CameraSize);
        return new Rect(640 + centre.X * ppu - w / 2, 360 - centre.Y * ppu - h / 2, w, h);
    }

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current;
        new SceneObject("Camera").AddComponent<Camera2D>().Size = CameraSize;

        var canvas = new SceneObject("MediaCanvas", new UINode());
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<ScreenScaler>().Mode = ScaleMode.Shrink;
        UIBuild.Image(UIBuild.Stretch("Background", canvas.Node), Background);

        var surface = Surface("CutinSurface", SurfacePosition, SurfaceScale);
        var mirror = Surface("CutinMirror", MirrorPosition, -SurfaceScale);
        var cutin = surface.SceneObject.AddComponent<MoviePlayer>();
        cutin.ShowOn(surface);
        cutin.ShowOn(mirror);
        cutin.SetData(ReadPackaged(loop, CutinMovie), "cutin_left");

        var screen = UIBuild.Place("OpeningImage", canvas.Node, OpeningRect).Owner.AddComponent<UIRawImage>();
        var opening = screen.SceneObject.AddComponent<MoviePlayer>();
        opening.ShowOn(screen);
        opening.SetData(ReadPackaged(loop, OpeningMovie), "opening");

        var controls = new SceneObject("MediaControls").AddComponent<MediaControls>();
        controls.Cutin = cutin;
        controls.Opening = opening;
        controls.Load(loop.Device.PackagedDataDir);
        cutin.Play();
        opening.Play();
    }

    static SpriteRenderer Surface(string name, Vector3 position, float xScale)
    {
        var o = new SceneObject(name);
        o.Node.Position = position;
        o.Node.LocalScale = new Vector3(xScale, SurfaceScale, 1);
        return o.AddComponent<SpriteRenderer>();
    }

    /// <summary>A packaged file out of its envelope; empty, with a log line, when it cannot be read.</summary>
    static byte[] ReadPackaged(EngineLoop loop, string path)
    {
        try { return FileUtils.DecrpytFileBytes(File.ReadAllBytes(Path.Combine(loop.Device.PackagedDataDir, path))); }
        catch (IOException e)
        {
            Log.Error($"media scene: '{path}' cannot be read: {e.Message}");
            return Array.Empty<byte>();
        }
    }
}
