/*
 * Pins down when a routine resumes if it is started from OnFirstFrame, while a frame is running:
 * the first yield must wait for the next frame and not continue in the same one. The component
 * records the frame number at each resume.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineFrameTests
{
    sealed class StartsOnFirstFrame : Component
    {
        public readonly List<int> ResumedIn = new();
        protected override void OnFirstFrame() => StartRoutine(Body());
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                ResumedIn.Add(SceneObject.Loop.Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_task_started_inside_a_frame_waits_for_the_next_frame_at_its_first_yield()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("o").AddComponent<StartsOnFirstFrame>();
        // Five steps run frames 0 to 4, one more than the three resumes need, so an extra resume
        // would be recorded too.
        for (int i = 0; i < 5; i++) host.Step();
        // started in frame 0: one resume per frame, from frame 1 on
        Assert.Equal(new[] { 1, 2, 3 }, c.ResumedIn);
    }
}
