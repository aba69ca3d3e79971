using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// 10,000 get/give-back cycles of one small UI template (a row with an image, a label and an icon)
/// through the global pool and an element pool, beside cloning and destroying the same template.
/// Each run ends with one frame, which lets go of what was destroyed.
/// </summary>
[MemoryDiagnoser]
public class PoolBench
{
    const int Cycles = 10_000;
    HeadlessHost host = null!;
    SceneObject template = null!;
    Node parent = null!;
    GORecycleBase<GORecycleElement> elements = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        template = new SceneObject("Row", new UINode());
        template.AddComponent<UIImage>();
        var label = new SceneObject("Label", new UINode(), template.Node);
        label.AddComponent<UIText>().Text = "Hero";
        new SceneObject("Icon", new UINode(), template.Node).AddComponent<UIImage>();
        parent = new SceneObject("List", new UINode()).Node;
        GlobalObjPool.Instance.AddTemplate("row", template.Node);
        var poolRoot = new SceneObject("Free");
        poolRoot.SetActive(false);
        elements = new GORecycleBase<GORecycleElement> { tmp = template, pool_root = poolRoot.Node };
        // one warm instance in each pool, so the cycles measure reuse
        GlobalObjPool.Instance.RecycleInst(GlobalObjPool.Instance.GetInst("row", parent)!);
        elements.FreeElement(elements.GetFreeElement(parent, out _).recycle_uid);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles)]
    public int CloneAndDestroy()
    {
        int n = 0;
        for (int i = 0; i < Cycles; i++)
        {
            var o = Templates.Clone(template, parent);
            n += o.Node.Children.Count;
            o.DestroyNow();
        }
        host.Step();
        return n;
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public int GlobalPool()
    {
        var pool = GlobalObjPool.Instance;
        int n = 0;
        for (int i = 0; i < Cycles; i++)
        {
            var inst = pool.GetInst("row", parent)!;
            n += inst.Children.Count;
            pool.RecycleInst(inst);
        }
        host.Step();
        return n;
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public int ElementPool()
    {
        int n = 0;
        for (int i = 0; i < Cycles; i++)
        {
            var e = elements.GetFreeElement(parent, out bool isNew);
            if (isNew) e.OnAwake();
            e.OnEnable();
            n += e.trans!.Children.Count;
            elements.FreeElement(e.recycle_uid);
        }
        host.Step();
        return n;
    }
}
