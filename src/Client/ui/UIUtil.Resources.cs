using System.Globalization;
using System.Runtime.CompilerServices;

namespace Client;

// Resources, skeletal animation, the formatted error line and the screen.
public static partial class UIUtil
{
    /// <summary>Textures this helper decoded for a raw image, released when the next one replaces them.</summary>
    static readonly ConditionalWeakTable<UIRawImage, Texture> decoded = new();

    /// <summary>The skeleton handlers a script set through <see cref="SetSpineEven"/>, replaced when set again.</summary>
    static readonly ConditionalWeakTable<AnimationState, SpineHandlers> spineHandlers = new();

    sealed record SpineHandlers(TrackEntryListener? Complete, TrackEventListener? Event);

    /// <summary>The texture res_path on the raw image when it loads; the image shows either way.</summary>
    public static void SetRawImage(Node? tf, string res_path, string? path = null)
    {
        var raw = GetComponent<UIRawImage>(tf, path, false);
        if (raw == null) return;
        if (LoadUtil.LoadTexture2D(res_path) is { } texture) raw.Texture = texture;
        if (!raw.SceneObject.ActiveSelf) raw.SceneObject.SetActive(true);
    }

    /// <summary>
    /// A picture read straight from a packaged file (mapped and deciphered) on the raw image, at its
    /// native size. File errors reach the caller. The texture an earlier call decoded is released.
    /// </summary>
    public static void SetRawImageByIo(Node? tf, string resPath, string? path = null)
    {
        var raw = GetComponent<UIRawImage>(tf, path, false);
        if (raw == null) return;
        var bytes = FileUtils.DecrpytFileBytes(File.ReadAllBytes(FileUtils.Mapper(resPath)));
        var before = raw.Texture;
        if (!raw.LoadImage(bytes, resPath)) return;
        if (before != null && decoded.TryGetValue(raw, out var mine) && mine == before) before.Dispose();
        decoded.AddOrUpdate(raw, raw.Texture!);
        raw.SetNativeSize();
        if (!raw.SceneObject.ActiveSelf) raw.SceneObject.SetActive(true);
    }

    /// <summary>Skeleton data res_path on the node's skeletal animation, initialised with skin "default".</summary>
    public static SkeletonRenderer? SetSpine(Node? tf, string res_path, string? path = null)
    {
        var spine = GetComponent<SkeletonRenderer>(tf, path, false);
        if (spine == null) return null;
        var data = LoadUtil.LoadSkeletonDataAsset(res_path);
        if (data == null)
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "骨骼动画资源为空, res_path = {0}  tf = {1}", res_path, tf?.FullPath));
            return spine;
        }
        spine.SkeletonDataAsset?.Clear();
        spine.SkeletonDataAsset = data;
        try
        {
            spine.Initialize(overwrite: true);
            spine.InitialSkinName = "default";
            return spine;
        }
        catch (Exception e) when (e is SkeletonFormatException or InvalidOperationException or ArgumentException)
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "骨骼动画初始化失败, res_path = {0}  tf = {1}   path = {2}\nException = {3}", res_path, tf?.FullPath, path, e));
            return null;
        }
    }

    /// <summary>The UI variant: assigned and initialised when the data loads; silent otherwise.</summary>
    public static SkeletonGraphic? SetSpineGraphic(Node? transform, string res_path, string? path = null)
    {
        var graphic = GetComponent<SkeletonGraphic>(transform, path, false);
        if (graphic == null) return null;
        if (LoadUtilT<SkeletonDataAsset>.LoadT(res_path, null) is not { } data) return graphic;
        graphic.SkeletonDataAsset = data;
        graphic.Initialize(overwrite: true);
        graphic.InitialSkinName = "default";
        return graphic;
    }

    /// <summary>
    /// The script's completion and event handlers on the skeleton's animation state. Set again (a
    /// reused row), they replace the ones set before instead of adding to them.
    /// </summary>
    public static void SetSpineEven(Node? tf, TrackEntryListener? complete, TrackEventListener? evnt, string? path = null)
    {
        var state = GetComponent<SkeletonRenderer>(tf, path, false)?.AnimationState;
        if (state == null) return;
        if (spineHandlers.TryGetValue(state, out var before))
        {
            if (before.Complete != null) state.Complete -= before.Complete;
            if (before.Event != null) state.Event -= before.Event;
        }
        if (complete != null) state.Complete += complete;
        if (evnt != null) state.Event += evnt;
        spineHandlers.AddOrUpdate(state, new SpineHandlers(complete, evnt));
    }

    /// <summary>"Error:" + log, then the current Lua stack, as one error line.</summary>
    public static void LogError(string? log) =>
        Util.LogError(string.Format(CultureInfo.InvariantCulture, "Error:{1}\n{0}", Util.GetTraceback(), log));

    public static float AdaptiveRatio(float width) => 1280f / width * GetScreenheight() / GetScreenWidth();

    public static int GetScreenWidth() => EngineLoop.Current.Device.ScreenWidth;

    public static int GetScreenheight() => EngineLoop.Current.Device.ScreenHeight;
}
