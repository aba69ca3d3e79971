/*
 * RunTo records the start, the distance and the start time; OnFrame turns the clock into a
 * fraction through LinearTime and places the node from those values, so frame rate does not change
 * the path. At fraction 1 it clears valid and calls CallBack.
 */
using System.Numerics;

namespace Client;

/// <summary>Moves its node's local position linearly to a target over <see cref="process_time"/>, after a delay; completion through the <see cref="BaseCom"/> callbacks.</summary>
public class PositionCom : BaseCom
{
    public float process_time = 1f;
    public Vector3 target_pos;
    public Vector3 original_pos;
    public float x_dis, y_dis, x_begin, y_begin, time_end, time_begin;
    public bool runstart;
    public float runstart_delayTime;
    public bool bdelay;
    public float delayTime;

    float Now => SceneObject.Loop.Time.Time;

    protected override void OnFirstFrame()
    {
        if (runstart) RunTo(target_pos.X, target_pos.Y, runstart_delayTime);
    }

    public void RunTo(float tx, float ty, float delayTime)
    {
        var p = Node.LocalPosition;
        target_pos = new Vector3(tx, ty, p.Z);
        (x_begin, y_begin) = (p.X, p.Y);
        (x_dis, y_dis) = (tx - p.X, ty - p.Y);
        this.delayTime = delayTime;
        bdelay = delayTime != 0;
        time_begin = Now + delayTime;
        time_end = time_begin + process_time;
        valid = true;
    }

    public void FromTo(float fx, float fy, float tx, float ty, float delayTime)
    {
        Node.LocalPosition = new Vector3(fx, fy, 0);
        RunTo(tx, ty, delayTime);
    }

    protected override void OnFrame()
    {
        if (!valid || LinearTime.Fraction(Now, ref bdelay, time_begin, process_time) is not { } f) return;
        // From x 10 to 30 over 2 s, f is 0.25 and x is 15 half a second after the delay; z is read
        // anew each frame, so a change to it during the move is kept.
        Node.LocalPosition = new Vector3(x_begin + x_dis * f, y_begin + y_dis * f, Node.LocalPosition.Z);
        if (f < 1f) return;
        valid = false;
        CallBack();
    }

    public void SetOriginal(float x, float y, bool revert)
    {
        original_pos = new Vector3(x, y, 0);
        if (revert) Revert();
    }

    /// <summary>
    /// Leaves valid as it is, so a move still running overwrites this position on its next frame.
    /// </summary>
    public void Revert() => Node.LocalPosition = original_pos;
}
