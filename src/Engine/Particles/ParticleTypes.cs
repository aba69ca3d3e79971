namespace Engine.Particles;

/// <summary>A number of particles emitted at once, a given time into each cycle.</summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }
    public int Count { get; set; }
}

/// <summary>Two colours; each particle starts at a random point between them.</summary>
public struct ColorRange
{
    public Color Min, Max;

    public ColorRange(Color min, Color max) { Min = min; Max = max; }
    public ColorRange(Color both) { Min = Max = both; }
}

/// <summary>one live particle, in the local space of its emitter's node.</summary>
internal struct Particle
{
    public System.Numerics.Vector2 Position, Velocity;
    public float Age, Lifetime, Size;
    public Color Color;
}
