
namespace Client;

/// <summary>Gets an asset by resource path: object templates, audio clips, materials, textures, skeleton data and texts.</summary>
public static class LoadUtil
{
    public static bool IsUseBundle => GameConst.IsUseBundle;

    /// <summary>The template named name in the bundle at path (its first asset when name is null).</summary>
    public static ObjectTemplate? LoadGameObject(string path, string? name = null) => LoadUtilT<ObjectTemplate>.LoadT(path, name);

    public static AudioClip? LoadAudioClip(string path, string? name = null) => LoadUtilT<AudioClip>.LoadT(path, name);

    public static Material? LoadMaterial(string path, string? name = null) => LoadUtilT<Material>.LoadT(path, name);

    /// <summary>The bundle's first asset as a texture.</summary>
    public static Texture? LoadTexture2D(string path) => LoadUtilT<Texture>.LoadT(path, null);

    /// <summary>The bundle's first asset as skeleton data.</summary>
    public static SkeletonDataAsset? LoadSkeletonDataAsset(string path)
    {
        var data = LoadUtilT<SkeletonDataAsset>.LoadT(path, null);
        if (data == null)
        {
            Util.LogError("skeleton data missing, path = " + path);
            Util.LuaTraceback();
        }
        return data;
    }

    /// <summary>The bundle's first asset as a text.</summary>
    public static TextAsset? LoadText(string path) => LoadUtilT<TextAsset>.LoadT(path, null);

    /// <summary>Loads (and retains) the bundle's first template ahead of its use.</summary>
    public static void PrepareLoadGameObject(string path)
    {
        if (IsUseBundle) LoadGameObject(path);
    }

    /// <summary>Loads (and retains) a bundle with its dependencies ahead of its use.</summary>
    public static void PrepareLoadBundle(string path)
    {
        if (IsUseBundle) Single<BundleMananger>.Instance.LoadBundle(path);
    }

    /// <summary>Empties the cache table of each asset type.</summary>
    public static void Destroy()
    {
        LoadUtilT<ObjectTemplate>.Clear();
        LoadUtilT<AudioClip>.Clear();
        LoadUtilT<Material>.Clear();
        LoadUtilT<Texture>.Clear();
        LoadUtilT<SkeletonDataAsset>.Clear();
        LoadUtilT<TextAsset>.Clear();
    }

    public static void Remove(string key)
    {
        LoadUtilT<ObjectTemplate>.Remove(key);
        LoadUtilT<AudioClip>.Remove(key);
        LoadUtilT<Material>.Remove(key);
        LoadUtilT<Texture>.Remove(key);
        LoadUtilT<SkeletonDataAsset>.Remove(key);
        LoadUtilT<TextAsset>.Remove(key);
    }
}
