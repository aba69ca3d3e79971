using System.Collections;
using System.Numerics;

namespace Client;

// Initialisation: immediate once the view has been filled once, otherwise staggered one row per
// frame, and deferred while the view is inactive or has not passed its first frame.
public abstract partial class FitScrollViewBase
{
    /// <summary>Resets the layout's bounds and reads the viewport before an initialisation.</summary>
    protected abstract void ResetLayout();

    /// <summary>
    /// Rebuilds the rows so that data item start_index (1-based) is placed first. False, with nothing
    /// changed, for a start index outside 1..Total or a view without a row template.
    /// </summary>
    public virtual bool Initialize(int start_index)
    {
        ResetLayout();
        m_v2EndDetal = Vector2.Zero;
        // a fill under way holds back part of the count: it is put back before the new start is checked
        EndIntervalInit();
        if (_total == 0)
        {
            Hide();
            return true;
        }
        if (start_index <= 0 || start_index > _total)
        {
            Util.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "error  start_index = {0}    Total = {1}", start_index, _total));
            return false;
        }
        CheckInit();
        if (m_Pool == null)
        {
            Util.LogError("SrollView 缺少模板");
            return false;
        }
        m_v2Centent = Vector2.Zero;
        Hide();
        _initIdx = start_index;
        if (_initialized)
        {
            InitPosition();
            LinkedList(m_Pool.Get(start_index - 1), SLLT.NEW);
        }
        else if (_started) IntervalInit(start_index);
        else CacheIntervalInit(start_index);
        return true;
    }

    /// <summary>Runs the staggered creation at the next activation or first frame.</summary>
    protected void CacheIntervalInit(int startIdx)
    {
        _initIdx = startIdx;
        _initCallback = () => IntervalInit(startIdx);
    }

    protected void IntervalInit(int start_index)
    {
        if (!SceneObject.ActiveInHierarchy || !IsActive)
        {
            CacheIntervalInit(start_index);
            return;
        }
        _initialized = true;
        // the viewport is read when the fill starts: a deferred fill may start at another size
        ResetLayout();
        Hide();
        var task = StartRoutine(IntervalInitCor(start_index));
        initCor = task.IsDone ? null : task;
    }

    /// <summary>
    /// Creates the rows one per frame from the start row until the viewport is full: the count is
    /// held at the rows allowed so far, and each frame allows one more.
    /// </summary>
    public virtual IEnumerator IntervalInitCor(int startIdx)
    {
        totalBackup = _total;
        int itemNum = _total;
        _total = Math.Min(_total, startIdx) - 1;
        if (delayOnInit) yield return new WaitSeconds(initDelay);
        bool firstStep = true;
        while (_total < itemNum)
        {
            _total++;
            if (firstStep)
            {
                firstStep = false;
                InitPosition();
                LinkedList(m_Pool!.Get(startIdx - 1), SLLT.NEW);
            }
            else OnRefresh();
            if (!IsNextItemVisible())
            {
                _total = itemNum;
                break;
            }
            yield return null;
        }
        initCor = null;
    }

    /// <summary>Whether the last row ends inside the viewport, so the staggered creation goes on.</summary>
    public abstract bool IsNextItemVisible();

    /// <summary>Ends a staggered creation; when it was cut short, the next <see cref="UpdateData"/> initialises again.</summary>
    public virtual void StopIntervalInit()
    {
        _initialized = true;
        if (EndIntervalInit()) _initUnfinished = true;
    }

    /// <summary>Stops a running staggered creation and puts its counts back; true when it had not finished.</summary>
    bool EndIntervalInit()
    {
        if (initCor == null) return false;
        if (!initCor.IsDone) StopRoutine(initCor);
        initCor = null;
        return RestoreTotals();
    }

    /// <summary>Puts back the counts a staggered creation held back; true when they differed.</summary>
    protected virtual bool RestoreTotals()
    {
        bool cut = _total != totalBackup;
        _total = totalBackup;
        return cut;
    }

    void RunDeferredInit()
    {
        var init = _initCallback;
        _initCallback = null;
        init?.Invoke();
    }

    protected override void OnActivate() => RunDeferredInit();

    protected override void OnFirstFrame()
    {
        _started = true;
        RunDeferredInit();
    }

    /// <summary>A deactivation stops the view's tasks: a staggered creation ends here with its count put back.</summary>
    protected override void OnDeactivate()
    {
        m_bDraging = false;
        if (initCor != null) StopIntervalInit();
    }
}
