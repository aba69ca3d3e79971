namespace Client;

/// <summary>The "Design Container" of the layout tools, where the pieces being laid out live.</summary>
static class DesignContainer
{
    public const string Name = "Design Container";

    /// <summary>The container that is set, or a new UI node of that name under the tool.</summary>
    public static UINode Make(Component tool, UINode? set) =>
        set ?? (UINode)new SceneObject(Name, new UINode(), tool.Node).Node;

    /// <summary>Destroys the container's children at once, last first.</summary>
    public static void Clear(UINode? container)
    {
        if (container == null) return;
        for (int i = container.ChildCount - 1; i >= 0; i--) container.GetChild(i).Owner.DestroyNow();
    }
}
