/*
 * Checks that buttons registered on the GameDebugData board react to clicks and that a throwing
 * callback does no lasting harm. A small component draws the board in its GUI pass, the test finds
 * the buttons among the quads of the last drawn frame, and Click feeds pointer input through the
 * host's loop. A frame must therefore have been drawn before ButtonRects is asked for positions.
 */
using System.Numerics;

namespace Client.Tests.common;

public class GameDebugDataGuiTests
{
    sealed class Panel : Component
    {
        protected override void OnGui() => GameDebugData.GetSD().ShowGUI();
    }

    [Fact]
    public void Board_buttons_run_their_callbacks_and_a_failing_one_breaks_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        int hits = 0, failures = 0;
        GameDebugData.Log("hp", 12);
        GameDebugData.AddButton("fail", () =>
        {
            failures++;
            throw new InvalidOperationException("broken");
        });
        GameDebugData.AddButton("hit", () => hits++);
        new SceneObject("panel").AddComponent<Panel>();
        host.Step();

        // Index 0 is "fail", since buttons appear from top to bottom in the order they were added.
        Click(host, ButtonRects()[0].Center);
        host.Step(); // the failing callback cut its own frame short; the next one draws the whole board
        Assert.Equal(2, ButtonRects().Count);
        Click(host, ButtonRects()[1].Center);
        Assert.Equal((1, 1), (failures, hits));
        // The exception from the callback must not surface as an error line either, although the
        // counter proves that the callback ran.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>The full-width untextured quads of the last frame: the board's buttons, top to bottom.</summary>
    static List<Rect> ButtonRects()
    {
        var list = RenderSystem.CurrentOrNull!.List;
        var found = new List<Rect>();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var q = ref list[i];
            var r = Rect.MinMax(q.P0.X, q.P0.Y, q.P2.X, q.P2.Y);
            // The board's buttons have no name in the draw list, so they are recognised by shape;
            // another untextured quad as wide as the screen would be counted too and shift the
            // indexes.
            if (q.Texture == null && r.Width == list.ScreenWidth && r.Height > 0) found.Add(r);
        }
        return found.OrderBy(r => r.Y).ToList();
    }

    /// <summary>
    /// Press and release go into separate frames, each opened by BeginFrame, so the GUI sees a
    /// whole click. The closing BeginFrame keeps the release from carrying over into the caller's
    /// next step.
    /// </summary>
    static void Click(HeadlessHost host, Vector2 at)
    {
        var input = host.Loop.Input;
        input.BeginFrame();
        input.MovePointer(at);
        input.SetButton(0, true);
        host.Step();
        input.BeginFrame();
        input.SetButton(0, false);
        host.Step();
        input.BeginFrame();
    }
}
