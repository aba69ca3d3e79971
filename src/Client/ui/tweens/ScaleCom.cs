using System.Numerics;

namespace Client;

/// <summary>Scales its node's local x and y linearly to a target over <see cref="process_time"/> on the fixed step; z is left as it is.</summary>
public class ScaleCom : BaseCom
{
    public bool bvalid;
    public float delay_time;
    public float process_time = 1f;
    public Vector3 target_sacle;
    public Vector3 original_sacle = Vector3.One;
    public bool bdelay;
    public float x_dis, y_dis, x_begin, y_begin, time_end, time_begin;

    float Now => SceneObject.Loop.Time.Time;

    protected override void OnFirstFrame()
    {
        if (bvalid) RunTo(target_sacle.X, target_sacle.Y, delay_time);
    }

    public void RunTo(float tx, float ty, float delayTime)
    {
        var s = Node.LocalScale;
        target_sacle = new Vector3(tx, ty, s.Z);
        (x_begin, y_begin) = (s.X, s.Y);
        (x_dis, y_dis) = (tx - s.X, ty - s.Y);
        bdelay = delayTime != 0;
        time_begin = Now + delayTime;
        time_end = time_begin + process_time;
        bvalid = true;
    }

    /// <summary>Starts from (fx, fy) keeping the node's z scale, so a flat z never hides the node.</summary>
    public void FromTo(float fx, float fy, float tx, float ty, float delayTime)
    {
        Node.LocalScale = new Vector3(fx, fy, Node.LocalScale.Z);
        RunTo(tx, ty, delayTime);
    }

    protected override void OnFixedStep()
    {
        if (!bvalid || LinearTime.Fraction(Now, ref bdelay, time_begin, process_time) is not { } f) return;
        Node.LocalScale = new Vector3(x_begin + x_dis * f, y_begin + y_dis * f, Node.LocalScale.Z);
        if (f < 1f) return;
        bvalid = false;
        CallBack();
    }

    public void SetOriginal(float x, float y, bool revert)
    {
        original_sacle = new Vector3(x, y, 0);
        if (revert) Revert();
    }

    public void Revert() => Node.LocalScale = original_sacle;
}
