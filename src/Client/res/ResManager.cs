using Resource;

namespace Client;

/// <summary>
/// The scripts' face of the legacy bundle loader: objects, sprites, texts and clips by bundle path
/// and name, and the release step that frees at most one idle bundle per call and then pauses.
/// </summary>
public static class ResManager
{
    /// <summary>Steps to wait after a release before the next one.</summary>
    public const uint RELEASE_PAUSE = 10;

    public static bool can_unload = true;
    /// <summary>Step counter.</summary>
    public static uint cut_time;
    /// <summary>The step after which releases are allowed again.</summary>
    public static uint next_time;
    /// <summary>The loaders polled by the release step, in order.</summary>
    public static List<IUpdate> list = new();

    public static void Init()
    {
        can_unload = true;
        cut_time = 0;
        next_time = 0;
        Single<ResLoader>.Instance.Init();
        list.Add(Single<ResLoaderAudio>.Instance);
        list.Add(Single<ResLoaderText>.Instance);
        list.Add(Single<ResLoaderSprite>.Instance);
        list.Add(Single<ResLoaderGameObject>.Instance);
    }

    public static SceneObject? GetGameObject(string path, string name, Node? parent) =>
        Single<ResLoaderGameObject>.Instance.GetGameObject(path, name, parent);

    /// <summary>Frees an object handed out here to its bundle's free list; destroys any other.</summary>
    public static void Destroy(SceneObject? go)
    {
        if (go == null) return;
        if (go.GetComponent<ResGameObjectCom>() is { } com) com.Free();
        else go.Destroy();
    }

    public static Sprite? GetSprite(string image, string atlas) => Single<ResLoaderSprite>.Instance.GetSprite(image, atlas);

    public static Sprite?[] GetSpriteArr(string atlas) => Single<ResLoaderSprite>.Instance.GetAll(atlas);

    public static string GetText(string name, string? bundle_path = null) =>
        Single<ResLoaderText>.Instance.GetText(bundle_path ?? BundlePathUtil.GetTextPath(name), name);

    public static AudioClip? GetAudioClip(string name, string? bundle_path = null, bool loop = false) =>
        Single<ResLoaderAudio>.Instance.GetAudioClip(bundle_path ?? BundlePathUtil.GetAudioPath(name), name, loop);

    /// <summary>One release step: at most one bundle is released, and none for the next 10 steps after that.</summary>
    public static void Update()
    {
        if (cut_time == uint.MaxValue)
        {
            cut_time = 0;
            next_time = 5;
        }
        else cut_time++;
        if (next_time < cut_time) can_unload = true;
        if (!can_unload) return;
        foreach (var loader in list)
        {
            if (!loader.Update()) continue;
            can_unload = false;
            next_time = cut_time + RELEASE_PAUSE;
            return;
        }
    }
}

/// <summary>Start-up hooks of the legacy loader that have nothing left to do.</summary>
public static class ResUtil
{
    public static void InitResInfo(string info_json) { }

    public static void LoadGO() { }
}
