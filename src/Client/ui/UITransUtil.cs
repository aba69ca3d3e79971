
/*
 * Forwards tween commands to the position, world position, scale and rotation components already
 * attached to a node; it adds no component and computes nothing itself. Each call in UITransUtil
 * names a node and an optional path below it, looks the component up afresh and passes the numbers
 * on unchanged. UITransUtilGood offers the local tweens again without the node argument, taking it
 * from a static root that SetCurTransform must set first. Callbacks are stored on the component by
 * a separate call, so they should be set before the run that is to report through them.
 */
namespace Client;

/// <summary>The scripts' door to the transform tweens on a node: callbacks, runs, saved values and reverts.</summary>
public static class UITransUtil
{
    /// <summary>
    /// Returns null when the node or path has no such component, which turns the callers' "?." into
    /// a silent skip: a command to a missing tween does nothing and gives the caller no sign of it.
    /// </summary>
    static T? Com<T>(Node? transform, string? path) where T : class => UIUtil.GetComponent<T>(transform, path, false);

    /// <summary>
    /// Stores the id and callback on the component of type T, replacing the earlier pair. As each
    /// tween kind is its own component, a position and a scale callback on one node do not
    /// overwrite each other.
    /// </summary>
    static void SetCallBack<T>(Node? transform, int id, DelegateIntTransform? callback, string? path) where T : BaseCom =>
        UIUtil.SetComITCallBack<T>(transform, id, callback, path);

    public static void PositionSetCallBack(Node? transform, int id, DelegateIntTransform? callback, string? path = null) => SetCallBack<PositionCom>(transform, id, callback, path);
    public static void PositionWorldSetCallBack(Node? transform, int id, DelegateIntTransform? callback, string? path = null) => SetCallBack<PositionWorldCom>(transform, id, callback, path);
    public static void ScaleSetCallBack(Node? transform, int id, DelegateIntTransform? callback, string? path = null) => SetCallBack<ScaleCom>(transform, id, callback, path);
    public static void RotationSetCallBack(Node? transform, int id, DelegateIntTransform? callback, string? path = null) => SetCallBack<RotationCom>(transform, id, callback, path);

    /// <summary>
    /// FromTo supplies both ends of the movement, while RunTo supplies only the target and leaves
    /// the start to the component. The argument order is start x, start y, target x, target y.
    /// </summary>
    public static void PositionFromTo(Node? transform, float fx, float fy, float tx, float ty, float delayTime, string? path = null) => Com<PositionCom>(transform, path)?.FromTo(fx, fy, tx, ty, delayTime);
    public static void PositionRunTo(Node? transform, float tx, float ty, float delayTime, string? path = null) => Com<PositionCom>(transform, path)?.RunTo(tx, ty, delayTime);
    public static void ScaleFromTo(Node? transform, float fx, float fy, float tx, float ty, float delayTime, string? path = null) => Com<ScaleCom>(transform, path)?.FromTo(fx, fy, tx, ty, delayTime);
    public static void ScaleRunTo(Node? transform, float tx, float ty, float delayTime, string? path = null) => Com<ScaleCom>(transform, path)?.RunTo(tx, ty, delayTime);
    /// <summary>
    /// Rotation takes a single z angle per end, so its argument lists are shorter than those for
    /// position and scale.
    /// </summary>
    public static void RotationFromTo(Node? transform, float fz, float tz, float delayTime, string? path = null) => Com<RotationCom>(transform, path)?.FromTo(fz, tz, delayTime);
    public static void RotationRunTo(Node? transform, float tz, float delayTime, string? path = null) => Com<RotationCom>(transform, path)?.RunTo(tz, delayTime);

    /// <summary>
    /// Hands the component the value it keeps as its original, together with the revert flag. The
    /// Revert calls below carry no value of their own and depend on what the component holds.
    /// </summary>
    public static void PositionSetOriginal(Node? transform, float x, float y, bool revert, string? path = null) => Com<PositionCom>(transform, path)?.SetOriginal(x, y, revert);
    public static void ScaleSetOriginal(Node? transform, float x, float y, bool revert, string? path = null) => Com<ScaleCom>(transform, path)?.SetOriginal(x, y, revert);
    public static void RotationSetOriginal(Node? transform, float z, bool revert, string? path = null) => Com<RotationCom>(transform, path)?.SetOriginal(z, revert);

    public static void PositionRevert(Node? transform, string? path = null) => Com<PositionCom>(transform, path)?.Revert();
    public static void ScaleRevert(Node? transform, string? path = null) => Com<ScaleCom>(transform, path)?.Revert();
    public static void RotationRevert(Node? transform, string? path = null) => Com<RotationCom>(transform, path)?.Revert();

    /// <summary>
    /// The ends are nodes, not coordinates, and path applies only to the moved node: from and to
    /// must be resolved by the caller. They are passed on without a null check here.
    /// </summary>
    public static void PositionWorldRun(Node? transform, Node? from, Node? to, float delayTime, string? path = null) => Com<PositionWorldCom>(transform, path)?.FromTo(from, to, delayTime);
    public static void PositionWorldRunTo(Node? transform, Node? to, float delayTime, string? path = null) => Com<PositionWorldCom>(transform, path)?.RunTo(to, delayTime);
}

/// <summary>The transform tween helpers on one root set once (independent of <see cref="UIUtilGood.root"/>).</summary>
public static class UITransUtilGood
{
    /// <summary>
    /// One value shared by all callers. Whoever called SetCurTransform last decides the target, so
    /// set it right before a batch of calls rather than relying on an earlier setting.
    /// </summary>
    public static Node? root;

    public static void SetCurTransform(Node? newroot)
    {
        // A null root is logged but still stored. Later calls then go out with a null node instead
        // of quietly animating the previous root.
        if (newroot == null) Util.LogError("SetCurTransform Error newroot is null");
        root = newroot;
    }

    /// <summary>
    /// The root is read at the moment of the call, so changing it later does not redirect a
    /// callback already stored. World position has no counterpart in this class; use UITransUtil
    /// with an explicit node.
    /// </summary>
    public static void PositionSetCallBack(int id, DelegateIntTransform? callback, string? path = null) => UITransUtil.PositionSetCallBack(root, id, callback, path);
    public static void ScaleSetCallBack(int id, DelegateIntTransform? callback, string? path = null) => UITransUtil.ScaleSetCallBack(root, id, callback, path);
    public static void RotationSetCallBack(int id, DelegateIntTransform? callback, string? path = null) => UITransUtil.RotationSetCallBack(root, id, callback, path);
    /// <summary>
    /// The path is resolved below root: after SetCurTransform(panel), ScaleRunTo(1, 1, t, "icon")
    /// is UITransUtil.ScaleRunTo(panel, 1, 1, t, "icon").
    /// </summary>
    public static void PositionFromTo(float fx, float fy, float tx, float ty, float delayTime, string? path = null) => UITransUtil.PositionFromTo(root, fx, fy, tx, ty, delayTime, path);
    public static void PositionRunTo(float tx, float ty, float delayTime, string? path = null) => UITransUtil.PositionRunTo(root, tx, ty, delayTime, path);
    public static void ScaleFromTo(float fx, float fy, float tx, float ty, float delayTime, string? path = null) => UITransUtil.ScaleFromTo(root, fx, fy, tx, ty, delayTime, path);
    public static void ScaleRunTo(float tx, float ty, float delayTime, string? path = null) => UITransUtil.ScaleRunTo(root, tx, ty, delayTime, path);
    public static void RotationFromTo(float fz, float tz, float delayTime, string? path = null) => UITransUtil.RotationFromTo(root, fz, tz, delayTime, path);
    public static void RotationRunTo(float tz, float delayTime, string? path = null) => UITransUtil.RotationRunTo(root, tz, delayTime, path);
    public static void PositionSetOriginal(float x, float y, bool revert, string? path = null) => UITransUtil.PositionSetOriginal(root, x, y, revert, path);
    public static void ScaleSetOriginal(float x, float y, bool revert, string? path = null) => UITransUtil.ScaleSetOriginal(root, x, y, revert, path);
    public static void RotationSetOriginal(float z, bool revert, string? path = null) => UITransUtil.RotationSetOriginal(root, z, revert, path);
    public static void PositionRevert(string? path = null) => UITransUtil.PositionRevert(root, path);
    public static void ScaleRevert(string? path = null) => UITransUtil.ScaleRevert(root, path);
    public static void RotationRevert(string? path = null) => UITransUtil.RotationRevert(root, path);
}
