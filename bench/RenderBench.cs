using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Building a frame's draw list: 2,000 quads added already in draw order (the sort has nothing to
/// do) beside the same quads in scattered order (the stable sort does the work), and a whole frame
/// of 1,000 world sprites walked, projected and sorted by the render system.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    const int Quads = 2000, Sprites = 1000;
    readonly DrawList list = new();
    SortKey[] inOrder = null!, scattered = null!;
    HeadlessHost host = null!;
    RenderSystem render = null!;

    [GlobalSetup]
    public void Setup()
    {
        inOrder = new SortKey[Quads];
        for (int i = 0; i < Quads; i++) inOrder[i] = new SortKey(i / 500, i / 50 % 10, i);
        var rng = new Random(7);
        scattered = inOrder.OrderBy(_ => rng.Next()).ToArray();

        host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera2D>();
        var sprite = new Sprite(Texture.Solid(16, 16, Color.White));
        for (int i = 0; i < Sprites; i++)
        {
            var r = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = rng.Next(20);
            r.Node.Position = new System.Numerics.Vector3(i % 40 * 0.2f - 4, i / 40 * 0.2f - 2.5f, 0);
        }
        render = RenderSystem.Current!;
        render.Build();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    void Fill(SortKey[] keys)
    {
        list.Clear();
        for (int i = 0; i < keys.Length; i++) list.AddRect(new Rect(i, 0, 4, 4), Color.White, keys[i]);
        list.Sort();
    }

    [Benchmark(Baseline = true)]
    public void QuadsInOrder() => Fill(inOrder);

    [Benchmark]
    public void QuadsScattered() => Fill(scattered);

    [Benchmark]
    public void SpriteFrame() => render.Build();
}
