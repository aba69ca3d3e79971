using System.Numerics;

namespace Client;

/// <summary>
/// Cuts the particle effects and other renderers below its node at the node's rectangle: <see cref="Init"/>
/// gives each of them its own material of the <see cref="newShader"/> kind (the particles' additive look
/// unless set), keeping its main texture and tint colour, with the node's world rectangle as the clip.
/// Effects inside a scroll view row then end at the edges of the view. UI widgets are left alone: their
/// canvas and the view's clip rectangle cut them already. When the rectangle moves in the world (the
/// canvas fitted to a new screen size, the node moved), the clip follows it after the frame's updates.
/// </summary>
public class ShaderMask : Component
{
    /// <summary>The kind every material below takes; additive ("Particles/NewAdditive") when not set.</summary>
    public MaterialKind? newShader;
    /// <summary>The world rectangle of the clip: bottom-left and top-right corners of the node.</summary>
    public float minX, minY, maxX, maxY;
    readonly List<Material> masked = new();

    public void Init()
    {
        newShader ??= MaterialKind.Additive;
        if (Node is not UINode)
        {
            Util.LogError($"ShaderMask needs a UI node: {Node.FullPath}");
            return;
        }
        ReadCorners();
        masked.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<IRenderer>(includeInactive: true))
        {
            if (r is UIWidget) continue;
            var m = Masked(r.Material);
            masked.Add(m);
            r.Material = m;
        }
    }

    protected override void OnLateFrame()
    {
        if (masked.Count == 0 || !ReadCorners()) return;
        foreach (var m in masked) WriteClip(m);
    }

    /// <summary>Takes the node's world corners; true when they moved.</summary>
    bool ReadCorners()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((UINode)Node).GetWorldCorners(c);
        if (c[0].X == minX && c[0].Y == minY && c[2].X == maxX && c[2].Y == maxY) return false;
        (minX, minY, maxX, maxY) = (c[0].X, c[0].Y, c[2].X, c[2].Y);
        return true;
    }

    Material Masked(Material? old)
    {
        var m = new Material((old?.Name ?? "Mask") + " (Mask)", newShader!.Value) { MainTexture = old?.MainTexture };
        if (old != null && old.HasColor(Material.TintColorProperty)) m.SetColor(Material.TintColorProperty, old.GetColor(Material.TintColorProperty));
        WriteClip(m);
        return m;
    }

    void WriteClip(Material m)
    {
        m.SetFloat(Material.ClipMinX, minX);
        m.SetFloat(Material.ClipMinY, minY);
        m.SetFloat(Material.ClipMaxX, maxX);
        m.SetFloat(Material.ClipMaxY, maxY);
    }
}
