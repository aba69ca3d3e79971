using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>What the groups and clip rectangles above a widget say about it.</summary>
internal readonly struct WalkState
{
    public readonly float Alpha;
    public readonly Rect Clip;
    public readonly bool HasClip, BlocksRaycasts;

    WalkState(float alpha, Rect clip, bool hasClip, bool blocks) { Alpha = alpha; Clip = clip; HasClip = hasClip; BlocksRaycasts = blocks; }

    public static readonly WalkState Initial = new(1f, default, false, true);

    /// <summary>This state with the groups and clip rectangle of one node applied.</summary>
    public WalkState Enter(SceneObject o)
    {
        var s = this;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsActive) continue;
            if (comps[i] is UICanvasGroup g) s = s.With(g);
            else if (comps[i] is UIClipRect c) s = s.With(c);
        }
        return s;
    }

    public WalkState With(UICanvasGroup g) => g.IgnoreParentGroups
        ? new WalkState(g.Alpha, Clip, HasClip, g.BlocksRaycasts)
        : new WalkState(Alpha * g.Alpha, Clip, HasClip, BlocksRaycasts && g.BlocksRaycasts);

    public WalkState With(UIClipRect c)
    {
        var r = c.ScreenRect;
        return new WalkState(Alpha, HasClip ? Clip.Intersect(r) : r, true, BlocksRaycasts);
    }

    /// <summary>The state at a node from everything above it.</summary>
    public static WalkState Above(Node? n) => n == null ? Initial : Above(n.Parent).Enter(n.Owner);
}

/// <summary>Receives the widgets of a canvas, and the panels showing world objects, in draw order.</summary>
internal interface ICanvasVisitor
{
    void Visit(UIWidget widget, in WalkState state);
    void VisitWorld(UIWorldView view, in WalkState state);
}

/// <summary>
/// The tree of a canvas that draws itself, in hierarchy order: active objects only, skipping nested
/// canvases that sort on their own (they walk their own trees). The tree is walked once after it
/// changed, keeping only what draws or changes how the rest draws (widgets, world views, canvas
/// groups, clip rectangles); every other visit runs through what was kept.
/// </summary>
internal sealed class CanvasWalk
{
    enum Kind : byte { Enter, Group, Clip, Widget, World, Leave }

    /// <summary>One thing kept: a widget, a group or clip applied, or the state saved and restored around a subtree.</summary>
    readonly record struct Step(Kind Kind, Component? Part);

    readonly UICanvas canvas;
    readonly List<Step> steps = new();
    WalkState[] saved = new WalkState[4];
    int foundAt, depth, deepest;
    bool found;

    public CanvasWalk(UICanvas canvas) => this.canvas = canvas;

    public void Run<T>(ref T visitor) where T : struct, ICanvasVisitor
    {
        Find();
        var state = WalkState.Above(canvas.Node.Parent);
        int level = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            switch (step.Kind)
            {
                case Kind.Enter: saved[level++] = state; break;
                case Kind.Leave: state = saved[--level]; break;
                case Kind.Group: if (step.Part!.IsActive) state = state.With(Unsafe.As<UICanvasGroup>(step.Part)); break;
                case Kind.Clip: if (step.Part!.IsActive) state = state.With(Unsafe.As<UIClipRect>(step.Part)); break;
                case Kind.World: if (step.Part!.IsActive) visitor.VisitWorld(Unsafe.As<UIWorldView>(step.Part), state); break;
                default: if (step.Part!.IsActive) visitor.Visit(Unsafe.As<UIWidget>(step.Part), state); break;
            }
        }
    }

    void Find()
    {
        int version = canvas.SceneObject.Loop.Scenes.Version;
        if (found && foundAt == version) return;
        steps.Clear();
        depth = deepest = 0;
        Collect(canvas.Node);
        if (saved.Length < deepest) saved = new WalkState[deepest];
        foundAt = version;
        found = true;
    }

    void Collect(Node node)
    {
        var o = node.Owner;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        if (node != canvas.Node)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UICanvas { OverrideSorting: true, IsActive: true }) return;
        int enter = steps.Count;
        steps.Add(new Step(Kind.Enter, null));
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsActive) continue;
            if (comps[i] is UICanvasGroup) steps.Add(new Step(Kind.Group, comps[i]));
            else if (comps[i] is UIClipRect) steps.Add(new Step(Kind.Clip, comps[i]));
        }
        // a node that changes no state needs none saved around its subtree
        bool changes = steps.Count > enter + 1;
        if (changes) deepest = Math.Max(deepest, ++depth);
        else steps.RemoveAt(enter);
        if (node is UINode)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIWidget && comps[i].IsActive) steps.Add(new Step(Kind.Widget, comps[i]));
            // the world a panel shows lies over the panel's own widgets and under its children
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIWorldView && comps[i].IsActive) steps.Add(new Step(Kind.World, comps[i]));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
        if (changes) { steps.Add(new Step(Kind.Leave, null)); depth--; }
    }
}

/// <summary>Turns widget meshes into draw-list quads.</summary>
internal struct CanvasPainter : ICanvasVisitor, IScreenProjection
{
    readonly DrawList list;
    readonly Camera2D? camera;
    readonly float screenHeight;
    readonly int layer, order;

    public CanvasPainter(DrawList list, UICanvas canvas)
    {
        this.list = list;
        screenHeight = list.ScreenHeight;
        camera = canvas.WorldCamera;
        var sorting = canvas.SortingCanvas;
        layer = sorting.SortingLayer;
        order = sorting.SortingOrder;
    }

    public readonly Vector2 ToScreen(Vector3 world) =>
        camera != null ? camera.WorldToScreen(world) : new Vector2(world.X, screenHeight - world.Y);

    public void Visit(UIWidget widget, in WalkState state)
    {
        var (widgetLayer, widgetOrder) = widget.SortingWithin(layer, order);
        var key = new SortKey(widgetLayer, widgetOrder, list.NextSequence());
        if (state.Alpha <= 0f) return;
        var mesh = widget.Mesh.Quads;
        var m = widget.Node.WorldMatrix;
        var q = new Quad { Key = key };
        var material = widget.Material;
        if (state.HasClip) { q.Clip = UIClipRect.ToDrawSpace(state.Clip, screenHeight); q.HasClip = true; }
        material?.ClipTo(this, ref q.Clip, ref q.HasClip);
        var tint = widget.Tint;
        tint.A *= state.Alpha;
        for (int i = 0; i < mesh.Count; i++)
        {
            var src = mesh[i];
            q.P0 = ToScreen(Vector3.Transform(new Vector3(src.V1.Position, 0), m));
            q.P1 = ToScreen(Vector3.Transform(new Vector3(src.V2.Position, 0), m));
            q.P2 = ToScreen(Vector3.Transform(new Vector3(src.V3.Position, 0), m));
            q.P3 = ToScreen(Vector3.Transform(new Vector3(src.V0.Position, 0), m));
            q.Uv0 = src.V1.Uv; q.Uv1 = src.V2.Uv; q.Uv2 = src.V3.Uv; q.Uv3 = src.V0.Uv;
            q.C0 = src.V1.Color * tint; q.C1 = src.V2.Color * tint; q.C2 = src.V3.Color * tint; q.C3 = src.V0.Color * tint;
            // quads scrolled out of a clip rectangle are not drawn at all
            if (q.HasClip && !q.Bounds.Overlaps(q.Clip)) continue;
            q.Texture = src.Texture;
            material?.ApplyTo(ref q);
            list.Add(q);
        }
        widget.PaintTriangles(list, this, key, q.Clip, q.HasClip, tint);
    }

    public readonly void VisitWorld(UIWorldView view, in WalkState state) => view.Draw(list, state, layer, order);
}

/// <summary>Collects the widgets under a screen point, in draw order.</summary>
internal struct CanvasRaycaster : ICanvasVisitor
{
    readonly List<UIWidget> hits;
    readonly Vector2 screen;
    readonly Vector3 world;
    readonly bool everyWidget;

    public CanvasRaycaster(UICanvas canvas, Vector2 screen, List<UIWidget> hits, bool everyWidget)
    {
        this.hits = hits;
        this.screen = screen;
        this.everyWidget = everyWidget;
        world = canvas.ScreenToWorld(screen);
    }

    public void Visit(UIWidget widget, in WalkState state)
    {
        if (!everyWidget && (!widget.RaycastTarget || !state.BlocksRaycasts)) return;
        if (state.HasClip && !state.Clip.Contains(screen)) return;
        var p = widget.Node.WorldToLocal(world);
        var local = new Vector2(p.X, p.Y);
        if (widget.UINode.Rect.Contains(local) && widget.HitTest(local)) hits.Add(widget);
    }

    /// <summary>World objects take no pointer hits.</summary>
    public readonly void VisitWorld(UIWorldView view, in WalkState state) { }
}
