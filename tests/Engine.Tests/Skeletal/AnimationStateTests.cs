/*
 * Drives AnimationState through time and checks which notices it raises, in what order, and which
 * pose it produces. Update advances time and delivers the notices; Apply writes the resulting pose
 * to a skeleton. The Recorder joins both to the shared test rig and turns notices into short
 * words, so a test can compare a whole sequence as one string. The cases cover looping, time
 * scales, mixing, queueing, clearing tracks and handlers that change the state while it is
 * notifying.
 */
namespace Engine.Tests.Skeletal;

public class AnimationStateTests
{
    /// <summary>A state on the test rig that writes every notice as a word: "e2" (event int), "C", "S:name", "E:name".</summary>
    sealed class Recorder
    {
        public readonly Skeleton Skeleton;
        public readonly AnimationState State;
        public readonly List<string> Log = new();

        public Recorder()
        {
            var data = Rig.Data();
            Skeleton = new Skeleton(data);
            State = new AnimationState(new AnimationStateData(data));
            State.Event += (_, e) => Log.Add("e" + e.IntValue);
            State.Complete += _ => Log.Add("C");
            State.Start += t => Log.Add("S:" + t.AnimationName);
            State.End += t => Log.Add("E:" + t.AnimationName);
        }

        /// <summary>
        /// Start and End words contain a colon and the others do not, which is what the filter
        /// relies on. The log is emptied in both modes, so words that were filtered out are lost to
        /// a later call.
        /// </summary>
        public string Take(bool eventsOnly = true)
        {
            var s = string.Join(" ", eventsOnly ? Log.Where(w => !w.Contains(':')) : Log);
            Log.Clear();
            return s;
        }

        /// <summary>
        /// Applies the state first, so the value belongs to the current track time. It is the
        /// bone's local rotation, which needs no world transform update.
        /// </summary>
        public float Rotation(string bone)
        {
            State.Apply(Skeleton);
            return Skeleton.FindBone(bone)!.Rotation;
        }
    }

    /// <summary>
    /// 2.6 s of a looping 1 s animation is two full passes and 0.6 s of a third, hence two complete
    /// groups and then e1 e2. Other rows land exactly on a key or on the end, or use a frame of
    /// length 0, where an event could easily be lost or sent twice. Without looping, nothing
    /// follows the first C.
    /// </summary>
    [Theory]
    // "atk" lasts 1 s with events 1 at 0, 2 at 0.25, 3 at 1
    [InlineData(true, new[] { 2.6f }, "e1 e2 e3 C e1 e2 e3 C e1 e2")]
    [InlineData(true, new[] { 0.9f, 0.2f }, "e1 e2 e3 C e1")]
    [InlineData(true, new[] { 0.25f, 0.25f, 0.5f, 0f, 0.25f }, "e1 e2 e3 C e1 e2")]
    [InlineData(false, new[] { 2.6f }, "e1 e2 e3 C")]
    [InlineData(false, new[] { 0.5f, 0.5f, 0.5f }, "e1 e2 e3 C")]
    public void Keyed_events_arrive_once_per_pass_in_time_order_however_the_frames_fall(bool loop, float[] frames, string expected)
    {
        var r = new Recorder();
        r.State.SetAnimation(0, "atk", loop);
        foreach (var dt in frames) r.State.Update(dt);
        Assert.Equal(expected, r.Take());
    }

    [Fact]
    public void Small_frames_deliver_what_one_jump_delivers()
    {
        var sliced = new Recorder();
        sliced.State.SetAnimation(0, "atk", true);
        // 26 frames of 0.1 s cover the same 2.6 s as the single jump below.
        for (int i = 0; i < 26; i++) sliced.State.Update(0.1f);
        var jump = new Recorder();
        jump.State.SetAnimation(0, "atk", true);
        jump.State.Update(2.6f);
        Assert.Equal(jump.Take(), sliced.Take());
    }

    [Fact]
    public void Time_scale_zero_and_a_paused_track_hold_time_and_events_until_resumed()
    {
        var r = new Recorder();
        var entry = r.State.SetAnimation(0, "atk", false);
        r.State.Update(0.1f);
        Assert.Equal("e1", r.Take());

        r.State.TimeScale = 0;
        // Five seconds would run through the whole 1 s animation if any time leaked past the
        // state's scale; the second update does the same for the entry's own scale.
        r.State.Update(5);
        entry.TimeScale = 1;
        r.State.TimeScale = 1;
        entry.TimeScale = 0;
        r.State.Update(5);
        Assert.Equal("", r.Take());
        // Track time still stands where the first update left it, so resuming goes on from 0.1 and
        // e1 is not sent again.
        Assert.Equal(0.1f, entry.TrackTime, 5);

        entry.TimeScale = 2;
        r.State.Update(0.1f);   // 0.2 s of the animation: up to 0.3
        Assert.Equal("e2", r.Take());
    }

    [Fact]
    public void Completion_is_noticed_once_per_loop_and_once_for_a_single_pass()
    {
        var looping = new Recorder();
        var l = looping.State.SetAnimation(0, "atk", true);
        // 12 * 0.25 is exactly 3 s, so the last frame lands right on the end of the third pass,
        // which must already count as completed.
        for (int i = 0; i < 12; i++) looping.State.Update(0.25f);
        Assert.Equal(3, l.CompletedLoops);
        Assert.Equal(3, looping.Log.Count(w => w == "C"));

        var once = new Recorder();
        var o = once.State.SetAnimation(0, "atk", false);
        for (int i = 0; i < 12; i++) once.State.Update(0.25f);
        Assert.Equal(1, o.CompletedLoops);
        // A finished single pass stays current on its track; it does not clear itself.
        Assert.Same(o, once.State.GetCurrent(0));
    }

    [Fact]
    public void Half_way_through_a_mix_each_property_is_half_way_between_the_poses()
    {
        var r = new Recorder();
        // The mix time is set for the direction "a" to "b" and has to be there before
        // SetAnimation, whose entry picks it up as MixDuration.
        r.State.Data.SetMix("a", "b", 0.4f);
        r.State.SetAnimation(0, "a", true);
        r.State.Update(0.1f);
        Assert.Equal(90, r.Rotation("upper"), 3);
        var b = r.State.SetAnimation(0, "b", true);
        Assert.Equal(0.4f, b.MixDuration);
        // 0.2 s of a 0.4 s mix puts the weight of "b" at one half.
        r.State.Update(0.2f);
        r.State.Apply(r.Skeleton);
        var lower = r.Skeleton.FindBone("lower")!;
        Assert.Equal(110, r.Skeleton.FindBone("upper")!.Rotation, 3);   // both key it: 90 → 130
        Assert.Equal(25, lower.X, 3);                                   // only "a" keys it: 30 → setup 20
        Assert.Equal(1.5f, lower.ScaleX, 3);                            // only "b" keys it: setup 1 → 2

        // 0.45 s is past the 0.4 s mix, so "a" is let go: MixingFrom becomes null, its End is
        // raised, and "b" alone sets the rotation.
        r.State.Update(0.25f);
        Assert.Null(b.MixingFrom);
        Assert.Equal(130, r.Rotation("upper"), 3);
        Assert.Contains("E:a", r.Log);
    }

    [Fact]
    public void A_queued_animation_follows_at_the_end_of_the_pass_and_the_empty_animation_mixes_out()
    {
        var r = new Recorder();
        r.State.SetAnimation(0, "a", false);
        // A delay of 0 makes the entry wait for the end of the 1 s pass of "a", not start at once.
        var next = r.State.AddAnimation(0, "b", true, 0);
        r.State.Update(0.6f);
        r.State.Update(0.6f);
        Assert.Same(next, r.State.GetCurrent(0));
        // The two updates add up to 1.2 s, and the 0.2 s beyond the end of "a" is carried into "b"
        // instead of being dropped.
        Assert.Equal(0.2f, next.TrackTime, 4);
        Assert.Equal("S:a C E:a S:b", r.Take(eventsOnly: false));

        // The empty animation keys nothing, so mixing to it over 0.5 s brings the bones back to
        // their setup values.
        var empty = r.State.SetEmptyAnimation(0, 0.5f);
        r.State.Update(0.25f);
        Assert.Equal(110, r.Rotation("upper"), 3);   // half way from 130 back to the setup 90
        // At 0.55 s the mix is over: "b" ends first, then the empty entry, and the track is left
        // without a current entry.
        r.State.Update(0.3f);
        Assert.Null(r.State.GetCurrent(0));
        Assert.True(empty.HasEnded);
        Assert.Equal("S:<empty> E:b E:<empty>", r.Take(eventsOnly: false));
    }

    [Fact]
    public void A_delayed_entry_on_an_empty_track_starts_after_its_delay()
    {
        var r = new Recorder();
        var e = r.State.AddAnimation(0, "atk", false, 0.5f);
        r.State.Update(0.4f);
        Assert.Equal("", r.Take());
        // 0.6 s in all minus the 0.5 s delay leaves 0.1 s of track time, enough for the event at
        // time 0.
        r.State.Update(0.2f);
        Assert.Equal("e1", r.Take());
        Assert.Equal(0.1f, e.TrackTime, 4);
    }

    [Fact]
    public void Clearing_tracks_ends_every_entry_and_setting_again_replays_from_the_start()
    {
        var r = new Recorder();
        r.State.SetAnimation(0, "atk", true);
        r.State.SetAnimation(1, "swing", true);
        r.State.Update(0.3f);
        // Throws away what the first 0.3 s produced, so that the next check sees only the notices
        // of ClearTracks.
        r.Take();
        r.State.ClearTracks();
        // The End notices come from ClearTracks itself, in track order, without waiting for
        // another update.
        Assert.Equal("E:atk E:swing", r.Take(eventsOnly: false));
        Assert.Null(r.State.GetCurrent(0));
        r.Skeleton.SetToSetupPose();
        r.State.SetAnimation(0, "atk", false);
        r.State.Update(0.1f);
        Assert.Equal("e1", r.Take());
    }

    [Fact]
    public void Handlers_added_and_removed_inside_a_handler_take_effect_from_the_next_notice()
    {
        var r = new Recorder();
        var seen = new List<string>();
        // Both variables are declared before the lambdas because "first" refers to itself and to
        // "second"; "second" is assigned below, before any notice can run.
        TrackEventListener? second = null;
        TrackEventListener first = null!;
        first = (_, e) =>
        {
            seen.Add("first" + e.IntValue);
            // The swap happens while event 1 is being delivered. "second" must not see that event
            // as well, and "first" must not see event 2.
            r.State.Event -= first;
            r.State.Event += second;
        };
        second = (_, e) => seen.Add("second" + e.IntValue);
        r.State.Event += first;
        var entry = r.State.SetAnimation(0, "atk", false);
        // a handler may also replace the animation while notices are delivered
        entry.Complete += _ => r.State.SetAnimation(0, "swing", true);
        // One step passes all three events and the end, so the swap of handlers and the
        // replacement from Complete both happen inside a single Update.
        r.State.Update(2);
        Assert.Equal(["first1", "second2", "second3"], seen);
        Assert.Equal("swing", r.State.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void Unknown_animation_names_are_refused_with_the_name()
    {
        var r = new Recorder();
        var e = Assert.Throws<ArgumentException>(() => r.State.SetAnimation(0, "fly", true));
        Assert.Contains("\"fly\"", e.Message);
    }
}
