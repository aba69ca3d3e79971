namespace Engine.Rendering;

/// <summary>The looks a material can give what it draws.</summary>
public enum MaterialKind
{
    /// <summary>Texture times colour, blended over what is below.</summary>
    Default,
    /// <summary>Drawn in shades of grey (disabled or locked things).</summary>
    Grey,
    /// <summary>Drawn darkened.</summary>
    Dark,
    /// <summary>Drawn with an outline around its opaque pixels.</summary>
    Outline,
    /// <summary>Added onto what is below (glows, particles).</summary>
    Additive,
}
