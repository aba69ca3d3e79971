/*
 * Tests the preview component that plays a hero's animations together with effects, and its check,
 * which returns a text report on how the effects are built. The constructor lays out a small scene
 * with the component on an inactive holder; a test adds effects, then calls Start to switch it on.
 * Reports are compared as whole strings, so wording, order and blank lines all count. The last
 * test covers a separate component that switches objects on and off after delays.
 */
using System.Numerics;

namespace Client.Tests.battle;

/// <summary>The effect preview and its authoring check, over effects built as an artist would build them.</summary>
public sealed class EffectAuthoringTests : IDisposable
{
    /// <summary>
    /// The clips carry nothing but a length. "atk" at 0.5 s is short enough to complete within the
    /// tests' runs.
    /// </summary>
    const string Rig = """
    { "bones": [ { "name": "root" } ],
      "animations": { "idle": { "duration": 1 }, "atk": { "duration": 0.5 }, "skill": { "duration": 0.8 } } }
    """;

    /// <summary>
    /// The report's last line carries the current time, so the clock is frozen, and its zone is set
    /// to UTC so the machine's own zone has no influence.
    /// </summary>
    sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 12, 24, 9, 30, 0, TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    static string Done(string name) => "\n\n检测完成:" + name + "    12/24/2026 09:30:00\n\n";

    readonly BattleWorld w = new();
    readonly SceneObject fxRoot;
    readonly SceneObject hero;
    readonly EffectOpp opp;

    public EffectAuthoringTests()
    {
        // Field initialisers run before this body, so the world already exists and its setup can't
        // replace this clock.
        TimeUtil.Clock = new FixedClock();
        var scene = new SceneObject("Preview");
        // The check looks for this node by name and leaves it and whatever is above it out of
        // reported paths, which is why they begin with "fx/".
        var marker = new SceneObject("特效节点", parent: scene.Node);
        fxRoot = new SceneObject("fx", parent: marker.Node);
        hero = new SceneObject("hero", parent: scene.Node);
        hero.Node.LocalPosition = new Vector3(-2, 0, 0);
        var skeleton = hero.AddComponent<SkeletonRenderer>();
        skeleton.SkeletonDataAsset = new SkeletonDataAsset("hero", SkeletonJson.Read(Rig, "hero"));
        skeleton.Initialize(overwrite: true);
        var tips = new SceneObject("tips", new UINode(), scene.Node).AddComponent<UIText>();
        var holder = new SceneObject("opp", parent: scene.Node);
        // Stays off until Start, so the fields below are set before the component wakes.
        holder.SetActive(false);
        opp = holder.AddComponent<EffectOpp>();
        opp.root = hero;
        opp.fx_root = fxRoot;
        opp.model = skeleton;
        opp.tips = tips;
    }

    public void Dispose() => w.Dispose();

    /// <summary>An effect that keeps every rule: a root at the origin with its own "fx_root" and parts inside the bands.</summary>
    SceneObject Effect(string name, SceneObject? under = null)
    {
        var e = new SceneObject(name, parent: (under ?? fxRoot).Node);
        _ = new SceneObject("fx_root", parent: e.Node);
        var part = new SceneObject("part", parent: e.Node);
        // Depth 10 and sorting order 5 are still accepted, while the broken effect's 10.5 and 6
        // are reported.
        part.Node.LocalPosition = new Vector3(0.3f, 0.2f, 10);
        part.AddComponent<SpriteRenderer>().SortingOrder = 5;
        new SceneObject("low", parent: e.Node).AddComponent<SpriteRenderer>().SortingOrder = -5;
        return e;
    }

    void Start()
    {
        opp.SceneObject.SetActive(true);
        w.Host.Step();
    }

    /// <summary>
    /// Usable only after Start, since animation_state is read without a null check.
    /// </summary>
    string Current => opp.animation_state!.GetCurrent(0)!.AnimationName;

    [Fact]
    public void An_effect_that_keeps_the_rules_yields_only_its_completion_line()
    {
        // On the effect's own root this component is allowed; the same one on a part is an error.
        Effect("clean").AddComponent<DelayTimers.DelayShowCom>().time = 0.2f;
        Start();
        Assert.Equal(Done("clean"), opp.Check());
        // The left side runs the check again before the tips are read, so this shows both that a
        // repeat gives the same text and that it is written there.
        Assert.Equal(opp.Check(), opp.tips!.Text);
    }

    [Fact]
    public void Every_broken_rule_is_reported_in_order_with_paths_after_the_marker()
    {
        var e = new SceneObject("bad", parent: fxRoot.Node);
        e.Node.LocalPosition = new Vector3(1, 0, 0);
        e.Node.LocalRotation = new Quaternion(0, 0, 1, 0); // half a turn about z
        e.Node.LocalScale = new Vector3(2, 2, 2);
        var inner = new SceneObject("inner", parent: e.Node);
        inner.SetActive(false); // inactive parts are checked as well
        inner.AddComponent<DelayTimers.DelayShowCom>();
        inner.AddComponent<DelayTimers.DelaySetActiveCom>();
        // This type shares its short name with the nested one added just above, so the report has
        // the same message twice, once for each.
        inner.AddComponent<DelaySetActiveCom>();
        var own = e.AddComponent<DelaySetActiveCom>();
        // Entry 0 targets a part and entry 1 nothing, and neither is reported. Entry 2 targets the
        // effect itself and appears as "Element 2", counted from zero.
        own.list.AddRange(new[] { new DelaySetActiveParam { taget = inner }, new DelaySetActiveParam(), new DelaySetActiveParam { taget = e } });
        var deep = new SceneObject("deep", parent: inner.Node);
        deep.Node.LocalPosition = new Vector3(0, 0, 10.5f);
        deep.AddComponent<SpriteRenderer>().SortingOrder = 6;
        Start();

        var expected =
            "fx_root 不存在 \n特效名字:bad\n\n" +
            "组件添加错误 DelayShowCom 只能添加在《特效父节点》\n错添加路径为:fx/bad/inner\n\n" +
            "组件添加错误 DelaySetActiveCom 不能含有《特效父节点》\n错添为Element 2,请在list中查找！\n\n" +
            "组件添加错误 DelaySetActiveCom 只能添加在《特效父节点》\n错添加路径为:fx/bad/inner\n\n" +
            "组件添加错误 DelaySetActiveCom 只能添加在《特效父节点》\n错添加路径为:fx/bad/inner\n\n" +
            "特效父级节点，<<位置不归零>>\n特效名字:bad  \n现在position:  \nx = 1   \ny = 0  \nz = 0\n\n" +
            "特效父级节点，<<角度不归零>>\n特效名字:bad  \n现在rotation:  \nx = 0   \ny = 0  \nz = 180\n\n" +
            "特效父级节点，<<大小不为 1>>\n特效名字:bad  \n现在scale:  \nx = 2   \ny = 2  \nz = 2\n\n" +
            "特效 sortingOrder 属性设置错误\n值为:6路径为:fx/bad/inner/deep\n\n" +
            "特效 位置position z轴设置错误\n值为:10.5路径为:fx/bad/inner/deep\n\n" +
            Done("bad");
        Assert.Equal(expected, opp.Check());
    }

    [Fact]
    public void Effects_outside_the_marker_are_reported_with_whole_paths_and_a_note_and_no_root_checks_nothing()
    {
        var elsewhere = new SceneObject("elsewhere");
        var e = Effect("stray", elsewhere);
        new SceneObject("late", parent: e.Node).AddComponent<DelayTimers.DelayShowCom>();
        // Two misplaced components show that the note about the marker comes once per effect, not
        // once per error.
        new SceneObject("later", parent: e.Node).AddComponent<DelayTimers.DelayShowCom>();
        opp.fx_root = elsewhere;
        Start();
        Assert.Equal(
            "特效不在《特效节点》下，以下为完整路径\n特效名字:stray\n\n" +
            "组件添加错误 DelayShowCom 只能添加在《特效父节点》\n错添加路径为:elsewhere/stray/late\n\n" +
            "组件添加错误 DelayShowCom 只能添加在《特效父节点》\n错添加路径为:elsewhere/stray/later\n\n" +
            Done("stray"), opp.Check());

        // Without a root the report is empty and the tips keep their old text.
        opp.fx_root = null;
        opp.tips!.Text = "kept";
        Assert.Equal("", opp.Check());
        Assert.Equal("kept", opp.tips.Text);
    }

    [Fact]
    public void Effects_start_hidden_and_each_shows_after_its_own_delay_when_an_animation_plays()
    {
        var now = Effect("now");
        var later = Effect("later");
        later.AddComponent<DelayTimers.DelayShowCom>().time = 0.5f;
        fxRoot.SetActive(false);
        Start();
        Assert.True(fxRoot.ActiveSelf);
        Assert.False(now.ActiveSelf);
        Assert.False(later.ActiveSelf);
        Assert.Equal("idle", Current);

        opp.PlayWithEffects("skill");
        Assert.Equal("skill", Current);
        Assert.True(now.ActiveSelf);
        w.Host.Run(0.3f, 0.05f);
        opp.PlayWithEffects("atk"); // a new show starts every delay again
        // 0.6 s have passed since the first show, more than the 0.5 s delay, but only 0.3 s since
        // the second, so the effect must still be hidden.
        w.Host.Run(0.3f, 0.05f);
        Assert.False(later.ActiveSelf);
        w.Host.Run(0.3f, 0.05f);
        Assert.True(later.ActiveSelf);
        Assert.Equal("idle", Current); // back to idle once the attack completes
    }

    [Fact]
    public void Mirroring_twice_brings_the_hero_back_and_replays_the_current_animation()
    {
        Start();
        var scale = hero.Node.LocalScale;
        opp.PlayWithEffects("skill");
        // Outlasts the 0.8 s of "skill"; Flip must nevertheless play "skill" again and not "idle".
        w.Host.Run(1f, 0.05f);
        opp.Flip();
        Assert.Equal(new Vector3(2, 0, 0), hero.Node.LocalPosition);
        // Mirroring negates the X of both position and scale, so a second Flip restores them
        // exactly.
        Assert.Equal(scale with { X = -scale.X }, hero.Node.LocalScale);
        Assert.Equal("skill", Current);
        opp.Flip();
        Assert.Equal(new Vector3(-2, 0, 0), hero.Node.LocalPosition);
        Assert.Equal(scale, hero.Node.LocalScale);
    }

    [Fact]
    public void The_check_button_on_the_right_edge_puts_the_report_in_the_tips()
    {
        Effect("clean");
        Start();
        var input = w.Host.Loop.Input;
        // The column starts 110 from the right edge and 20 down, with 40 per button. Index 3 plus
        // an offset into the button gives the point (1220, 155).
        var check = new Vector2(1280 - 110 + 50, 20 + 3 * 40 + 15); // the fourth button of the column
        // A click takes two frames, one with the button down and one with it released.
        foreach (var down in new[] { true, false })
        {
            input.BeginFrame();
            input.MovePointer(check);
            input.SetButton(0, down);
            w.Host.Step();
        }
        Assert.Equal(Done("clean"), opp.tips!.Text);
    }

    [Fact]
    public void The_task_driven_switch_sets_its_targets_on_time_and_restores_those_that_ask_when_deactivated()
    {
        var holder = new SceneObject("effect");
        holder.SetActive(false);
        var a = new SceneObject("a", parent: holder.Node);
        var b = new SceneObject("b", parent: holder.Node);
        var gone = new SceneObject("gone", parent: holder.Node);
        var com = holder.AddComponent<DelaySetActiveCom>();
        com.list.AddRange(new[]
        {
            new DelaySetActiveParam { time = 0.2f, taget = a, active = false, need_init = true, init_active = true },
            new DelaySetActiveParam { time = 0.2f, taget = gone, active = false },
            new DelaySetActiveParam { time = 1f, taget = b, active = false },
        });
        holder.SetActive(true);
        // Destroyed while its switch is pending; the switch of the neighbouring target must still
        // come.
        gone.DestroyNow();
        w.Host.Run(0.3f, 0.05f);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);

        holder.SetActive(false);
        Assert.True(a.ActiveSelf);
        holder.SetActive(true);
        holder.SetActive(false); // the switch of b was still waiting: it never comes
        holder.SetActive(true);
        // Counted from the last activation, b is due at 1 s: still on at 0.5 s and off at 1.1 s.
        w.Host.Run(0.5f, 0.05f);
        Assert.True(b.ActiveSelf);
        w.Host.Run(0.6f, 0.05f);
        Assert.False(b.ActiveSelf);
    }
}
