using System.Numerics;

namespace Client;

/// <summary>
/// The horizontal recycling list. The content is anchored at the viewport's left edge, halfway up;
/// rows run to the right at y 0. The content offset c turns negative as the list scrolls toward
/// later rows; the viewport spans x 0 to W. Both margins of the band widen it outward, and every row
/// that left it goes in the same frame. Input, motion and recycling wait while <see cref="FitScrollViewBase.valid"/> is false.
/// </summary>
public class FitScrollViewH : FitScrollViewBase
{
    protected override Vector2 ContentAnchor => new(0, 0.5f);
    protected override int Axis => 0;
    protected override (float Min, float Max) Bounds => (x_min, x_max);
    protected override bool Live => valid;
    protected override Vector2 EndwardFling => new(-100, 0);
    float W => bound_show.Width;

    protected override void ResetLayout()
    {
        x_max = x_min = 0;
        bound_show = (Node as UINode)?.Rect ?? default;
        cache_pos.Y = 0;
    }

    protected override void Place(ScrollViewTemplate temp, SLLT type)
    {
        switch (type)
        {
            case SLLT.NEW:
                temp.SetLocalPositionX(new Vector3(offeset.left + temp.Width / 2, cache_pos.Y, cache_pos.Z));
                SetFirst(temp);
                SetLast(temp, false);
                break;
            case SLLT.NEXT:
                temp.SetLocalPositionX(new Vector3(temp.prev!.x_right + Spacing.X + temp.Width / 2, cache_pos.Y, cache_pos.Z));
                SetLast(temp, false);
                break;
            case SLLT.PREV:
                temp.SetLocalPositionX(new Vector3(temp.next!.x_left - temp.Width / 2 - Spacing.X, cache_pos.Y, cache_pos.Z));
                SetFirst(temp);
                break;
        }
    }

    /// <summary>The row's left edge, less one gap, is still right of the band's left edge (the viewport's left edge moved out by the left margin).</summary>
    protected override bool NeedPrev(ScrollViewTemplate temp) => c_x + temp.x_left + bound_valid.left - Spacing.X > 0;

    protected override bool NeedNext(ScrollViewTemplate temp) => W + bound_valid.right - temp.x_right - c_x > 0;

    public override bool IsNextItemVisible() => last != null && W - c_x - last.x_right > 0;

    public override void SetFirst(ScrollViewTemplate temp)
    {
        base.SetFirst(temp);
        x_max = offeset.left - temp.x_left;
    }

    public override void SetLast(ScrollViewTemplate temp, bool is_late_update_check)
    {
        if (temp.index == -1) Util.LogError("你大爷::" + temp.index);
        if (last != null && last.index >= temp.index && !is_late_update_check) return;
        last = temp;
        x_min = MathF.Min(x_min, W - temp.x_right);
    }

    public override void SetLastByDelete(ScrollViewTemplate temp)
    {
        last = temp;
        x_min = W - temp.x_right;
    }

    /// <summary>The wheel turned down or right shows later rows.</summary>
    protected override float WheelToward(Vector2 scrollDelta) => scrollDelta.X != 0 ? -scrollDelta.X : scrollDelta.Y;

    /// <summary>Rows right of the band leave from the end and rows left of it from the start, as many as left it.</summary>
    protected override void Recycle()
    {
        float c = c_x;
        while (first != last && c + first!.x_right < -bound_valid.left && ScrollViewTemplate.IsLinked(first.next))
        {
            var old = first;
            SetFirst(first.next!);
            Remove(old, true);
        }
        while (first != last && c + last!.x_left - W - bound_valid.right > 0 && ScrollViewTemplate.IsLinked(last.prev))
        {
            var old = last;
            SetLast(last.prev!, true);
            Remove(old, true);
        }
    }
}
