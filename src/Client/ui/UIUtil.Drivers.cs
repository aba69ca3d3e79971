
/*
 * Lets scripts start moves, clones, slider runs, countdowns, animations and running text with one
 * call each. Where a call takes both a callback and a start, it stores the callback first, so work
 * finished inside the start call already reports to the new handler. Settings live on the
 * component between calls, so a method that does not mention a setting leaves the earlier one in
 * force.
 */
namespace Client;

// Drivers of behaviour components: each resolves the node, finds the component and returns quietly
// (after the lookup's own log) when it is missing.
public static partial class UIUtil
{
    public static void MoveTo(Node? tf, float tx, float ty, float delayTime, DelegateIntTransform? fun, string? path = null)
    {
        if (GetComponent<MoveCom>(tf, path, false) is not { } move) return;
        // Assigned even when fun is null, so a move without a callback also drops the handler of
        // the previous move.
        move.callback = fun;
        move.RunTo(tx, ty, delayTime);
    }

    public static void MoveFromTo(Node? tf, float fx, float fy, float tx, float ty, float delayTime, DelegateIntTransform? fun, string? path = null)
    {
        if (GetComponent<MoveCom>(tf, path, false) is not { } move) return;
        move.callback = fun;
        move.FromTo(fx, fy, tx, ty, delayTime);
    }

    public static void SetExcludeActiveGO(Node? tf, string status, string? path = null) =>
        GetComponent<ExcludeActiveGO>(tf, path, false)?.SetStatus(status);

    public static void SetButtonGroud(Node? tf, DelegateInt? action, string? path = null)
    {
        // Holds one handler: a new one replaces the old, and null removes it.
        if (GetComponent<ButtonGroupCom>(tf, path, false) is { } group) group.onchoose = action;
    }

    public static void SetButtonGroudIndex(Node? tf, int index, string? path = null) => GetComponent<ButtonGroupCom>(tf, path, false)?.SetIndex(index);

    public static void CloneComSetFun(Node? tf, DelegateIntTransform? fun, string? path = null)
    {
        if (GetComponent<CloneCom>(tf, path, false) is { } clone) clone.fun = fun;
    }

    /// <summary>
    /// The id is kept beside funid on the component, so call this before CloneComClone. It leaves
    /// fun untouched, as CloneComSetFun leaves funid.
    /// </summary>
    public static void CloneComSetFunId(Node? tf, int id, DelegateIntIntTransform? funid, string? path = null)
    {
        if (GetComponent<CloneCom>(tf, path, false) is not { } clone) return;
        clone.funid = funid;
        clone.id = id;
    }

    public static void CloneComClone(Node? tf, int count, string? path = null) => GetComponent<CloneCom>(tf, path, false)?.Clone(count);

    /// <summary>
    /// Combines CloneComSetFun and CloneComClone. The callback has to be in place before Clone
    /// runs, or the clones would be made under the old one. A funid set earlier stays.
    /// </summary>
    public static void UseCloneCom(Node? tf, int count, DelegateIntTransform? fun, string? path = null)
    {
        if (GetComponent<CloneCom>(tf, path, false) is not { } clone) return;
        clone.fun = fun;
        clone.Clone(count);
    }

    /// <summary>
    /// Three floats in a row, easy to swap: target value, then processtime, then delayTime.
    /// SetSliderFromTo puts the start value in front of them.
    /// </summary>
    public static void SetSliderRunTo(Node? tf, float tv, float processtime, float delayTime, string? path = null) =>
        GetComponent<SliderCom>(tf, path, false)?.RunTo(tv, processtime, delayTime);

    public static void SetSliderFromTo(Node? tf, float fv, float tv, float processtime, float delayTime, string? path = null) =>
        GetComponent<SliderCom>(tf, path, false)?.FromTo(fv, tv, processtime, delayTime);

    /// <summary>
    /// Starts the countdown with the head and callback already on the component; use
    /// DownTimeWithHead to replace them.
    /// </summary>
    public static void DownTime(Node? tf, long time, string? path = null) => GetComponent<DownTimeCom>(tf, path, false)?.Run(time);

    /// <summary>The countdown stops where it is, without its callback.</summary>
    public static void CancelDownTime(Node? tf, string? path = null)
    {
        // Only the flag changes; head and callback stay stored for a later run.
        if (GetComponent<DownTimeCom>(tf, path, false) is { } down) down.valid = false;
    }

    public static void DownTimeWithHead(Node? tf, long time, string? head, DelegateNull? callback, string? path = null)
    {
        if (GetComponent<DownTimeCom>(tf, path, false) is not { } down) return;
        // A null head becomes empty text, which also removes the head of an earlier countdown.
        // Head and callback are set before Run so that its first output and any immediate end use
        // them.
        down.head = head ?? "";
        down.NullBack = callback;
        down.Run(time);
    }

    public static void PlayAnimator(Node? tf, string play_name, string? path = null) => GetComponent<PlayActionCom>(tf, path, false)?.PlayAnimator(play_name);
    public static void PlayAnimation(Node? tf, string? ation_name, string? path = null) => GetComponent<PlayActionCom>(tf, path, false)?.PlayAnimation(ation_name);

    /// <summary>
    /// Null content is played as empty text, so PlayText receives a string in every case.
    /// </summary>
    public static void RunLampPlayText(Node? tf, string? content, float speed, DelegateNull? playEndCallback, string? path = null) =>
        GetComponent<RunLampText>(tf, path, false)?.PlayText(content ?? "", speed, playEndCallback);
}
