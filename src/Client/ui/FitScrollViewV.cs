using System.Numerics;

namespace Client;

/// <summary>
/// The vertical recycling list. The content hangs from the viewport's top-left corner; rows go
/// downward at negative y, centred at half the viewport's width. The content offset c grows as
/// the list scrolls toward later rows; a row edge at content y is at viewport y c + y, and the
/// viewport spans 0 (top) down to −H.
/// </summary>
public class FitScrollViewV : FitScrollViewBase
{
    protected override Vector2 ContentAnchor => new(0, 1);
    protected override int Axis => 1;
    protected override (float Min, float Max) Bounds => (y_min, y_max);
    protected float H => bound_show.Height;

    protected override void ResetLayout()
    {
        y_max = y_min = 0;
        bound_show = (Node as UINode)?.Rect ?? default;
        cache_pos.X = bound_show.Width / 2;
    }

    /// <summary>Where the row an initialisation starts from goes: its top edge at the top inset.</summary>
    protected virtual float NewRowY(ScrollViewTemplate temp) => -offeset.top - temp.Height / 2;

    protected override void Place(ScrollViewTemplate temp, SLLT type)
    {
        switch (type)
        {
            case SLLT.NEW:
                temp.SetLocalPositionY(new Vector3(cache_pos.X, NewRowY(temp), cache_pos.Z));
                SetFirst(temp);
                SetLast(temp, false);
                break;
            case SLLT.PREV:
                temp.SetLocalPositionY(new Vector3(cache_pos.X, temp.next!.y_top + temp.Height / 2 + Spacing.Y, cache_pos.Z));
                SetFirst(temp);
                break;
            case SLLT.NEXT:
                temp.SetLocalPositionY(new Vector3(cache_pos.X, temp.prev!.y_bottom - temp.Height / 2 - Spacing.Y, cache_pos.Z));
                SetLast(temp, false);
                break;
        }
    }

    /// <summary>The row's top plus one gap is still below the band's upper edge.</summary>
    protected override bool NeedPrev(ScrollViewTemplate temp) => Spacing.Y + (c_y + temp.y_top - bound_valid.top) < 0;

    /// <summary>The row's bottom is still above the band's lower edge.</summary>
    protected override bool NeedNext(ScrollViewTemplate temp) => c_y + temp.y_bottom + H + bound_valid.bottom > 0;

    public override bool IsNextItemVisible() => last != null && c_y + H + last.y_bottom > 0;

    public override void SetFirst(ScrollViewTemplate temp)
    {
        base.SetFirst(temp);
        WidenTop(-(temp.y_top + offeset.top));
    }

    /// <summary>The lower bound at the offset where the first row starts at the top inset: it only widens.</summary>
    protected virtual void WidenTop(float offset) => y_min = MathF.Min(y_min, offset);

    /// <summary>The upper bound at the offset where the last row ends at the viewport's bottom: it only widens.</summary>
    protected virtual void WidenBottom(float offset) => y_max = MathF.Max(y_max, offset);

    public override void SetLast(ScrollViewTemplate temp, bool is_late_update_check)
    {
        if (temp.index == -1) Util.LogError("你大爷::" + temp.index);
        if (last != null && last.index >= temp.index && !is_late_update_check) return;
        last = temp;
        WidenBottom(-H - temp.y_bottom);
    }

    public override void SetLastByDelete(ScrollViewTemplate temp)
    {
        last = temp;
        y_max = -H - last.y_bottom;
    }

    protected override float WheelToward(Vector2 scrollDelta) => -scrollDelta.Y;

    /// <summary>
    /// Rows whose bottom rose above the band leave from the top while the last row still reaches the
    /// viewport's bottom edge (a last row ending exactly there counts: rows that fit the viewport
    /// exactly would otherwise pile up while the list moves on), and rows whose top sank below the
    /// band leave from the bottom.
    /// </summary>
    protected override void Recycle()
    {
        bool tryFirst = true, tryLast = true;
        float c = c_y;
        while (first != last && (tryFirst || tryLast))
        {
            if (tryFirst)
            {
                if (c + first!.y_bottom > bound_valid.top && ScrollViewTemplate.IsLinked(first.next) && Spacing.Y >= last!.y_bottom + c + H)
                {
                    var old = first;
                    SetFirst(first.next!);
                    Remove(old, true);
                }
                else tryFirst = false;
            }
            if (first == last) break;
            if (tryLast)
            {
                if (c + last!.y_top + H + bound_valid.bottom < 0 && ScrollViewTemplate.IsLinked(last.prev))
                {
                    var old = last;
                    SetLast(last.prev!, true);
                    Remove(old, true);
                }
                else tryLast = false;
            }
        }
    }
}
