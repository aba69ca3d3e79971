using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// 100,000 objects made into a fresh scene: as roots, and under one parent (each joins the roots
/// and leaves them again), beside the same number of nodes made and added to a plain list.
/// </summary>
[MemoryDiagnoser]
public class SceneAddBench
{
    const int Objects = 100_000;
    HeadlessHost host = null!;
    readonly List<Node> plain = new();

    [IterationSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        plain.Clear();
    }

    [IterationCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int NodesInAPlainList()
    {
        for (int i = 0; i < Objects; i++) plain.Add(new Node());
        return plain.Count;
    }

    [Benchmark]
    public int ObjectsAsRoots()
    {
        for (int i = 0; i < Objects; i++) _ = new SceneObject("o");
        return host.Loop.Scenes.Active.Roots.Count;
    }

    [Benchmark]
    public int ObjectsUnderOneParent()
    {
        var parent = new SceneObject("parent");
        for (int i = 0; i < Objects; i++) _ = new SceneObject("o", parent: parent.Node);
        return parent.Node.ChildCount;
    }
}
