
namespace Client;

/// <summary>
/// Checks shared by the component singletons: a stored holder counts only while it is alive and
/// belongs to the running loop, so a new loop (a restart of the engine, or the next test) makes new holders.
/// </summary>
internal static class SingletonHolder
{
    public static bool IsCurrent(Component? c) => Component.IsAlive(c) && c!.SceneObject.Loop == EngineLoop.CurrentOrNull;

    public static bool IsCurrent(SceneObject? o) => SceneObject.IsAlive(o) && o!.Loop == EngineLoop.CurrentOrNull;
}
