using System.Numerics;

namespace Client;

// Changes of the data under the rows.
public abstract partial class FitScrollViewBase
{
    /// <summary>
    /// Adds count items (removes them when negative) and shows the change: new rows where they fall in
    /// the band, the rows refreshed, or the list initialised again. A removal of more items than there
    /// are is refused.
    /// </summary>
    public virtual void ChangeData(int count)
    {
        // a fill under way holds back part of the count: the change applies to the whole of it
        if (initCor != null) StopIntervalInit();
        if (_total + count < 0)
        {
            Util.LogError($"ChangeData {count} refused: only {_total} items");
            return;
        }
        m_v2EndDetal = Vector2.Zero;
        Total = _total + count;
        if (_total == 0)
        {
            Hide();
            return;
        }
        if (!ScrollViewTemplate.IsLinked(first) || first!.index >= _total)
        {
            Initialize(1);
            return;
        }
        if (count > 0) LinkedList(first, SLLT.REFRESH);
        else if (count == 0) UpdateData();
        else if (last!.index - first.index + 1 >= _total) Initialize(1);
        else Reindex();
    }

    /// <summary>
    /// After a removal, with fewer rows linked than items remain: the rows keep their places but take
    /// consecutive indexes, from the first row's unless that runs past the end, and are filled again.
    /// </summary>
    void Reindex()
    {
        int n = last!.index - first!.index + 1;
        int index = Math.Min(first.index, _total - n);
        for (var row = first; row != null; row = row.next)
        {
            row.index = index++;
            row.needReset = true;
            if (row == last) break;
        }
        SetFirst(first);
        LinkedList(first, SLLT.REFRESH);
        SetLastByDelete(last);
    }

    /// <summary>Re-runs the row callback on every linked row and places them again; true unless a re-initialisation refused.</summary>
    public bool UpdateData()
    {
        if (_total <= 0) return true;
        if (_initUnfinished)
        {
            _initUnfinished = false;
            return Initialize(_initIdx);
        }
        m_v2EndDetal = Vector2.Zero;
        if (!_started)
        {
            CacheIntervalInit(_initIdx);
            return true;
        }
        if (initCor != null || !_initialized) StopIntervalInit();
        for (var row = first; ScrollViewTemplate.IsLinked(row); row = row!.next)
        {
            CallRun(row!, false);
            if (row == last) break;
        }
        OnRefresh();
        return true;
    }
}
