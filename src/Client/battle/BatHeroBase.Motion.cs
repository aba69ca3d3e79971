using System.Numerics;

namespace Client;

// Moves, placement and fades of a hero; every move and scale acts on the hero root.
public abstract partial class BatHeroBase
{
    public void MoveToXY(float x, float y, float z, float sacle, float duration) => MoveTo(new Vector3(x, y, z), sacle, duration);

    /// <summary>A linear move of the local position to pos (the scale tweened along when it differs); on arrival the scripts get event 1.</summary>
    public void MoveTo(Vector3 pos, float scale, float duration)
    {
        if (!HasMoveNode()) return;
        StopMove();
        if (move_node!.LocalScale.X != scale) scale_tweener = Tweens.ScaleTo(move_node, scale, duration);
        move_tweener = Tweens.MoveLocal(move_node, pos, duration).Eased(EaseCurve.Linear).WhenDone(HandleMoveEnd);
        if (fade_value > 0) move_fx?.SetActive(true);
    }

    /// <summary>A move onto the node trans: its world position, seen from the hero's parent.</summary>
    public void MoveTo(Node? trans, float sacle, float duration)
    {
        if (trans == null || !HasMoveNode()) return;
        var target = move_node!.Parent is { } parent ? parent.WorldToLocal(trans.Position) : trans.Position;
        MoveTo(target, sacle, duration);
    }

    public void HandleMoveEnd()
    {
        move_tweener = null;
        scale_tweener = null;
        move_fx?.SetActive(false);
        Battlefield.Instance.MoveEndEven(uid);
    }

    /// <summary>Moves by (x, y): at once for no duration (a running move goes on), else linearly, with no event.</summary>
    public void ChangePosition(float x, float y, float duration)
    {
        if (!HasMoveNode()) return;
        var target = move_node!.LocalPosition + new Vector3(x, y, 0);
        if (duration == 0)
        {
            move_node.LocalPosition = target;
            return;
        }
        StopMove();
        move_tweener = Tweens.MoveLocal(move_node, target, duration).Eased(EaseCurve.Linear);
    }

    public void SetPosition(float x, float y, float z, float scale)
    {
        if (!HasMoveNode()) return;
        StopMove();
        move_node!.LocalScale = new Vector3(scale);
        move_node.LocalPosition = new Vector3(x, y, z);
    }

    public void SetScale(float scale)
    {
        if (!HasMoveNode()) return;
        move_node!.LocalScale = new Vector3(scale);
    }

    bool HasMoveNode()
    {
        if (move_node != null) return true;
        LogError("HeroTransform is null");
        return false;
    }

    /// <summary>Stops the running move and its scale tween without running their completion.</summary>
    protected void StopMove()
    {
        Stop(ref move_tweener);
        Stop(ref scale_tweener);
    }

    protected void StopFade()
    {
        if (do_fade_tween is { } f) f.Tween.Cancel();
        do_fade_tween = null;
    }

    static void Stop(ref Tween? tween)
    {
        if (tween is { } t)
        {
            t.Pause();
            t.Cancel();
        }
        tween = null;
    }

    /// <summary>
    /// The fade kinds: 1 and 3 fade out and hide, 2 fades to 0.3 and revives, 4 hides at once,
    /// 5 fades in, 6 fades out and hides the effect roots. Other kinds do nothing.
    /// </summary>
    public void DoFade(uint ntype)
    {
        if (root == null) return;
        float t = BatConst.do_fade_time;
        switch (ntype)
        {
            case 1 or 3: DoFade(1, 0, t, SetAcitveFalse); break;
            case 2: DoFade(1, 0.3f, t, Revival); break;
            case 4: DoFade(1, 0, 0, SetAcitveFalse); break;
            case 5: SetShow(0); break;
            case 6: DoFade(1, 0, t, SetFxFalse); break;
        }
    }

    /// <summary>Fades from startValue to endValue over duration, the hero shown first; action at the end.</summary>
    public void DoFade(float startValue, float endValue, float duration, Action? action)
    {
        if (root == null) return;
        StopFade();
        Battlefield.Instance.SetHeroActive(uid, true);
        if (duration == 0)
        {
            Fade(endValue);
            action?.Invoke();
            return;
        }
        var sequence = Tweens.NewSequence(this);
        sequence.Then(Tweens.FloatValue(startValue, endValue, duration, Fade, this));
        if (action != null) sequence.WhenDone(() =>
        {
            do_fade_tween = null;
            action();
        });
        do_fade_tween = sequence;
    }

    public void SetShow(float startValue) => DoFade(startValue, 1, BatConst.do_fade_time, null);

    public void Revival()
    {
        if (RevivalSetIdle) SetAnimation(BatConst.action_idle, true, 0);
        DoFade(0.3f, 1, BatConst.do_fade_time, null);
    }
}
