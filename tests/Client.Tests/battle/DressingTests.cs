/*
 * Tests the scenery around a battle: camera shake, scrolling backgrounds, the camera flight, the
 * skill banner and the skill timer. Each test builds bare scene objects, adds the component under
 * test and moves time on through the BattleWorld's host. Components that read their settings on
 * activation are put on an inactive object, filled in and then switched on. Expected values are
 * mostly worked out from speeds and frame times, so frame lengths matter.
 */
using System.Numerics;
using Client.Tests.common;

namespace Client.Tests.battle;

public sealed class DressingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so each one gets its own world, and
    /// Dispose ends it.
    /// </summary>
    readonly BattleWorld w = new();

    public void Dispose() => w.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_shake_changes_the_offset_at_most_its_rate_within_the_bounds_then_leaves_the_camera_at_depth_5()
    {
        var camera = new SceneObject("camera");
        var shake = camera.AddComponent<Shake>();
        var tools = new SceneObject("tools").AddComponent<BattlefieldTools>();
        tools.shake = shake;
        // Lets a second pass first, so the shake has to measure its length from its own start and
        // not from time zero.
        w.Host.Run(1f);
        tools.RunShake(0.5f, 3, 45);
        var offsets = new List<Vector3>();
        // The cap of 130 ends the loop even if the shake never stops; about 120 frames are
        // expected.
        for (int i = 0; i < 130 && shake.isshakeCamera; i++)
        {
            w.Host.Step(1f / 240f);
            offsets.Add(camera.Node.LocalPosition);
        }
        Assert.InRange(offsets.Count, 119, 121); // 0.5 s of 1/240 s frames
        // Counts neighbouring frames whose offsets differ. At 45 changes a second, half a second
        // allows 22.5, hence the upper bound of 23, far below the 120 frames stepped.
        int changes = offsets.Zip(offsets.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(changes, 10, 23);
        Assert.All(offsets, o =>
        {
            Assert.InRange(o.X, -0.005f, 0.01f);
            Assert.InRange(o.Y, -0.005f, 0.01f);
            Assert.Equal(5f, o.Z);
        });
        Assert.False(shake.isshakeCamera);
        // Exact equality: the sideways offset must be cleared completely and not merely be small.
        Assert.Equal(new Vector3(0, 0, 5), camera.Node.LocalPosition);

        // a second shake during one starts over with its own length
        tools.RunShake(0.2f, 3, 45);
        w.Host.Run(0.1f);
        // Restarts 0.1 s into a 0.2 s shake. At 0.25 s the first would be over but the second
        // still runs; at 0.35 s both are done.
        tools.RunShake(0.2f, 3, 45);
        w.Host.Run(0.15f);
        Assert.True(shake.isshakeCamera);
        w.Host.Run(0.1f);
        Assert.False(shake.isshakeCamera);
    }

    [Theory]
    [InlineData(1300f, 50f, -1330f)] // past the right bound: in again from the left
    [InlineData(-1300f, -50f, 1330f)] // past the left bound: in again from the right
    [InlineData(0f, 50f, 50f)]
    [InlineData(1340f, 0f, 1340f)] // on the bound stays
    public void A_layer_1000_wide_wraps_840_beyond_its_half_width(float x, float v, float expected)
    {
        var layer = new SceneObject("layer", new UINode { SizeDelta = new Vector2(1000, 200) });
        var bg = new SceneObject("bg");
        // The bounds are worked out on activation, so the record has to be in the list before the
        // object is switched on.
        bg.SetActive(false);
        var scroller = bg.AddComponent<BatBg>();
        var record = new BatBgCom { target = layer.Node };
        scroller.list.Add(record);
        bg.SetActive(true);
        // Half of 1000 plus 840 gives 1340 on either side.
        Assert.Equal((-1340f, -1340f, 1340f, 1340f), (record.begin_left, record.end_left, record.end_right, record.begin_right));
        layer.Node.LocalPosition = new Vector3(x, 7, 2);
        // The overshoot is carried across: 1300 + 50 is 10 past 1340, so the layer comes in at
        // -1340 + 10 = -1330. Y and Z stay as they were.
        record.Move(v);
        Assert.Equal(new Vector3(expected, 7, 2), layer.Node.LocalPosition);
    }

    /// <summary>
    /// In numbers, the battle layers end at -38.4 and -36, the looping ones at -4.8 and -4.5. Such
    /// distances stay far inside the bounds, so no wrap disturbs them.
    /// </summary>
    public static TheoryData<string, float, float> Scrollers => new()
    {
        // kind, distance of the drifting layer, distance of the other, after a 0.2 s push and 0.1 s more
        // the battle scroller moves by the layer's speed (20) × its own (10); drift takes a tenth of that
        { "battle", -(0.18f * 200 + 0.12f * 20), -(0.18f * 200) },
        // the looping one by its own speed (5) squared; the layer's speed is not used
        { "loop", -(0.18f * 25 + 0.12f * 2.5f), -(0.18f * 25) },
    };

    [Theory]
    [MemberData(nameof(Scrollers))]
    public void A_push_moves_every_layer_then_only_the_drifting_ones_go_on(string kind, float drifting, float other)
    {
        var bg = new SceneObject("bg");
        bg.SetActive(false);
        ScrollBgBase scroller = kind == "battle" ? bg.AddComponent<BatBg>() : bg.AddComponent<LoopBg>();
        // The battle scroller keeps its default speed, the 10 used in the expected distances.
        if (kind == "loop") scroller.speed = 5;
        // Select is lazy, so the ToArray at the end is what fills the scroller's list, and it must
        // run before activation. The first layer, with is_win set, is the one that drifts.
        var layers = new[] { true, false }.Select(win =>
        {
            var node = new SceneObject(win ? "far" : "near", new UINode { SizeDelta = new Vector2(100, 100) }).Node;
            scroller.list.Add(new BatBgCom { target = node, speed = 20, is_win = win, begin_left = -5000, begin_right = 5000 });
            return node;
        }).ToArray();
        bg.SetActive(true);
        w.Host.Step(0);
        scroller.Run(true);
        // Frames end at 0.06, 0.12 and 0.18 s inside the 0.2 s push, then at 0.24 and 0.30 s after
        // it. That gives the 0.18 s at full speed and 0.12 s of drift.
        for (int i = 0; i < 5; i++) w.Host.Step(0.06f); // 3 frames inside the push, 2 after
        Assert.Equal(drifting, layers[0].LocalPosition.X, 2);
        Assert.Equal(other, layers[1].LocalPosition.X, 2);
        if (kind == "battle") Assert.Same(scroller, BatBg.Instance);
    }

    [Fact]
    public void A_camera_flight_moves_the_field_against_the_way_points_and_a_new_one_replaces_the_old()
    {
        var field = new SceneObject("field");
        field.Node.LocalPosition = new Vector3(1, 0, 0);
        BattlefieldTools.FieldRoot = field.Node;
        var holder = new SceneObject("camera path");
        // The flight starts on activation, so the way points are added while the holder is off.
        holder.SetActive(false);
        var flight = holder.AddComponent<BatMoveCamera>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0), new Vector3(4, 0, 0) })
            flight.wps_trans_list.Add(new SceneObject("wp", parent: holder.Node) { Node = { LocalPosition = p } }.Node);
        holder.SetActive(true);
        Assert.Same(flight.wps_trans_list[0], flight.first);
        w.Host.Run(0.5f);
        Assert.NotEqual(new Vector3(1, 0, 0), field.Node.Position);
        holder.SetActive(false);
        holder.SetActive(true); // again from where the field now is
        // Switching off and on in mid-flight must leave one tween; two would both be moving the
        // field.
        Assert.Equal(1, Tweens.Count);
        var from = field.Node.Position;
        w.Host.Run(1.1f);
        // The way points end 4 to the right and back at height 0, so the field ends 4 to the left
        // of where this flight began, at its own height and at depth 5.
        Near(new Vector3(from.X - 4, from.Y, 5), field.Node.Position);
    }

    [Fact]
    public void A_camera_flight_without_way_points_or_field_does_nothing_and_an_empty_list_is_logged()
    {
        var holder = new SceneObject("camera path");
        holder.SetActive(false);
        holder.AddComponent<BatMoveCamera>();
        using var log = new LogCapture();
        holder.SetActive(true); // no field root: nothing
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // With a field root present the flight gets as far as its way points, and the empty list
        // becomes the reason to stop.
        BattlefieldTools.FieldRoot = new SceneObject("field").Node;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.True(log.Has("wps长度为0", LogLevel.Error));
        Assert.Equal(0, Tweens.Count);
    }

    sealed record Banner(BattlefieldTools Tools, SceneObject Bg, UIRawImage Raw, ParticleEmitter[] Particles);

    static Banner MakeBanner(bool particles = true)
    {
        var bg = new SceneObject("skill_bg", new UINode());
        var raw = new SceneObject("RawImage", new UINode(), bg.Node).AddComponent<UIRawImage>();
        var emitters = particles
            ? new[] { new SceneObject("fx1", parent: bg.Node), new SceneObject("fx2", parent: bg.Node) }
                .Select(o => o.AddComponent<ParticleEmitter>()).ToArray()
            : Array.Empty<ParticleEmitter>();
        // One emitter is inactive, so a tint that reached active objects alone would miss it and
        // fail the colour check.
        if (particles) emitters[1].SceneObject.SetActive(false);
        bg.SetActive(false);
        var tools = new SceneObject("tools").AddComponent<BattlefieldTools>();
        tools.skill_bg = bg;
        return new Banner(tools, bg, raw, emitters);
    }

    [Fact]
    public void The_banner_shows_turned_and_darkened_with_every_particle_system_tinted_between_the_two_colours()
    {
        var b = MakeBanner();
        // The angle comes first, then two colours as red, green, blue and alpha from 0 to 255:
        // (255, 0, 0, 255) becomes the minimum (1, 0, 0, 1), and the second colour the maximum.
        b.Tools.ShowSkillBg(180, 255, 0, 0, 255, 255, 255, 0, 255);
        Assert.True(b.Bg.ActiveSelf);
        Assert.Equal(180f, b.Bg.Node.LocalEulerAngles.Z, 2);
        Assert.Equal(Color.Black, b.Raw.Color);
        Assert.All(b.Particles, p =>
        {
            Assert.Equal((1f, 0f, 0f, 1f), (p.StartColor.Min.R, p.StartColor.Min.G, p.StartColor.Min.B, p.StartColor.Min.A), new Near4());
            Assert.Equal((1f, 1f, 0f, 1f), (p.StartColor.Max.R, p.StartColor.Max.G, p.StartColor.Max.B, p.StartColor.Max.A), new Near4());
        });
        b.Tools.HideSkillBg();
        Assert.False(b.Bg.ActiveSelf);
    }

    /// <summary>
    /// Compares colours to within 0.001 per channel. The hash is constant because two nearly equal
    /// colours count as equal and so must not hash differently.
    /// </summary>
    sealed class Near4 : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f && MathF.Abs(a.Item4 - b.Item4) < 1e-3f;
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void A_fading_banner_brightens_then_hides_and_calls_back_unless_a_new_banner_comes_first()
    {
        var b = MakeBanner();
        int called = 0;
        b.Tools.ShowSkillBg(0, 0, 0, 0, 255, 255, 255, 255, 255);
        b.Tools.FadeHideSkillBg(0.5f, () => called++);
        w.Host.Run(0.25f);
        // Halfway through the fade the colour lies between black and white; the wide range leaves
        // room for easing and frame rounding.
        Assert.InRange(b.Raw.Color.R, 0.2f, 0.8f);
        w.Host.Run(0.3f);
        Assert.Equal(1, called);
        Assert.False(b.Bg.ActiveSelf);
        Assert.Equal(Color.White, b.Raw.Color);

        b.Tools.ShowSkillBg(0, 0, 0, 0, 255, 255, 255, 255, 255);
        b.Tools.FadeHideSkillBg(0.5f, () => called++);
        w.Host.Run(0.25f);
        // Showing a banner during the fade must cancel it. Otherwise the old fade would hide the
        // new banner, brighten it and raise called to 2.
        b.Tools.ShowSkillBg(90, 0, 0, 0, 255, 255, 255, 255, 255); // the next skill's banner
        w.Host.Run(1f);
        Assert.Equal(1, called);
        Assert.True(b.Bg.ActiveSelf);
        Assert.Equal(Color.Black, b.Raw.Color);
    }

    [Fact]
    public void A_banner_without_particles_shows_untinted_and_a_scene_without_banner_or_shake_ignores_the_calls()
    {
        var b = MakeBanner(particles: false);
        b.Tools.ShowSkillBg(45, 255, 0, 0, 255, 255, 255, 0, 255);
        Assert.True(b.Bg.ActiveSelf);
        Assert.Equal(Color.Black, b.Raw.Color);

        var bare = new SceneObject("bare tools").AddComponent<BattlefieldTools>();
        bare.ShowSkillBg(0, 0, 0, 0, 0, 0, 0, 0, 0);
        bare.HideSkillBg();
        bare.FadeHideSkillBg(0.1f, () => throw new InvalidOperationException("no banner, no call"));
        bare.RunShake(1, 1, 1);
        // Runs past the 0.1 s fade time, so a delayed callback would have had its chance to fire.
        w.Host.Run(0.2f);
    }

    [Fact]
    public void The_skill_timer_counts_the_seconds_on_its_text_once_run()
    {
        var o = new SceneObject("timer", new UINode());
        var timer = o.AddComponent<BatShowSkillTime>();
        timer.text = o.AddComponent<UIText>();
        // Half a second passes before Run and must not appear in the count, which starts at Run.
        w.Host.Run(0.5f, 0.25f);
        Assert.Equal("", timer.text.Text);
        Assert.Same(timer, BatShowSkillTime.Instance);
        timer.Run();
        // Three frames of 0.25 s add up without rounding error, so the text can be compared
        // exactly.
        w.Host.Run(0.75f, 0.25f);
        Assert.Equal("0.75", timer.text.Text);
    }
}
