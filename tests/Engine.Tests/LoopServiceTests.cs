using System.Numerics;
using Engine.Tests.Bundles;
using Engine.Tests.Rendering;

namespace Engine.Tests;

/// <summary>Services belong to their loop: made once per loop, ended with it, never seen by another loop.</summary>
public class LoopServiceTests
{
    sealed class Probe : ILoopService<Probe>, IDisposable
    {
        public static int Made;
        public bool Disposed { get; private set; }
        public static Probe Create(EngineLoop loop) { Made++; return new Probe(); }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_service_is_made_once_per_loop_disposed_with_it_and_unreachable_after()
    {
        var host = new HeadlessHost();
        int before = Probe.Made;
        var probe = host.Loop.Get<Probe>();
        Assert.Same(probe, host.Loop.Get<Probe>());
        Assert.Same(probe, host.Loop.Find<Probe>());
        Assert.Equal(before + 1, Probe.Made);
        var bundle = Bundle.Open(BundleTestKit.Sample(), "held");
        Assert.Equal(new[] { bundle }, Bundle.AllLoaded);

        host.Dispose();

        Assert.True(probe.Disposed);
        Assert.Null(host.Loop.Find<Probe>());
        Assert.Throws<ObjectDisposedException>(() => host.Loop.Get<Probe>());
        Assert.Equal(before + 1, Probe.Made);
        Assert.False(bundle.IsLoaded); // the loop's bundles end with it
        Assert.Empty(Bundle.AllLoaded);
    }

    /// <summary>Runs a window each frame, for the GUI's drag state.</summary>
    sealed class Panel : Component
    {
        public Rect Window = new(50, 50, 200, 120);
        protected override void OnGui() => Window = Gui.Window(7, Window, _ => { }, "Title");
    }

    static void Frame(HeadlessHost host, Vector2 pointer, bool down)
    {
        host.Loop.Input.BeginFrame();
        host.Loop.Input.MovePointer(pointer);
        host.Loop.Input.SetButton(0, down);
        host.Step();
    }

    /// <summary>
    /// A piece of loop state: planted in the current loop through the façades scripts and widgets use,
    /// and read back from a given loop. GUI state is read by running a frame, so only from the current loop.
    /// </summary>
    public sealed record Piece(string Name, Action<HeadlessHost> Plant, Func<HeadlessHost, bool> Holds, bool ReadByFrame = false)
    {
        public override string ToString() => Name;
    }

    sealed class Resolver : IAssetResolver
    {
        public bool IsAsset(Type type) => false;
        public string? PathOf(object asset) => null;
        public object? Load(string path, Type type) => null;
    }

    public static TheoryData<Piece> Pieces => new()
    {
        // a window dragged by its title bar, the button still held: the next frame moves it
        new Piece("GUI drag", host =>
            {
                new SceneObject("panel").AddComponent<Panel>();
                Frame(host, new Vector2(100, 60), false);
                Frame(host, new Vector2(100, 60), true);
            },
            host =>
            {
                var panel = host.Loop.Scenes.AllRoots.Select(r => r.GetComponent<Panel>()).FirstOrDefault(p => p != null)
                    ?? new SceneObject("panel").AddComponent<Panel>();
                var before = panel.Window;
                Frame(host, new Vector2(160, 90), true); // inside the body: a drag only if one is under way
                Frame(host, new Vector2(170, 100), true);
                return panel.Window != before;
            }, ReadByFrame: true),
        new Piece("tween", _ => Tweens.MoveLocal(new SceneObject("moved").Node, Vector3.One, 10f),
            host => host.Loop.Get<TweenRunner>().Count > 0),
        new Piece("camera", _ => new SceneObject("camera").AddComponent<Camera2D>(),
            host => Camera2D.MainOf(host.Loop) != null),
        new Piece("template assets", _ => Templates.Assets = new Resolver(),
            host => TemplateAssets.Of(host.Loop).Resolver != null),
        new Piece("graphics", _ => Graphics.Rasterizer = FontFixture.Rasterizer,
            host => GraphicsContext.Of(host.Loop).Rasterizer != null && GraphicsContext.Of(host.Loop).DefaultFont != null),
        new Piece("bundles", _ => Bundle.Open(BundleTestKit.Sample(), "planted"),
            host => LoadedBundles.Of(host.Loop).All.Count > 0),
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_loop_after_another_starts_without_the_first_ones_state(Piece piece)
    {
        using (var first = new HeadlessHost())
        {
            piece.Plant(first);
            Assert.True(piece.Holds(first), $"{piece} was not planted");
        }
        using var second = new HeadlessHost();
        Assert.False(piece.Holds(second));
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Two_loops_alive_at_once_keep_their_own_state(Piece piece)
    {
        using var first = new HeadlessHost();
        piece.Plant(first);
        using var second = new HeadlessHost(); // now the current loop
        Assert.False(piece.Holds(second));
        if (!piece.ReadByFrame) Assert.True(piece.Holds(first));
    }
}
