namespace Client;

/// <summary>
/// Darkens a whole subtree of graphics and gives it back its look: <see cref="Apply"/> puts
/// <see cref="outlineMat"/> on graphics with an outline effect and <see cref="material"/> on the others;
/// <see cref="Revert"/> gives outlined graphics <see cref="UIUtil.mat_outline"/> and the others no material.
/// Inactive graphics are included, so a part shown later matches.
/// </summary>
public class MaterialSetter : Component
{
    public Material? material, outlineMat;

    protected override void OnCreate()
    {
        material ??= UIUtil.mat_dark;
        outlineMat ??= UIUtil.mat_outline_dark;
    }

    public void Apply() => Set(outlineMat, material);

    public void Revert() => Set(UIUtil.mat_outline, null);

    void Set(Material? outlined, Material? plain)
    {
        foreach (var g in SceneObject.GetComponentsInChildren<UIWidget>(includeInactive: true))
            g.Material = g.GetComponent<UIOutline>() != null ? outlined : plain;
    }
}
