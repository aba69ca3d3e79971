/*
 * Bakes a sprite's size, scale, turn and offset into four bone-space corners once, in the
 * constructor, so that placing it later takes only the slot bone's matrix; corners, texture
 * coordinates and triangle indices share one corner order and must change together.
 */
namespace Engine.Skeletal;

/// <summary>
/// A sprite shown as a rectangle of a given size, centred at an offset from its bone, turned and scaled
/// there: two triangles.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    /// <summary>
    /// v is 1 at the bottom corners and 0 at the top, so it runs against bone-space y.
    /// </summary>
    static readonly float[] uvs = { 0, 1, 1, 1, 1, 0, 0, 0 };
    static readonly ushort[] triangles = { 0, 1, 2, 2, 3, 0 };
    // corners in bone space: bottom-left, bottom-right, top-right, top-left
    readonly float[] offsets = new float[8];

    public RegionAttachment(string name, string spriteName, Color color, float x, float y, float rotation, float scaleX, float scaleY, float width, float height)
        : base(name, spriteName, color)
    {
        (X, Y, Rotation, ScaleX, ScaleY, Width, Height) = (x, y, rotation, scaleX, scaleY, width, height);
        // Scaling comes before turning, and the offset is added last, unscaled: 10 by 4 at scale
        // 1, turned 90 degrees with no offset, takes the local corner (-5, -2) to (2, -5).
        float hw = width * scaleX / 2, hh = height * scaleY / 2;
        float r = rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        ReadOnlySpan<float> local = [-hw, -hh, hw, -hh, hw, hh, -hw, hh];
        for (int i = 0; i < 8; i += 2)
        {
            offsets[i] = x + local[i] * cos - local[i + 1] * sin;
            offsets[i + 1] = y + local[i] * sin + local[i + 1] * cos;
        }
    }

    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }

    public override int WorldVertexCount => 4;
    public override ReadOnlySpan<float> Uvs => uvs;
    public override ReadOnlySpan<ushort> Triangles => triangles;

    public override void ComputeWorldVertices(Slot slot, Span<float> world)
    {
        var b = slot.Bone;
        for (int i = 0; i < 8; i += 2)
        {
            float x = offsets[i], y = offsets[i + 1];
            world[i] = b.A * x + b.B * y + b.WorldX;
            world[i + 1] = b.C * x + b.D * y + b.WorldY;
        }
    }
}
