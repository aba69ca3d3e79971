using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// A headless loop with one screen-space canvas, helpers to build UI nodes, and pointer input
/// injected frame by frame. Points are canvas coordinates: pixels from the screen's bottom-left, y up.
/// </summary>
sealed class UiScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly UINode Root;
    public readonly UICanvas Canvas;
    public readonly List<string> Events = new();

    public UiScene(int width = 1280, int height = 720)
    {
        Host.Loop.Device.ScreenWidth = width;
        Host.Loop.Device.ScreenHeight = height;
        var o = new SceneObject("Canvas", new UINode());
        Canvas = o.AddComponent<UICanvas>();
        Root = (UINode)o.Node;
        Host.Step();
    }

    public EngineLoop Loop => Host.Loop;
    public InputState Input => Host.Loop.Input;
    public UIInputSystem InputSystem => UIInputSystem.Of(Host.Loop);

    /// <summary>A UI node of a size at an anchored position (centre anchors and pivot unless given).</summary>
    public static UINode Node(string name, Node parent, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = (UINode)new SceneObject(name, new UINode(), parent).Node;
        if (pivot is { } p) n.Pivot = p;
        n.SizeDelta = size;
        n.AnchoredPosition = position;
        return n;
    }

    /// <summary>A node with a solid image that takes hits and records its pointer events.</summary>
    public UINode Panel(string name, Node parent, Vector2 position, Vector2 size)
    {
        var n = Node(name, parent, position, size);
        n.Owner.AddComponent<UIImage>();
        Record(n.Owner);
        return n;
    }

    public EventRecorder Record(SceneObject o)
    {
        var r = o.AddComponent<EventRecorder>();
        r.Log = Events;
        return r;
    }

    /// <summary>Runs one frame with the pointer at a canvas point, the left button as given.</summary>
    public void Pointer(Vector2 at, bool down)
    {
        Input.BeginFrame();
        Input.MovePointer(new Vector2(at.X, Loop.Device.ScreenHeight - at.Y));
        Input.SetButton(0, down);
        Host.Step();
    }

    /// <summary>Press at a point, move through the others, release at the last.</summary>
    public void Gesture(params Vector2[] path)
    {
        Pointer(path[0], true);
        for (int i = 1; i < path.Length; i++) Pointer(path[i], true);
        Pointer(path[^1], false);
    }

    public void Scroll(Vector2 at, Vector2 delta)
    {
        Input.BeginFrame();
        Input.MovePointer(new Vector2(at.X, Loop.Device.ScreenHeight - at.Y));
        Input.Scroll(delta);
        Host.Step();
    }

    public void Type(string text, params Key[] keys)
    {
        Input.BeginFrame();
        foreach (var c in text) Input.Type(c);
        foreach (var k in keys) Input.SetKey(k, true);
        Host.Step();
        foreach (var k in keys) Input.SetKey(k, false);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes "object:event" for every pointer event its object receives.</summary>
sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public List<string> Log = new();
    public Action<PointerEvent>? BeginDrag;
    public PointerEvent? Last;

    void Add(string what, PointerEvent e) { Log.Add($"{Name}:{what}"); Last = e; }
    public void OnPointerDown(PointerEvent e) => Add("down", e);
    public void OnPointerUp(PointerEvent e) => Add("up", e);
    public void OnPointerClick(PointerEvent e) => Add("click", e);
    public void OnPointerEnter(PointerEvent e) => Add("enter", e);
    public void OnPointerExit(PointerEvent e) => Add("exit", e);
    public void OnBeginDrag(PointerEvent e) { Add("begin", e); BeginDrag?.Invoke(e); }
    public void OnDrag(PointerEvent e) => Add("drag", e);
    public void OnEndDrag(PointerEvent e) => Add("end", e);
    public void OnDrop(PointerEvent e) => Add("drop", e);
    public void OnScroll(PointerEvent e) => Add("scroll", e);
}

/// <summary>Writes "object:event" for presses, releases and clicks only (it takes no drags).</summary>
sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log = new();
    public void OnPointerDown(PointerEvent e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEvent e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEvent e) => Log.Add($"{Name}:click");
}
