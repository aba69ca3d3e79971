namespace Engine.Rendering;

/// <summary>How a quad is combined with what is below it.</summary>
public enum BlendMode : byte { Normal, Additive }

/// <summary>A small shader the backend applies to a quad's texture.</summary>
public enum DrawEffect : byte { None, Grey, Dark, Outline }

/// <summary>
/// Draw order of a quad: sorting layer first, then order within the layer, then place in the
/// hierarchy walk. Equal keys keep the order the quads were added in.
/// </summary>
public readonly record struct SortKey(int Layer, int Order, int Sequence) : IComparable<SortKey>
{
    /// <summary>The layer of the immediate-mode GUI, above everything else.</summary>
    public const int GuiLayer = int.MaxValue;

    public int CompareTo(SortKey o)
    {
        int c = Layer.CompareTo(o.Layer);
        if (c != 0) return c;
        c = Order.CompareTo(o.Order);
        return c != 0 ? c : Sequence.CompareTo(o.Sequence);
    }

    public static bool operator <(SortKey a, SortKey b) => a.CompareTo(b) < 0;
    public static bool operator >(SortKey a, SortKey b) => a.CompareTo(b) > 0;
    public static bool operator <=(SortKey a, SortKey b) => a.CompareTo(b) <= 0;
    public static bool operator >=(SortKey a, SortKey b) => a.CompareTo(b) >= 0;
}
