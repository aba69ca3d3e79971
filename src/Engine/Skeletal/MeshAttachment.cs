namespace Engine.Skeletal;

/// <summary>
/// A sprite cut into triangles whose vertices follow bones. An unweighted mesh has its vertices in the
/// slot bone's space; a weighted one gives each vertex a list of (bone, position in that bone's space,
/// weight) and places it at the weighted sum, so it bends where its bones turn.
/// </summary>
public sealed class MeshAttachment : Attachment
{
    readonly float[] uvs;
    readonly ushort[] triangles;
    readonly float[] vertices;
    // weighted: per vertex its influence count, then bone index per influence; null when unweighted
    readonly int[]? bones;

    internal MeshAttachment(string name, string spriteName, Color color, float[] uvs, ushort[] triangles, float[] vertices, int[]? bones)
        : base(name, spriteName, color)
    {
        this.uvs = uvs;
        this.triangles = triangles;
        this.vertices = vertices;
        this.bones = bones;
    }

    public bool IsWeighted => bones != null;
    public override int WorldVertexCount => uvs.Length / 2;
    public override ReadOnlySpan<float> Uvs => uvs;
    public override ReadOnlySpan<ushort> Triangles => triangles;

    public override void ComputeWorldVertices(Slot slot, Span<float> world)
    {
        int n = WorldVertexCount;
        if (bones == null)
        {
            var b = slot.Bone;
            for (int i = 0; i < n * 2; i += 2)
            {
                float x = vertices[i], y = vertices[i + 1];
                world[i] = b.A * x + b.B * y + b.WorldX;
                world[i + 1] = b.C * x + b.D * y + b.WorldY;
            }
            return;
        }
        var skeletonBones = slot.Skeleton.Bones;
        // vertices hold x, y, weight per influence in the order of the bone list
        int bi = 0, vi = 0;
        for (int v = 0; v < n; v++)
        {
            int count = bones[bi++];
            float wx = 0, wy = 0;
            for (int k = 0; k < count; k++, vi += 3)
            {
                var b = skeletonBones[bones[bi++]];
                float x = vertices[vi], y = vertices[vi + 1], w = vertices[vi + 2];
                wx += (b.A * x + b.B * y + b.WorldX) * w;
                wy += (b.C * x + b.D * y + b.WorldY) * w;
            }
            world[v * 2] = wx;
            world[v * 2 + 1] = wy;
        }
    }
}
