using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.UI;

/// <summary>
/// One look at the UI for <see cref="UILayoutCheck"/>: the widgets of every canvas in draw order,
/// with their screen rectangles (y up) cut by the clip rectangles above them, and the world objects
/// outside the panels that show them; from these, the problems on screen now, each with the key it is
/// warned once under.
/// </summary>
internal sealed class LayoutScan
{
    /// <summary>How far (in pixels) things may overlap or pass the window's edge before it counts: rounding, not design.</summary>
    const float Slack = 1f;

    /// <summary>The least opacity of an image that hides what is drawn under it (of a text drawn over it: that share of the text's).</summary>
    const float Opaque = 0.5f;

    internal readonly record struct Drawn(UIWidget Widget, Rect Bounds, int Order, UICanvas Canvas, float Alpha);

    readonly List<UICanvas> canvases = new();
    readonly List<Drawn> texts = new(), covers = new();
    readonly List<(Component Part, IDrawable Drawing)> world = new();
    readonly List<(string Key, string Message)> problems = new();
    int order;

    public List<(string Key, string Message)> Problems(EngineLoop loop)
    {
        problems.Clear();
        texts.Clear();
        covers.Clear();
        order = 0;
        canvases.Clear();
        var ui = UISystem.Of(loop);
        // world-space canvases belong to the figures they follow (heads, floating words): they move with the game, and count as world objects
        for (int i = 0; i < ui.Canvases.Count; i++)
            if (ui.Canvases[i] is { DrawsItself: true } c && c.RootCanvas.Space == CanvasSpace.Screen) canvases.Add(c);
        canvases.Sort(UISystem.DrawOrder.Instance);
        var window = new Rect(0, 0, loop.Device.ScreenWidth, loop.Device.ScreenHeight);
        foreach (var canvas in canvases)
        {
            canvas.FitToScreen();
            var visitor = new Collector(this, canvas, window);
            canvas.Walk.Run(ref visitor);
        }
        TextsOverTexts();
        WorldOverCanvases(loop, window);
        return problems;
    }

    void Add(string kind, Node node, string message) => problems.Add((kind + " " + node.FullPath, message));

    static string Path(Component c) => "'" + c.Node.FullPath + "'";

    static string Size(Vector2 s) => string.Format(CultureInfo.InvariantCulture, "{0:0.#} x {1:0.#}", s.X, s.Y);

    static string Of(Rect r) => string.Format(CultureInfo.InvariantCulture, "({0:0.#}, {1:0.#}, {2:0.#} x {3:0.#})", r.X, r.Y, r.Width, r.Height);

    /// <summary>The screen rectangle (y up) around a local rectangle of a UI node.</summary>
    static Rect ScreenRect(UINode node, Rect local)
    {
        Span<Vector2> corners = [new(local.XMin, local.YMin), new(local.XMin, local.YMax), new(local.XMax, local.YMax), new(local.XMax, local.YMin)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var s = node.LocalToScreen(c);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static bool Meets(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > Slack;

    static bool Holds(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - Slack && inner.XMax <= outer.XMax + Slack && inner.YMin >= outer.YMin - Slack && inner.YMax <= outer.YMax + Slack;

    /// <summary>The widgets of one canvas: texts overflowing, controls outside the window, and what the later rules need.</summary>
    struct Collector(LayoutScan scan, UICanvas canvas, Rect window) : ICanvasVisitor
    {
        public readonly void Visit(UIWidget widget, in WalkState state)
        {
            int at = scan.order++;
            float alpha = state.Alpha * widget.Color.A * widget.Tint.A;
            if (alpha <= 0.01f) return;
            var node = widget.UINode;
            if (widget is UIText text)
            {
                if (text.Text.Length == 0) return;
                if (text.Overflows)
                    scan.Add("overflow", node, $"text {Path(text)} overflows its rectangle of {Size(node.Size)}: it is {Size(new(text.PreferredWidth, text.PreferredHeight))} (unwrapped width, height at its width) (\"{Short(text.Text)}\")");
                var lines = ScreenRect(node, text.LinesRect);
                if (state.HasClip) { if (!Meets(lines, state.Clip)) return; lines = lines.Intersect(state.Clip); }
                scan.texts.Add(new Drawn(text, lines, at, canvas, alpha));
                return;
            }
            var bounds = node.ScreenBounds;
            if (state.HasClip) { if (!Meets(bounds, state.Clip)) return; bounds = bounds.Intersect(state.Clip); }
            scan.covers.Add(new Drawn(widget, bounds, at, canvas, alpha));
            if (widget.RaycastTarget && state.BlocksRaycasts && TakesClicks(widget.SceneObject) && !Holds(window, bounds))
                scan.Add("outside", node, $"control {Path(widget)} lies outside the window: it covers {Of(bounds)} of a {Size(window.Size)} window");
        }

        public readonly void VisitWorld(UIWorldView view, in WalkState state) => scan.order++;

        static bool TakesClicks(SceneObject o)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActive && comps[i] is UISelectable or IPointerClickHandler) return true;
            return false;
        }

        static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";
    }

    /// <summary>Texts of different widgets over each other, with no opaque image drawn between them over the place they share.</summary>
    void TextsOverTexts()
    {
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                if (!Meets(a.Bounds, b.Bounds)) continue;
                var shared = a.Bounds.Intersect(b.Bounds);
                if (Hidden(shared, a.Order, b)) continue;
                problems.Add(("overlap " + a.Widget.Node.FullPath + " " + b.Widget.Node.FullPath,
                    $"texts {Path(a.Widget)} and {Path(b.Widget)} overlap at {Of(shared)}"));
            }
    }

    /// <summary>Whether an image drawn after one text and before another hides the place they share: it is at least half as opaque as the text over it (a tip fading with its box still hides what is under it).</summary>
    bool Hidden(Rect place, int after, in Drawn upper)
    {
        foreach (var c in covers)
            if (c.Order > after && c.Order < upper.Order && c.Alpha >= Opaque * upper.Alpha && Holds(c.Bounds, place)) return true;
        return false;
    }

    /// <summary>
    /// World objects outside every panel's world that sort above a canvas with an opaque widget where
    /// they stand: they draw over the UI that should cover them. A backdrop over the whole window is
    /// the world's ground, not a cover.
    /// </summary>
    void WorldOverCanvases(EngineLoop loop, Rect window)
    {
        world.Clear();
        var render = RenderSystem.Of(loop);
        foreach (var root in loop.Scenes.AllRoots)
            if (!render.IsOwned(root.Node)) render.CollectOwned(root.Node, world);
        foreach (var (part, _) in world)
        {
            (int Layer, int Order) sorting;
            if (part is UICanvas { Space: CanvasSpace.World } own) sorting = (own.SortingLayer, own.SortingOrder);
            else if (part is IRenderer r and not UIWidget) sorting = (r.SortingLayer, r.SortingOrder);
            else continue;
            if (ScreenPoint(loop, part.Node) is not { } at) continue;
            // the widget drawn last where it stands is the one it is seen over
            for (int i = covers.Count - 1; i >= 0; i--)
            {
                var c = covers[i];
                if (c.Alpha < Opaque || Holds(c.Bounds, window) || !c.Bounds.Contains(at) || !DrawsAbove(sorting, part.Node, c.Canvas.SortingCanvas)) continue;
                Add("world", part.Node, $"world object {Path(part)} draws above canvas {Path(c.Canvas)} over {Path(c.Widget)}: show it through a UIWorldView on its panel");
                break;
            }
        }
    }

    static bool DrawsAbove((int Layer, int Order) sorting, Node node, UICanvas canvas)
    {
        int c = sorting.Layer.CompareTo(canvas.SortingLayer);
        if (c == 0) c = sorting.Order.CompareTo(canvas.SortingOrder);
        if (c == 0) c = HierarchyOrder.Instance.Compare(node, canvas.Node);
        return c > 0;
    }

    /// <summary>Where a world object stands on screen (y up): through its canvas when it hangs under one, else through the main camera.</summary>
    static Vector2? ScreenPoint(EngineLoop loop, Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Owner.GetComponent<UICanvas>() is { IsActive: true } canvas) return canvas.WorldToScreen(node.Position);
        if (Camera2D.MainOf(loop) is not { } cam) return null;
        var s = cam.WorldToScreen(node.Position);
        return new Vector2(s.X, loop.Device.ScreenHeight - s.Y);
    }
}
