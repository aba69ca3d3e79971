using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Scales a screen-space canvas so that a layout made for the reference resolution fits any screen:
/// the scale follows the width when <see cref="Match"/> is 0, the height when it is 1, and blends the
/// two (geometrically) in between.
/// </summary>
public sealed class ScreenScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float Match { get; set; }

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
