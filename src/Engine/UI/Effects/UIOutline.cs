using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI.Effects;

/// <summary>
/// Draws each quad of its widget four more times behind it, shifted diagonally by
/// <see cref="Distance"/> in the effect colour: an outline around text or an image.
/// </summary>
public sealed class UIOutline : Component, IUIMeshModifier
{
    readonly List<UIQuad> originals = new();

    Color effectColor = new(0, 0, 0, 0.5f);
    Vector2 distance = new(1, -1);

    public Color EffectColor { get => effectColor; set { effectColor = value; GetComponent<UIWidget>()?.SetDirty(); } }
    public Vector2 Distance { get => distance; set { distance = value; GetComponent<UIWidget>()?.SetDirty(); } }

    protected override void OnActivate() => GetComponent<UIWidget>()?.SetDirty();
    protected override void OnDeactivate() => GetComponent<UIWidget>()?.SetDirty();

    /// <summary>Multiplies the outline's alpha by each quad's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public void ModifyMesh(UIWidget widget, UIMesh mesh)
    {
        var quads = mesh.Quads;
        originals.Clear();
        originals.AddRange(quads);
        quads.Clear();
        var d = Distance;
        AddShifted(quads, new Vector2(d.X, d.Y));
        AddShifted(quads, new Vector2(d.X, -d.Y));
        AddShifted(quads, new Vector2(-d.X, d.Y));
        AddShifted(quads, new Vector2(-d.X, -d.Y));
        quads.AddRange(originals);
        originals.Clear();
    }

    void AddShifted(List<UIQuad> quads, Vector2 offset)
    {
        for (int i = 0; i < originals.Count; i++)
        {
            var q = originals[i];
            q.Offset(offset);
            for (int k = 0; k < 4; k++)
            {
                ref var v = ref UIQuad.Corner(ref q, k);
                v.Color = UseGraphicAlpha ? EffectColor.WithAlpha(EffectColor.A * v.Color.A) : EffectColor;
            }
            quads.Add(q);
        }
    }
}
