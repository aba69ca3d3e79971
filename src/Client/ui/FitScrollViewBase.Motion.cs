using System.Numerics;

namespace Client;

// Linking rows into the band, moving the content, the per-frame coast and spring-back, and input.
public abstract partial class FitScrollViewBase
{
    /// <summary>0 when the rows run along x, 1 along y.</summary>
    protected abstract int Axis { get; }

    /// <summary>Places one row as the link state says, making it first or last where it extends the chain.</summary>
    protected abstract void Place(ScrollViewTemplate temp, SLLT type);

    /// <summary>Whether the band still has room in front of the row (it is not item 0).</summary>
    protected abstract bool NeedPrev(ScrollViewTemplate temp);

    /// <summary>Whether the band still has room behind the row (it is not the last item).</summary>
    protected abstract bool NeedNext(ScrollViewTemplate temp);

    /// <summary>The bounds of the content offset along the axis.</summary>
    protected abstract (float Min, float Max) Bounds { get; }

    /// <summary>Whether an offset below the lower bound springs back to it.</summary>
    protected virtual bool SpringsToMin(float c) => true;

    /// <summary>Whether a drag event of this delta along the axis moves the list.</summary>
    protected virtual bool TakesDrag(float delta) => true;

    /// <summary>
    /// Places temp and links rows while the band needs them: first the rows in front of it, one after
    /// another, then the rows behind it. Rows already linked keep their content and are only moved; a
    /// row fresh from the pool is filled first.
    /// </summary>
    public void LinkedList(ScrollViewTemplate temp, SLLT type)
    {
        PlaceRow(temp, type);
        bool needPrev = type != SLLT.NEXT && temp.index > 0 && NeedPrev(temp);
        bool needNext = type != SLLT.PREV && temp.index < _total - 1 && NeedNext(temp);
        for (var row = temp; needPrev;)
        {
            var prev = ScrollViewTemplate.IsLinked(row.prev) ? row.prev! : row.prev = m_Pool!.Get(row.index - 1);
            prev.index = row.index - 1;
            prev.next = row;
            PlaceRow(prev, SLLT.PREV);
            row = prev;
            needPrev = row.index > 0 && NeedPrev(row);
        }
        for (var row = temp; needNext;)
        {
            var next = ScrollViewTemplate.IsLinked(row.next) ? row.next! : row.next = m_Pool!.Get(row.index + 1);
            next.prev = row;
            next.index = row.index + 1;
            PlaceRow(next, SLLT.NEXT);
            row = next;
            needNext = row.index < _total - 1 && NeedNext(row);
        }
    }

    void PlaceRow(ScrollViewTemplate temp, SLLT type)
    {
        if (temp.index == -1) Util.LogError("set::" + temp.index);
        CloneInit(temp);
        CallRun(temp, true);
        Place(temp, type);
    }

    /// <summary>Names the row's object after its index and activates it.</summary>
    void CloneInit(ScrollViewTemplate temp)
    {
        var o = temp.ts.Owner;
        if (temp.namedIndex != temp.index)
        {
            temp.namedIndex = temp.index;
            o.Name = IndexNames.Of(temp.index);
        }
        if (!o.ActiveSelf) o.SetActive(true);
    }

    /// <summary>Re-walks the rows from the first, adding rows where the band has room.</summary>
    public void OnRefresh()
    {
        if (_total != 0 && first != null) LinkedList(first, SLLT.REFRESH);
    }

    /// <summary>Sets the logical content offset, links what the band now needs and draws the content within its y bounds.</summary>
    public void UpdatePosition(Vector2 pos)
    {
        m_rtContentV2 = pos;
        OnRefresh();
        float y = pos.Y;
        if (y > y_max) { y = y_max; m_v2EndDetal = Vector2.Zero; }
        if (y < y_min) { y = y_min; m_v2EndDetal = Vector2.Zero; }
        if (m_rtContent != null) m_rtContent.AnchoredPosition = new Vector2(pos.X, y);
    }

    public void AddPosition(Vector2 delta) => UpdatePosition((m_rtContent?.AnchoredPosition ?? Vector2.Zero) + delta);

    protected static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    protected static Vector2 On(int axis, float value) => axis == 0 ? new Vector2(value, 0) : new Vector2(0, value);

    /// <summary>Each frame: springs an offset beyond a bound back, or coasts on and slows the fling.</summary>
    protected override void OnFrame()
    {
        if (!Live || _total == 0 || m_bDraging || m_rtContent == null) return;
        float dt = SceneObject.Loop.Time.DeltaTime;
        _Smooth = MathF.Max(_Smooth, Smooth);
        int axis = Axis;
        float c = Along(m_rtContentV2, axis);
        var (min, max) = Bounds;
        if (c < min && SpringsToMin(c)) SpringTo(c, min, dt);
        else if (c > max) SpringTo(c, max, dt);
        else if (m_v2EndDetal.LengthSquared() >= 1e-10f)
        {
            m_v2EndDetal -= m_v2EndDetal * Math.Clamp(dt * Smooth, 0f, 1f);
            if (MathF.Abs(Along(m_v2EndDetal, axis)) < 0.05f) m_v2EndDetal = Vector2.Zero;
            else AddPosition(m_v2EndDetal);
        }
    }

    void SpringTo(float c, float bound, float dt)
    {
        m_v2EndDetal = Vector2.Zero;
        if (c == bound) return;
        float to = MathF.Abs(bound - c) < 0.05f ? bound : c + (bound - c) * Math.Clamp(dt * _Smooth, 0f, 1f);
        UpdatePosition(On(Axis, to));
    }

    protected override void OnLateFrame()
    {
        if (Live && first != null && _total != 0) Recycle();
    }

    /// <summary>Returns the rows that left the band to the pool.</summary>
    protected abstract void Recycle();

    /// <summary>A pointer movement in the viewport's units.</summary>
    Vector2 LocalDelta(PointerEvent e)
    {
        if (Node is UINode vp && vp.ScreenToLocal(e.Position, out var now) && vp.ScreenToLocal(e.Position - e.Delta, out var before))
            return now - before;
        return e.Delta;
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (!Live) return;
        m_bDraging = true;
        m_v2EndDetal = Vector2.Zero;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!Live) return;
        float d = Along(LocalDelta(e), Axis);
        if (!TakesDrag(d)) return;
        m_v2EndDetal = On(Axis, d);
        AddPosition(m_v2EndDetal);
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (!Live) return;
        m_bDraging = false;
        _Smooth = MathF.Abs(Along(m_v2EndDetal, Axis)) * 0.3f;
    }

    /// <summary>The wheel turned toward the user (down) shows later rows, 50 units a notch.</summary>
    public virtual void OnScroll(PointerEvent e)
    {
        if (!Live) return;
        var s = e.ScrollDelta;
        m_v2EndDetal = On(Axis, WheelToward(s) * 50);
        AddPosition(m_v2EndDetal);
    }

    /// <summary>The wheel's turn as a move of the content offset along the axis.</summary>
    protected abstract float WheelToward(Vector2 scrollDelta);
}
