/*
 * Checks movement, scale, rotation and text animations by starting them from Lua and reading node
 * state between simulated frames. A test builds a fixture, publishes a node through Plain or a
 * widget through Set, starts the animation with Eval and then moves time on with Step. Nothing
 * runs in real time: Step feeds the host frames of 0.1 s unless told otherwise, so the expected
 * values follow from run time, delay and speed. Lua globals such as calls or done carry callback
 * results from one Eval to the next.
 */
using System.Numerics;

namespace Client.Tests.ui;

/// <summary>The transform tweens and typewriters driven from Lua and stepped by frames.</summary>
public class TweenScriptTests
{
    /// <summary>A plain node "obj" (no canvas places it) with a child "Child", visible to Lua.</summary>
    static Node Plain(UIToolkitFixture f)
    {
        // The child must be parented here, because the tests reach it both from C# with Find and
        // from Lua through the path 'Child'.
        var obj = new SceneObject("obj").Node;
        _ = new SceneObject("Child", null, obj);
        f.Set("obj", obj);
        return obj;
    }

    [Fact]
    public void A_position_tween_waits_its_delay_runs_linearly_and_calls_back_once()
    {
        using var f = new UIToolkitFixture();
        var obj = Plain(f);
        obj.Owner.AddComponent<PositionCom>();
        f.Eval("""
            calls = 0
            UITransUtil.PositionSetCallBack(obj, 7, function(id, tf) calls = calls + id end, nil)
            UITransUtil.PositionRunTo(obj, 100, 0, 0.5, nil)
            """);
        var at = new List<float>();
        // Samples fall at 0.5, 1.0 and 1.5 s. The 0.5 s delay uses up the first, so X reads 0,
        // then 50 halfway through a run of one second, then 100.
        for (int i = 0; i < 3; i++) { f.Step(0.5f); at.Add(obj.LocalPosition.X); }
        // Running on past the end gives a repeated callback the chance to show: the id 7 is added
        // per call, so two calls would leave 14.
        f.Step(0.5f);
        Assert.Equal([0f, 50f, 100f], at);
        Assert.Equal(7L, f.Eval("return calls"));
    }

    [Fact]
    public void Scale_and_rotation_run_on_the_fixed_step_keep_z_and_a_zero_run_time_ends_at_once()
    {
        using var f = new UIToolkitFixture();
        var obj = Plain(f);
        var scale = obj.Owner.AddComponent<ScaleCom>();
        obj.LocalScale = new Vector3(1, 1, 3);
        var rotation = obj.Find("Child")!.Owner.AddComponent<RotationCom>();
        // The child starts at 90 degrees, so half of its run to 180 is 135, the upper bound
        // checked below.
        rotation.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        f.Eval("""
            done = ''
            UITransUtil.ScaleSetCallBack(obj, 1, function(id) done = done .. 's' end, nil)
            UITransUtil.RotationSetCallBack(obj, 2, function(id) done = done .. 'r' end, 'Child')
            UITransUtil.ScaleFromTo(obj, 0, 0, 2, 4, 0, nil)
            UITransUtil.RotationRunTo(obj, 180, 0, 'Child')
            """);
        f.Step(0.5f);
        Assert.Equal(3, obj.LocalScale.Z);
        Assert.InRange(obj.LocalScale.Y, 1.5f, 2.01f); // the fixed step may trail the frame by one
        // For a turn about Z the quaternion holds Z = sin(a/2) and W = cos(a/2), so twice the
        // Atan2 gives the angle. One 0.1 s frame of lag is 9 degrees, hence 126 still passes.
        Assert.InRange(2 * MathF.Atan2(rotation.Node.Rotation.Z, rotation.Node.Rotation.W) * 180 / MathF.PI, 125f, 135.01f);
        // This brings the total to 1.1 s, which leaves room for a fixed step that trails the frame
        // before exact end values are compared.
        f.Step(0.6f);
        Assert.Equal(new Vector3(2, 4, 3), obj.LocalScale);
        Assert.Equal("sr", f.Eval("return done"));

        // With no run time a single frame must land on the target. The callback set earlier is
        // still attached, so a second 's' joins the string.
        scale.process_time = 0;
        f.Eval("UITransUtil.ScaleRunTo(obj, 5, 5, 0, nil)");
        f.Step(0.1f);
        Assert.Equal(new Vector3(5, 5, 3), obj.LocalScale);
        Assert.Equal("srs", f.Eval("return done"));
    }

    [Fact]
    public void Movers_go_at_their_speed_after_a_templates_delay_and_world_moves_end_near_the_target()
    {
        using var f = new UIToolkitFixture();
        var obj = Plain(f);
        var mover = obj.Owner.AddComponent<MoveCom>();
        // At 200 units a second the 100 units take 0.5 s: not there after 0.3 s, arrived after 0.6
        // s.
        mover.Smooth = 200;
        mover.id = 4;
        f.Eval("arrived = nil UIUtil.MoveTo(obj, 100, 0, 0, function(id, tf) arrived = id .. tf.Name end, nil)");
        f.Step(0.3f);
        Assert.Null(f.Eval("return arrived"));
        f.Step(0.3f);
        Assert.Equal(100f, obj.LocalPosition.X);
        Assert.Equal("4obj", f.Eval("return arrived"));

        // a mover set up in a template starts by itself, after the template's delay
        var templated = new SceneObject("T");
        // Deactivated before the component is added, so that its fields are filled in before
        // activation starts the move.
        templated.SetActive(false);
        var m = templated.AddComponent<MoveCom>();
        (m.bvalid, m.target_pos, m.Smooth, m.delayTime) = (true, new Vector3(10, 0, 0), 100, 0.3f);
        templated.SetActive(true);
        f.Step(0.2f);
        Assert.Equal(0f, templated.Node.LocalPosition.X);
        // Now 0.5 s have passed: 0.3 s of delay plus 0.1 s to cover 10 units at speed 100.
        f.Step(0.3f);
        Assert.Equal(10f, templated.Node.LocalPosition.X);

        // The parent already stands at X = 100, so reaching world X = 10 means a local X of -90; a
        // mover that mixed up the two spaces would fail here.
        var world = obj.Find("Child")!.Owner.AddComponent<PositionWorldCom>();
        var to = new SceneObject("to", null, null).Node;
        to.Position = new Vector3(10, 0, 0);
        world.process_time = 1;
        int ends = 0;
        world.NullBack = () => ends++;
        world.RunTo(to, 0);
        f.Step(1.1f, 0.05f);
        Assert.Equal((1, new Vector3(10, 0, 0)), (ends, world.Node.Position));
    }

    [Fact]
    public void Typewriters_do_not_count_colour_tags_and_pausing_all_tweens_holds_their_callbacks()
    {
        using var f = new UIToolkitFixture();
        var obj = Plain(f);
        f.Set("title", f.Win.Find("Title")!.Owner.GetComponent<UIText>());
        f.Eval("""
            ended = 0
            local seq = Tweens.NewSequence(nil)
            UIUtil.PlayText2(seq, title, 'ab<color=#ff0000>cd</color>', 0.1, function() ended = ended + 1 end, 0.3)
            """);
        // Two characters appear in 0.2 s at 0.1 s apiece. The tag pair is already there but empty,
        // which keeps the markup balanced while the text is partial.
        f.Step(0.2f);
        Assert.Equal("ab<color=#ff0000></color>", f.Text("Title"));
        f.Step(0.3f);
        Assert.Equal(("ab<color=#ff0000>cd</color>", 1L), (f.Text("Title"), f.Eval("return ended")));

        // A negative interval shows the whole text at once, with no frame stepped.
        f.Eval("UIUtil.PlayText3(title, 'now', -1)");
        Assert.Equal("now", f.Text("Title"));

        f.Eval("""
            moved = false
            DoTweenUtil.DOLocalMove(obj, 0.2, 50, 0, function() moved = true end, nil)
            DoTweenUtil.StopAll()
            """);
        // Five times the tween's 0.2 s duration goes by, so neither the move nor its callback got
        // through the stop.
        f.Step(1f);
        Assert.Equal(false, f.Eval("return moved"));
        Assert.Equal(0f, obj.LocalPosition.X);
    }

    [Fact]
    public void The_cached_root_is_saved_one_level_deep()
    {
        // Paths resolve against the current root: 'Text' is found under Name while the cached root
        // is set, and 'Title' under win after the first reset. The second reset has no saved root
        // to return to and leaves null.
        using var f = new UIToolkitFixture();
        f.Eval("""
            UIUtilGood.SetCurTransform(win)
            UIUtilGood.SetCacheCurTransform(win:Find('Name'))
            UIUtilGood.SetText('inner', 'Text')
            UIUtilGood.ResetCacheCurTransform()
            UIUtilGood.SetText('outer', 'Title')
            UIUtilGood.ResetCacheCurTransform()
            """);
        Assert.Equal(("inner", "outer"), (f.Text("Name/Text"), f.Text("Title")));
        Assert.Null(UIUtilGood.root);
    }
}
