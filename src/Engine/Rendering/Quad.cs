using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One textured or solid four-cornered shape in screen pixels (origin top-left, y down). Corners go
/// top-left, top-right, bottom-right, bottom-left; each has its own texture coordinate and colour.
/// </summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color C0, C1, C2, C3;
    /// <summary>None draws the colours alone.</summary>
    public Texture? Texture;
    /// <summary>Screen rectangle outside which nothing is drawn, when <see cref="HasClip"/>.</summary>
    public Rect Clip;
    public bool HasClip;
    public BlendMode Blend;
    public DrawEffect Effect;
    /// <summary>Pixels whose alpha is below this are not drawn at all; 0 draws everything.</summary>
    public float Cutoff;
    public SortKey Key;

    /// <summary>An axis-aligned quad over a screen rectangle with texture coordinates uv.</summary>
    public static Quad FromRect(Rect screen, Rect uv, Color color, Texture? texture = null)
    {
        var q = new Quad();
        q.SetRect(screen, uv, color, texture);
        return q;
    }

    /// <summary>Makes this an axis-aligned quad over a screen rectangle; the other fields stay as they are.</summary>
    public void SetRect(Rect screen, Rect uv, Color color, Texture? texture)
    {
        P0 = new(screen.XMin, screen.YMin); P1 = new(screen.XMax, screen.YMin);
        P2 = new(screen.XMax, screen.YMax); P3 = new(screen.XMin, screen.YMax);
        Uv0 = new(uv.XMin, uv.YMin); Uv1 = new(uv.XMax, uv.YMin);
        Uv2 = new(uv.XMax, uv.YMax); Uv3 = new(uv.XMin, uv.YMax);
        Texture = texture;
        SetColor(color);
    }

    public void SetColor(Color c) { C0 = C1 = C2 = C3 = c; }

    /// <summary>The screen rectangle around the four corners.</summary>
    public readonly Rect Bounds => Rect.MinMax(
        MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X)), MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y)),
        MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X)), MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y)));
}
