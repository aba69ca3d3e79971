using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Building a frame's draw list: 2,000 quads added already in draw order (the sort has nothing to
/// do) beside the same quads in scattered order (the stable sort does the work), and a whole frame
/// of 1,000 world sprites walked, projected and sorted by the render system; and a list of 2,000
/// triangles in meshes (100 meshes of 20) beside the 2,000 scattered quads.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    const int Quads = 2000, Sprites = 1000, Meshes = 100, TrianglesPerMesh = 20;
    readonly DrawList list = new();
    SortKey[] inOrder = null!, scattered = null!;
    HeadlessHost host = null!;
    RenderSystem render = null!;
    readonly DrawVertex[] fan = new DrawVertex[TrianglesPerMesh + 2];
    readonly int[] fanIndices = new int[TrianglesPerMesh * 3];

    [GlobalSetup]
    public void Setup()
    {
        inOrder = new SortKey[Quads];
        for (int i = 0; i < Quads; i++) inOrder[i] = new SortKey(i / 500, i / 50 % 10, i);
        var rng = new Random(7);
        scattered = inOrder.OrderBy(_ => rng.Next()).ToArray();

        // a fan: centre, then a rim of points
        for (int i = 0; i < fan.Length; i++) fan[i] = new DrawVertex(new(i, i % 2), new(0, 0), Color.White);
        for (int t = 0; t < TrianglesPerMesh; t++) (fanIndices[t * 3], fanIndices[t * 3 + 1], fanIndices[t * 3 + 2]) = (0, t + 1, t + 2);

        host = new HeadlessHost();
        SpriteField.Add(Sprites, _ => rng.Next(20));
        render = RenderSystem.CurrentOrNull!;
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

    [Benchmark]
    public void MeshesBesideQuads()
    {
        list.Clear();
        for (int i = 0; i < scattered.Length; i++)
        {
            list.AddRect(new Rect(i, 0, 4, 4), Color.White, scattered[i]);
            if (i % (Quads / Meshes) == 0)
                list.AddTriangles(new Triangles { Key = scattered[i] }, fan, fanIndices);
        }
        list.Sort();
    }
}
