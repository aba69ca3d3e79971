namespace Engine.Bundles;

/// <summary>
/// The bundles one loop has loaded and not yet unloaded, in load order. They end with their loop:
/// what is still loaded then is unloaded with the assets taken from it.
/// </summary>
public sealed class LoadedBundles : ILoopService<LoadedBundles>, IDisposable
{
    readonly List<Bundle> bundles = new();

    public static LoadedBundles Create(EngineLoop loop) => new();

    public static LoadedBundles Of(EngineLoop loop) => loop.Get<LoadedBundles>();

    public IReadOnlyList<Bundle> All => bundles;

    internal void Add(Bundle b) => bundles.Add(b);

    internal void Remove(Bundle b) => bundles.Remove(b);

    public void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var b in bundles.ToArray()) b.Unload(unloadAllLoadedObjects);
    }

    public void Dispose() => UnloadAll(true);
}
