/*
 * Drives scene objects through a headless loop and checks when component moments, routines and
 * awaited tasks run and how they end. Small nested components write what happens to them into
 * lists, which the tests then compare, so a lost or reordered call shows up. Each test opens its
 * own HeadlessHost and moves loop time on with Step or Run. The event lists of Recorder and
 * Throwing are static and outlive a host, so the tests that read them clear them first.
 */
using System.Collections;

namespace Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// One list takes the events of all recorders, so it shows the order between objects and
        /// not only that within one.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Id = "";
        void Add(string what) => Events.Add($"{Id}:{what}");
        protected override void OnCreate() => Add("create");
        protected override void OnActivate() => Add("activate");
        protected override void OnDeactivate() => Add("deactivate");
        protected override void OnFirstFrame() => Add("first");
        protected override void OnFrame() => Add("frame");
        protected override void OnFixedStep() => Add("fixed");
        protected override void OnLateFrame() => Add("late");
        protected override void OnDestroyed() => Add("destroy");
        protected override void OnAppPause(bool p) => Add(p ? "pause" : "resume");
        protected override void OnAppQuit() => Add("quit");
    }

    static Recorder Make(string id, SceneObject o)
    {
        var r = o.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Moments_run_in_a_fixed_order_and_in_creation_order()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Make("a", a);
        Make("b", b);
        // create/activate are immediate for an active object; the id is set after, so they carry ":"
        Assert.Equal(new[] { ":create", ":activate", ":create", ":activate" }, Recorder.Events);
        Recorder.Events.Clear();
        // A frame of 0.02 s holds one fixed step here. Each moment goes round both objects before
        // the next moment begins, and the first-frame moment comes ahead of them all.
        host.Step(0.02f);
        Assert.Equal(new[] { "a:first", "b:first", "a:fixed", "b:fixed", "a:frame", "b:frame", "a:late", "b:late" }, Recorder.Events);
        Recorder.Events.Clear();
        host.Loop.App.SetPaused(true);
        host.Loop.App.SetPaused(false);
        // Destroy ends nothing at once: the check below finds no event from it, and a still gets
        // its frame and late moments in the next step.
        a.Destroy();
        Assert.Equal(new[] { "a:pause", "b:pause", "a:resume", "b:resume" }, Recorder.Events);
        Recorder.Events.Clear();
        host.Step(0.01f); // no fixed step falls in this frame; a dies at the end of it
        Assert.Equal(new[] { "a:frame", "b:frame", "a:late", "b:late", "a:deactivate", "a:destroy" }, Recorder.Events);
        Assert.False(SceneObject.IsAlive(a));
        Assert.True(SceneObject.IsAlive(b));
    }

    [Fact]
    public void Inactive_parent_defers_creation_and_activity_follows_the_hierarchy()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent: parent.Node);
        // Under an inactive parent AddComponent runs no moment, so the id is in place by the time
        // the component is created and its events read "c:create".
        var r = Make("c", child);
        Assert.Empty(Recorder.Events);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // A step changes nothing, since creation waits for activity in the hierarchy and not for a
        // frame.
        host.Step();
        Assert.Empty(Recorder.Events);
        // Both moments run inside this call; no step is needed before the check.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:activate" }, Recorder.Events);
        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:deactivate" }, Recorder.Events);
        Assert.False(r.IsActive);
    }

    [Fact]
    public void Find_paths_sibling_index_and_world_transform()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", parent: root.Node);
        var b = new SceneObject("b", parent: root.Node);
        var c = new SceneObject("c", parent: b.Node);
        Assert.Same(c.Node, root.Node.Find("b/c"));
        Assert.Null(root.Node.Find("a/c"));
        Assert.Equal("root/b/c", c.Node.FullPath);
        Assert.Equal(1, b.Node.GetSiblingIndex());
        // Moving b to the front pushes a from index 0 to 1, so the indices keep running without a
        // gap.
        b.Node.SetSiblingIndex(0);
        Assert.Equal(0, b.Node.GetSiblingIndex());
        Assert.Equal(1, a.Node.GetSiblingIndex());

        root.Node.LocalPosition = new(10, 0, 0);
        root.Node.LocalScale = new(2, 2, 2);
        // The world position scales the local one by the root and then adds the root's position,
        // while b adds nothing: 10 + 2 * 1 = 12 and 0 + 2 * 1 = 2.
        c.Node.LocalPosition = new(1, 1, 0);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), c.Node.Position);
        c.Node.SetParent(null); // keeps world placement
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), c.Node.Position);
        // With no parent left, the local scale has to take over the root's 2, or c would shrink to
        // half its size.
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), c.Node.LocalScale);
    }

    sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Goes through three kinds of yield: null waits for the next frame, WaitSeconds for scaled
        /// time, and a nested iterator runs to its end before this one goes on.
        /// </summary>
        public IEnumerator Body()
        {
            Log.Add("start");
            yield return null;
            Log.Add("frame");
            yield return new WaitSeconds(1f);
            Log.Add("second");
            yield return Inner();
            Log.Add("end");
        }
        /// <summary>
        /// Ends without a wait, so "inner" and "end" are logged in the same step as "second".
        /// </summary>
        IEnumerator Inner() { Log.Add("inner"); yield break; }
    }

    [Fact]
    public void Tasks_resume_per_frame_wait_scaled_seconds_and_stop_with_their_owner()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var r = o.AddComponent<Runner>();
        // The body runs up to its first yield inside this call, so "start" is logged before any
        // step.
        r.StartRoutine(r.Body());
        Assert.Equal(new[] { "start" }, r.Log);
        host.Step(0.1f);
        Assert.Equal(new[] { "start", "frame" }, r.Log);
        host.Loop.Time.TimeScale = 0.5f;
        host.Run(1.9f, 0.1f); // 0.95 scaled seconds
        Assert.Equal(2, r.Log.Count);
        // At half scale this step adds 0.05 s to the 0.95 already waited, which makes up the full
        // second.
        host.Step(0.1f);
        Assert.Equal(new[] { "start", "frame", "second", "inner", "end" }, r.Log);

        var r2 = o.AddComponent<Runner>();
        r2.StartRoutine(r2.Body());
        // Switching the owner off ends its routines for good: switching it on again does not take
        // them up, so "start" stays the only line.
        o.SetActive(false);
        o.SetActive(true);
        host.Run(3f, 0.1f);
        Assert.Equal(new[] { "start" }, r2.Log);
    }

    sealed class Holder : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Waits inside Inner, so ending the task early leaves two finally blocks to run, and the
        /// inner one must come first.
        /// </summary>
        public IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { Log.Add("outer released"); }
        }
        IEnumerator Inner()
        {
            try
            {
                yield return null;
                yield return new WaitSeconds(10f);
            }
            finally { Log.Add("inner released"); }
        }
        /// <summary>
        /// The iterator is in the middle of a step when it stops its own task, so it runs on to the
        /// next yield and is released there. That is why the line after the stop is logged and
        /// "never" is not.
        /// </summary>
        public IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                StopAllRoutines();
                Log.Add("still in the step");
                yield return null;
                Log.Add("never");
            }
            finally { Log.Add("released"); }
        }
        /// <summary>
        /// Starts a new routine from its finally block, which makes the set of routines grow while
        /// StopAllRoutines is still at work on it.
        /// </summary>
        public IEnumerator StartsAnotherWhenReleased()
        {
            try { yield return new WaitSeconds(10f); }
            finally { StartRoutine(Outer()); }
        }
        /// <summary>
        /// The exception rises in the nested iterator and has to release that one first and then
        /// this one.
        /// </summary>
        public IEnumerator Throws()
        {
            try { yield return Failing(); }
            finally { Log.Add("outer released"); }
        }
        IEnumerator Failing()
        {
            try
            {
                yield return null;
                throw new InvalidOperationException("task failed");
            }
            finally { Log.Add("failing released"); }
        }
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("stopped")]
    public void A_task_ended_early_runs_the_finally_blocks_of_its_iterators_once(string how)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var h = o.AddComponent<Holder>();
        var r = h.StartRoutine(h.Outer());
        // After these two steps the task has passed the first yield of Inner and stands in the ten
        // second wait, so no finally block may have run yet.
        host.Step();
        host.Step();
        Assert.Empty(h.Log);
        if (how == "deactivated") o.SetActive(false);
        else if (how == "destroyed") o.DestroyNow();
        else h.StopRoutine(r);
        Assert.Equal(new[] { "inner released", "outer released" }, h.Log);
        // Running on shows that the ended task is neither resumed nor released a second time.
        host.Run(1f);
        Assert.Equal(2, h.Log.Count);
    }

    [Fact]
    public void A_task_that_stops_itself_or_throws_runs_its_finally_blocks_once()
    {
        using var host = new HeadlessHost();
        var h = new SceneObject("o").AddComponent<Holder>();
        h.StartRoutine(h.StopsItself());
        host.Run(0.5f);
        Assert.Equal(new[] { "still in the step", "released" }, h.Log);

        h.Log.Clear();
        h.StartRoutine(h.Throws());
        host.Run(0.5f);
        Assert.Equal(new[] { "failing released", "outer released" }, h.Log);

        // stopping them all stops what a finally block started on the way
        h.Log.Clear();
        h.StartRoutine(h.StartsAnotherWhenReleased());
        host.Step();
        h.StopAllRoutines();
        // StartsAnotherWhenReleased logs nothing itself. Both lines come from the Outer that its
        // finally block started, so that routine did begin and was then released by the same
        // StopAllRoutines.
        Assert.Equal(new[] { "inner released", "outer released" }, h.Log);
        host.Step();
        Assert.Equal(0, host.Loop.RoutineCount);
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_inside_a_frame()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1, frameAtResume = -1;
        Task? flow = null;
        host.Loop.MainThread.Post(() => flow = Flow());
        async Task Flow()
        {
            // The empty task ends on a pool thread; ConfigureAwait(true) asks for the rest to go
            // on in the context where Flow was waiting.
            await Task.Run(static () => { }).ConfigureAwait(true);
            await Awaitable.Seconds(0.5f);
            resumedOn = Environment.CurrentManagedThreadId;
            frameAtResume = host.Loop.Time.FrameCount;
        }
        // the background part finishes on its own; the rest must come back to this thread
        for (int i = 0; i < 100_000 && resumedOn < 0; i++)
        {
            host.Step(0.1f);
            Thread.Yield();
        }
        Assert.Equal(mainThread, resumedOn);
        // Half a second at 0.1 s a frame takes five frames, so a smaller number would mean that
        // the wait ended early.
        Assert.InRange(frameAtResume, 5, 100_000);
        Assert.True(flow!.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Changes the hierarchy from inside a moment, while the switching off of the parent is still
    /// under way.
    /// </summary>
    sealed class HidesChildOnDeactivate : Component
    {
        public SceneObject? Child;
        protected override void OnDeactivate() => Child!.SetActive(false);
    }

    [Fact]
    public void A_child_switched_off_while_its_parent_goes_inactive_is_deactivated_too()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent: parent.Node);
        var r = Make("c", child);
        parent.AddComponent<HidesChildOnDeactivate>().Child = child;
        host.Step();
        Recorder.Events.Clear();

        // The child loses its activity twice over, through its parent and through its own flag,
        // yet must get exactly one deactivate.
        parent.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "c:deactivate" }, Recorder.Events);
        Assert.False(r.IsActive);
    }

    /// <summary>
    /// Notes each moment before it throws, so the list shows that the moment was reached even
    /// though it failed.
    /// </summary>
    sealed class Throwing : Component
    {
        public static readonly List<string> Events = new();
        protected override void OnCreate() { Events.Add("create"); throw new InvalidOperationException("create"); }
        protected override void OnDeactivate() { Events.Add("deactivate"); throw new InvalidOperationException("deactivate"); }
        protected override void OnDestroyed() { Events.Add("destroyed"); throw new InvalidOperationException("destroyed"); }
    }

    [Fact]
    public void A_moment_that_throws_is_logged_and_the_rest_of_the_lifecycle_goes_on()
    {
        using var host = new HeadlessHost();
        Throwing.Events.Clear();
        Recorder.Events.Clear();
        var a = new SceneObject("a");
        var bad = a.AddComponent<Throwing>();
        Make("r", a);
        var b = new SceneObject("b");
        Make("b", b);
        // An exception in OnCreate does not leave the component inactive, so its deactivate and
        // destroyed moments still come later.
        Assert.True(bad.IsActive);

        a.Destroy();
        b.Destroy();
        // Both objects end in this one step: the two exceptions in a must hold back neither the
        // recorder beside it nor the object b.
        host.Step();
        Assert.Equal(new[] { "create", "deactivate", "destroyed" }, Throwing.Events);
        Assert.False(SceneObject.IsAlive(a));
        Assert.False(SceneObject.IsAlive(b));
        Assert.Contains("b:destroy", Recorder.Events);
        Assert.Contains("r:destroy", Recorder.Events);
        host.Step();
    }

    [Fact]
    public void Scene_change_keeps_only_surviving_objects()
    {
        using var host = new HeadlessHost();
        var keep = new SceneObject("keep");
        keep.KeepOnSceneChange();
        var child = new SceneObject("child", parent: keep.Node);
        var gone = new SceneObject("gone");
        // No step follows the load, so the objects that do not survive are already dead when Load
        // returns.
        host.Loop.Scenes.Load("Battle");
        Assert.True(SceneObject.IsAlive(keep) && SceneObject.IsAlive(child));
        // The mark was set on keep alone and reaches the child through the hierarchy.
        Assert.True(child.SurvivesSceneChange);
        Assert.False(SceneObject.IsAlive(gone));
        Assert.Same(keep, host.Loop.Scenes.Find("keep"));
    }
}
