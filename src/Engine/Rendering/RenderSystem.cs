using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// Builds each frame's draw list inside the loop's render moment: every active drawable in hierarchy
/// order (active scene, then the objects kept on scene change), then the added passes, one sort, and
/// the backend draws it. The drawables are found by a walk of the tree only after the tree or the
/// activity of a component changed; other frames visit the drawables alone. A subtree that another
/// drawable owns (the world objects a UI panel shows) is left to its owner.
/// </summary>
public sealed class RenderSystem : ILoopService<RenderSystem>
{
    readonly EngineLoop loop;
    readonly List<IRenderPass> passes = new();
    readonly List<(Component Part, IDrawable Drawing)> drawables = new();
    readonly HashSet<Node> owned = new();
    int foundAt;

    RenderSystem(EngineLoop loop)
    {
        this.loop = loop;
        foundAt = loop.Scenes.Version - 1;
        loop.Render += RenderFrame;
    }

    static RenderSystem ILoopService<RenderSystem>.Create(EngineLoop loop) => new(loop);

    /// <summary>The render system of a loop, created on first use.</summary>
    public static RenderSystem Of(EngineLoop loop) => loop.Get<RenderSystem>();

    /// <summary>The render system of the current loop, if one was installed.</summary>
    public static RenderSystem? CurrentOrNull => EngineLoop.CurrentOrNull?.Find<RenderSystem>();

    /// <summary>The list of the last frame, sorted.</summary>
    public DrawList List { get; } = new();

    public IRenderBackend? Backend { get; set; }

    /// <summary>Adds a pass drawn after the scene each frame; adding one twice keeps the first.</summary>
    public void AddPass(IRenderPass pass)
    {
        if (!passes.Contains(pass)) passes.Add(pass);
    }

    /// <summary>Leaves the subtree at node out of the walk from now on: its owner draws it.</summary>
    public void Own(Node node)
    {
        if (owned.Add(node)) foundAt = loop.Scenes.Version - 1;
    }

    /// <summary>Whether the subtree at node is left to an owner.</summary>
    internal bool IsOwned(Node node) => owned.Contains(node);

    /// <summary>Puts a subtree left to its owner back in the walk.</summary>
    public void Disown(Node node)
    {
        if (owned.Remove(node)) foundAt = loop.Scenes.Version - 1;
    }

    /// <summary>Frames built so far.</summary>
    public long FrameCount { get; private set; }

    void RenderFrame()
    {
        Build();
        loop.Find<FrameStats>()?.BeginPresent();
        Backend?.Present(List);
    }

    /// <summary>Collects the frame's drawing, runs the passes and sorts.</summary>
    public void Build()
    {
        var list = List;
        list.Clear();
        list.ScreenWidth = loop.Device.ScreenWidth;
        list.ScreenHeight = loop.Device.ScreenHeight;
        var cam = Camera2D.MainOf(loop);
        if (cam != null) cam.ScreenSize = new(list.ScreenWidth, list.ScreenHeight);
        list.Camera = cam;
        FindDrawables();
        // a drawable switched off by one drawn before it is left out, as a walk would have
        for (int i = 0; i < drawables.Count; i++)
        {
            var (part, drawing) = drawables[i];
            if (!part.IsActive) continue;
            try { drawing.Draw(list); }
            catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < passes.Count; i++)
        {
            try { passes[i].Draw(list, loop); }
            catch (Exception e) { Log.Exception(e); }
        }
        list.Sort();
        FrameCount++;
    }

    void FindDrawables()
    {
        var scenes = loop.Scenes;
        if (foundAt == scenes.Version) return;
        drawables.Clear();
        var roots = scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Node, drawables, null);
        roots = scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Node, drawables, null);
        foundAt = scenes.Version;
    }

    /// <summary>
    /// The active drawables of a subtree its owner draws, in hierarchy order, leaving out the
    /// subtrees within it that other owners draw.
    /// </summary>
    public void CollectOwned(Node root, List<(Component Part, IDrawable Drawing)> found) => Collect(root, found, root);

    void Collect(Node node, List<(Component, IDrawable)> found, Node? owner)
    {
        var o = node.Owner;
        if (!o.ActiveSelf || o.IsDestroyed || (node != owner && owned.Contains(node))) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawable d && comps[i].IsActive) found.Add((comps[i], d));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], found, owner);
    }
}
