/*
 * Checks how tween sequences lay their parts on one time line, by stepping a HeadlessHost through
 * simulated time and reading node values between steps. Each test creates the host first, builds a
 * sequence from Then, With and Wait, and advances it with Run (a total time cut into frames) or
 * Step (one frame). Linear easing is set wherever a midway value is asserted, so the expected
 * number is a plain fraction of the way.
 */
using System.Numerics;

namespace Engine.Tests;

public class TweenSequenceTests
{
    [Fact]
    public void Appended_joined_and_waiting_parts_run_on_one_time_line()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        float value = 0f;
        int done = 0;
        // The move fills 0 to 1, the wait 1 to 1.5 and the scale 1.5 to 2.5. With starts the float
        // alongside the scale, so it runs from 1.5 to 2 and adds nothing to the total.
        var seq = Tweens.NewSequence()
            .Then(Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear))
            .Wait(0.5f)
            .Then(Tweens.ScaleTo(o.Node, 2f, 1f).Eased(EaseCurve.Linear))
            .With(Tweens.FloatValue(0f, 1f, 0.5f, v => value = v).Eased(EaseCurve.Linear))
            .WhenDone(() => done++);
        host.Run(1.25f, 0.25f);
        Assert.Equal(10f, o.Node.LocalPosition.X, 4);
        Assert.Equal(Vector3.One, o.Node.LocalScale);
        Assert.Equal(0f, value);
        host.Run(0.75f, 0.25f); // 2.0: half of the scale, all of the float
        Assert.Equal(1.5f, o.Node.LocalScale.X, 4);
        Assert.Equal(1f, value, 4);
        Assert.Equal(0, done);
        host.Run(0.5f, 0.25f);
        Assert.Equal(2f, o.Node.LocalScale.X, 4);
        Assert.Equal(1, done);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void Setting_the_completion_again_replaces_the_earlier_one()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Tweens.NewSequence().Wait(0.5f).WhenDone(() => calls.Add("first")).WhenDone(() => calls.Add("second"));
        host.Run(1f, 0.25f);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Two_parts_on_one_property_end_on_the_last_even_when_one_frame_jumps_over_both()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        Tweens.NewSequence()
            .Then(Tweens.ScaleTo(o.Node, 1.2f, 0.1f))
            .Then(Tweens.ScaleTo(o.Node, 0.5f, 0.1f));
        // The parts end at 0.1 and 0.2, so this single frame passes both. The second has to be
        // written last, or the scale would stay at 1.2.
        host.Step(0.3f);
        Assert.Equal(new Vector3(0.5f), o.Node.LocalScale);
    }

    [Fact]
    public void A_ping_pong_sequence_plays_its_parts_back_in_reverse()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var seq = Tweens.NewSequence()
            .Then(Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear))
            .Then(Tweens.MoveLocal(o.Node, new Vector3(10, 10, 0), 1f).Eased(EaseCurve.Linear));
        // One pass lasts 2, so the way back runs from 2 to 4. At 2.5 the sequence stands at 1.5,
        // giving Y 5; at 3.5 it stands at 0.5, giving X 5 with Y back at 0.
        seq.Tween.Repeat(2, RepeatMode.PingPong);
        host.Run(2.5f, 0.25f); // half way back along the second part
        Assert.Equal(new Vector3(10, 5, 0), o.Node.LocalPosition);
        host.Run(1f, 0.25f); // half way back along the first part
        Assert.Equal(5f, o.Node.LocalPosition.X, 4);
        Assert.Equal(0f, o.Node.LocalPosition.Y, 4);
        host.Run(0.75f, 0.25f);
        Assert.Equal(Vector3.Zero, o.Node.LocalPosition);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void Each_new_loop_of_a_sequence_puts_delayed_parts_back_at_their_start()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var seq = Tweens.NewSequence()
            .Then(Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 0.5f).Eased(EaseCurve.Linear).After(0.5f));
        // A loop is 0.5 of delay plus 0.5 of movement. At 1.25 the second loop is 0.25 old, so X
        // must be 0 again instead of holding the 10 reached by the first loop.
        seq.Tween.Repeat(2);
        host.Run(1.25f, 0.25f); // second loop, inside the part's delay
        Assert.Equal(0f, o.Node.LocalPosition.X, 4);
        host.Run(0.5f, 0.25f);
        Assert.Equal(5f, o.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_restarting_sequence_runs_every_part_again_with_its_completion_each_time()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        int partDone = 0, seqDone = 0;
        var seq = Tweens.NewSequence()
            .Then(Tweens.MoveLocal(o.Node, new Vector3(4, 0, 0), 1f).Eased(EaseCurve.Linear).WhenDone(() => partDone++))
            .WhenDone(() => seqDone++);
        seq.Tween.Repeat(3);
        host.Run(1.5f, 0.25f);
        Assert.Equal(2f, o.Node.LocalPosition.X, 4);
        Assert.Equal(1, partDone);
        // These frames go from 1.8 to 2.1, so the second loop ends inside a frame and its part
        // must still complete exactly once. The sequence's own callback waits for the third loop.
        host.Run(1.5f, 0.3f);
        Assert.Equal((3, 1), (partDone, seqDone));
        Assert.Equal(4f, o.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_delayed_sequence_and_a_delayed_part_wait_their_time()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        // The two delays add up: the move begins at 0.5 + 0.5 = 1 and is half done at 1.5.
        Tweens.NewSequence()
            .Then(Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).After(0.5f))
            .Tween.After(0.5f);
        host.Run(1f, 0.25f);
        Assert.Equal(0f, o.Node.LocalPosition.X, 4);
        host.Run(0.5f, 0.25f);
        Assert.Equal(5f, o.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_already_running_or_in_another_sequence_is_not_taken()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var running = Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f);
        host.Step(0.25f);
        var part = Tweens.ScaleTo(o.Node, 2f, 1f);
        var first = Tweens.NewSequence().Then(part);
        // Neither tween is accepted here, since one has already run a frame and the other belongs
        // to the first sequence, so the duration stays 0. Both still finish where they were.
        var second = Tweens.NewSequence().Then(running).Then(part);
        Assert.Equal(1f, first.Tween.Duration);
        Assert.Equal(0f, second.Tween.Duration);
        host.Run(1f, 0.25f);
        Assert.Equal(10f, o.Node.LocalPosition.X, 4);
        Assert.Equal(new Vector3(2f), o.Node.LocalScale);
    }
}
