using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// 50 lines of text (Latin and CJK) per frame, headless, beside a frame of 1,000 world sprites in the
/// same run: drawn by laying each line out at every draw (what the immediate-mode GUI does), drawn from
/// each label's kept layout, and the meshes of 50 text widgets whose colour changes every frame (a
/// fade), which builds their quads again each time.
/// </summary>
[MemoryDiagnoser]
public class TextBench
{
    const int Lines = 50, Sprites = 1000;
    HeadlessHost host = null!;
    RenderSystem render = null!;
    Font font = null!;
    readonly DrawList list = new();
    readonly string[] lines = new string[Lines];
    readonly LaidOutText[] kept = new LaidOutText[Lines];
    readonly UIText[] widgets = new UIText[Lines];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(); // the rasteriser and fonts belong to the loop: make it first
        Graphics.Rasterizer = new BoxGlyphs();
        font = Graphics.DefaultFont!;
        SpriteField.Add(Sprites);
        // the widgets' canvas stays inactive so the sprite frame draws the sprites alone
        var canvas = new SceneObject("Canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        for (int i = 0; i < Lines; i++)
        {
            lines[i] = i % 5 == 0 ? $"第{i}行：英雄获得了经验" : $"Line {i}: the hero gains {i * 37} experience";
            kept[i] = new LaidOutText();
            kept[i].Update(font, lines[i], 18);
            var node = (UINode)new SceneObject("Text" + i, new UINode(), canvas.Node).Node;
            node.SizeDelta = new Vector2(600, 24);
            widgets[i] = node.Owner.AddComponent<UIText>();
            widgets[i].Text = lines[i];
            widgets[i].FontSize = 18;
        }
        canvas.SetActive(false);
        render = RenderSystem.CurrentOrNull!;
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int SpriteFrame()
    {
        render.Build();
        return render.List.Count;
    }

    [Benchmark]
    public int LinesLaidOutEachDraw()
    {
        list.Clear();
        for (int i = 0; i < Lines; i++) list.AddText(font, lines[i], 18, new Vector2(10, i * 20), Color.White, new SortKey(0, 0, i));
        return list.Count;
    }

    [Benchmark]
    public int LinesFromKeptLayout()
    {
        list.Clear();
        for (int i = 0; i < Lines; i++) kept[i].Draw(list, new Vector2(10, i * 20), Color.White, new SortKey(0, 0, i));
        return list.Count;
    }

    [Benchmark]
    public int WidgetsFading()
    {
        var color = Color.White.WithAlpha((frame++ & 1) == 0 ? 0.5f : 1f);
        int quads = 0;
        for (int i = 0; i < Lines; i++)
        {
            widgets[i].Color = color;
            quads += widgets[i].Mesh.Count;
        }
        return quads;
    }
}
