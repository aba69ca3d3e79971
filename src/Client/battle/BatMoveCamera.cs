using System.Numerics;

namespace Client;

/// <summary>
/// A camera flight: each time it is activated the battle field's root travels along a Catmull-Rom
/// path opposite to the way points, which reads on screen as the camera flying to them. A new
/// flight replaces the one still running; deactivating the component leaves a running flight alone.
/// </summary>
public sealed class BatMoveCamera : Component
{
    /// <summary>Seconds the flight takes.</summary>
    public float duration = 1f;
    public List<Node> wps_trans_list = new();
    /// <summary>The first way point, recorded at creation.</summary>
    public Node? first;

    Tween flight;

    protected override void OnCreate() => first = wps_trans_list.Count > 0 ? wps_trans_list[0] : null;

    protected override void OnActivate()
    {
        var field = BattlefieldTools.FieldRoot;
        if (field == null) return;
        if (wps_trans_list.Count == 0)
        {
            Util.LogError("wps长度为0");
            return;
        }
        // the first point is where the field is; the path tween starts there by itself
        var start = field.Position;
        var points = new List<Vector3>(wps_trans_list.Count - 1);
        for (int i = 1; i < wps_trans_list.Count; i++)
        {
            var w = wps_trans_list[i].Position;
            points.Add(new Vector3(start.X - w.X, start.Y - w.Y, 5));
        }
        flight.Cancel();
        flight = Tweens.FollowPath(field, points, duration, world: true, samplesPerSegment: 10);
    }
}
