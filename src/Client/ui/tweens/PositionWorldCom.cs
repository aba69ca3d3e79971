/*
 * Start and target are sampled when RunTo is called, so later movement of the target node is not
 * followed; OnFrame interpolates between them by the LinearTime fraction until it is close enough
 * to snap and report through CallBack.
 */
using System.Numerics;

namespace Client;

/// <summary>Moves its node's world position linearly toward a target; done once within 0.1 of it.</summary>
public class PositionWorldCom : BaseCom
{
    const float ARRIVED = 0.1f;

    public Vector3 target_pos;
    public bool bdelay;
    public float delayTime;
    public float can_run_time, time_begin;
    public float process_time = 2f;
    public Node? from_trans, to_trans;
    public Vector3 disv3, beginv3;

    float Now => SceneObject.Loop.Time.Time;

    public void RunTo(float x, float y, float z, float delayTime)
    {
        target_pos = new Vector3(x, y, z);
        can_run_time = time_begin = Now + delayTime;
        bdelay = delayTime != 0;
        beginv3 = Node.Position;
        disv3 = target_pos - beginv3;
        valid = true;
    }

    public void RunTo(Node? to, float delayTime)
    {
        if (to == null) return;
        var p = to.Position;
        RunTo(p.X, p.Y, p.Z, delayTime);
    }

    public void FromTo(Node? from, Node? to, float delayTime)
    {
        if (from == null) return;
        Node.Position = from.Position;
        // With to null the node already stands at from, but no new move starts.
        RunTo(to, delayTime);
    }

    public void RunInTransfrom() => FromTo(from_trans, to_trans, delayTime);

    protected override void OnFrame()
    {
        if (!valid || LinearTime.Fraction(Now, ref bdelay, time_begin, process_time) is not { } f) return;
        var p = beginv3 + disv3 * f;
        Node.Position = p;
        // This can end the move before process_time is over: a 10 unit path comes within 0.1 at
        // about fraction 0.99.
        if (Vector3.Distance(p, target_pos) > ARRIVED) return;
        valid = false;
        Node.Position = target_pos;
        CallBack();
    }
}
