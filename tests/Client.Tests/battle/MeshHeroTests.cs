using System.Numerics;
using Client.Tests.common;

namespace Client.Tests.battle;

public sealed class MeshHeroTests
{
    /// <summary>
    /// A mesh hero on the sample's hero template: a state machine on the model node turning a body
    /// sprite, with a looping "idle", a "skill" keyed twice and a "hit", both passing on to "idle".
    /// </summary>
    static (BatHeroData Hero, StateMachine Machine, SpriteRenderer Body) AddMesh(BattleFixture f, uint uid)
    {
        var go = UIUtil.LoadPrefab("res/prefab/battle/hero", f.Field)!;
        var model = go.Node.Find(BatConst.hero_path)!;
        var machine = model.Owner.AddComponent<StateMachine>();
        var body = new SceneObject("golem", null, model).AddComponent<SpriteRenderer>();
        static NodeClip Clip(string name, bool loop, float length, params ClipEvent[] events) =>
            new(name, [new NodeCurve("golem", NodeProperty.Rotation, [new(0, Vector4.Zero), new(length, new Vector4(10, 0, 0, 0))])], loop, events);
        var layer = machine.Layer(0);
        layer.Add(new MachineState("idle", Clip("idle", true, 1)));
        layer.Add(new MachineState("skill", Clip("skill", false, 0.6f, new ClipEvent(0.2f, 1, 0, ""), new ClipEvent(0.4f, 2, 0, "second"))) { Next = "idle" });
        layer.Add(new MachineState("hit", Clip("hit", false, 0.3f)) { Next = "idle" });
        ModelStateExitHandle.PlaceIn(machine);
        f.Bf.AddHeroUI(uid, "golem", 1, 1.3f, 0.75f, 10, go.Node);
        f.Bf.InitUI(uid, 0, 3, 0, 100, 100, "");
        return (f.Bf.hero_data_dict[uid], machine, body);
    }

    [Fact]
    public void A_mesh_hero_plays_states_by_name_and_reports_its_keys_and_each_state_it_leaves_under_that_states_name()
    {
        using var f = new BattleFixture();
        using var log = new LogCapture();
        var (hero, machine, _) = AddMesh(f, 7);
        Assert.IsType<BatHeroModel>(hero.OBJ);

        // "atk" plays the model's "skill" (and says so); its first key lands
        f.Bf.SetAnimationSkill(7, 1, false);
        Assert.True(log.Has("播放动作 1: skill", LogLevel.Error));
        f.Step(0.3f);
        Assert.Equal(["key 7 1 "], f.Events);

        // a hit cuts the skill short: the skill is what ended, and the hit goes back to idle unannounced
        f.Bf.SetAnimation(7, "hit", false);
        f.Step(0.5f);
        Assert.Equal(["key 7 1 ", "2 7 skill"], f.Events);
        Assert.Equal("idle", machine.Layers[0].Current!.Name);

        // a whole skill: both keys, then its end as it passes into idle
        f.Events.Clear();
        f.Bf.SetAnimationSkill(7, 1, false);
        f.Step(1);
        Assert.Equal(["key 7 1 ", "key 7 2 second", "2 7 skill"], f.Events);
        Assert.Equal("idle", machine.Layers[0].Current!.Name);
    }

    [Fact]
    public void A_mesh_hero_freezes_through_a_movie_fades_alone_and_is_silent_once_cleared()
    {
        using var f = new BattleFixture();
        var (hero, machine, body) = AddMesh(f, 7);
        var (_, _, otherBody) = AddMesh(f, 8);
        var obj = hero.OBJ!;

        obj.SetScaleTime(1.5f);
        f.Bf.SetAnimationSkill(7, 1, false);
        obj.PausePlay();
        f.Step(1);
        Assert.Empty(f.Events);
        f.Bf.MoviePlayEnd(7);
        Assert.Equal(1.5f, machine.Speed);
        f.Step(0.5f);
        Assert.Equal(["key 7 1 ", "key 7 2 second", "2 7 skill"], f.Events);

        // its own material fades; the other mesh hero keeps its opacity
        f.Bf.DoFade(7, 6);
        f.Step(1.6f);
        Assert.Equal(0, body.Material!.Color.A, 3);
        Assert.Equal(1, otherBody.Material!.Color.A, 3);
        Assert.NotSame(body.Material, otherBody.Material);

        f.Events.Clear();
        obj.Clear();
        machine.Play("skill");
        machine.Advance(1);
        Assert.Empty(f.Events);
    }
}
