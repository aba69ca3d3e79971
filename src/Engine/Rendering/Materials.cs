namespace Engine.Rendering;

/// <summary>
/// The shared built-in materials, one per kind. They are shared by everything that uses them:
/// take <see cref="Material.Instance"/> before changing one for a single object.
/// </summary>
public static class Materials
{
    public static Material Default { get; } = new("Default", MaterialKind.Default);
    public static Material Grey { get; } = new("Grey", MaterialKind.Grey);
    public static Material Dark { get; } = new("Dark", MaterialKind.Dark);
    public static Material Outline { get; } = new("Outline", MaterialKind.Outline);
    public static Material Additive { get; } = new("Additive", MaterialKind.Additive);

    /// <summary>The built-in material of a kind.</summary>
    public static Material Of(MaterialKind kind) => kind switch
    {
        MaterialKind.Grey => Grey,
        MaterialKind.Dark => Dark,
        MaterialKind.Outline => Outline,
        MaterialKind.Additive => Additive,
        _ => Default,
    };
}
