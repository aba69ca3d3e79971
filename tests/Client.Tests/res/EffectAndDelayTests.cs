/*
 * Exercises three pieces of scene behaviour against real bundle files: pooled effects, templates
 * instantiated over several frames, and status sets that switch objects on and off. The test
 * framework builds a new instance for each test, so the constructor's bundle, use list and
 * dependency load are repeated every time, and Dispose releases the fixture afterwards. Frames
 * advance only when a test steps the fixture's host, which makes the per-frame counts exact.
 */
using Client.Tests.common;

namespace Client.Tests.res;

/// <summary>The effect pool over a real bundle, templates made one per frame, and exclusive status sets.</summary>
public sealed class EffectAndDelayTests : IDisposable
{
    readonly BundleFixture f = new();

    public EffectAndDelayTests()
    {
        GameConst.IsUseBundle = true;
        Single<Battlefield>.clear();
        f.WriteManifest(new());
        // Only "hit" gets a bundle file. The effect test relies on "missing" having none, so that
        // its load fails.
        new BundleWriter().Add("hit", BundleAssetType.Template, """{"format":1,"root":{"name":"Hit"}}"""u8.ToArray())
            .WriteFile(f.FileOf("res/effect/battle/prefab/hit", true));
        f.Manager.SetUseBin("""{"res/resinfo":true,"res/effect/battle/prefab/hit":true}""");
        f.Manager.LoadDep();
    }

    public void Dispose()
    {
        f.Dispose();
    }

    [Fact]
    public void Effects_load_under_the_pool_root_and_every_request_is_counted()
    {
        var root = new SceneObject("fx_root");
        var pool = new FxPool { root = root.Node };
        var a = pool.Get("hit", 1, 2f);
        var b = pool.Get("hit", 2, 2f);
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "Hit(Clone)", "Hit(Clone)" }, root.Node.Children.Select(c => c.Name));
        using (var log = new LogCapture())
        {
            Assert.Null(pool.Get("missing", 3, 1f));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("res/effect/battle/prefab/missing"));
        }
        // Requests are counted, not successes: two loads of "hit" give 2, and the failed "missing"
        // still gives 1.
        Assert.Equal(new Dictionary<string, int> { ["hit"] = 2, ["missing"] = 1 }, pool.use_count_dict);
        pool.Clear();
        Assert.Empty(pool.use_count_dict);
        Assert.Null(FxPoolManager.Instance.Get("hit", 1, 1f));
    }

    [Fact]
    public void Templates_are_made_one_per_frame_in_place_of_their_anchors()
    {
        var template = ObjectTemplate.Parse("""{"format":1,"root":{"name":"Card"}}""");
        var holder = new SceneObject("holder");
        var slots = Enumerable.Range(1, 3).Select(i => new SceneObject("slot" + i, parent: holder.Node)).ToList();
        // The inactive slot and the moved slot give the replacements something to inherit: the
        // second must come out inactive, the third at (5, 6, 0).
        slots[1].SetActive(false);
        slots[2].Node.LocalPosition = new(5, 6, 0);
        var status = holder.AddComponent<ExcludeActiveGO>();
        // The status set holds slot3 itself, so replacing that slot must also swap this reference
        // or the set would point at a destroyed object.
        status.statusList.Add(new() { status = "open", gameObjects = { slots[2] } });
        var delay = holder.AddComponent<DelayInst>();
        // Only index 0 has replace off: slot1 stays and receives a child named "Card", while slot2
        // and slot3 are replaced by instances that take over their names and their places among
        // the children.
        delay.loadList.AddRange(slots.Select((s, i) => new DelayInst.LoadInfo { templateObject = template, anchorTrans = s.Node, replace = i != 0 }));
        var done = new List<string>();
        delay.onLoadComplete = (name, parent) => done.Add($"{name} in {parent}");

        var made = new List<int>();
        for (int frame = 1; frame <= 4; frame++)
        {
            f.Host.Step();
            made.Add(delay._loadedInst.Count);
        }
        // the first frame runs the first-frame moment that starts the task; one template per frame after it
        Assert.Equal(new[] { 0, 1, 2, 3 }, made);
        Assert.Equal(new[] { "Card in slot1", "slot2 in holder", "slot3 in holder" }, done);
        Assert.Equal(new[] { "slot1", "slot2", "slot3" }, holder.Node.Children.Select(c => c.Name));
        var third = delay._loadedInst[2];
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), third.Position);
        Assert.False(delay._loadedInst[1].Owner.ActiveSelf);
        Assert.False(SceneObject.IsAlive(slots[2]));
        Assert.Same(third.Owner, status.statusList[0].gameObjects[0]);

        done.Clear();
        // No frame is stepped after the reload, so all three completions must be reported within
        // the call itself.
        delay.TryReload();
        Assert.Equal(new[] { "Card in slot1", "slot2 in holder", "slot3 in holder" }, done);
    }

    [Fact]
    public void A_status_shows_its_objects_and_hides_the_rest()
    {
        var go = Enumerable.Range(0, 3).Select(i => new SceneObject("o" + i)).ToArray();
        var status = new SceneObject("s").AddComponent<ExcludeActiveGO>();
        status.statusList.Add(new() { status = "a", gameObjects = { go[0], go[1] } });
        // The second object belongs to both sets, so hiding set "a" must not leave it hidden when
        // "b" is shown. The null entry checks that an empty slot in the list is tolerated.
        status.statusList.Add(new() { status = "b", gameObjects = { go[1], go[2], null } });
        status.SetStatus("b");
        Assert.Equal(new[] { false, true, true }, go.Select(o => o.ActiveSelf));
        status.SetStatus("a");
        Assert.Equal(new[] { true, true, false }, go.Select(o => o.ActiveSelf));
        // A status that matches no set shows nothing, so every listed object ends up hidden.
        status.SetStatus("none");
        Assert.Equal(new[] { false, false, false }, go.Select(o => o.ActiveSelf));
    }
}
