namespace Client;

/// <summary>
/// A vertical list for chat histories: the start row (scripts start at the newest message) sits on
/// the viewport's bottom edge raised by the bottom inset and older rows are linked upward. The
/// history cannot be pulled past either end; a history shorter than the viewport is drawn from the
/// top inset down.
/// </summary>
public class FitScrollViewChat : FitScrollViewV
{
    bool IsNewest(ScrollViewTemplate row) => row.index + 1 == _total;

    protected override float NewRowY(ScrollViewTemplate temp) => temp.Height / 2 + offeset.bottom - H;

    /// <summary>Also set, not only widened, when the first row is the newest message.</summary>
    protected override void WidenTop(float offset)
    {
        if (offset < y_min || IsNewest(first!)) y_min = offset;
    }

    /// <summary>Also set, not only widened, when the last row is the newest message.</summary>
    protected override void WidenBottom(float offset)
    {
        if (offset > y_max || IsNewest(last!)) y_max = offset;
    }

    protected override bool SpringsToMin(float c) => y_min < y_max;

    protected override bool TakesDrag(float delta)
    {
        if (delta > 0 && last != null && IsNewest(last) && c_y >= y_max) return false;
        if (delta < 0 && first != null && first.index == 0 && c_y <= y_min) return false;
        return true;
    }
}
