/*
 * Guards the hierarchy against garbage: after a warm-up, a hundred rounds of switching an object
 * with four children off and on and moving it between two parents must allocate no byte on this
 * thread.
 */
namespace Engine.Tests;

public class HierarchyAllocationTests
{
    sealed class Toggled : Component
    {
        public int Activations;
        protected override void OnActivate() => Activations++;
    }

    [Fact]
    public void Toggling_and_reparenting_a_warm_hierarchy_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var item = new SceneObject("item", parent: a.Node);
        for (int i = 0; i < 4; i++) new SceneObject("child" + i, parent: item.Node).AddComponent<Toggled>();
        void Cycle()
        {
            item.SetActive(false);
            item.SetActive(true);
            item.Node.SetParent(b.Node, false);
            item.Node.SetParent(a.Node, false);
        }
        host.Step(); // past their first frame, so activation queues nothing
        for (int i = 0; i < 2000; i++) Cycle(); // long enough for the runtime to settle its compiled code
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One activation from AddComponent, 2000 from the warm-up and 100 measured ones make 2101:
        // the children really were toggled, and a move between two active parents activated
        // nothing again.
        Assert.All(item.Node.Children, c => Assert.Equal(2101, c.Owner.GetComponent<Toggled>()!.Activations));
    }
}
