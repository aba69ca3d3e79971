using System.Numerics;

namespace Client;

/// <summary>
/// A looping rotation shake of a node, made on its first run and paused and resumed after; a record
/// inside the components that use it (countdowns shake in their last seconds).
/// </summary>
public class RockPart
{
    public Node? transform;
    /// <summary>The part is used.</summary>
    public bool valid;
    /// <summary>Euler angles in degrees the shake runs between.</summary>
    public Vector3 begin_value, end_value;
    /// <summary>The rotation returns to identity when stopped.</summary>
    public bool need_reset;
    public float delay;
    public float duration = 1;
    public EaseCurve easeType = EaseCurve.QuadOut;
    public RepeatMode loopType;
    public int loops = 1;
    public Tween tweener;
    public bool is_run;
    public DelegateNull? action;

    public void Run()
    {
        is_run = true;
        if (tweener.IsAlive) tweener.Resume();
        else if (transform != null)
        {
            transform.LocalEulerAngles = begin_value;
            tweener = Tweens.RotateTo(transform, end_value, duration).After(delay).Eased(easeType).Repeat(loops, loopType);
        }
        action?.Invoke();
    }

    public void Stop()
    {
        is_run = false;
        tweener.Pause();
        if (need_reset && transform != null) transform.LocalRotation = Quaternion.Identity;
    }
}
