namespace Engine.Bundles;

/// <summary>
/// Where something that names a sprite atlas by tag asks for it when it is not at hand. The client
/// answers by loading the atlas's bundle; the answer may come later, through the callback. Each loop
/// has its own handlers; <see cref="Request"/> asks those of the current loop.
/// </summary>
public sealed class SpriteAtlases : ILoopService<SpriteAtlases>
{
    public static SpriteAtlases Create(EngineLoop loop) => new();

    /// <summary>The atlas requests of a loop.</summary>
    public static SpriteAtlases Of(EngineLoop loop) => loop.Get<SpriteAtlases>();

    /// <summary>(tag, callback): the handler loads the atlas and calls back with it, or with null.</summary>
    public event Action<string, Action<SpriteAtlas?>>? Requested;

    /// <summary>Asks the current loop for the atlas of a tag; without a handler the callback gets null at once.</summary>
    public static void Request(string tag, Action<SpriteAtlas?> callback)
    {
        var handler = EngineLoop.CurrentOrNull?.Find<SpriteAtlases>()?.Requested;
        if (handler == null) callback(null);
        else handler(tag, callback);
    }
}
