using System.Numerics;

namespace Engine.ImmediateGui;

/// <summary>A run of automatically placed controls, stacked across or down from an origin.</summary>
internal sealed class GuiGroup
{
    public const float Spacing = 4f;

    public Vector2 Origin;
    public bool Horizontal;
    /// <summary>Width controls may stretch to in a vertical group; 0 when unknown.</summary>
    public float AvailableWidth;
    /// <summary>Lowest y the group may reach; 0 when unbounded.</summary>
    public float Bottom;
    public Vector2 Cursor;
    public Vector2 Extent;
    public bool Any;
    /// <summary>Insertion index of the box quad drawn behind a boxed group, or -1.</summary>
    public int BoxQuad = -1;
    public float Padding;

    public void Reset(Vector2 origin, bool horizontal, float availableWidth, float bottom, float padding = 0)
    {
        Origin = origin;
        Horizontal = horizontal;
        AvailableWidth = availableWidth;
        Bottom = bottom;
        Padding = padding;
        Cursor = origin + new Vector2(padding, padding);
        Extent = Vector2.Zero;
        Any = false;
        BoxQuad = -1;
    }

    /// <summary>The space left below the cursor, or 0 when unbounded.</summary>
    public float RemainingHeight => Bottom > 0 ? MathF.Max(0, Bottom - Cursor.Y - Padding) : 0;

    /// <summary>Width available to a control inside, or 0 when unknown.</summary>
    public float InnerWidth => !Horizontal && AvailableWidth > 0 ? AvailableWidth - 2 * Padding : 0;

    /// <summary>Takes the next place for a control of the given size.</summary>
    public Rect Place(Vector2 size)
    {
        if (Any)
        {
            if (Horizontal) Cursor.X += Spacing; else Cursor.Y += Spacing;
        }
        var r = new Rect(Cursor.X, Cursor.Y, size.X, size.Y);
        if (Horizontal) Cursor.X += size.X; else Cursor.Y += size.Y;
        Extent = Vector2.Max(Extent, new Vector2(r.XMax, r.YMax) - Origin + new Vector2(Padding, Padding));
        Any = true;
        return r;
    }
}
