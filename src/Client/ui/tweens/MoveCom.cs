/*
 * Advances by speed, not over a fixed run time: RunTo stores the target and sets bvalid, then
 * OnFrame waits out the delay, steps closer each frame and, on arrival, clears bvalid and invokes
 * the callback.
 */
using System.Numerics;

namespace Client;

/// <summary>Moves its node's local position toward a target at <see cref="Smooth"/> units a second, after a delay.</summary>
public class MoveCom : Component
{
    const float ARRIVED = 0.1f;

    public int id;
    public bool bvalid;
    public Vector3 target_pos;
    public float Smooth;
    public bool bdelay;
    public float delayTime;
    public float can_run_time;
    public UINode? rectTransform;
    public DelegateIntTransform? callback;

    float Now => SceneObject.Loop.Time.Time;

    /// <summary>A mover set up in a template starts by itself, after the template's delay.</summary>
    protected override void OnFirstFrame()
    {
        rectTransform = Node as UINode;
        can_run_time = Now + delayTime;
        // A RunTo made before the first frame also leaves bvalid set, so it is started again here
        // and its delay counts from now.
        if (bvalid) RunTo(target_pos.X, target_pos.Y, delayTime);
    }

    public void RunTo(float tx, float ty, float delayTime)
    {
        target_pos = new Vector3(tx, ty, 0);
        this.delayTime = delayTime;
        bdelay = delayTime != 0;
        can_run_time = Now + delayTime;
        bvalid = true;
    }

    public void FromTo(float fx, float fy, float tx, float ty, float delayTime)
    {
        Node.LocalPosition = new Vector3(fx, fy, 0);
        RunTo(tx, ty, delayTime);
    }

    protected override void OnFrame()
    {
        if (!bvalid) return;
        if (bdelay && Now < can_run_time) return;
        bdelay = false;
        var p = new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        var to = new Vector2(target_pos.X, target_pos.Y);
        var step = SceneObject.Loop.Time.DeltaTime * Smooth;
        var left = to - p;
        // Landing on the target when one step covers the rest prevents overshoot and normalizing a
        // zero vector: at Smooth 100 and a 0.02 s frame the step is 2, so with 1.5 left the move
        // ends.
        p = left.Length() <= step ? to : p + Vector2.Normalize(left) * step;
        Node.LocalPosition = new Vector3(p, 0);
        if (Vector2.Distance(p, to) >= ARRIVED) return;
        // Cleared before the callback, so that a RunTo made inside it stays in force.
        bvalid = false;
        Node.LocalPosition = target_pos;
        callback?.Invoke(id, Node);
    }
}
