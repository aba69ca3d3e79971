using System.Numerics;

namespace Client;

/// <summary>How a row was reached when it is linked into a recycling scroll view.</summary>
public enum SLLT
{
    /// <summary>The first row placed by an initialisation.</summary>
    NEW = 1,
    /// <summary>A re-walk from the current first row.</summary>
    REFRESH = 2,
    /// <summary>A row linked in front of its successor.</summary>
    PREV = 3,
    /// <summary>A row linked behind its predecessor.</summary>
    NEXT = 4,
}

/// <summary>The script's row callback: fills the row's widgets and sets its width and height.</summary>
public delegate void DSetElement(ScrollViewTemplate temp);
public delegate void DInt(int i);
/// <summary>A script callback that gives an object template for a data index.</summary>
public delegate SceneObject? DGetPrefab(int index);

/// <summary>Insets or margins of a scroll view's content, in whole units.</summary>
public sealed class EdgeInsets
{
    public int left, right, top, bottom;

    public EdgeInsets() { }
    public EdgeInsets(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// One row of a recycling scroll view, handed to the script's row callback: its 0-based data index,
/// its node, its neighbours in data order and its size and edges in content coordinates. A neighbour
/// that has gone back to the pool is cleared, so a row never points at a row reused elsewhere.
/// </summary>
public sealed class ScrollViewTemplate
{
    /// <summary>The smallest extent a row is placed with; a row of no size would never fill the view.</summary>
    public const float MIN_EXTENT = 1f;

    public bool valid;
    /// <summary>The row callback must run for this row (fresh from the pool).</summary>
    public bool needReset = true;
    public int index = -1;
    public Node ts;
    public ScrollViewTemplate? prev, next;
    public float width, height;
    public float y_top, y_bottom, x_left, x_right;
    /// <summary>The index the row's object is named after, so it is renamed only when that changes.</summary>
    internal int namedIndex = -1;

    public ScrollViewTemplate(Node ts) { this.ts = ts; }

    internal float Height => MathF.Max(height, MIN_EXTENT);
    internal float Width => MathF.Max(width, MIN_EXTENT);

    public void SetLocalPositionY(Vector3 pos)
    {
        ts.LocalPosition = pos;
        y_top = pos.Y + Height / 2;
        y_bottom = pos.Y - Height / 2;
    }

    public void SetLocalPositionX(Vector3 pos)
    {
        ts.LocalPosition = pos;
        x_left = pos.X - Width / 2;
        x_right = pos.X + Width / 2;
    }

    /// <summary>Back to the pool: no index, unlinked, inactive, and its content to be set again when taken.</summary>
    public void Free()
    {
        index = -1;
        valid = false;
        needReset = true;
        if (prev?.next == this) prev.next = null;
        if (next?.prev == this) next.prev = null;
        prev = next = null;
        if (ts.Owner.ActiveSelf) ts.Owner.SetActive(false);
    }

    internal static bool IsLinked(ScrollViewTemplate? row) => row is { valid: true };
}

/// <summary>
/// The names of rows and cells, the decimal form of their index, made once per index so that rows
/// renamed while scrolling allocate nothing once the list has been through them.
/// </summary>
internal static class IndexNames
{
    const int MAX_KEPT = 1 << 20;
    static string?[] names = new string?[256];

    public static string Of(int index)
    {
        if (index < 0 || index >= MAX_KEPT) return index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (index >= names.Length) Array.Resize(ref names, Math.Min(MAX_KEPT, Math.Max(index + 1, names.Length * 2)));
        return names[index] ??= index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The row pool of one scroll view: rows in use and free rows, cloned from the row template.</summary>
public sealed class CacahePool
{
    public SceneObject? m_goTempalte;
    public readonly List<ScrollViewTemplate> m_UseList = new();
    public readonly List<ScrollViewTemplate> m_FreeList = new();
    public Node parent;
    public bool AutoScaleOne;

    public CacahePool(SceneObject? template, Node parent, bool autoScaleOne)
    {
        m_goTempalte = template;
        this.parent = parent;
        AutoScaleOne = autoScaleOne;
    }

    /// <summary>A row for a data index: a free one, or a new clone of the template.</summary>
    public ScrollViewTemplate Get(int index)
    {
        ScrollViewTemplate row;
        if (m_FreeList.Count == 0)
        {
            SceneObject o;
            if (!SceneObject.IsAlive(m_goTempalte))
            {
                Util.LogError("Template is null");
                o = new SceneObject("", new UINode(), parent);
            }
            else
            {
                o = Templates.Clone(m_goTempalte!, parent);
                o.Node.LocalScale = AutoScaleOne ? Vector3.One : m_goTempalte!.Node.LocalScale;
            }
            row = new ScrollViewTemplate(o.Node);
        }
        else
        {
            row = m_FreeList[^1];
            m_FreeList.RemoveAt(m_FreeList.Count - 1);
        }
        row.valid = true;
        row.needReset = true;
        row.index = index;
        m_UseList.Add(row);
        return row;
    }

    public void Free(ScrollViewTemplate row)
    {
        row.Free();
        if (m_UseList.Remove(row)) m_FreeList.Add(row);
    }

    /// <summary>Every row in use back to the free list.</summary>
    public void Free()
    {
        while (m_UseList.Count > 0) Free(m_UseList[^1]);
    }

    /// <summary>Destroys the objects of the free rows and forgets them.</summary>
    public void Destroy()
    {
        foreach (var row in m_FreeList)
            if (SceneObject.IsAlive(row.ts.Owner)) row.ts.Owner.Destroy();
        m_FreeList.Clear();
    }
}
