namespace Client.Desktop;

/// <summary>The scenes the executable can open by name (--scene); add a line here for a new one.</summary>
public static class SceneCatalog
{
    public static readonly IReadOnlyDictionary<string, Action<Engine.SceneGraph.Scene>> Builders =
        new Dictionary<string, Action<Engine.SceneGraph.Scene>>(StringComparer.Ordinal)
        {
            ["game"] = GameScene.Build,
            ["boot"] = BootScene.Build,
            ["gallery"] = GalleryScene.Build,
            ["skeleton"] = SkeletonScene.Build,
            ["media"] = MediaScene.Build,
        };
}
