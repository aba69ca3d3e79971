using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>How a <see cref="ScreenScaler"/> turns the screen's size into the canvas's scale.</summary>
public enum ScaleMode
{
    /// <summary>Follows the width, the height or a blend of the two (<see cref="ScreenScaler.Match"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two scales: the whole reference resolution fits the screen, and the canvas is at least as large.</summary>
    Shrink,
    /// <summary>The larger of the two scales: the canvas is at most the reference resolution, and the screen shows no more than it.</summary>
    Expand,
}

/// <summary>
/// Scales a screen-space canvas so that a layout made for the reference resolution fits any screen:
/// with <see cref="ScaleMode.MatchWidthOrHeight"/> the scale follows the width when <see cref="Match"/>
/// is 0, the height when it is 1, and blends the two (geometrically) in between; <see cref="ScaleMode.Shrink"/>
/// keeps the whole reference resolution on a landscape, square or portrait screen.
/// </summary>
public sealed class ScreenScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public ScaleMode Mode { get; set; }

    /// <summary>0 matches the width, 1 the height (with <see cref="ScaleMode.MatchWidthOrHeight"/>).</summary>
    public float Match { get; set; }

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float w = screen.X / ReferenceResolution.X, h = screen.Y / ReferenceResolution.Y;
        switch (Mode)
        {
            case ScaleMode.Shrink: return MathF.Min(w, h);
            case ScaleMode.Expand: return MathF.Max(w, h);
        }
        float logW = MathF.Log2(w), logH = MathF.Log2(h);
        float m = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
