using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How something is drawn: a kind (default, grey, dark, outline, additive), an optional main
/// texture, and named colour and float properties. A material handed to one object alone is a copy
/// (<see cref="Instance"/>), so changing it leaves every other user of the original alone. Drawing
/// code maps it onto each quad or mesh with <c>ApplyTo</c> and <see cref="ClipTo"/>.
/// </summary>
public sealed class Material
{
    /// <summary>Colour property that tints everything drawn.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>Colour property that tints particles and additive effects.</summary>
    public const string TintColorProperty = "_TintColor";
    /// <summary>Float properties of a clip rectangle in world units (set by masks): drawing outside it is cut.</summary>
    public const string ClipMinX = "_MinX", ClipMinY = "_MinY", ClipMaxX = "_MaxX", ClipMaxY = "_MaxY";
    /// <summary>Float property of the alpha cut-off: pixels whose alpha is below it are not drawn.</summary>
    public const string CutoffProperty = "_Cutoff";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name, MaterialKind kind = MaterialKind.Default)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; set; }
    public MaterialKind Kind { get; set; }
    public Texture? MainTexture { get; set; }

    /// <summary>The tint of <see cref="ColorProperty"/>; white when unset.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The alpha cut-off of <see cref="CutoffProperty"/>; 0 (draw everything) when unset.</summary>
    public float Cutoff
    {
        get => GetFloat(CutoffProperty);
        set => SetFloat(CutoffProperty, value);
    }

    /// <summary>What everything drawn is multiplied by: the colour, times the tint colour when set.</summary>
    public Color Tint => colors.TryGetValue(TintColorProperty, out var t) ? Color * t : Color;

    public BlendMode Blend => Kind == MaterialKind.Additive ? BlendMode.Additive : BlendMode.Normal;

    public DrawEffect Effect => Kind switch
    {
        MaterialKind.Grey => DrawEffect.Grey,
        MaterialKind.Dark => DrawEffect.Dark,
        MaterialKind.Outline => DrawEffect.Outline,
        _ => DrawEffect.None,
    };

    public bool HasColor(string name) => colors.ContainsKey(name);
    public Color GetColor(string name, Color fallback = default) => colors.TryGetValue(name, out var c) ? c : fallback;
    public void SetColor(string name, Color value) => colors[name] = value;

    public bool HasFloat(string name) => floats.ContainsKey(name);
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var f) ? f : fallback;
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The world clip rectangle held in the clip float properties, when all four are set.</summary>
    public bool TryGetWorldClip(out Rect world)
    {
        world = default;
        if (!floats.TryGetValue(ClipMinX, out var x0) || !floats.TryGetValue(ClipMinY, out var y0) ||
            !floats.TryGetValue(ClipMaxX, out var x1) || !floats.TryGetValue(ClipMaxY, out var y1)) return false;
        world = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    /// <summary>A copy with its own properties, for one object to change alone.</summary>
    public Material Instance()
    {
        var m = new Material(Name + " (Instance)", Kind) { MainTexture = MainTexture };
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in floats) m.floats[k] = v;
        return m;
    }

    /// <summary>Gives a quad this material's blend mode, effect and cut-off and tints its corners.</summary>
    public void ApplyTo(ref Quad q)
    {
        q.Blend = Blend;
        q.Effect = Effect;
        q.Cutoff = Cutoff;
        var tint = Tint;
        if (tint == Color.White) return;
        q.C0 *= tint;
        q.C1 *= tint;
        q.C2 *= tint;
        q.C3 *= tint;
    }

    /// <summary>Gives a triangle mesh this material's blend mode, effect and cut-off and tints its vertices.</summary>
    public void ApplyTo(ref Triangles mesh, Span<DrawVertex> vertices)
    {
        mesh.Blend = Blend;
        mesh.Effect = Effect;
        mesh.Cutoff = Cutoff;
        var tint = Tint;
        if (tint == Color.White) return;
        for (int i = 0; i < vertices.Length; i++) vertices[i].Color *= tint;
    }

    /// <summary>
    /// Narrows a screen clip rectangle to this material's world clip (when it has one), its corners
    /// taken to the screen by the drawer's projection. Additive masks in scroll views cut this way.
    /// </summary>
    public void ClipTo<T>(in T projection, ref Rect clip, ref bool hasClip) where T : struct, IScreenProjection
    {
        if (!TryGetWorldClip(out var world)) return;
        var a = projection.ToScreen(new Vector3(world.XMin, world.YMin, 0));
        var b = projection.ToScreen(new Vector3(world.XMax, world.YMax, 0));
        var r = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        clip = hasClip ? clip.Intersect(r) : r;
        hasClip = true;
    }

    public override string ToString() => Name;
}
