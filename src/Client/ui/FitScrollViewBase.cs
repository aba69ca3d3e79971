using System.Numerics;

namespace Client;

/// <summary>
/// A recycling scroll view on the viewport's UI node: only the rows inside the viewport and its
/// margins (<see cref="bound_valid"/>) exist, linked in data order from <see cref="first"/> to
/// <see cref="last"/>; rows that leave that band go back to a pool and come out again for data that
/// reaches it. The view never holds the data: the script's <see cref="SetElement"/> fills a row
/// fresh from the pool and sets its size, and rows are placed from their sizes, their neighbours and
/// <see cref="Spacing"/>. The layouts supply where rows go, when a neighbour is needed, the bounds of
/// the content offset, motion and recycling; the base holds the pool, initialisation (immediate,
/// deferred until the view is active, or staggered one row per frame) and data changes.
/// </summary>
public abstract partial class FitScrollViewBase : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public DSetElement? SetElement;
    public bool valid = true;
    protected int _total;
    public bool test;
    public DInt? FirstChange;
    public DGetPrefab? GetPrefab;
    public SceneObject? template;
    public Vector2 Spacing;
    public float Smooth = 5f;
    public float safe_distance = 50f;
    public EdgeInsets offeset = new();
    public bool AutoScaleOne = true;
    public EdgeInsets bound_valid = new();
    public Vector2 m_v2Centent;
    public Vector3 cache_pos;
    public Vector2 m_v2EndDetal;
    public bool m_bDraging;
    public CacahePool? m_Pool;
    public float _Smooth = 2.5f;
    public Rect bound_show;
    public Node? m_tsContent;
    public UINode? m_rtContent;
    public Vector2 m_rtContentV2;
    public ScrollViewTemplate? first, last;
    public float y_max, y_min, x_max, x_min;
    public bool delayOnInit;
    public float initDelay = 0.3f;
    public int interval = 1;
    public int totalBackup;
    protected int _initIdx = 1;
    protected bool _started, _initialized, _initUnfinished;
    protected Routine? initCor;
    Action? _initCallback;

    /// <summary>Number of data items (rows); setting it ends a staggered creation under way.</summary>
    public int Total
    {
        get => _total;
        set
        {
            if (initCor != null) StopIntervalInit();
            _total = value;
        }
    }

    public float c_x => m_rtContentV2.X;
    public float c_y => m_rtContentV2.Y;

    /// <summary>Data index of the first row, or −1 without one.</summary>
    public int FirstIndex => ScrollViewTemplate.IsLinked(first) ? first!.index : -1;

    /// <summary>Rows in use, linked between the first and the last.</summary>
    public int LiveRows => m_Pool?.m_UseList.Count ?? 0;

    /// <summary>Where the content is anchored in the viewport.</summary>
    protected abstract Vector2 ContentAnchor { get; }

    /// <summary>Whether input, motion and recycling run; the layouts that honour <see cref="valid"/> say so.</summary>
    protected virtual bool Live => true;

    protected override void OnCreate() => CheckInit();

    /// <summary>Installs the editor-set template when no pool exists yet.</summary>
    protected void CheckInit()
    {
        if (m_Pool == null && template != null) SetTemplate(template);
    }

    /// <summary>Installs the row template and builds the content node and the pool over it.</summary>
    public virtual bool SetTemplate(SceneObject? tpl)
    {
        if (tpl == null)
        {
            Util.LogError("SrollView 缺少模板");
            return false;
        }
        if (m_Pool != null) Destroy();
        if (m_tsContent != null) m_tsContent.Owner.DestroyNow();
        first = last = null;
        template = tpl;
        tpl.SetActive(false);
        var content = new SceneObject("content", new UINode(), Node);
        content.Node.LocalRotation = Quaternion.Identity;
        content.Node.LocalScale = Vector3.One;
        m_tsContent = content.Node;
        m_rtContent = (UINode)content.Node;
        m_Pool = new CacahePool(tpl, content.Node, AutoScaleOne);
        m_rtContent.SetAnchors(ContentAnchor, ContentAnchor);
        m_rtContent.Pivot = ContentAnchor;
        m_rtContent.SizeDelta = Vector2.Zero;
        InitPosition();
        return true;
    }

    /// <summary>The content offset back to zero, logically and as drawn.</summary>
    protected void InitPosition()
    {
        m_rtContentV2 = Vector2.Zero;
        if (m_rtContent != null) m_rtContent.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Adds items (or removes them, for a negative count); near the end the list coasts on to show the new ones.</summary>
    public void Add(int count)
    {
        ChangeData(count);
        if (last == null || last.index >= _total - 5) m_v2EndDetal = EndwardFling;
    }

    /// <summary>The per-frame displacement that coasts the list toward its end.</summary>
    protected virtual Vector2 EndwardFling => new(0, 100);

    /// <summary>Re-runs the row callback, unless a drag or a coast is under way.</summary>
    public void SoftUpdateData()
    {
        if (m_bDraging || m_rtContent == null || m_v2EndDetal.LengthSquared() >= 1e-10f) return;
        UpdateData();
    }

    /// <summary>A script-started fling.</summary>
    public void SetEendDetal(Vector2 v2, int op_type) => m_v2EndDetal = v2;

    /// <summary>Every row back to the pool.</summary>
    public void Hide()
    {
        m_Pool?.Free();
        first = last = null;
    }

    /// <summary>Every row back to the pool, then the pooled rows destroyed (the view itself stays: the scripts' name for emptying the pool).</summary>
    public new void Destroy()
    {
        Hide();
        m_Pool?.Destroy();
    }

    /// <summary>Runs the row callback for a row that needs it (always when bcheck is false).</summary>
    public virtual void CallRun(ScrollViewTemplate temp, bool bcheck)
    {
        if (bcheck && !temp.needReset) return;
        temp.needReset = false;
        SetElement!(temp);
    }

    /// <summary>Returns a row to the pool; recycling never removes the first or the last row.</summary>
    public virtual void Remove(ScrollViewTemplate temp, bool bcheck)
    {
        if (bcheck && (temp == first || temp == last)) Util.LogError("错误");
        m_Pool!.Free(temp);
    }

    /// <summary>The part of making a row first that every layout shares.</summary>
    public virtual void SetFirst(ScrollViewTemplate temp)
    {
        if (temp.index < 0) Util.LogError("SetFirst 错误::" + temp.index);
        first = temp;
        FirstChange?.Invoke(temp.index);
    }

    public virtual void SetLast(ScrollViewTemplate temp, bool is_late_update_check) { }
    public virtual void SetLastByDelete(ScrollViewTemplate temp) { }
}
