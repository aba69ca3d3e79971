using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>The game's boot scene (--scene game, the default) with the on-screen log behind F1.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        UIStartScene.Build(scene);
        var log = new SceneObject("GameLog");
        log.AddComponent<GameLogScript>();
        log.AddComponent<LogOverlayKey>();
    }
}
