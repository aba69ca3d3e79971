/*
 * Checks drag, press, toggle, idle-timer and pivot behaviour on nodes that each test builds in its
 * own ComFixture. A component is attached and configured first, then time moves on through f.Host
 * or through f.Pointer and f.Drag, and the test reads positions or the calls that its callbacks
 * recorded. Where only the end of a drag matters, PointerAt builds the event and the handler is
 * called directly.
 */
using System.Numerics;
using Vantor;

namespace Client.Tests.ui;

public class InputComponentTests
{
    [Fact]
    public void Dragged_panel_coasts_by_a_shrinking_step_and_stops_at_its_bound()
    {
        using var f = new ComFixture();
        var n = f.Panel("panel", Vector2.Zero, new Vector2(100, 100));
        var drag = n.Owner.AddComponent<SimpleDrag>();
        drag.auto_move = true;
        drag.bound = new Rect(-1000, -1000, 2000, 2000);
        // A delta of 10 starts the coast, and each frame multiplies it by 0.97 before moving: 10 *
        // 0.97 = 9.7, then 9.409, then 9.12673. The bound of -1000 to 1000 is too far away to cut
        // this short.
        drag.OnEndDrag(PointerAt(new Vector2(10, 0)));
        var x = new List<float>();
        for (int i = 0; i < 3; i++) { float before = n.LocalPosition.X; f.Host.Step(); x.Add(n.LocalPosition.X - before); }
        Assert.Equal(9.7f, x[0], 3);
        Assert.Equal(9.409f, x[1], 3);
        Assert.Equal(9.12673f, x[2], 3);
        f.Host.Run(10f);
        Assert.False(drag._auto_move);
        Assert.Equal(10 * 0.97f / 0.03f, n.LocalPosition.X, 0); // the sum of the steps, near enough

        // a range given backwards is read forwards, and a bound ends the coasting along it
        drag.bound = new Rect(50, 0, -100, 0);
        // X 50 with width -100 spans 50 down to -50, so a move of 500 stops at 50. The zero height
        // leaves Y no room at all.
        drag.Move(new Vector2(500, 0));
        Assert.Equal(new Vector3(50, 0, 0), n.LocalPosition);
        // The first coasting step would be -194, far past the lower end at -50. The panel lands on
        // that end and the remaining delta is cleared on both axes.
        drag.OnEndDrag(PointerAt(new Vector2(-200, 5)));
        f.Host.Step();
        Assert.Equal(-50, n.LocalPosition.X);
        Assert.Equal(Vector2.Zero, drag.end_delta);
    }

    [Fact]
    public void Drag_com_takes_its_horizontal_range_from_its_width_and_follows_the_pointer()
    {
        using var f = new ComFixture();
        var n = f.Panel("map", Vector2.Zero, new Vector2(400, 300));
        var drag = n.Owner.AddComponent<DragCom>();
        drag.validy = false;
        f.Host.Step();
        // Half of the width 400 lies on each side of zero. With validy off the Y range stays
        // empty, so the drag below keeps its 120 in X and loses its 80 in Y.
        Assert.Equal(new Rect(-200, 0, 400, 0), drag.bound);
        var at = ComFixture.CentreOf(n);
        f.Drag(at, at + new Vector2(120, 80), 6);
        Assert.Equal(120, n.LocalPosition.X, 1);
        Assert.Equal(0, n.LocalPosition.Y);
    }

    [Fact]
    public void Press_button_repeats_while_held_and_a_long_press_needs_its_whole_threshold()
    {
        using var f = new ComFixture();
        var n = f.Panel("plus", Vector2.Zero, new Vector2(100, 100));
        var press = n.Owner.AddComponent<PressButton>();
        var shot = n.Owner.AddComponent<OneShotPressButton>();
        var calls = new List<(float, bool)>();
        int shots = 0;
        press.onPress = first => calls.Add((f.Host.Loop.Time.Time, first));
        shot.onPress = () => shots++;
        var at = ComFixture.CentreOf(n);
        f.Pointer(at, true, 0.05f);
        float start = f.Host.Loop.Time.Time;
        for (int i = 0; i < 11; i++) f.Pointer(at, true, 0.05f); // held 0.55 s
        Assert.Equal(new[] { true, false, false }, calls.Select(c => c.Item2));
        // Rounding to twentieths of a second snaps each time to its 0.05 s frame and hides the
        // float error of the summed clock. The first call comes after 0.3 s and repeats follow
        // every 0.1 s; only the first passes true.
        Assert.Equal(new[] { 0.3f, 0.4f, 0.5f }, calls.Select(c => MathF.Round((c.Item1 - start) * 20) / 20));
        f.Pointer(at, false);
        Assert.Equal(1, shots);

        f.Pointer(at, true, 0.05f);
        for (int i = 0; i < 3; i++) f.Pointer(at, true, 0.05f); // released after 0.2 s
        f.Pointer(at, false, 0.05f);
        // Running on for a second after the early release proves that no pending timer fires
        // later.
        f.Host.Run(1f);
        Assert.Equal(1, shots);
    }

    [Fact]
    public void Check_box_flips_on_press_and_tells_its_index()
    {
        using var f = new ComFixture();
        var n = f.Panel("tick", Vector2.Zero, new Vector2(60, 60));
        var tick = n.Owner.AddComponent<TickCom>();
        tick.GoTrue = new SceneObject("on");
        tick.GoFalse = new SceneObject("off");
        var told = new List<(bool, int)>();
        tick.funBI = (v, i) => told.Add((v, i));
        // Setting state and index from code must not reach funBI; only the press below reports,
        // with the flipped value and the stored 7.
        tick.SetTrueIndex(false, 7);
        Assert.Empty(told);
        var at = ComFixture.CentreOf(n);
        f.Pointer(at, true);
        f.Pointer(at, false);
        Assert.Equal(new[] { (true, 7) }, told);
        Assert.True(tick.GoTrue.ActiveSelf);
        Assert.False(tick.GoFalse.ActiveSelf);
    }

    [Fact]
    public void Idle_watchdog_broadcasts_once_after_five_quiet_seconds_until_armed_again()
    {
        using var f = new ComFixture();
        new SceneObject("watch").AddComponent<TouchEven>();
        var heard = new List<int>();
        GameLua.Instance._AccptCSharp = (id, num, str, tf) => heard.Add(id);
        TouchEven.Init();
        f.Host.Run(4f, 0.25f);
        f.Pointer(Vector2.One, true);
        f.Pointer(Vector2.One, false);
        // More than 8 s have passed since Init but only about 4.5 s since the touch, so silence
        // here proves that a touch restarts the count. One more second passes the five.
        f.Host.Run(4.5f, 0.25f);
        Assert.Empty(heard);
        f.Host.Run(1f, 0.25f);
        Assert.Equal(new[] { 4 }, heard);
        f.Host.Run(10f, 0.25f);
        Assert.Single(heard);
        TouchEven.Init();
        f.Host.Run(5.5f, 0.25f);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Moving_the_pivot_keeps_the_rectangle_in_place()
    {
        using var f = new ComFixture();
        var n = f.Node("popup", new Vector2(30, 40), new Vector2(200, 100));
        // The uneven scale matters: the width of 200 is drawn as 400, so a pivot shift compensated
        // from the unscaled size would move the rectangle.
        n.LocalScale = new Vector3(2, 1, 1);
        var before = n.ScreenBounds;
        n.SetPivot(0, 1);
        Assert.Equal(new Vector2(0, 1), n.Pivot);
        Assert.Equal(before, n.ScreenBounds);
    }

    static PointerEvent PointerAt(Vector2 delta)
    {
        // Reflection is needed because the constructor is not public. The argument array must
        // match its signature, otherwise CreateInstance throws at run time, not at build time.
        var e = (PointerEvent)Activator.CreateInstance(typeof(PointerEvent), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, new object[] { 0 }, null)!;
        typeof(PointerEvent).GetProperty(nameof(PointerEvent.Delta))!.SetValue(e, delta);
        return e;
    }
}
