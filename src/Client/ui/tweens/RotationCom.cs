
/*
 * RunTo reads the current world angle and sets bvalid; each fixed step then sets the angle from
 * the LinearTime fraction until that reaches 1, when bvalid is cleared and CallBack runs.
 */
namespace Client;

/// <summary>Turns its node's world rotation about z linearly to a target angle over <see cref="process_time"/> on the fixed step.</summary>
public class RotationCom : BaseCom
{
    public bool bvalid;
    public float delay_time;
    public float process_time = 1f;
    public float target_rot;
    public float original_rot;
    public bool bdelay;
    public float z_dis, z_begin, time_end, time_begin;

    float Now => SceneObject.Loop.Time.Time;

    protected override void OnFirstFrame()
    {
        if (bvalid) RunTo(target_rot, delay_time);
    }

    public void RunTo(float tz, float delayTime)
    {
        target_rot = tz;
        z_begin = LinearTime.WorldAngleZ(Node);
        // A plain difference, not wrapped to the shorter way round: from 170 to -170 it is -340,
        // so the node turns back through 0.
        z_dis = tz - z_begin;
        bdelay = delayTime != 0;
        time_begin = Now + delayTime;
        time_end = time_begin + process_time;
        bvalid = true;
    }

    public void FromTo(float fz, float tz, float delayTime)
    {
        LinearTime.SetWorldAngleZ(Node, fz);
        RunTo(tz, delayTime);
    }

    protected override void OnFixedStep()
    {
        if (!bvalid || LinearTime.Fraction(Now, ref bdelay, time_begin, process_time) is not { } f) return;
        LinearTime.SetWorldAngleZ(Node, z_begin + z_dis * f);
        if (f < 1f) return;
        // Cleared before CallBack, so that a RunTo made from there is not cancelled on return.
        bvalid = false;
        CallBack();
    }

    public void SetOriginal(float z, bool revert)
    {
        original_rot = z;
        if (revert) Revert();
    }

    public void Revert() => LinearTime.SetWorldAngleZ(Node, original_rot);
}
