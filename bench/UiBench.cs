using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// A 500-widget window, headless: 100 list rows (background image with a button, a label, an icon, a
/// filled bar) in a vertical layout with a size fitter inside a clipped scroll view, and a grid of
/// 100 images. Per frame: the layout pass, the draw-list build, a whole engine frame (pointer
/// raycast, layout, draw list), and a frame where one label changes. The baseline adds the same
/// quads the window draws straight into a draw list and sorts them.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    const int Rows = 100, GridCells = 100;
    HeadlessHost host = null!;
    UISystem ui = null!;
    RenderSystem render = null!;
    UIText changing = null!;
    Quad[] quads = null!;
    readonly DrawList list = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Graphics.Rasterizer = new BoxGlyphs(); // the loop's drawing services
        changing = BuildWindow();
        ui = UISystem.Of(host.Loop);
        render = RenderSystem.CurrentOrNull!;
        host.Loop.Input.MovePointer(new Vector2(340, 360)); // over the list
        for (int i = 0; i < 3; i++) host.Step();
        var built = render.List;
        quads = new Quad[built.Count];
        for (int i = 0; i < built.Count; i++) quads[i] = built[i];
    }

    /// <summary>The window's 500 widgets under a canvas of their own; returns the first row's label, the one a frame changes.</summary>
    public static UIText BuildWindow()
    {
        UIText changing = null!;
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<ScreenScaler>();
        var white = new Sprite(Texture.Solid(4, 4, Color.White));

        var view = Node("List", canvas.Node, new Vector2(-300, 0), new Vector2(500, 600));
        view.Owner.AddComponent<UIImage>().Sprite = white;
        view.Owner.AddComponent<UIClipRect>();
        var scroll = view.Owner.AddComponent<UIScrollView>();
        var content = Node("Content", view, Vector2.Zero, Vector2.Zero);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.Owner.AddComponent<UIVerticalLayout>();
        column.ControlChildWidth = column.ControlChildHeight = column.ExpandChildWidth = true;
        column.Spacing = 4;
        content.Owner.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < Rows; i++)
        {
            var row = Node("Row", content, Vector2.Zero, new Vector2(0, 40));
            row.Owner.AddComponent<UILayoutOverride>().PreferredHeight = 40;
            row.Owner.AddComponent<UIImage>().Sprite = white;
            row.Owner.AddComponent<UIButton>();
            var label = Node("Label", row, new Vector2(-60, 0), new Vector2(240, 30)).Owner.AddComponent<UIText>();
            label.Text = $"Hero number {i}";
            label.FontSize = 18;
            if (i == 0) changing = label;
            Node("Icon", row, new Vector2(120, 0), new Vector2(30, 30)).Owner.AddComponent<UIImage>().Sprite = white;
            var bar = Node("Bar", row, new Vector2(200, 0), new Vector2(60, 10)).Owner.AddComponent<UIImage>();
            bar.Type = ImageType.Filled;
            bar.FillAmount = i / (float)Rows;
        }
        var grid = Node("Grid", canvas.Node, new Vector2(300, 0), new Vector2(500, 600));
        grid.Owner.AddComponent<UIGridLayout>().CellSize = new Vector2(45, 45);
        for (int i = 0; i < GridCells; i++)
            Node("Cell", grid, Vector2.Zero, Vector2.One).Owner.AddComponent<UIImage>().Sprite = white;

        return changing;
    }

    static UINode Node(string name, Node parent, Vector2 position, Vector2 size)
    {
        var n = (UINode)new SceneObject(name, new UINode(), parent).Node;
        n.SizeDelta = size;
        n.AnchoredPosition = position;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int HandDrawnQuads()
    {
        list.Clear();
        for (int i = 0; i < quads.Length; i++) list.Add(quads[i]);
        list.Sort();
        return list.Count;
    }

    [Benchmark]
    public void LayoutPass() => ui.Tick(host.Loop);

    [Benchmark]
    public int DrawListBuild()
    {
        render.Build();
        return render.List.Count;
    }

    [Benchmark]
    public void WholeFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void FrameWithTextChange()
    {
        changing.Text = (frame++ & 1) == 0 ? "Hero number 0" : "Hero number 0!";
        host.Step(1f / 60f);
    }
}
