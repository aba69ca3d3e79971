using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// What a slot shows: an image cut from the skeleton's atlas, placed by the slot's bone. The sprite is
/// named in the data and bound when the data is loaded with its atlas; without one it stays null
/// (poses still compute, nothing draws).
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name, string spriteName, Color color)
    {
        Name = name;
        SpriteName = spriteName;
        Color = color;
    }

    public string Name { get; }
    public string SpriteName { get; }
    public Sprite? Sprite { get; internal set; }
    public Color Color { get; }

    /// <summary>Corners in skeleton space, two numbers (x, y) each.</summary>
    public abstract int WorldVertexCount { get; }

    /// <summary>Texture coordinates within the sprite's rectangle (0..1 from its top-left), two per vertex.</summary>
    public abstract ReadOnlySpan<float> Uvs { get; }

    /// <summary>Triangles as indices into the vertices, three per triangle.</summary>
    public abstract ReadOnlySpan<ushort> Triangles { get; }

    /// <summary>Writes the vertices in skeleton space for the slot's current pose.</summary>
    public abstract void ComputeWorldVertices(Slot slot, Span<float> world);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
