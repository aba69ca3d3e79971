using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>
/// The first screen: the title in Chinese and English, the emblem (a world sprite seen through the
/// camera, one texture pixel per screen pixel), the frame rate, and the on-screen log behind F1.
/// </summary>
public static class BootScene
{
    public const string Title = "星火远征 Ember Trail";
    public const int TitleSize = 48;
    public static readonly Vector2 TitlePosition = new(0, 70);
    public const string EmblemFile = "art/boot_emblem.png";
    /// <summary>World position of the emblem's centre; with the camera below it lands at screen (640, 420) on 1280x720.</summary>
    public static readonly Vector3 EmblemPosition = new(0, -0.6f, 0);
    public const float CameraSize = 3.6f;

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current;
        new SceneObject("Camera").AddComponent<Camera2D>().Size = CameraSize;

        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = Title;
        title.FontSize = TitleSize;
        title.Position = TitlePosition;
        title.CenterX = true;
        title.Color = new Color(1f, 0.86f, 0.45f);

        var emblem = new SceneObject("Emblem");
        emblem.Node.Position = EmblemPosition;
        var sprite = emblem.AddComponent<SpriteRenderer>();
        sprite.Sprite = LoadSprite(Path.Combine(loop.Device.PackagedDataDir, EmblemFile));

        var fps = new SceneObject("FrameRate");
        var fpsLabel = fps.AddComponent<ScreenLabel>();
        fpsLabel.Position = new Vector2(12, 10);
        fpsLabel.FontSize = 18;
        fpsLabel.Color = new Color(0.7f, 0.9f, 0.7f);
        fps.AddComponent<FrameRateLabel>();

        var log = new SceneObject("GameLog");
        log.AddComponent<GameLogScript>();
        log.AddComponent<LogOverlayKey>();
    }

    static Sprite? LoadSprite(string path)
    {
        var codec = Graphics.Images;
        if (codec == null) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e) { Log.Error($"boot image '{path}' cannot be read: {e.Message}"); return null; }
        var texture = codec.Decode(bytes, Path.GetFileName(path));
        return texture == null ? null : new Sprite(texture, pixelsPerUnit: 100f);
    }
}
