using System.Numerics;

namespace Client.Tests.ui;

/// <summary>
/// A client loop with one screen-space canvas for the behaviour components: wall-clock time follows
/// the stepped engine clock, and pointer input is injected frame by frame at canvas points (pixels
/// from the bottom-left, y up).
/// </summary>
sealed class ComFixture : IDisposable
{
    sealed class EngineClock(Clock clock) : TimeProvider
    {
        readonly DateTimeOffset start = new(2026, 12, 23, 8, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => start.AddSeconds(clock.TimeAsDouble);
    }

    public ComFixture()
    {
        ClientState.Reset();
        Host = new HeadlessHost();
        ClientSetup.Install(Host.Loop);
        TimeUtil.Clock = new EngineClock(Host.Loop.Time);
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        Root = (UINode)canvas.Node;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public UINode Root { get; }

    /// <summary>A UI node of a size at an anchored position under parent (the canvas when not given).</summary>
    public UINode Node(string name, Vector2 position, Vector2 size, Node? parent = null)
    {
        var n = (UINode)new SceneObject(name, new UINode(), parent ?? Root).Node;
        n.SizeDelta = size;
        n.AnchoredPosition = position;
        return n;
    }

    /// <summary>A node with an image that takes hits.</summary>
    public UINode Panel(string name, Vector2 position, Vector2 size, Node? parent = null)
    {
        var n = Node(name, position, size, parent);
        n.Owner.AddComponent<UIImage>();
        return n;
    }

    /// <summary>The canvas point of a node's centre.</summary>
    public static Vector2 CentreOf(UINode n) => n.ScreenBounds.Center;

    /// <summary>Runs one frame of dt seconds with the pointer at a canvas point and the left button as given.</summary>
    public void Pointer(Vector2 at, bool down, float dt = 1f / 60f)
    {
        var input = Host.Loop.Input;
        input.BeginFrame();
        input.MovePointer(new Vector2(at.X, Host.Loop.Device.ScreenHeight - at.Y));
        input.SetButton(0, down);
        Host.Step(dt);
    }

    /// <summary>Presses at the first point, moves through the others in equal steps of a frame each, releases at the last.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Pointer(from, true);
        for (int i = 1; i <= steps; i++) Pointer(Vector2.Lerp(from, to, (float)i / steps), true);
        Pointer(to, false);
    }

    public void Dispose()
    {
        Host.Dispose();
        ClientState.Reset();
    }
}
