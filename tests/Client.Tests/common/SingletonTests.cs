
/*
 * Checks how long the single-instance holders live, running them inside a HeadlessHost that plays
 * the part of the game loop. A plain service gets its own scene object and ends with its scene,
 * while permanent services share one root. A Singleton and a service kept by its flag also outlast
 * a scene change. Instances belong to the loop they were made in, except for Single, which holds
 * an ordinary object and is used here without a host.
 */
namespace Client.Tests.common;

public class SingletonTests
{
    sealed class ServiceA : SingleMono<ServiceA> { }
    sealed class ServiceB : SingleMono<ServiceB> { }
    sealed class KeptService : SingleMono<KeptService> { }
    sealed class PermanentA : SingleMonoPermanent<PermanentA> { }
    sealed class PermanentB : SingleMonoPermanent<PermanentB> { }
    sealed class Board : Singleton<Board> { }
    sealed class Counter { public int Value; }

    [Fact]
    public void Each_type_has_its_own_instance_and_holder()
    {
        using var host = new HeadlessHost();
        var a = ServiceA.Instance;
        Assert.Same(a, ServiceA.Instance);
        Assert.NotSame(a.SceneObject, ServiceB.Instance.SceneObject);
        Assert.Equal("SingleMono", a.SceneObject.Name);
        Assert.Same(ServiceA.GO, a.SceneObject);

        var p = PermanentA.Instance;
        Assert.Same(p.SceneObject, PermanentB.Instance.SceneObject);
        Assert.Same(SingleMonoRoot.Root, p.Node);

        var board = Board.Instance;
        Assert.True(Board.IsInitialized);
        Assert.Equal("Board", board.SceneObject.Name);
    }

    [Fact]
    public void A_scene_change_ends_plain_services_but_not_permanent_kept_or_singleton_ones()
    {
        using var host = new HeadlessHost();
        var a = ServiceA.Instance;
        var p = PermanentA.Instance;
        var board = Board.Instance;
        var template = new SceneObject("template");
        // The object stays inactive while the component is added, so InputDontDestroy is already
        // set when SetActive(true) wakes it. The kept service then hangs below the shared root
        // instead of in the scene.
        template.SetActive(false);
        var kept = template.AddComponent<KeptService>();
        kept.InputDontDestroy = true;
        template.SetActive(true);
        Assert.Same(kept, KeptService.Instance);
        Assert.Same(SingleMonoRoot.Root, kept.Node.Parent);

        host.Step();
        // The load is followed by a step before anything is checked, because the loop carries out
        // the scene change.
        host.Loop.Scenes.Load("next");
        host.Step();

        Assert.False(Component.IsAlive(a));
        var fresh = ServiceA.Instance;
        Assert.NotSame(a, fresh);
        Assert.True(Component.IsAlive(fresh));
        Assert.Same(p, PermanentA.Instance);
        Assert.Same(board, Board.Instance);
        Assert.Same(kept, KeptService.Instance);
        Assert.True(Component.IsAlive(kept));
    }

    [Fact]
    public void A_second_singleton_is_logged_and_left_alone_and_a_destroyed_one_is_remade()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var first = Board.Instance;
        var second = new SceneObject("other").AddComponent<Board>();
        Assert.True(log.Has("[Singleton] Trying to instantiate a second instance of singleton class Board", LogLevel.Error));
        Assert.True(Component.IsAlive(second));
        Assert.Same(first, Board.Instance);

        first.SceneObject.DestroyNow();
        Assert.False(Board.IsInitialized);
        var remade = Board.Instance;
        Assert.NotSame(first, remade);
        // The leftover second board is still alive here, yet Instance does not adopt it.
        // Destroying the registered board leads to a third one.
        Assert.NotSame(second, remade);
    }

    [Fact]
    public void A_new_loop_gets_new_holders()
    {
        ServiceA a;
        PermanentA p;
        Board board;
        // Disposing the host at the end of this block ends the first loop. The three references
        // are kept only to compare them with what the next loop makes.
        using (new HeadlessHost())
        {
            a = ServiceA.Instance;
            p = PermanentA.Instance;
            board = Board.Instance;
        }
        using var host = new HeadlessHost();
        Assert.False(Board.IsInitialized);
        foreach (var (old, now) in new (Component, Component)[] { (a, ServiceA.Instance), (p, PermanentA.Instance), (board, Board.Instance) })
        {
            Assert.NotSame(old, now);
            Assert.Same(host.Loop, now.SceneObject.Loop);
        }
    }

    [Fact]
    public void Single_makes_its_instance_on_first_use_and_clear_replaces_it()
    {
        var first = Single<Counter>.Instance;
        first.Value = 5;
        Assert.Same(first, Single<Counter>.Instance);
        Single<Counter>.clear();
        Assert.NotSame(first, Single<Counter>.Instance);
        // Value was 5 on the old counter, so 0 shows a newly built object and not the old one
        // handed out again.
        Assert.Equal(0, Single<Counter>.Instance.Value);
    }
}
