/*
 * Pins down the timing rules of single tweens: delay, loops, easing, pausing, cancelling, time
 * scale and what happens when a target or setter fails. Each test creates a HeadlessHost, starts
 * tweens through Tweens and moves time forward with Step or Run, then compares node values,
 * completion counts and the state of the returned handle. The tweens under one host advance
 * together, which lets a test show that ending one leaves its neighbours running. Tests that
 * listen to the shared Log event detach their handler in a finally block.
 */
using System.Numerics;

namespace Engine.Tests;

public class TweenTimingTests
{
    static SceneObject Obj(string name = "o") => new(name);

    [Fact]
    public void A_move_advances_with_each_step_lands_exactly_and_completes_once()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        int done = 0;
        var t = Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).WhenDone(() => done++);
        host.Step(0.25f);
        Assert.Equal(2.5f, o.Node.LocalPosition.X, 4);
        host.Step(0.25f);
        Assert.Equal(5f, o.Node.LocalPosition.X, 4);
        // Frames of 1/60 need not add up to exactly 0.5 in floating point. The next check allows
        // no tolerance, so the last frame has to write the target value itself and not a nearly
        // finished blend.
        host.Run(0.5f, 1f / 60f);
        Assert.Equal(new Vector3(10, 0, 0), o.Node.LocalPosition);
        Assert.Equal(1, done);
        Assert.False(t.IsAlive);
        // Running on after the end shows that the callback is not repeated and that the ended
        // tween has left the count.
        host.Run(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void The_default_ease_is_applied_when_none_is_named()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f);
        host.Run(0.5f, 0.25f);
        // The expectation is computed from Easing.Default, so this test holds whichever curve is
        // the default; only the progress of 0.5 is fixed.
        Assert.Equal(10f * Easing.Evaluate(Easing.Default, 0.5f), o.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).After(0.5f);
        host.Step(0.25f);
        o.Node.LocalPosition = new Vector3(2, 0, 0); // moved by someone else during the delay
        host.Step(0.25f);
        Assert.Equal(2f, o.Node.LocalPosition.X, 4);
        // The start value was read as 2 when the delay ended, so halfway to 10 is 6. Had it been
        // read at creation, the result would be 5.
        host.Run(0.5f, 0.25f);
        Assert.Equal(6f, o.Node.LocalPosition.X, 4);
    }

    /// <summary>
    /// At 1.25 the second loop is a quarter done: a restart gives 2.5, a ping-pong 10 - 2.5 = 7.5.
    /// At 2.5 both loops are over, so a restart rests at 10 and a ping-pong back at 0.
    /// </summary>
    [Theory]
    [InlineData(RepeatMode.Restart, 1.25f, 2.5f)]
    [InlineData(RepeatMode.PingPong, 1.25f, 7.5f)]
    [InlineData(RepeatMode.Restart, 2.5f, 10f)]
    [InlineData(RepeatMode.PingPong, 2.5f, 0f)]
    public void Two_loops_restart_or_come_back(RepeatMode mode, float at, float expected)
    {
        using var host = new HeadlessHost();
        var o = Obj();
        int done = 0;
        Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).Repeat(2, mode).WhenDone(() => done++);
        host.Run(at, 0.25f);
        Assert.Equal(expected, o.Node.LocalPosition.X, 4);
        Assert.Equal(at >= 2f ? 1 : 0, done);
    }

    [Fact]
    public void Endless_ping_pong_never_completes()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        bool done = false;
        var t = Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).Repeat(-1, RepeatMode.PingPong).WhenDone(() => done = true);
        // Eleven full passes end at 11, and the twelfth runs backwards, so a quarter of it leaves
        // X at 10 - 2.5 = 7.5.
        host.Run(11.25f, 0.25f);
        Assert.True(t.IsAlive);
        Assert.False(done);
        Assert.Equal(7.5f, o.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void Cancel_leaves_the_value_where_it_is_and_cancel_with_complete_finishes_it()
    {
        using var host = new HeadlessHost();
        var a = Obj("a");
        var b = Obj("b");
        int doneA = 0, doneB = 0;
        var ta = Tweens.ScaleTo(a.Node, 3f, 1f).Eased(EaseCurve.Linear).WhenDone(() => doneA++);
        var tb = Tweens.ScaleTo(b.Node, 3f, 1f).Eased(EaseCurve.Linear).WhenDone(() => doneB++);
        host.Run(0.5f, 0.25f);
        // Both scales are halfway from 1 to 3. A plain cancel keeps 2 and skips the callback;
        // cancelling with complete writes 3 and runs the callback before the call returns, as no
        // frame passes before the checks.
        ta.Cancel();
        tb.Cancel(complete: true);
        Assert.Equal(new Vector3(2f), a.Node.LocalScale);
        Assert.Equal(new Vector3(3f), b.Node.LocalScale);
        Assert.Equal((0, 1), (doneA, doneB));
        host.Run(1f);
        Assert.Equal(new Vector3(2f), a.Node.LocalScale);
        Assert.Equal((0, 1), (doneA, doneB));
        Assert.False(ta.IsAlive || tb.IsAlive);
    }

    [Fact]
    public void Cancel_by_target_stops_only_that_targets_tweens()
    {
        using var host = new HeadlessHost();
        var a = Obj("a");
        var b = Obj("b");
        var owner = new object();
        float value = 0f;
        Tweens.MoveLocal(a.Node, new Vector3(10, 0, 0), 1f);
        Tweens.ScaleTo(a.Node, 2f, 1f);
        // A float tween drives no node, so the owner passed here is what CancelTarget can find it
        // by.
        Tweens.FloatValue(0f, 1f, 1f, v => value = v, owner);
        var tb = Tweens.MoveLocal(b.Node, new Vector3(10, 0, 0), 1f);
        host.Step(0.25f);
        // The return value is the number of tweens stopped: the move and the scale of a, but not
        // the move of b.
        Assert.Equal(2, Tweens.CancelTarget(a.Node));
        Assert.Equal(1, Tweens.CancelTarget(owner));
        var frozenA = a.Node.LocalPosition;
        float frozenValue = value;
        host.Run(1f);
        Assert.Equal(frozenA, a.Node.LocalPosition);
        Assert.Equal(frozenValue, value);
        Assert.Equal(10f, b.Node.LocalPosition.X, 4);
        Assert.False(tb.IsAlive);
    }

    [Fact]
    public void Cancel_all_with_complete_runs_every_completion()
    {
        using var host = new HeadlessHost();
        int done = 0;
        for (int i = 0; i < 3; i++) Tweens.MoveLocal(Obj().Node, Vector3.One, 1f).WhenDone(() => done++);
        // The scale is a part of the sequence and has no callback of its own, so the expected
        // total is three moves plus one sequence, 4.
        Tweens.NewSequence().Then(Tweens.ScaleTo(Obj().Node, 2f, 1f)).WhenDone(() => done++);
        host.Step(0.1f);
        Tweens.CancelAll(complete: true);
        Assert.Equal(4, done);
        host.Step(0.1f);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        using var host = new HeadlessHost();
        var scaled = Obj("s");
        var real = Obj("r");
        // One second of host time becomes 0.5 of scaled time, so the scaled move gets halfway
        // while the unscaled one finishes.
        host.Loop.Time.TimeScale = 0.5f;
        Tweens.MoveLocal(scaled.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear);
        Tweens.MoveLocal(real.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).OnUnscaledTime();
        host.Run(1f, 0.1f);
        Assert.Equal(5f, scaled.Node.LocalPosition.X, 3);
        Assert.Equal(10f, real.Node.LocalPosition.X, 4);
        // At scale 0 the scaled tween must stand still at 5, neither finishing nor jumping.
        host.Loop.Time.TimeScale = 0f;
        host.Run(1f, 0.1f);
        Assert.Equal(5f, scaled.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        var errors = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        // Log.MessageReceived is static and outlives this test, so the handler has to be removed
        // in the finally block or it would go on collecting messages from later tests.
        Log.MessageReceived += OnLog;
        try
        {
            bool done = false;
            var t = Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).WhenDone(() => done = true);
            var seq = Tweens.NewSequence().Then(Tweens.ScaleTo(o.Node, 2f, 0.5f)).Wait(0.5f);
            host.Step(0.25f);
            // Both tweens are a quarter of a second in when their node goes away. They must die
            // without running the completion callback and without logging at Error level or above.
            o.Destroy();
            host.Run(2f);
            Assert.False(t.IsAlive);
            Assert.False(done);
            Assert.False(seq.IsAlive);
            Assert.Empty(errors);
        }
        finally { Log.MessageReceived -= OnLog; }
    }

    [Fact]
    public void Pause_all_holds_every_tween_without_completing_and_resume_all_continues()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        int done = 0;
        var t = Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear).WhenDone(() => done++);
        host.Run(0.5f, 0.25f);
        // Paused time is not made up later: two seconds pass at X 5, and after resuming the
        // remaining half second is still needed. A paused tween counts as alive but not as
        // playing.
        Tweens.PauseAll();
        host.Run(2f);
        Assert.Equal(5f, o.Node.LocalPosition.X, 4);
        Assert.Equal(0, done);
        Assert.True(t.IsAlive);
        Assert.False(t.IsPlaying);
        Tweens.ResumeAll();
        host.Run(0.5f, 0.25f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Starts one tween from inside a frame. Comparing the handle with default keeps it to a single
    /// start, because a handle whose tween has ended is no longer alive but still differs from
    /// default.
    /// </summary>
    sealed class StartsTweenInFrame : Component
    {
        public Tween Started;
        protected override void OnFrame()
        {
            if (!Started.IsAlive && Started == default) Started = Tweens.MoveLocal(Node, new Vector3(10, 0, 0), 1f).Eased(EaseCurve.Linear);
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        o.AddComponent<StartsTweenInFrame>();
        // The tween is created within this frame and gets none of its 0.25, so X stays 0. The next
        // frame is the first to count and brings it to 2.5.
        host.Step(0.25f);
        Assert.Equal(0f, o.Node.LocalPosition.X);
        host.Step(0.25f);
        Assert.Equal(2.5f, o.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_kept_handle_of_an_ended_tween_cannot_touch_the_tween_that_reuses_its_body()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        var old = Tweens.MoveLocal(o.Node, Vector3.One, 0.1f);
        host.Run(0.2f);
        // Makes sure an ended tween body is waiting in the pool; without one the next tween could
        // not reuse it and the stale handle would prove nothing.
        Assert.True(Tweens.Runner.Pooled > 0);
        var fresh = Tweens.ScaleTo(o.Node, 2f, 1f);
        old.Cancel();
        old.Pause();
        host.Step(0.1f);
        Assert.True(fresh.IsPlaying);
        // The scale has left 1, so the new tween really advanced after the old handle was
        // cancelled and paused.
        Assert.NotEqual(Vector3.One, o.Node.LocalScale);
    }

    [Fact]
    public void Rotation_takes_the_shorter_way_round()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        o.Node.LocalEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 the short way is +20 degrees: a quarter gives 355, three quarters give
        // 365, read back as 5. The long way would already be at 265 after the first step.
        Tweens.RotateTo(o.Node, new Vector3(0, 0, 10), 1f).Eased(EaseCurve.Linear);
        host.Step(0.25f);
        Assert.Equal(355f, o.Node.LocalEulerAngles.Z, 2);
        host.Run(0.5f, 0.25f);
        Assert.Equal(5f, o.Node.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_ends_only_its_own_tween()
    {
        using var host = new HeadlessHost();
        var o = Obj();
        var logged = new List<LogLevel>();
        void OnLog(string m, string s, LogLevel l) => logged.Add(l);
        Log.MessageReceived += OnLog;
        try
        {
            // The exception must not escape from host.Run. It is logged at Exception level and
            // ends this tween, while the move started after it still arrives at 10.
            var bad = Tweens.FloatValue(0, 1, 1, _ => throw new InvalidOperationException("boom"));
            Tweens.MoveLocal(o.Node, new Vector3(10, 0, 0), 1f);
            host.Run(1f);
            Assert.False(bad.IsAlive);
            Assert.Equal(10f, o.Node.LocalPosition.X, 4);
            Assert.Contains(LogLevel.Exception, logged);
        }
        finally { Log.MessageReceived -= OnLog; }
    }
}
