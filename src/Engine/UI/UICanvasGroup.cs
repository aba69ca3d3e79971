using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every widget's, and it can make the subtree
/// ignore input (<see cref="Interactable"/>) or let pointer hits pass through (<see cref="BlocksRaycasts"/>).
/// </summary>
public sealed class UICanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh from this group instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above a node leave it interactable.</summary>
    public static bool IsInteractable(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (n.Owner.GetComponent<UICanvasGroup>() is not { IsActive: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
