using System.Numerics;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>
/// The UI of one loop: the active canvases, their layout once a frame (after the late pass, before
/// drawing, followed by the layout check when one is installed) and raycasts in draw order. The first canvas installs it with the pointer input system.
/// </summary>
public sealed class UISystem : IFrameSystem, ILoopService<UISystem>
{
    readonly List<UICanvas> canvases = new();
    readonly List<UICanvas> sorted = new();

    /// <summary>The UI system of a loop, installed (with the input system) on first use.</summary>
    public static UISystem Of(EngineLoop loop) => loop.Get<UISystem>();

    static UISystem ILoopService<UISystem>.Create(EngineLoop loop)
    {
        var s = new UISystem();
        s.Input = new UIInputSystem(s);
        loop.AddSystem(s, FramePhase.Layout);
        loop.AddSystem(s.Input, FramePhase.Input);
        return s;
    }

    /// <summary>The pointer input system that sends this UI its events.</summary>
    public UIInputSystem Input { get; private set; } = null!;

    public IReadOnlyList<UICanvas> Canvases => canvases;

    internal void Add(UICanvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(UICanvas c) => canvases.Remove(c);

    public void Tick(EngineLoop loop)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRoot) continue;
            c.FitToScreen();
            UILayout.Rebuild(c.UINode);
        }
        loop.Find<UILayoutCheck>()?.AfterLayout(loop);
    }

    /// <summary>
    /// The widgets under a screen point (pixels from the bottom-left, y up) that take pointer hits,
    /// the one drawn last first; with everyWidget, every widget drawn there, whether it takes hits or not.
    /// </summary>
    public void Raycast(Vector2 screen, List<UIWidget> hits, bool everyWidget = false)
    {
        hits.Clear();
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++) if (canvases[i].DrawsItself) sorted.Add(canvases[i]);
        sorted.Sort(DrawOrder.Instance);
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.FitToScreen();
            var caster = new CanvasRaycaster(c, screen, hits, everyWidget);
            c.Walk.Run(ref caster);
        }
        hits.Reverse();
    }

    /// <summary>Canvases in the order they draw: layer, then order, then hierarchy.</summary>
    internal sealed class DrawOrder : IComparer<UICanvas>
    {
        public static readonly DrawOrder Instance = new();

        public int Compare(UICanvas? a, UICanvas? b)
        {
            int c = a!.SortingLayer.CompareTo(b!.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : HierarchyOrder.Instance.Compare(a.Node, b.Node);
        }
    }
}
