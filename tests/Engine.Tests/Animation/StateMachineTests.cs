/*
 * Checks how a state machine component poses scene nodes, raises clip events and moves between
 * states. Rig builds the shared scene, a hero with a child weapon and the states "atk" and "idle"
 * on layer 0, and wires the machine's events into one string log. The tests then play a state,
 * step the host in quarter seconds and compare node values and the order of log lines.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class StateMachineTests
{
    static (HeadlessHost, StateMachine, SceneObject weapon, List<string> log) Rig()
    {
        var host = new HeadlessHost();
        var hero = new SceneObject("hero");
        var weapon = new SceneObject("weapon", parent: hero.Node);
        weapon.AddComponent<SpriteRenderer>();
        var machine = hero.AddComponent<StateMachine>();
        // Over one second the root moves from x 0 to 2 and the weapon's colour goes from white to
        // red; its active flag drops at 0.75. The events carry 7 at 0.5 s and 8 at the very end.
        var atk = new NodeClip("atk", [
            new NodeCurve("", NodeProperty.Position, [new(0, Vector4.Zero), new(1, new Vector4(2, 0, 0, 0))]),
            new NodeCurve("weapon", NodeProperty.Color, [new(0, Vector4.One), new(1, new Vector4(1, 0, 0, 1))]),
            new NodeCurve("weapon", NodeProperty.Active, [new(0, Vector4.One), new(0.75f, Vector4.Zero)]),
        ], loop: false, [new ClipEvent(0.5f, 7, 0.5f, "hit"), new ClipEvent(1, 8, 0, "end")]);
        var idle = new NodeClip("idle", [new NodeCurve("", NodeProperty.Rotation, [new(0, Vector4.Zero), new(1, new Vector4(90, 0, 0, 0))])], loop: true);
        var layer = machine.Layer(0);
        layer.Add(new MachineState("atk", atk) { Next = "idle" });
        layer.Add(new MachineState("idle", idle));
        var log = new List<string>();
        machine.ClipEvent += (_, e) => log.Add($"event {e.IntParameter}");
        machine.StateExited += (l, s) => log.Add($"left {s.Name} on {l.Index}");
        return (host, machine, weapon, log);
    }

    [Fact]
    public void A_state_poses_the_nodes_raises_its_events_and_moves_on_with_a_notice_when_its_pass_ends()
    {
        var (host, machine, weapon, log) = Rig();
        using var _ = host;
        Assert.True(machine.Play("atk"));
        host.Step(0.25f);
        host.Step(0.25f);
        // Two steps reach 0.5 s: x is 2 × 0.5 = 1, green is halfway from 1 to 0, and the weapon's
        // switch-off key is still ahead.
        Assert.Equal(1, machine.Node.LocalPosition.X, 3);
        Assert.Equal(0.5f, weapon.GetComponent<SpriteRenderer>()!.Color.G, 3);
        Assert.True(weapon.ActiveSelf);
        host.Step(0.25f);
        Assert.Equal(["event 7"], log);
        Assert.False(weapon.ActiveSelf);
        host.Step(0.25f);
        Assert.Equal(["event 7", "event 8", "left atk on 0"], log);
        Assert.Equal("idle", machine.Layers[0].Current!.Name);

        // At double speed a 0.25 s step advances the clip by 0.5 s.
        machine.Speed = 2;
        host.Step(0.25f);   // half of "idle": 45°
        Assert.Equal(45, machine.Node.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Playing_another_state_leaves_the_current_one_and_an_unknown_state_is_refused()
    {
        var (host, machine, _, log) = Rig();
        using var _h = host;
        machine.Play("idle");
        var leftIdle = 0;
        machine.Layers[0].Find("idle")!.Exited += _ => leftIdle++;
        machine.Play("atk");
        Assert.Equal(1, leftIdle);
        Assert.Equal(["left idle on 0"], log);
        // Rig set up layer 0 only, yet Layers[1] must be there to index after the refusal, with no
        // current state.
        Assert.False(machine.Play("fly", layer: 1));
        Assert.Null(machine.Layers[1].Current);
    }
}
