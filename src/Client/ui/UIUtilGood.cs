
/*
 * Forwards path-only calls to UIUtil, adding the shared static root as the node to search from.
 * SetCurTransform has to run before the helpers that use the root, and each of them reads it at
 * the moment of the call, so a later change of root affects only later calls. For a temporary
 * switch, SetCacheCurTransform and ResetCacheCurTransform are called as a pair around the work on
 * the other root. The root is shared by all callers, so code that changes it also redirects
 * whoever calls next.
 */
namespace Client;

/// <summary>
/// The UI helpers on a root set once per window: a script sets the window's root and then calls
/// the same helpers with a path alone. One level of saving the root (<see cref="SetCacheCurTransform"/>).
/// </summary>
public static class UIUtilGood
{
    /// <summary>
    /// Null until the first set. Being static, it goes on referring to the last node set until
    /// another call replaces it.
    /// </summary>
    public static Node? root;
    /// <summary>
    /// The root put aside by SetCacheCurTransform; null while nothing is saved.
    /// </summary>
    public static Node? cache_root;

    /// <summary>
    /// A null is logged but still assigned, so later calls meet a missing root instead of changing
    /// the previous window. The saved root is left alone.
    /// </summary>
    public static void SetCurTransform(Node? newroot)
    {
        if (newroot == null)
        {
            Util.LogError("SetCurTransform Error newroot is null");
            Util.LuaTraceback();
        }
        root = newroot;
    }

    /// <summary>
    /// With root A, passing B makes root B and saves A, and ResetCacheCurTransform brings A back. A
    /// second call with C before that reset saves B over A, so switches cannot be nested.
    /// </summary>
    public static void SetCacheCurTransform(Node? new_cache_root)
    {
        if (new_cache_root == null)
        {
            Util.LogError("SetCacheCurTransform Error new_cache_root is null");
            Util.LuaTraceback();
        }
        // Must come before root is overwritten. It also runs for a null argument, so the matching
        // reset still restores the earlier root.
        cache_root = root;
        root = new_cache_root;
    }

    /// <summary>
    /// Call it only after SetCacheCurTransform: with nothing saved, root itself becomes null.
    /// </summary>
    public static void ResetCacheCurTransform()
    {
        root = cache_root;
        cache_root = null;
    }

    public static void SetNullCallBack(DelegateNull? callback, string? path = null) => UIUtil.SetNullCallBack(root, callback, path);
    public static void SetICallBack(int id, DelegateInt? callback, string? path = null) => UIUtil.SetICallBack(root, id, callback, path);
    public static void SetITCallBack(int id, DelegateIntTransform? callback, string? path = null) => UIUtil.SetITCallBack(root, id, callback, path);
    public static void SetComNullCallBack<T>(DelegateNull? callback, string? path = null) where T : BaseCom => UIUtil.SetComNullCallBack<T>(root, callback, path);
    public static void SetComICallBack<T>(int id, DelegateInt? callback, string? path = null) where T : BaseCom => UIUtil.SetComICallBack<T>(root, id, callback, path);
    public static void SetComITCallBack<T>(int id, DelegateIntTransform? callback, string? path = null) where T : BaseCom => UIUtil.SetComITCallBack<T>(root, id, callback, path);

    public static string GetName(string? path = null) => UIUtil.GetName(root, path);
    /// <summary>
    /// A missing node or text widget also gives an empty string, so only the error log tells that
    /// apart from a text that is empty.
    /// </summary>
    public static string GetText(string? path = null) => UIUtil.GetText(root, path);
    public static void SetText(string? content, string? path = null) => UIUtil.SetText(root, content, path);
    /// <summary>
    /// Give the colour without a number sign, since UIUtil adds it: "Hi" with "ff0000" is shown as
    /// &lt;color=#ff0000&gt;Hi&lt;/color&gt;.
    /// </summary>
    public static void SetTextWithColor(string? content, string? color, string? path = null) => UIUtil.SetTextWithColor(root, content, color, path);
    public static void SetTextWithOutlineColor(string? content, string? color, string? path = null) => UIUtil.SetTextWithOutlineColor(root, content, color, path);
    public static void SetInputText(string? content, string? path = null) => UIUtil.SetInputText(root, content, path);
    public static string GetInputText(string? path = null) => UIUtil.GetInputText(root, path);
    /// <summary>
    /// Unlike SetText, a backslash-n sequence in the language text stays as it is.
    /// </summary>
    public static void SetTextKey(string? key, string? path = null) => UIUtil.SetTextKey(root, key, path);

    public static void SetAtlasImage(string atlas_path, string image_name, string? path = null) => UIUtil.SetAtlasImage(root, atlas_path, image_name, path);
    public static void SetAtlasImageAuto(string atlas_path, string image_name, string? path = null) => UIUtil.SetAtlasImageAuto(root, atlas_path, image_name, path);
    public static void SetGraphicAlpha(float alpha, string? path = null) => UIUtil.SetGraphicAlpha(root, alpha, path);
    public static void SetGraphicColor(int r, int g, int b, string? path = null) => UIUtil.SetGraphicColor(root, r, g, b, path);
    public static void SetImageMaterial(string material_path, string? path = null) => UIUtil.SetImageMaterial(root, material_path, path);
    public static void SetTextMaterial(string material_path, string? path = null) => UIUtil.SetTextMaterial(root, material_path, path);
    public static void SetRawImage(string res_path, string? path = null) => UIUtil.SetRawImage(root, res_path, path);
    /// <summary>
    /// Null means that the component was not found or its initialisation failed. When the skeleton
    /// data does not load, the component still comes back, so a non-null result does not prove that
    /// the new skeleton is in place.
    /// </summary>
    public static SkeletonRenderer? SetSpine(string res_path, string? path = null) => UIUtil.SetSpine(root, res_path, path);

    public static void SetOnClickBTN(DelegateTransform? action, string? path = null) => UIUtil.SetOnClickBTN(root, action, path);
    /// <summary>
    /// Returns root itself for a null or empty path. A path that names nothing is logged;
    /// UIUtil.HaveTransform tests for a node without logging.
    /// </summary>
    public static Node? FindTransform(string? path) => UIUtil.FindTransform(root, path, true);
    public static void SetTfActive(bool bactive, string? path = null) => UIUtil.SetTfActive(root, bactive, path);
    /// <summary>
    /// A missing component is logged, except when com_name is "AnimScheduler", which just gives
    /// null.
    /// </summary>
    public static Component? GetComponent(string com_name, string? path = null) => UIUtil.GetComponent(root, com_name, path);

    public static void SetUIPosition(float tx, float ty, string? path = null) => UIUtil.SetUIPosition(root, tx, ty, path);
    public static void SetUIScale(float tx, float ty, string? path = null) => UIUtil.SetUIScale(root, tx, ty, path);
    public static void MoveTo(float tx, float ty, float delayTime, DelegateIntTransform? fun, string? path = null) => UIUtil.MoveTo(root, tx, ty, delayTime, fun, path);
    public static void MoveFromTo(float fx, float fy, float tx, float ty, float delayTime, DelegateIntTransform? fun, string? path = null) => UIUtil.MoveFromTo(root, fx, fy, tx, ty, delayTime, fun, path);

    public static void SetSliderValue(float value, string? path = null) => UIUtil.SetSliderValue(root, value, path);
    public static void SetSliderOnChanger(DelegateFloat? action, string? path = null) => UIUtil.SetSliderOnChanger(root, action, path);

    public static void SetButtonGroud(DelegateInt? action, string? path = null) => UIUtil.SetButtonGroud(root, action, path);
    public static void SetButtonGroudIndex(int index, string? path = null) => UIUtil.SetButtonGroudIndex(root, index, path);
    public static void SetCloneComFun(DelegateIntTransform? fun, string? path = null) => UIUtil.CloneComSetFun(root, fun, path);
    public static void SetCloneComFunId(int id, DelegateIntIntTransform? funid, string? path = null) => UIUtil.CloneComSetFunId(root, id, funid, path);
    public static void CloneComClone(int count, string? path = null) => UIUtil.CloneComClone(root, count, path);
    public static void UseCloneCom(int count, DelegateIntTransform? fun, string? path = null) => UIUtil.UseCloneCom(root, count, fun, path);
    /// <summary>
    /// AddEffectMask takes no path, so the node is resolved here. A failed lookup is logged by
    /// FindTransform, and AddEffectMask then returns on the null.
    /// </summary>
    public static void UseEffectMask(string? path = null) => UIUtil.AddEffectMask(UIUtil.FindTransform(root, path, true));
    public static void SetSliderRunTo(float tv, float processtime, float delayTime, string? path = null) => UIUtil.SetSliderRunTo(root, tv, processtime, delayTime, path);
    public static void SetSliderFromTo(float fv, float tv, float processtime, float delayTime, string? path = null) => UIUtil.SetSliderFromTo(root, fv, tv, processtime, delayTime, path);
    public static void DownTime(long time, string? path = null) => UIUtil.DownTime(root, time, path);
    public static void PlayAnimator(string play_name, string? path = null) => UIUtil.PlayAnimator(root, play_name, path);

    /// <summary>
    /// Does not depend on root: the name comes from the object passed in, and null gives an empty
    /// string.
    /// </summary>
    public static string GetObjectName(object? obj) => UIUtil.GetObjectName(obj);

    public static void SetFunc() { }
}
