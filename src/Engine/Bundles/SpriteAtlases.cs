namespace Engine.Bundles;

/// <summary>
/// Where something that names a sprite atlas by tag asks for it when it is not at hand. The client
/// answers by loading the atlas's bundle; the answer may come later, through the callback.
/// </summary>
public static class SpriteAtlases
{
    /// <summary>(tag, callback): the handler loads the atlas and calls back with it, or with null.</summary>
    public static event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    /// <summary>Asks for the atlas of a tag; without a handler the callback gets null at once.</summary>
    public static void Request(string tag, Action<SpriteAtlas?> callback)
    {
        var handler = AtlasRequested;
        if (handler == null) callback(null);
        else handler(tag, callback);
    }
}
