using System.Collections;

namespace Client;

/// <summary>Hides the direct children of its node for a moment each time it is activated.</summary>
public sealed class DelayChildrenActiveCom : Component
{
    /// <summary>Seconds the children stay hidden.</summary>
    public float delayTime = 1f;

    protected override void OnActivate()
    {
        SetChildrenActive(false);
        StartRoutine(ShowChildrenLater());
    }

    IEnumerator ShowChildrenLater()
    {
        yield return new WaitSeconds(delayTime);
        SetChildrenActive(true);
    }

    void SetChildrenActive(bool active)
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.SetActive(active);
    }
}
