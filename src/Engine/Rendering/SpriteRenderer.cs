using System.Numerics;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>Draws a sprite in the world at its node, through the main camera.</summary>
public sealed class SpriteRenderer : Component, IDrawable, IRenderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Blend and effect when there is no material; a material's own win.</summary>
    public BlendMode Blend { get; set; }
    public DrawEffect Effect { get; set; }
    public Material? Material { get; set; }
    /// <summary>Kept for pointer hits on world objects; nothing in the world receives them yet.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Sets <see cref="SortingLayer"/> by the layer's name.</summary>
    public string SortingLayerName { set => SortingLayer = SortingLayers.ValueOf(value); }

    /// <summary>The four corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (Sprite == null) { corners.Clear(); return; }
        var size = Sprite.WorldSize;
        float x0 = -Sprite.Pivot.X * size.X, y0 = -Sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x1, y0, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x0, y1, 0), m);
    }

    public void Draw(DrawList list)
    {
        int seq = list.NextSequence();
        var cam = list.Camera;
        if (Sprite == null || cam == null || Sprite.Texture.IsDisposed) return;
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        var uv = Sprite.Uv;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        var q = new Quad
        {
            // screen corners top-left, top-right, bottom-right, bottom-left
            P0 = cam.WorldToScreen(w[3]), P1 = cam.WorldToScreen(w[2]),
            P2 = cam.WorldToScreen(w[1]), P3 = cam.WorldToScreen(w[0]),
            Uv0 = new(u0, v0), Uv1 = new(u1, v0), Uv2 = new(u1, v1), Uv3 = new(u0, v1),
            Texture = Sprite.Texture,
            Blend = Blend,
            Effect = Effect,
            Key = new SortKey(SortingLayer, SortingOrder, seq),
        };
        q.SetColor(Color);
        if (Material != null)
        {
            Material.ApplyTo(ref q);
            Material.ClipTo(new CameraProjection(cam), ref q.Clip, ref q.HasClip);
        }
        list.Add(q);
    }
}
