/*
 * Drives idle-scene figures through the OnHookLogic singleton and checks what they show and what
 * they report back. The constructor hooks the three callbacks so that each report becomes a line
 * in heard, and it gives the battlefield tools a template for floating words and miss marks.
 * Figure builds and registers a figure by uid; a test then calls logic with that uid, runs the
 * headless loop for longer than the action lasts, and compares heard, the log and the pools.
 */
using System.Numerics;
using Client.Tests.common;

namespace Client.Tests.battle;

/// <summary>Idle-scene figures on a real skeleton, driven through the registry as the scripts drive them.</summary>
public sealed class IdleSceneTests : IDisposable
{
    /// <summary>
    /// The atk timeline gives strike its own int of 3 over the default of 1, and keys broken with
    /// int 0, which is reported as a configuration error instead of an event. Tests pick their run
    /// times from these durations, so changing one means checking the Run calls.
    /// </summary>
    const string Rig = """
    { "bones": [ { "name": "root" } ],
      "events": { "strike": { "int": 1 }, "broken": { } },
      "animations": {
        "idle": { "duration": 1 }, "move": { "duration": 0.5 }, "run": { "duration": 0.5 },
        "hit": { "duration": 0.3 }, "die": { "duration": 0.4 },
        "atk": { "duration": 0.5, "events": [ { "time": 0.1, "name": "broken", "int": 0 }, { "time": 0.2, "name": "strike", "int": 3, "float": 1.5, "string": "slash" } ] } } }
    """;

    readonly BattleWorld w = new();
    readonly LogCapture log = new();
    readonly List<string> heard = new();
    /// <summary>
    /// Field initialisers run in order, so the singleton is taken only after w has set up the
    /// client; a reset after this point would leave logic pointing at a forgotten instance.
    /// </summary>
    readonly OnHookLogic logic = Single<OnHookLogic>.Instance;
    readonly OnHookBattlefieldTools tools;

    public IdleSceneTests()
    {
        logic.move_end = uid => heard.Add($"arrived {uid}");
        logic.dis = (uid, name) => heard.Add($"done {uid} {name}");
        // The invariant culture keeps 1.5 from being written as "1,5" on a machine with another
        // decimal sign.
        logic.diifs = (uid, n, f, s) => heard.Add($"event {uid} {n} {f.ToString(System.Globalization.CultureInfo.InvariantCulture)} {s}");
        var word = new SceneObject("word", new UINode());
        word.AddComponent<UICanvasGroup>();
        // The word template has the four children by name; crit_image alone goes without a text
        // component.
        foreach (var child in new[] { "add", "hit", "crit", "crit_image" })
        {
            var c = new SceneObject(child, new UINode(), word.Node);
            if (child != "crit_image") c.AddComponent<UIText>();
        }
        word.SetActive(false);
        tools = new SceneObject("idle tools").AddComponent<OnHookBattlefieldTools>();
        // Both kinds share one template, yet they are pooled in separate lists, word_free_list and
        // miss_free_list.
        tools.word_tpl = word;
        tools.miss_tpl = word;
    }

    public void Dispose()
    {
        log.Dispose();
        w.Dispose();
    }

    /// <summary>
    /// Builds the node tree under the names the figure is given or looks up, with the skeleton at
    /// "fixed_root/hero", the path passed to Init. The figure starts on an idle animation and draws
    /// at sorting order 7. Calling this again with a uid already in use replaces the registered
    /// figure but leaves the old one in the scene.
    /// </summary>
    OnHookHero Figure(uint uid, bool turn = false)
    {
        var root = new SceneObject("figure" + uid);
        var fixedRoot = new SceneObject("fixed_root", parent: root.Node);
        fixedRoot.Node.LocalScale = new Vector3(-2, 2, 1);
        _ = new SceneObject("fx_root", parent: fixedRoot.Node);
        _ = new SceneObject("ui_center", new UINode(), root.Node);
        var skeleton = new SceneObject("hero", parent: fixedRoot.Node).AddComponent<SkeletonRenderer>();
        skeleton.SkeletonDataAsset = new SkeletonDataAsset("hero", SkeletonJson.Read(Rig, "hero"));
        skeleton.Initialize(overwrite: true);
        var hero = new OnHookHero(root.Node);
        hero.Init(uid, turn, 7, "fixed_root/hero");
        logic.AddHero(hero);
        return hero;
    }

    static string Current(OnHookHero hero) => hero.animation!.GetCurrent(0)!.AnimationName;

    [Fact]
    public void A_figure_faces_its_way_idles_and_reports_finished_actions_but_not_idle_run_move_or_hit()
    {
        var hero = Figure(5, turn: true);
        Assert.Equal(new Vector3(-2, 2, 1), hero.fixed_root!.LocalScale);
        logic.SetTurn(5, false);
        Assert.Equal(new Vector3(2, 2, 1), hero.fixed_root.LocalScale);
        Assert.Equal(7, hero.mesh_renderer!.SortingOrder);
        Assert.Equal("idle", Current(hero));
        // Each action runs 0.6 s against a duration of 0.5 s, so all three get to their end and
        // only the reporting rule can keep run and move out of heard.
        foreach (var (name, loop) in new[] { ("run", false), ("move", true), ("atk", false) })
        {
            logic.SetAction(5, name, loop);
            w.Host.Run(0.6f, 0.05f);
        }
        Assert.Equal(new[] { "event 5 3 1.5 slash", "done 5 atk" }, heard);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "spine 事件配置错误， 整数值为0，事件名为：broken");
    }

    [Fact]
    public void A_hit_plays_once_shows_the_number_over_the_centre_and_goes_back_to_idle_unreported()
    {
        var hero = Figure(5);
        logic.Hit(5, 80, false);
        Assert.Equal("hit", Current(hero));
        var word = Assert.Single(tools.word_use_list);
        Assert.Same(hero.center_root, word.node!.Parent);
        Assert.Equal("-80", word.tx_hit!.Text);
        Assert.True(word.go_hit!.ActiveSelf);
        // The hit lasts 0.3 s, so 0.4 s is enough to be back in idle, while the word floats on
        // until the longer run below returns it to the pool.
        w.Host.Run(0.4f, 0.05f);
        Assert.Equal("idle", Current(hero));
        Assert.Empty(heard);
        w.Host.Run(1f, 0.05f);
        Assert.Empty(tools.word_use_list);
        Assert.Single(tools.word_free_list);
    }

    [Fact]
    public void A_second_move_stops_the_first_and_only_it_reports_and_dying_stops_a_move()
    {
        var hero = Figure(5);
        logic.Move(5, 4, 0, 0, 0.5f);
        w.Host.Run(0.25f, 0.05f);
        // Replaces the first move halfway through its 0.5 s; were the first still alive, the 1 s
        // run would bring a second arrival.
        logic.Move(5, -4, 1, 0, 0.5f);
        w.Host.Run(1f, 0.05f);
        Assert.Equal(new[] { "arrived 5" }, heard);
        Assert.Equal(new Vector3(-4, 1, 0), hero.root!.LocalPosition);

        // The move would arrive after 1 s, well within the 1.7 s run below, so an unchanged heard
        // proves that dying stopped it.
        logic.Move(5, 0, 0, 0, 1f);
        logic.DieFade(5);
        w.Host.Run(0.2f, 0.05f);
        Assert.InRange(hero.spine!.Skeleton!.Color.A, 0.2f, 0.9f);
        w.Host.Run(1.5f, 0.05f);
        Assert.False(hero.root.Owner.ActiveSelf);
        // The opacity is put back once the figure is hidden, so it would not come back transparent
        // when shown again.
        Assert.Equal(1f, hero.spine.Skeleton.Color.A);
        Assert.Equal(new[] { "arrived 5" }, heard);
        Assert.True(logic.HasHero(5)); // a dead figure stays registered
    }

    [Fact]
    public void A_figure_initialised_twice_or_replaced_under_its_uid_reports_once()
    {
        var first = Figure(5);
        // A second Init must not add a second set of animation listeners, or each line below would
        // appear twice.
        first.Init(5, false, 7, "fixed_root/hero");
        logic.SetAction(5, "atk", false);
        w.Host.Run(0.6f, 0.05f);
        Assert.Equal(new[] { "event 5 3 1.5 slash", "done 5 atk" }, heard);

        heard.Clear();
        var second = Figure(5);
        first.SetAction("atk", false); // the replaced figure is still on screen, but no longer heard
        second.SetAction("atk", false);
        w.Host.Run(0.6f, 0.05f);
        Assert.Equal(new[] { "event 5 3 1.5 slash", "done 5 atk" }, heard);
        Assert.Same(second, logic.dict[5]);
    }

    [Fact]
    public void Unknown_figures_are_logged_and_unknown_effect_parents_play_nothing_silently()
    {
        Figure(5);
        logic.Move(9, 0, 0, 0, 1);
        Assert.True(log.Has("挂机英雄不存在，uid = 9", LogLevel.Error));
        // Counted after the error for uid 9, so that the comparison covers PlayFx alone.
        int errors = log.Lines.Count(l => l.Level == LogLevel.Error);
        logic.PlayFx(5, 9, 10, 1, 1);
        Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_free_word_or_miss_mark_outlives_the_figure_it_floated_over_and_one_destroyed_anyway_is_dropped(bool word)
    {
        var hero = Figure(5);
        var other = Figure(6);
        // Floats a word or mark over the figure and waits 1.5 s until it is back in its pool;
        // Assert.Single also proves that no second one was made.
        GoneDataBase Show(OnHookHero over)
        {
            if (word) logic.Hit(over == hero ? 5u : 6u, 10, false);
            else tools.ShowGoneMiss(over.center_root);
            w.Host.Run(1.5f, 0.05f);
            return word ? Assert.Single(tools.word_free_list) : Assert.Single(tools.miss_free_list);
        }
        List<GoneDataBase> InUse() => word ? [.. tools.word_use_list] : [.. tools.miss_use_list];
        int errors = log.Lines.Count(l => l.Level == LogLevel.Error);

        // the figure falls: the word it showed waits in the pool and floats again over the next one
        var first = Show(other);
        // Destroying the figure takes its child nodes along, so the pooled word survives only if
        // it no longer hangs under it.
        other.root!.Owner.DestroyNow();
        if (word) logic.Hit(5, 20, false);
        else tools.ShowGoneMiss(hero.center_root);
        Assert.Same(first, Assert.Single(InUse()));
        Assert.Same(hero.center_root, first.node!.Parent);
        Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));

        // something else destroyed a free one: dropped for a new one, and only a word is reported
        w.Host.Run(1.5f, 0.05f);
        Assert.Same(first, word ? Assert.Single(tools.word_free_list) : Assert.Single(tools.miss_free_list));
        first.node!.Owner.DestroyNow();
        if (word) logic.Hit(5, 20, false);
        else tools.ShowGoneMiss(hero.center_root);
        var taken = Assert.Single(InUse());
        Assert.NotSame(first, taken);
        Assert.True(taken.CheckNode());
        Assert.Same(hero.center_root, taken.node!.Parent);
        // Skips the errors counted before, leaving one message for a word and none for a miss
        // mark.
        Assert.Equal(word ? new[] { "已删除，错误" } : [], log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errors).Select(l => l.Message));
    }

    [Fact]
    public void A_restart_leaves_no_figure_callback_or_idle_tick()
    {
        Figure(5);
        OnHookBattlefieldTools.need_update = true;
        OnHookBattlefieldTools.UpdateTime = _ => heard.Add("tick");
        w.Host.Step();
        Assert.Equal(new[] { "tick" }, heard);
        OnHookLogic.Destroy();
        // The hook would add a second "tick" in this step if Destroy had left it in place.
        w.Host.Step();
        Assert.Equal(new[] { "tick" }, heard);
        // Asks Single again instead of using the logic field, which still holds the instance from
        // before Destroy.
        Assert.Empty(Single<OnHookLogic>.Instance.dict);
        Assert.Null(Single<OnHookLogic>.Instance.move_end);
    }
}
