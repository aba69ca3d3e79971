using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a drawer takes world points to screen pixels (origin top-left, y down).</summary>
public interface IScreenProjection
{
    Vector2 ToScreen(Vector3 world);
}

/// <summary>Projection through a 2D camera.</summary>
public readonly struct CameraProjection(Camera2D camera) : IScreenProjection
{
    public Vector2 ToScreen(Vector3 world) => camera.WorldToScreen(world);
}
