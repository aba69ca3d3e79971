
namespace Client;

/// <summary>Way points for a Catmull-Rom flight of its own node in world space.</summary>
public class DOPath : Component
{
    public Node[] WayPoints = [];

    /// <summary>The flight over duration seconds; null (nothing started) without way points.</summary>
    public Tween? DOMove(float duration)
    {
        if (WayPoints.Length == 0) return null;
        return Tweens.FollowPath(Node, WayPoints.Select(w => w.Position).ToArray(), duration, world: true, samplesPerSegment: 10);
    }
}
