namespace Client;

/// <summary>One scrolling background layer and the local x bounds it wraps around between.</summary>
public sealed class BatBgCom
{
    public Node? target;
    public float speed = 10f;
    /// <summary>The layer drifts while no push runs.</summary>
    public bool is_win;
    public float end_left, begin_left, end_right, begin_right;

    /// <summary>Moves the layer along x by v, coming back in at the other side once it passes a bound.</summary>
    public void Move(float v)
    {
        if (target == null) return;
        var p = target.LocalPosition;
        float x = p.X + v;
        if (x > end_right) x = x - end_right + begin_left;
        else if (x < end_left) x = begin_right - (end_left - x);
        target.LocalPosition = p with { X = x };
    }
}
