/*
 * Covers three ways of reusing scene objects: a global pool that clones templates by key, a
 * recycler that tracks elements by id and frees them when their life time runs out, and a
 * component that keeps its template as the first entry of its own list. Every test gets its own
 * headless host, and time and deferred destruction move on only when the test steps it. The common
 * rules checked are that freeing twice never stores an object twice and that freed objects are
 * handed out again before new ones are cloned.
 */
using System.Numerics;
using Client.Tests.common;
using Vantor;

namespace Client.Tests.res;

public sealed class GlobalObjPoolTests : IDisposable
{
    /// <summary>
    /// Declared first so that the host exists before the template object below is created.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly GlobalObjPool pool;
    readonly SceneObject template = new("coin");

    public GlobalObjPoolTests()
    {
        pool = GlobalObjPool.Instance;
        // A scale other than 1 shows that instances are reset when handed out: they must come out
        // at scale 1, not 2.
        template.Node.LocalScale = new Vector3(2, 2, 2);
        pool.AddTemplate("coin", template.Node);
    }

    public void Dispose() => host.Dispose();

    static Node Parent(string name) => new SceneObject(name).Node;

    [Fact]
    public void Instances_come_back_through_the_hidden_holder_and_the_latest_freed_is_reused()
    {
        // Each request needs its own parent, because a parent that already holds a "coin" gets
        // that one back instead of another.
        var parents = new[] { Parent("a"), Parent("b"), Parent("c") };
        var made = parents.Select(p => pool.GetInst("coin", p)!).ToArray();
        Assert.All(made, i => Assert.Equal(("coin", Vector3.One, Vector3.Zero), (i.Name, i.LocalScale, i.LocalPosition)));
        Assert.All(made, i => Assert.NotNull(i.Owner.GetComponent<GlobalObjPoolInst>()));

        pool.RecycleAll("coin");

        var holder = pool.Node.Find("coin")!;
        // The inactive holder keeps everything parented below it out of sight.
        Assert.False(holder.Owner.ActiveSelf);
        Assert.Equal(3, holder.ChildCount);
        Assert.All(made, i => Assert.False(i.Owner.ActiveSelf));
        var again = pool.GetInst("coin", Parent("d"))!;
        Assert.Same(made[0], again); // RecycleAll frees the last in use first, so the first made is freed last
        Assert.True(again.Owner.ActiveSelf);
        Assert.Equal(2, holder.ChildCount);
    }

    [Fact]
    public void A_parent_that_already_has_the_child_gets_it_back_unchanged()
    {
        var parent = Parent("p");
        var first = pool.GetInst("coin", parent)!;
        first.LocalPosition = new Vector3(5, 0, 0);
        Assert.Same(first, pool.GetInst("coin", parent));
        Assert.Equal(new Vector3(5, 0, 0), first.LocalPosition);
    }

    [Fact]
    public void Recycling_an_instance_twice_keeps_one_copy_in_the_pool()
    {
        var a = pool.GetInst("coin", Parent("a"))!;
        pool.RecycleInst(a);
        // If the second call stored the node again, the two requests below would both receive it,
        // and two parents would compete for one object.
        pool.RecycleInst(a);

        var first = pool.GetInst("coin", Parent("b"))!;
        var second = pool.GetInst("coin", Parent("c"))!;
        Assert.Same(a, first);
        Assert.NotSame(a, second);
    }

    [Fact]
    public void A_destroyed_free_instance_leaves_the_pool()
    {
        var a = pool.GetInst("coin", Parent("a"))!;
        var b = pool.GetInst("coin", Parent("b"))!;
        pool.RecycleInst(a);
        pool.RecycleInst(b);
        // b was freed last and would be next in line. Destroying it while it is free, and stepping
        // so that the destruction takes effect, means the pool must pass over it and give a, then
        // clone a new one.
        b.Owner.Destroy();
        host.Step();

        var next = pool.GetInst("coin", Parent("c"))!;
        Assert.Same(a, next);
        var fresh = pool.GetInst("coin", Parent("d"))!;
        Assert.False(fresh.Owner.IsDestroyed);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void A_destroyed_instance_in_use_is_forgotten_and_unknown_keys_are_logged()
    {
        var a = pool.GetInst("coin", Parent("a"))!;
        // Destroyed at once, without a step, while the pool still counts it as in use. The two
        // recycle calls that follow must not throw, and together they log a single error.
        a.Owner.DestroyNow();
        using var log = new LogCapture();
        pool.RecycleAll("coin");
        pool.RecycleInst(a);
        Assert.Null(pool.GetInst("nothing", null));
        pool.AddTemplate("coin", template.Node);

        Assert.Equal(new[] { "Missing template for coin!", "Missing key: nothing!", "Duplicated key: coin! Abort!" },
            log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }

    [Fact]
    public void Recycling_under_a_root_takes_back_every_pooled_instance_below_it()
    {
        var root = Parent("root");
        var inner = new SceneObject("inner", null, root);
        // The search has to go through inactive objects too, or the instance below this one would
        // be missed.
        inner.SetActive(false);
        var a = pool.GetInst("coin", root)!;
        var b = pool.GetInst("coin", inner.Node)!;
        // Carries no pool component, so recycling must leave it where it is.
        var plain = new SceneObject("plain", null, root);

        pool.RecycleInstInChildren(root);

        Assert.Equal(new[] { "inner", "plain" }, root.Children.Select(c => c.Name));
        Assert.Equal(0, inner.Node.ChildCount);
        Assert.Same(pool.Node.Find("coin"), a.Parent);
        Assert.Same(pool.Node.Find("coin"), b.Parent);
    }
}

public sealed class RecyclePoolTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Text : LifetimeGOElement;

    /// <summary>
    /// New elements are cloned from tmp, and freed ones are parented under pool_root.
    /// </summary>
    static LifetimeGORecycle<Text> MakePool() => new()
    {
        tmp = new SceneObject("label"),
        pool_root = new SceneObject("labels").Node,
    };

    [Fact]
    public void Ids_skip_zero_when_they_wrap()
    {
        // The id is raised before it is given out: the first element gets the maximum, the next
        // would wrap to 0, which is skipped, and so gets 1.
        var pool = new RecycleBase<RecycleElement> { recycle_uid = uint.MaxValue - 1 };
        Assert.Equal(uint.MaxValue, pool.GetFreeElement(out _).recycle_uid);
        Assert.Equal(1u, pool.GetFreeElement(out _).recycle_uid);
    }

    [Fact]
    public void Freeing_twice_keeps_one_copy_and_logs_the_second()
    {
        var pool = new RecycleBase<RecycleElement>();
        var e = pool.GetFreeElement(out bool isNew);
        Assert.True(isNew && e.is_use);
        pool.FreeElement(e.recycle_uid);
        using var log = new LogCapture();
        // The id has already left the table of used elements, so the second call finds nothing,
        // logs an error and leaves the free list at one entry.
        pool.FreeElement(e.recycle_uid);
        Assert.Single(pool.free_list);
        Assert.False(e.is_use);
        Assert.True(log.Has($"要删除的对象不存在, uid = {e.recycle_uid}", LogLevel.Error));
        Assert.Same(e, pool.GetFreeElement(out isNew));
        Assert.False(isNew);
    }

    [Fact]
    public void Elements_free_themselves_when_their_life_time_is_over_and_reuse_keeps_the_old_life_time()
    {
        var pool = MakePool();
        var parent = new SceneObject("parent").Node;
        var quick = pool.GetFreeElement(parent, out bool isNew);
        quick.OnEnable();
        host.Step(0.1f);
        pool.Update();
        Assert.False(quick.is_use); // a new element without a life time goes at the next update
        Assert.Same(pool.pool_root, quick.trans!.Parent);
        Assert.False(quick.go!.ActiveSelf);

        // The freed element is reused, moved to the given parent and position, and given a life
        // time of 1 second.
        var timed = pool.GetFreeElement(parent, 1f, new Vector3(3, 0, 0), out isNew);
        Assert.Same(quick, timed);
        Assert.Equal((parent, new Vector3(3, 0, 0)), (timed.trans!.Parent!, timed.trans.LocalPosition));
        timed.OnEnable();
        Assert.True(timed.go!.ActiveSelf);
        // Nine steps of 0.1 s make 0.9 s, still short of the 1 s life time; the tenth step reaches
        // it and the next update frees the element.
        for (int i = 0; i < 9; i++) { host.Step(0.1f); pool.Update(); }
        Assert.True(timed.is_use);
        host.Step(0.1f);
        pool.Update();
        Assert.False(timed.is_use);

        // This overload sets no life time, so the earlier 1 s still applies, but the elapsed time
        // starts again: one step gives 0.1.
        var reused = pool.GetFreeElement(parent, out _);
        host.Step(0.1f);
        pool.Update();
        Assert.True(reused.is_use); // kept its 1 s life time
        Assert.Equal(0.1f, reused.cur_time, 4);
    }

    [Fact]
    public void Destroying_the_pool_destroys_the_objects_of_every_element()
    {
        var pool = MakePool();
        var a = pool.GetFreeElement(null, 5f, out _);
        var b = pool.GetFreeElement(null, 5f, out _);
        // One element stays in use and one is free, so DestroyAll has to clear both collections.
        pool.FreeElement(b.recycle_uid);
        pool.DestroyAll();
        host.Step();
        Assert.True(a.go!.IsDestroyed && b.go!.IsDestroyed);
        Assert.Empty(pool.use_dict);
        Assert.Empty(pool.free_list);
    }
}

public sealed class ObjPoolTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void The_template_entry_is_cloned_never_handed_out_and_a_node_cached_twice_is_kept_once()
    {
        var holder = new SceneObject("pool");
        var pool = holder.AddComponent<ObjPool>();
        var template = new SceneObject("item", null, holder.Node);
        // The first entry of the list acts as the template and must stay there, since later clones
        // are made from it.
        pool.pool!.Add(template.Node);
        Assert.False(holder.ActiveSelf);

        var parent = new SceneObject("list").Node;
        var clone = pool.GetObject(parent, false)!;
        Assert.NotSame(template.Node, clone);
        Assert.Same(parent, clone.Parent);
        // With nothing but the template in the list, a request is met by a clone, and the list
        // stays as it was.
        Assert.Equal(new[] { template.Node }, pool.pool);

        pool.CacheObject(clone);
        // The clone is passed once as a node and once as its owner object; both must be recognised
        // as the same entry.
        pool.CacheObject(clone.Owner);
        Assert.Equal(new[] { template.Node, clone }, pool.pool);
        Assert.Same(clone, pool.GetObject(parent, false));
        Assert.Same(clone, Assert.Single(pool.usedObjects));

        // Takes back everything still in use without the caller naming it, and parents it under
        // the holder again.
        pool.ForcePool();
        Assert.Empty(pool.usedObjects);
        Assert.Same(holder.Node, clone.Parent);
    }
}
