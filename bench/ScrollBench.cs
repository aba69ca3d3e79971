using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// 1,000 frames of scrolling a 400×600 list by the wheel, turning back every 100 frames, headless
/// with whole engine frames (input, layout, draw list). Rows are a clipped background image and a
/// label. The recycling vertical list keeps only the rows of its band whatever the data count; the
/// engine's scroll view holds every row as real objects in a vertical layout, which is what a
/// screen without recycling would build. After each run the most rows the recycling list had live
/// is printed. What the recycling runs allocate is the labels' text layout of the rows refilled
/// (about one a frame); with the row callback setting no text they allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class ScrollBench
{
    public sealed record ListCase(string View, int Rows)
    {
        public override string ToString() => $"{View} {Rows:N0}";
    }

    public static IEnumerable<ListCase> Cases() => new[]
    {
        new ListCase("recycling", 100), new ListCase("recycling", 10_000), new ListCase("recycling", 1_000_000),
        new ListCase("engine", 100), new ListCase("engine", 10_000),
    };

    [ParamsSource(nameof(Cases))]
    public ListCase C { get; set; } = null!;

    static readonly string[] Labels = Enumerable.Range(0, 1000).Select(i => "Hero " + i).ToArray();
    HeadlessHost host = null!;
    FitScrollViewV? list;
    int mostLive;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Graphics.Rasterizer = new BoxGlyphs();
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        var white = new Sprite(Texture.Solid(4, 4, Color.White));
        var view = (UINode)new SceneObject("View", new UINode(), canvas.Node).Node;
        view.SizeDelta = new Vector2(400, 600);
        view.Owner.AddComponent<UIImage>().Sprite = white;
        view.Owner.AddComponent<UIClipRect>();
        if (C.View == "recycling") BuildRecycling(view, white);
        else BuildEngine(view, white);
        host.Loop.Input.MovePointer(new Vector2(640, 360));
        for (int i = 0; i < 60; i++) host.Step();
    }

    static UINode Row(Node parent, Sprite white)
    {
        var row = (UINode)new SceneObject("Row", new UINode(), parent).Node;
        row.SizeDelta = new Vector2(400, 50);
        row.Owner.AddComponent<UIImage>().Sprite = white;
        var label = (UINode)new SceneObject("Label", new UINode(), row).Node;
        label.SizeDelta = new Vector2(300, 40);
        label.Owner.AddComponent<UIText>().FontSize = 18;
        return row;
    }

    void BuildRecycling(UINode view, Sprite white)
    {
        list = view.Owner.AddComponent<FitScrollViewV>();
        list.SetTemplate(Row(view, white).Owner);
        list.SetElement = t =>
        {
            t.height = 50;
            t.ts.Find("Label")!.Owner.GetComponent<UIText>()!.Text = Labels[t.index % Labels.Length];
        };
        list.Total = C.Rows;
        list.Initialize(1);
    }

    void BuildEngine(UINode view, Sprite white)
    {
        var scroll = view.Owner.AddComponent<UIScrollView>();
        var content = (UINode)new SceneObject("Content", new UINode(), view).Node;
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.Owner.AddComponent<UIVerticalLayout>();
        column.ControlChildWidth = column.ExpandChildWidth = true;
        content.Owner.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < C.Rows; i++)
        {
            var row = Row(content, white);
            row.Owner.AddComponent<UILayoutOverride>().PreferredHeight = 50;
            row.Find("Label")!.Owner.GetComponent<UIText>()!.Text = Labels[i % Labels.Length];
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (list != null) Console.WriteLine($"// {C}: at most {mostLive} live rows");
        host.Dispose();
    }

    [Benchmark]
    public void Scroll1000Frames()
    {
        var input = host.Loop.Input;
        for (int f = 0; f < 1000; f++)
        {
            input.BeginFrame();
            input.Scroll(new Vector2(0, f / 100 % 2 == 0 ? -1 : 1));
            host.Step(1f / 60f);
            if (list != null) mostLive = Math.Max(mostLive, list.LiveRows);
        }
    }
}
