using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layout;

namespace Engine.UI.Widgets;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>Which way a filled image grows as its fill amount rises.</summary>
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// Draws a sprite (a whole texture or a region of an atlas) in its rectangle: stretched (simple),
/// 9-sliced by the sprite's border, or filled part-way along x or y by <see cref="FillAmount"/>.
/// Without a sprite it draws its colour. Its native size is the sprite's size in pixels.
/// </summary>
public sealed class UIImage : UIWidget, ILayoutElement
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod;
    int fillOrigin;
    float fillAmount = 1f;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; SetDirty(); } } }
    public ImageType Type { get => type; set { if (type != value) { type = value; SetDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetDirty(); } } }

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetDirty(); } } }

    public float FillAmount
    {
        get => fillAmount;
        set { var v = Math.Clamp(value, 0f, 1f); if (fillAmount != v) { fillAmount = v; SetDirty(); } }
    }

    /// <summary>Pointer hits on sprite pixels with lower alpha pass through (0: every pixel hits).</summary>
    public float AlphaHitThreshold { get; set; }

    /// <summary>Sizes the node to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) UINode.SetSize(sprite.Rect.Size);
    }

    public LayoutSizes GetLayoutSizes(int axis) =>
        sprite == null ? LayoutSizes.None : new LayoutSizes(0, sprite.Rect.Size[axis], 0);

    protected override void Populate(UIMesh mesh)
    {
        var r = UINode.Rect;
        var uv = sprite?.Uv ?? new Rect(0, 0, 1, 1);
        var tex = sprite?.Texture;
        switch (type)
        {
            case ImageType.Sliced when sprite != null && !sprite.Border.IsZero:
                AddSliced(mesh, r, sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, r, uv, tex);
                break;
            default:
                mesh.Add(UIQuad.FromRect(r, uv, Color, tex));
                break;
        }
    }

    void AddFilled(UIMesh mesh, Rect r, Rect uv, Texture? tex)
    {
        if (fillAmount <= 0) return;
        int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
        float f = fillAmount;
        if (axis == 0)
        {
            float w = r.Width * f, uw = uv.Width * f;
            r = fillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            uv = fillOrigin == 1 ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
        }
        else
        {
            // local y grows upward while texture rows grow downward
            float h = r.Height * f, uh = uv.Height * f;
            r = fillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
            uv = fillOrigin == 1 ? new Rect(uv.X, uv.Y, uv.Width, uh) : new Rect(uv.X, uv.YMax - uh, uv.Width, uh);
        }
        mesh.Add(UIQuad.FromRect(r, uv, Color, tex));
    }

    void AddSliced(UIMesh mesh, Rect r, Sprite s)
    {
        var b = s.Border;
        // borders shrink together when the rectangle is smaller than they are
        float kx = b.Left + b.Right > r.Width && b.Left + b.Right > 0 ? r.Width / (b.Left + b.Right) : 1f;
        float ky = b.Top + b.Bottom > r.Height && b.Top + b.Bottom > 0 ? r.Height / (b.Top + b.Bottom) : 1f;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + b.Left * kx, r.XMax - b.Right * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b.Bottom * ky, r.YMax - b.Top * ky, r.YMax };
        var px = s.Rect;
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = stackalloc float[] { px.XMin / tw, (px.XMin + b.Left) / tw, (px.XMax - b.Right) / tw, px.XMax / tw };
        // texture rows from the top: the bottom of the sprite is its last row
        Span<float> vs = stackalloc float[] { px.YMax / th, (px.YMax - b.Bottom) / th, (px.YMin + b.Top) / th, px.YMin / th };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                var cell = Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                var cuv = Rect.MinMax(us[x], vs[y + 1], us[x + 1], vs[y]);
                mesh.Add(UIQuad.FromRect(cell, cuv, Color, s.Texture));
            }
    }

    public override bool HitTest(Vector2 local)
    {
        if (AlphaHitThreshold <= 0 || sprite == null) return true;
        var r = UINode.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        float u = (local.X - r.X) / r.Width, v = 1f - (local.Y - r.Y) / r.Height;
        var px = sprite.Rect;
        int x = Math.Clamp((int)(px.X + u * px.Width), 0, sprite.Texture.Width - 1);
        int y = Math.Clamp((int)(px.Y + v * px.Height), 0, sprite.Texture.Height - 1);
        return sprite.Texture.GetPixel(x, y).A >= AlphaHitThreshold;
    }
}
