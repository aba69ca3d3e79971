using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A panel of the UI that shows world objects (a battle beside the menus): the drawables of the
/// <see cref="World"/> subtree, seen through the main camera, belong to the panel's screen. Its canvas
/// draws them at the panel's place in its walk, under the canvas's sorting layer and order: what the
/// canvas draws later (a window over the screen) covers them, a canvas sorted above (a modal and its
/// shade) covers and dims them, and a screen switched off takes them with it. They are clipped to the
/// panel's rectangle (and the clip rectangles above it) and fade with the canvas groups above it.
/// Among themselves they keep the usual order: their own layer, then order, then hierarchy. The render
/// system leaves the subtree to the view; destroying the view gives it back.
/// </summary>
public sealed class UIWorldView : Component
{
    SceneObject? world;
    readonly List<(Component Part, IDrawable Drawing)> drawables = new();
    int[] byOrder = new int[8];
    int foundAt;
    bool found;

    /// <summary>The root of the world objects the panel shows; none shows nothing.</summary>
    public SceneObject? World
    {
        get => world is { IsDestroyed: false } ? world : null;
        set
        {
            if (value == world) return;
            var render = RenderSystem.Of(SceneObject.Loop);
            if (world != null) render.Disown(world.Node);
            world = value;
            found = false;
            if (world != null) render.Own(world.Node);
        }
    }

    protected override void OnDestroyed() => World = null;

    /// <summary>Draws the world objects with the canvas's layer and order, inside the panel, at the walk's state.</summary>
    internal void Draw(DrawList list, in WalkState state, int layer, int order)
    {
        if (World is not { } root || state.Alpha <= 0f || Node is not UINode panel) return;
        var clip = UIClipRect.ToDrawSpace(state.HasClip ? state.Clip.Intersect(panel.ScreenBounds) : panel.ScreenBounds, list.ScreenHeight);
        var before = list.Scope;
        list.Scope = before is { } outer
            ? outer with { Clip = outer.ClipOf(clip, true), Alpha = outer.Alpha * state.Alpha }
            : new DrawScope(layer, order, clip, state.Alpha);
        try
        {
            Find(root);
            for (int i = 0; i < drawables.Count; i++)
            {
                var (part, drawing) = drawables[byOrder[i]];
                if (!part.IsActive) continue;
                try { drawing.Draw(list); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { list.Scope = before; }
    }

    /// <summary>The drawables in hierarchy order (found again after the tree changed), then ranked by their own layer and order.</summary>
    void Find(SceneObject root)
    {
        int version = SceneObject.Loop.Scenes.Version;
        if (!found || foundAt != version)
        {
            drawables.Clear();
            RenderSystem.Of(SceneObject.Loop).CollectOwned(root.Node, drawables);
            if (byOrder.Length < drawables.Count) byOrder = new int[drawables.Count * 2];
            foundAt = version;
            found = true;
        }
        // orders may change any frame; a stable insertion sort keeps hierarchy order among equals
        for (int i = 0; i < drawables.Count; i++)
        {
            int item = i, j = i;
            var key = Sorting(drawables[item].Part);
            while (j > 0 && Sorting(drawables[byOrder[j - 1]].Part).CompareTo(key) > 0) { byOrder[j] = byOrder[j - 1]; j--; }
            byOrder[j] = item;
        }
    }

    static (int Layer, int Order) Sorting(Component part) => part switch
    {
        IRenderer r => (r.SortingLayer, r.SortingOrder),
        UICanvas c => (c.SortingLayer, c.SortingOrder),
        _ => (0, 0),
    };
}
