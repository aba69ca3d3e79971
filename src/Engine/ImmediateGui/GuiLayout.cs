/*
 * Nests rows and columns in the automatic layout: a Begin call pushes a group at the parent's next
 * free place, and the matching End call pops it and places its measured size in the parent as one
 * control.
 */
using System.Numerics;
using Engine.Logging;

namespace Engine.ImmediateGui;

public static partial class Gui
{
    public static void BeginHorizontal() => BeginGroup(true, false);
    public static void EndHorizontal() => EndGroup(true);

    /// <summary>Starts a column; a boxed one gets a background sized to what it holds.</summary>
    public static void BeginVertical(bool boxed = false) => BeginGroup(false, boxed);
    public static void EndVertical() => EndGroup(false);

    static void BeginGroup(bool horizontal, bool boxed)
    {
        var parent = Current;
        var origin = parent.Cursor;
        // Place adds this same gap when the group ends, as the parent's cursor stays put until
        // then: from y 40 both give 44.
        if (parent.Any) origin += parent.Horizontal ? new Vector2(GuiGroup.Spacing, 0) : new Vector2(0, GuiGroup.Spacing);
        float width = parent.Horizontal ? 0 : parent.InnerWidth;
        var g = PushGroup();
        g.Reset(origin, horizontal, width, parent.Bottom, boxed ? BoxPadding : 0);
        if (boxed)
        {
            // Added empty before the contents so that it lies behind them; EndGroup sets its
            // corners once their extent is known.
            DrawRect(new Rect(origin.X, origin.Y, 0, 0), BoxColor);
            g.BoxQuad = List.Count - 1;
        }
    }

    static void EndGroup(bool horizontal)
    {
        var g = PopGroup();
        if (g.Horizontal != horizontal)
            Log.Warning(horizontal ? "Gui: EndHorizontal closes a vertical group" : "Gui: EndVertical closes a horizontal group");
        var size = g.Extent;
        if (g.BoxQuad >= 0)
        {
            // A known width wins over the contents' measured width.
            if (g.AvailableWidth > 0) size.X = g.AvailableWidth;
            ref var q = ref List.QuadAt(g.BoxQuad);
            var r = new Rect(g.Origin.X, g.Origin.Y, size.X, size.Y);
            q.P0 = new(r.XMin, r.YMin); q.P1 = new(r.XMax, r.YMin); q.P2 = new(r.XMax, r.YMax); q.P3 = new(r.XMin, r.YMax);
        }
        Current.Place(size);
    }
}
