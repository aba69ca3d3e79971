using System.Numerics;
using Vantor;

namespace Client;

/// <summary>
/// Places a popup next to a target inside its parent (the safe zone): it opens toward the zone's
/// centre and is pushed back inside the zone where it would stick out.
/// </summary>
public class AlignClamp : Component
{
    public UINode? _target;
    public UINode? _safeZone;
    public UINode? _rectTransform;

    UINode? Own => _rectTransform ??= Node as UINode;
    UINode? Zone => _safeZone ??= Node.Parent as UINode;

    /// <summary>Aligns with a target; none only keeps the popup inside the zone.</summary>
    public void AlignWith(UINode? target)
    {
        _target = target;
        if (target == null) Clamp();
        else Align(target);
    }

    /// <summary>Moves the popup inside the zone; returns how far it moved.</summary>
    public Vector2 Clamp()
    {
        if (Own is not { } own || Zone is not { } zone) return Vector2.Zero;
        var before = own.LocalPosition;
        var p = before;
        p.X = Within(p.X, zone.Rect.XMin - own.Rect.XMin, zone.Rect.XMax - own.Rect.XMax);
        p.Y = Within(p.Y, zone.Rect.YMin - own.Rect.YMin, zone.Rect.YMax - own.Rect.YMax);
        p.Z = 0;
        own.LocalPosition = p;
        return new Vector2(p.X - before.X, p.Y - before.Y);
    }

    /// <summary>A value inside a range; a popup larger than its zone (the range backwards) is centred on the range.</summary>
    static float Within(float v, float a, float b) => a <= b ? Math.Clamp(v, a, b) : (a + b) / 2;

    void Align(UINode target)
    {
        if (Own is not { } own || Zone is not { } zone) return;
        var local = zone.WorldToLocal(target.Position);
        var q = new Vector2(local.X, local.Y) - zone.Rect.Center;
        own.Pivot = new Vector2(q.X > 0 ? 1 : 0, q.Y > 0 ? 1 : 0);
        own.Position = target.Position;
        if (target.Pivot != new Vector2(0.5f, 0.5f))
        {
            var s = target.LocalScale;
            var toCentre = (new Vector2(0.5f) - target.Pivot) * target.Size * new Vector2(s.X, s.Y);
            var turned = Vector3.Transform(new Vector3(toCentre, 0), target.LocalRotation);
            own.AnchoredPosition += new Vector2(turned.X, turned.Y);
        }
        var correction = Clamp();
        var size = own.Size;
        var pivot = own.Pivot - new Vector2(size.X != 0 ? correction.X / size.X : 0, size.Y != 0 ? correction.Y / size.Y : 0);
        own.SetPivot(pivot.X, pivot.Y);
    }
}
