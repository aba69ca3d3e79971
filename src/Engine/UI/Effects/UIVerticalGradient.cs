using Engine.SceneGraph;

namespace Engine.UI.Effects;

/// <summary>
/// Colours its widget from <see cref="Bottom"/> at the lowest vertex to <see cref="Top"/> at the
/// highest, by height; the vertices' own colours are replaced.
/// </summary>
public sealed class UIVerticalGradient : Component, IUIMeshModifier
{
    Color top = Color.White, bottom = Color.Black;

    public Color Top { get => top; set { top = value; GetComponent<UIWidget>()?.SetDirty(); } }
    public Color Bottom { get => bottom; set { bottom = value; GetComponent<UIWidget>()?.SetDirty(); } }

    protected override void OnActivate() => GetComponent<UIWidget>()?.SetDirty();
    protected override void OnDeactivate() => GetComponent<UIWidget>()?.SetDirty();

    public void ModifyMesh(UIWidget widget, UIMesh mesh) => Apply(mesh, Bottom, Top);

    /// <summary>Colours a mesh from bottom at its lowest vertex to top at its highest; an empty mesh stays as it is.</summary>
    public static void Apply(UIMesh mesh, Color bottom, Color top)
    {
        var quads = mesh.Quads;
        if (quads.Count == 0) return;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            for (int k = 0; k < 4; k++)
            {
                float y = UIQuad.Corner(ref q, k).Position.Y;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
        }
        float span = hi - lo;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            for (int k = 0; k < 4; k++)
            {
                ref var v = ref UIQuad.Corner(ref q, k);
                v.Color = Color.Lerp(bottom, top, span > 0 ? (v.Position.Y - lo) / span : 1f);
            }
            quads[i] = q;
        }
    }
}
