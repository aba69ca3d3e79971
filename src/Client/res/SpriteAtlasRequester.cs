using System.Globalization;

namespace Client;

/// <summary>
/// Answers requests for sprite atlases by tag: the tag names the atlas's bundle key, with "#" for
/// "/". With bundles off the atlas comes from its folder in the content.
/// </summary>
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
        var key = BundleKey.FromName(getABNameFromTag(tag));
        SpriteAtlas? atlas;
        if (!GameConst.IsUseBundle) atlas = EditorLoader.LoadInEditor<SpriteAtlas>(key + "/" + tag);
        else
        {
            var bundle = Single<BundleMananger>.Instance.LoadBundle(key);
            if (bundle == null)
            {
                Util.LogFormat("Load ab name: {0} error: not exist!", key);
                callback(null);
                return;
            }
            atlas = bundle.LoadAsset<SpriteAtlas>(tag);
        }
        Util.LogFormat(atlas != null ? "RequestAtlas: {0} done." : "RequestAtlas:{0} failed.", tag);
        callback(atlas);
    }

    /// <summary>The bundle file name a tag encodes: "Atlas%" removed, "#" read as "/", ".res" added.</summary>
    public static string getABNameFromTag(string tag) => KeyOf(tag) + GameConst.RES_END;

    /// <summary>The atlas's path in the project.</summary>
    public static string getPathFromTag(string tag) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/{0}/{1}.spriteatlas", KeyOf(tag), tag);

    /// <summary>The tag of a bundle key's atlas: "Atlas%" and the key with "#" for "/".</summary>
    public static string TagOf(string key) => ATLAS_TAG_MARK + key.Replace('/', '#');

    public const string ATLAS_TAG_MARK = "Atlas%";

    static string KeyOf(string tag) => tag.Replace(ATLAS_TAG_MARK, "").Replace('#', '/');
}
