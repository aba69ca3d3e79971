/*
 * Exercises the preview components: a skill-timing rig with its movie player, an effect timing
 * demo, and two layout tools. The constructor writes one movie file and opens a BattleWorld on its
 * folder, and each test then builds the scene objects it needs by hand. In the rig test, skeleton
 * events go to TestBattleAudio, which passes ordinary ones to BatEven and answers a cut event by
 * playing a movie that TestBattleMovieLoader has read beforehand. The demo and layout tests check
 * what activation does, so they fill in the fields while the holder is inactive.
 */
using System.Numerics;
using Client.Tests.common;

namespace Client.Tests.battle;

/// <summary>The skill-timing rig with a real raw movie file, the effect timing demo and the layout tools.</summary>
public sealed class PreviewToolsTests : IDisposable
{
    /// <summary>
    /// The two keys of "skill" take different routes: "sound" at 0.1 s is passed to the script
    /// callback, while "cut" at 0.3 s starts a movie and is kept from the script.
    /// </summary>
    const string Rig = """
    { "bones": [ { "name": "root" } ],
      "events": { "sound": { "int": 5 }, "cut": { "int": 2 } },
      "animations": { "idle": { "duration": 1 }, "atk": { "duration": 0.5 },
        "skill": { "duration": 1, "events": [ { "time": 0.1, "name": "sound", "int": 5, "float": 0.5, "string": "boom" },
                                              { "time": 0.3, "name": "cut", "int": 2, "string": "cut" } ] } } }
    """;

    readonly string packaged = Path.Combine(Path.GetTempPath(), "preview-tools-" + Guid.NewGuid().ToString("N"));
    readonly BattleWorld w;
    readonly LogCapture log = new();

    public PreviewToolsTests()
    {
        Directory.CreateDirectory(packaged + "/video");
        var movie = new MovieWriter(8, 6, 10);
        for (int i = 0; i < 4; i++) movie.AddFrame(new byte[8 * 6 * 4]);
        // A raw movie without an envelope, addressed by the loader as "video/cut" with no
        // extension.
        File.WriteAllBytes(packaged + "/video/cut.usm", movie.ToArray());
        w = new BattleWorld(packaged);
    }

    public void Dispose()
    {
        log.Dispose();
        w.Dispose();
        Directory.Delete(packaged, true);
    }

    /// <summary>
    /// Initialize must come after the data asset is set, since it builds the animation state the
    /// tests use from that asset.
    /// </summary>
    static SkeletonRenderer Hero()
    {
        var skeleton = new SceneObject("hero").AddComponent<SkeletonRenderer>();
        skeleton.SkeletonDataAsset = new SkeletonDataAsset("hero", SkeletonJson.Read(Rig, "hero"));
        skeleton.Initialize(overwrite: true);
        return skeleton;
    }

    [Fact]
    public void The_rig_stops_its_clock_and_hero_on_time_and_a_cut_event_freezes_the_hero_until_the_movie_ends()
    {
        var hero = Hero();
        var rig = new SceneObject("rig").AddComponent<TestBattleAudio>();
        rig.model = hero;
        rig.tx_time = new SceneObject("time", new UINode()).AddComponent<UIText>();
        var heard = new List<string>();
        rig.BatEven = (uid, n, f, s) => heard.Add($"{uid} {n} {f} {s}");
        var screen = new SceneObject("screen").AddComponent<SpriteRenderer>();
        // The screen starts hidden, so its being enabled later proves that the movie turned it on.
        screen.Enabled = false;
        var movie = new SceneObject("movie").AddComponent<TestBattleMovie>();
        movie.node = screen.SceneObject;
        movie.targetMeshes = new SceneObject("surface").AddComponent<SpriteRenderer>();
        w.Host.Step();
        Assert.Equal(2000, movie.targetMeshes.SortingOrder);

        // Reads three paths, of which one is good: a path that climbs out with ".." is refused,
        // and a missing file is logged as a read failure. Neither leaves an entry in byte_dict.
        var loader = Single<TestBattleMovieLoader>.Instance;
        loader.AddGc("video/cut");
        loader.AddGc("../video/cut");
        loader.AddGc("video/none");
        Assert.Equal(new[] { "video/cut" }, loader.byte_dict.Keys);
        Assert.True(log.Has("测试视频路径错误: ../video/cut", LogLevel.Error));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("测试视频读取失败: video/none", StringComparison.Ordinal));

        hero.AnimationState!.SetAnimation(0, "skill", false);
        rig.Play();
        // The stop at 0.2 s falls between the two keys, so "sound" has been heard and "cut" has
        // not. The clock moves in 0.05 s steps and may overshoot by one, hence the upper bound of
        // 0.26.
        rig.NextStop(0.2f);
        w.Host.Run(0.4f, 0.05f);
        Assert.False(rig.valid);
        Assert.InRange(rig.cur_time, 0.2f, 0.26f);
        Assert.Equal(0f, hero.TimeScale);
        Assert.Equal(new[] { "0 5 0.5 boom" }, heard);
        Assert.StartsWith("当前时间: 0.2", rig.tx_time.Text, StringComparison.Ordinal);

        rig.AppContinue();
        // Continuing carries the skill on to its "cut" key at 0.3 s, which starts the movie.
        w.StepUntil(() => movie.is_playing, 0.05f);
        // The rig is running again, so the zero scale now comes from the cut event and not from
        // the rig's stop.
        Assert.Equal(0f, hero.TimeScale); // frozen by the cut event while its movie plays
        w.StepUntil(() => screen.Enabled, 0.05f);
        // A stop time of 0 has already passed, so the rig halts on the next step, in the middle of
        // the movie.
        rig.NextStop(0f);
        w.Host.Step(0.05f);
        Assert.Equal(0f, movie.movmat!.PlaybackSpeed); // the rig's stop pauses the movie too
        rig.AppContinue();
        w.StepUntil(() => !movie.is_playing, 0.05f);
        Assert.False(screen.Enabled);
        // The movie's end gives the hero its normal speed back, after both the rig's stop and the
        // cut had held it at zero.
        Assert.Equal(1f, hero.TimeScale);
        Assert.Equal(new[] { "0 5 0.5 boom" }, heard); // the cut event reaches no script
    }

    [Fact]
    public void A_movie_that_was_never_read_is_reported_and_plays_nothing()
    {
        var movie = new SceneObject("movie").AddComponent<TestBattleMovie>();
        movie.targetMeshes = new SceneObject("surface").AddComponent<SpriteRenderer>();
        w.Host.Step();
        // An unread path is refused with an error and is_playing stays false, so whatever waits
        // for the end of the movie is not held up.
        movie.Play("video/unread");
        Assert.False(movie.is_playing);
        Assert.True(log.Has("测试视频未加载: video/unread", LogLevel.Error));
    }

    /// <summary>
    /// Counts activations, which is how the tests see an effect being replayed: hiding and showing
    /// its object again adds one.
    /// </summary>
    sealed class Starts : Component
    {
        public int count;
        protected override void OnActivate() => count++;
    }

    [Fact]
    public void The_demo_replays_the_effect_its_delay_after_the_animation_and_restarts_the_timer_with_its_effect()
    {
        var fx = new SceneObject("fx");
        var replays = fx.AddComponent<Starts>();
        var timing = new SceneObject("timing").AddComponent<Starts>();
        var holder = new SceneObject("demo");
        // Keeps the demo from activating before its model, effect, timer text and delay have been
        // set.
        holder.SetActive(false);
        var demo = holder.AddComponent<Demo>();
        demo.model = Hero();
        demo.fx_root = fx;
        demo.fx_time = timing.SceneObject;
        demo.tx_time = new SceneObject("timer", new UINode()).AddComponent<UIText>();
        demo.delayfx = 0.3f;
        holder.SetActive(true);
        w.Host.Step(0.05f);
        Assert.False(fx.ActiveSelf);

        demo.PlayWithEffect("atk");
        Assert.Equal("atk", demo.model.AnimationState!.GetCurrent(0)!.AnimationName);
        // With a delay of 0.3 s the effect is still hidden after 0.2 s and shown after 0.4 s.
        w.Host.Run(0.2f, 0.05f);
        Assert.False(fx.ActiveSelf);
        w.Host.Run(0.2f, 0.05f);
        Assert.True(fx.ActiveSelf);
        // One activation came from adding the component to an active object, the other from the
        // replay.
        Assert.Equal(2, replays.count);
        w.Host.Run(0.5f, 0.05f);
        Assert.Equal(2, replays.count); // replayed once

        demo.RestartTimer();
        // The restart switches the timing object off and on, adding one to its initial activation,
        // and the text then counts from zero again.
        Assert.Equal(2, timing.count);
        w.Host.Run(0.5f, 0.05f);
        Assert.Equal("0.50", demo.tx_time.Text);
    }

    /// <summary>
    /// Markers are inactive templates; the layout tool places clones of them, recognisable by the
    /// "(Clone)" suffix.
    /// </summary>
    static SceneObject Marker(string name)
    {
        var o = new SceneObject(name, new UINode());
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void The_stage_layout_copies_its_container_and_lays_a_map_out_in_place_of_the_last()
    {
        var canvas = new SceneObject("canvas", new UINode());
        var level = (UINode)new SceneObject("level", new UINode(), canvas.Node).Node;
        // Pivot, size and position are set to values unlike one another, so a property left
        // uncopied shows in the comparison below.
        level.Pivot = new Vector2(0, 1);
        level.SizeDelta = new Vector2(640, 360);
        level.AnchoredPosition = new Vector2(12, -8);
        var holder = new SceneObject("tool", new UINode(), canvas.Node);
        holder.SetActive(false);
        var tool = holder.AddComponent<LevelPreview>();
        tool.levelContainer = level;
        tool.normalLevel = Marker("normal");
        tool.bossLevel = Marker("boss");
        tool.background = new SceneObject("bg", new UINode(), canvas.Node).AddComponent<UIRawImage>();
        tool.foreground1 = new SceneObject("fg1", new UINode(), canvas.Node).AddComponent<UIRawImage>();
        tool.foreground2 = new SceneObject("fg2", new UINode(), canvas.Node).AddComponent<UIRawImage>();
        holder.SetActive(true);
        var container = tool.designContainer!;
        Assert.Equal(("Design Container", holder.Node), (container.Name, container.Parent));
        Assert.Equal((level.Pivot, level.SizeDelta, level.AnchoredPosition), (container.Pivot, container.SizeDelta, container.AnchoredPosition));

        var picture = new Texture(8, 8, null, "map");
        var info = new LevelInfo
        {
            background = new Sprite(picture),
            foreground = new Sprite(picture, new Rect(0, 0, 4, 8)),
            nodes = { new LevelNode { position = new(10, 20) }, new LevelNode { type = LevelType.Boss, position = new(30, 40) } },
        };
        tool.Rollback(info);
        // Laying out the same map twice must still leave two children, which shows that the
        // previous markers are removed first.
        tool.Rollback(info);
        Assert.Equal(new[] { ("normal(Clone)", new Vector2(10, 20)), ("boss(Clone)", new Vector2(30, 40)) },
            container.Children.Select(c => (c.Name, ((UINode)c).AnchoredPosition)));
        Assert.Same(picture, tool.background.Texture);
        // The foreground sprite covers 4 of the texture's 8 pixels in width and its full height,
        // so its UV rectangle is 4 / 8 = 0.5 wide and 1 high.
        Assert.Equal(new Rect(0, 0, 0.5f, 1), tool.foreground2.UvRect);
        tool.Clear();
        Assert.Equal(0, container.ChildCount);

        // This object is active from the start, so adding the component is enough to create its
        // container, with no source container to copy from.
        var fetter = new SceneObject("fetter", new UINode()).AddComponent<FetterPreview>();
        Assert.Equal("Design Container", fetter.designContainer!.Name);
    }
}
