/*
 * Checks frame timing, allocation and live object counts by stepping a headless host with a
 * component that allocates on demand.
 */
namespace Engine.Tests.Timing;

public class FrameStatsTests
{
    sealed class Allocator : Component
    {
        public int Bytes;
        public byte[]? Kept;
        /// <summary>
        /// Replaces the array each frame, so a frame allocates about Bytes, or no array at 0.
        /// </summary>
        protected override void OnFrame() => Kept = Bytes > 0 ? new byte[Bytes] : null;
    }

    [Fact]
    public void Frames_are_measured_from_the_next_one_with_their_allocation_and_the_live_objects_are_counted()
    {
        using var host = new HeadlessHost();
        var allocator = new SceneObject("allocator").AddComponent<Allocator>();
        host.Step();
        // Taken after a step that has already run, which is therefore not counted.
        var stats = FrameStats.Of(host.Loop);
        Assert.Equal(0, stats.Count);
        allocator.Bytes = 1 << 20;
        host.Step();
        allocator.Bytes = 0;
        host.Step();
        Assert.Equal(2, stats.Count);
        // Index 0 is the older frame, the one with the 1 MiB array; Last is the newest.
        Assert.InRange(stats[0].Allocated, 1 << 20, 2 << 20);
        Assert.True(stats.Last.Allocated < 1 << 20, $"{stats.Last.Allocated} bytes in a frame that made no array");
        Assert.All(new[] { stats[0], stats[1] }, t => Assert.True(t.Update >= 0 && t.Render >= 0 && t.Present >= 0 && t.Total > 0));

        int before = stats.Objects;
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent: parent.Node);
        Assert.Equal(before + 2, stats.Objects);
        parent.Destroy();
        // The count is read after a step; the child goes with its parent.
        host.Step();
        Assert.Equal(before, stats.Objects);
        Assert.True(child.IsDestroyed);

        // Five frames beyond the capacity show that Count stops at History.
        for (int i = 0; i < FrameStats.History + 5; i++) host.Step();
        Assert.Equal(FrameStats.History, stats.Count);
    }
}
