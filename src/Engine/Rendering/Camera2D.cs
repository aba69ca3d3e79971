using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis at the world from its node's position. It shows
/// <see cref="Size"/> world units above and below its centre (y up), stretched over the screen (y down),
/// or more on a screen narrower than <see cref="MinAspect"/>.
/// </summary>
public sealed class Camera2D : Component
{
    /// <summary>The first active camera of the current loop, which world renderers draw through.</summary>
    public static Camera2D? Main => EngineLoop.CurrentOrNull is { } loop ? MainOf(loop) : null;

    /// <summary>The first active camera of a loop.</summary>
    public static Camera2D? MainOf(EngineLoop loop) => loop.Find<ActiveCameras>()?.First;

    /// <summary>Half the visible height in world units.</summary>
    public float Size { get; set; } = 5f;

    /// <summary>Screen size in pixels; the render system keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 Position => new(Node.Position.X, Node.Position.Y);

    /// <summary>
    /// The narrowest shape (width over height) the camera keeps whole: on a narrower screen it shows
    /// the width of <see cref="Size"/> at this shape and more height, so a world laid out for a 16:9
    /// screen scales with a UI that keeps its design screen whole; 0: the height alone decides.
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => MathF.Min(ScreenSize.Y, MinAspect > 0 ? ScreenSize.X / MinAspect : float.MaxValue) / (2f * Size);

    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        var p = Position;
        return new Vector2(ScreenSize.X / 2 + (world.X - p.X) * ppu, ScreenSize.Y / 2 - (world.Y - p.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var p = Position;
        return new Vector3(p.X + (screen.X - ScreenSize.X / 2) / ppu, p.Y - (screen.Y - ScreenSize.Y / 2) / ppu, 0);
    }

    /// <summary>The world rectangle in view (origin bottom-left).</summary>
    public Rect WorldBounds
    {
        get
        {
            float ppu = PixelsPerUnit, h = ScreenSize.Y / 2 / ppu, w = ScreenSize.X / 2 / ppu;
            var p = Position;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    protected override void OnActivate() => SceneObject.Loop.Get<ActiveCameras>().List.Add(this);
    protected override void OnDeactivate() => SceneObject.Loop.Get<ActiveCameras>().List.Remove(this);

    /// <summary>The active cameras of a loop, in activation order.</summary>
    sealed class ActiveCameras : ILoopService<ActiveCameras>
    {
        public readonly List<Camera2D> List = new();
        public Camera2D? First => List.Count > 0 ? List[0] : null;
        public static ActiveCameras Create(EngineLoop loop) => new();
    }
}
