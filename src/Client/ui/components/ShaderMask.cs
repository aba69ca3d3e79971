namespace Client;

/// <summary>
/// Cuts the particle effects and other renderers below its node at the node's rectangle: <see cref="Init"/>
/// gives each of them its own material of the <see cref="newShader"/> kind (the particles' additive look
/// unless set), keeping its main texture and tint colour, with the node's world rectangle as the clip.
/// Effects inside a scroll view row then end at the edges of the view. UI widgets are left alone: their
/// canvas and the view's clip rectangle cut them already.
/// </summary>
public class ShaderMask : Component
{
    /// <summary>The kind every material below takes; additive ("Particles/NewAdditive") when not set.</summary>
    public MaterialKind? newShader;
    /// <summary>The world rectangle written by the last <see cref="Init"/>: bottom-left and top-right corners.</summary>
    public float minX, minY, maxX, maxY;

    public void Init()
    {
        newShader ??= MaterialKind.Additive;
        if (Node is not UINode ui)
        {
            Util.LogError($"ShaderMask needs a UI node: {Node.FullPath}");
            return;
        }
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ui.GetWorldCorners(corners);
        minX = corners[0].X;
        minY = corners[0].Y;
        maxX = corners[2].X;
        maxY = corners[2].Y;
        foreach (var r in SceneObject.GetComponentsInChildren<IRenderer>(includeInactive: true))
            if (r is not UIWidget) r.Material = Masked(r.Material);
    }

    Material Masked(Material? old)
    {
        var m = new Material((old?.Name ?? "Mask") + " (Mask)", newShader!.Value) { MainTexture = old?.MainTexture };
        if (old != null && old.HasColor(Material.TintColorProperty)) m.SetColor(Material.TintColorProperty, old.GetColor(Material.TintColorProperty));
        m.SetFloat(Material.ClipMinX, minX);
        m.SetFloat(Material.ClipMinY, minY);
        m.SetFloat(Material.ClipMaxX, maxX);
        m.SetFloat(Material.ClipMaxY, maxY);
        return m;
    }
}
