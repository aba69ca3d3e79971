using System.Globalization;

namespace Client;

/// <summary>Answers requests for sprite atlases by tag: the tag names the atlas's bundle key, with "#" for "/".</summary>
public static class SpriteAtlasRequester
{
    public static bool s_isAtlasRequstedRegistered;

    /// <summary>Subscribes the answer to the current loop's atlas requests, once.</summary>
    public static void RegisterRequestAtlasCallback() => RegisterRequestAtlasCallback(EngineLoop.Current);

    /// <summary>Subscribes the answer to a loop's atlas requests, once.</summary>
    public static void RegisterRequestAtlasCallback(EngineLoop loop)
    {
        if (s_isAtlasRequstedRegistered) return;
        Util.Log("SpriteAtlasRequester: RegisterRequestAtlasCallback");
        var requests = SpriteAtlases.Of(loop);
        requests.Requested -= RequestAtlasStatic;
        requests.Requested += RequestAtlasStatic;
        s_isAtlasRequstedRegistered = true;
    }

    public static void RequestAtlasStatic(string tag, Action<SpriteAtlas?> callback) => RequestAtlas(tag, callback);

    public static void RequestAtlas(string tag, Action<SpriteAtlas?> callback)
    {
        Util.LogFormat("RequestAtlas: {0}", tag);
        if (!GameConst.IsUseBundle)
        {
            Util.LogFormat("RequestAtlas:{0} failed.", tag);
            callback(null);
            return;
        }
        var key = BundleKey.FromName(getABNameFromTag(tag));
        var bundle = Single<BundleMananger>.Instance.LoadBundle(key);
        if (bundle == null)
        {
            Util.LogFormat("Load ab name: {0} error: not exist!", key);
            callback(null);
            return;
        }
        var atlas = bundle.LoadAsset<SpriteAtlas>(tag);
        Util.LogFormat(atlas != null ? "RequestAtlas: {0} done." : "RequestAtlas:{0} failed.", tag);
        callback(atlas);
    }

    /// <summary>The bundle file name a tag encodes: "Atlas%" removed, "#" read as "/", ".res" added.</summary>
    public static string getABNameFromTag(string tag) => KeyOf(tag) + GameConst.RES_END;

    /// <summary>The atlas's path in the project.</summary>
    public static string getPathFromTag(string tag) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/{0}/{1}.spriteatlas", KeyOf(tag), tag);

    static string KeyOf(string tag) => tag.Replace("Atlas%", "").Replace('#', '/');
}
