/*
 * Both tween starters first resolve a node from transform and path, log an error and return null
 * when there is none, and otherwise return the tween with the callback attached to its end.
 */
using System.Numerics;

namespace Client;

/// <summary>Thin tween helpers for scripts: a springy local move, a uniform scale, and pausing every tween.</summary>
public static class DoTweenUtil
{
    public static Tween? DOLocalMove(Node? transform, float duration, float x, float y, DelegateNull? callback, string? path = null)
    {
        var node = transform == null ? null : UIUtil.FindTransform(transform, path, true);
        if (node == null)
        {
            Util.LogError("DoTweenUtil.DOLocalMove transform is null");
            return null;
        }
        // The target's z is 0, so a node at another local z is moved to 0 as well; BackOut
        // overshoots the target before settling on it.
        return Tweens.MoveLocal(node, new Vector3(x, y, 0), duration).Eased(EaseCurve.BackOut).WhenDone(callback == null ? null : () => callback());
    }

    public static Tween? DOScale(Node? transform, float duration, float form, float to, DelegateNull? callback, string? path = null)
    {
        var node = transform == null ? null : UIUtil.FindTransform(transform, path, true);
        if (node == null)
        {
            Util.LogError("DoTweenUtil.DOScale transform is null");
            return null;
        }
        // Set before the tween is created, so that the scaling starts from form on all three axes.
        node.LocalScale = new Vector3(form);
        return Tweens.ScaleTo(node, to, duration).WhenDone(callback == null ? null : () => callback());
    }

    /// <summary>Pauses every running tween; none completes until resumed.</summary>
    public static void StopAll() => Tweens.PauseAll();
}
