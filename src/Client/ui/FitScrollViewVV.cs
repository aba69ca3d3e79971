using System.Collections;

namespace Client;

/// <summary>
/// A grid: a vertical list whose rows each hold up to <see cref="column"/> cells, children of the row
/// named "1", "2", ... cloned from <see cref="cellTemplate"/> and filled by <see cref="SetCell"/> with
/// their 1-based item number. <see cref="FitScrollViewBase.Total"/> counts rows; <see cref="total_count"/>
/// counts items. Input, motion and recycling wait while <see cref="FitScrollViewBase.valid"/> is false.
/// </summary>
public class FitScrollViewVV : FitScrollViewV
{
    int _column = 1;
    public int total_count;
    public SceneObject? cellTemplate;
    public DelegateIntTransform? SetCell;
    public int _cellNumBackup;

    /// <summary>Cells per row; a count below 1 is refused.</summary>
    public int column
    {
        get => _column;
        set
        {
            if (value < 1) { Util.LogError($"FitScrollViewVV column {value} refused: a row holds at least one cell"); return; }
            _column = value;
        }
    }

    protected override bool Live => valid;

    int Rows(int items) => (items + _column - 1) / _column;

    /// <summary>Sets the item count and the row count that holds it.</summary>
    public void SetTotal(int total)
    {
        if (initCor != null) StopIntervalInit();
        total_count = total;
        _total = Rows(total);
    }

    /// <summary>Starts at the row that holds item start_index (1-based).</summary>
    public override bool Initialize(int start_index) => base.Initialize(start_index <= 0 ? start_index : Rows(start_index));

    public override void ChangeData(int count)
    {
        if (initCor != null) StopIntervalInit();
        if (total_count + count < 0)
        {
            Util.LogError($"ChangeData {count} refused: only {total_count} items");
            return;
        }
        total_count += count;
        base.ChangeData(Rows(total_count) - _total);
    }

    public override void CallRun(ScrollViewTemplate temp, bool bcheck)
    {
        if (bcheck && !temp.needReset) return;
        var row = temp;
        base.CallRun(row, false);
        int a = row.index * _column;
        if (total_count - a <= 0)
        {
            Util.LogError("逻辑错误，数量不会小于 1");
            return;
        }
        for (int b = 1; b <= _column; b++)
        {
            string name = IndexNames.Of(b);
            var cell = row.ts.Find(name);
            if (a + b <= total_count)
            {
                if (cell == null)
                {
                    if (cellTemplate == null) continue;
                    var o = Templates.Clone(cellTemplate, row.ts);
                    o.Name = name;
                    cell = o.Node;
                }
                SetCell?.Invoke(a + b, cell);
                if (!cell.Owner.ActiveSelf) cell.Owner.SetActive(true);
            }
            else if (cell != null && cell.Owner.ActiveSelf) cell.Owner.SetActive(false);
        }
    }

    /// <summary>Creates the grid cell by cell, <see cref="FitScrollViewBase.interval"/> frames apart, until the viewport is full.</summary>
    public override IEnumerator IntervalInitCor(int startIdx)
    {
        totalBackup = _total;
        _cellNumBackup = total_count;
        int itemNum = _total, cellNum = total_count;
        _total = Math.Min(_total, startIdx);
        total_count = _column * (_total - 1) + 1;
        if (delayOnInit) yield return new WaitSeconds(initDelay);
        bool firstStep = true;
        while (true)
        {
            for (int i = 1; i <= _column; i++)
            {
                int k = i + _column * (_total - 1);
                if (k > cellNum) break;
                total_count = k;
                if (firstStep)
                {
                    firstStep = false;
                    InitPosition();
                    LinkedList(m_Pool!.Get(startIdx - 1), SLLT.NEW);
                }
                else
                {
                    last!.needReset = true;
                    OnRefresh();
                }
                if (interval > 0) yield return new WaitFrames(interval);
            }
            if (total_count == cellNum) break;
            if (!IsNextItemVisible())
            {
                _total = itemNum;
                total_count = cellNum;
                break;
            }
            if (++_total > itemNum) break;
        }
        initCor = null;
    }

    protected override bool RestoreTotals()
    {
        bool cut = total_count != _cellNumBackup;
        total_count = _cellNumBackup;
        return base.RestoreTotals() || cut;
    }
}
