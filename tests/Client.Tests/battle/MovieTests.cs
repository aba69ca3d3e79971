/*
 * Plays small generated movies from a temporary packaged folder through the battle cut-in
 * component and the opening player. In the battle tests a movie is loaded, then prepared, then
 * played for a hero by uid, and the hero must be paused once and resumed once however the play
 * ends. Loading and decoding run beside the loop, so tests wait with StepUntil, whose frames take
 * no time unless told otherwise, and use Run to let a movie play out.
 */
using System.Numerics;
using Client.Tests.common;

namespace Client.Tests.battle;

/// <summary>Cut-in movies read from packaged files in a temporary folder, played on a real player.</summary>
public sealed class MovieTests : IDisposable
{
    /// <summary>A hero model that only records being frozen and resumed.</summary>
    sealed class Hero(BatHeroData data) : BatHeroBase(data)
    {
        /// <summary>
        /// The order of entries is what tests compare: "pause", "next" means one freeze and one
        /// resume, and a repeated "next" would show a double resume.
        /// </summary>
        public readonly List<string> Calls = new();
        public override void PausePlay() { base.PausePlay(); Calls.Add("pause"); }
        public override void PlayNext() { base.PlayNext(); Calls.Add("next"); }
    }

    /// <summary>
    /// A fresh GUID gives each test its own folder, so Dispose can delete it without touching
    /// another's files.
    /// </summary>
    readonly string packaged = Path.Combine(Path.GetTempPath(), "battle-movie-" + Guid.NewGuid().ToString("N"));
    readonly BattleWorld w;
    readonly Dictionary<uint, Hero> heroes = new();
    readonly LogCapture log = new();

    public MovieTests()
    {
        Directory.CreateDirectory(packaged + "/res/video");
        foreach (var (name, frames) in new[] { ("a", 3), ("b", 4) })
        {
            var movie = new MovieWriter(8, 6, 10);
            // A frame is 8 by 6 pixels of 4 bytes, 192 bytes; movie b has one frame more than a.
            for (int i = 0; i < frames; i++) movie.AddFrame(new byte[8 * 6 * 4]);
            File.WriteAllBytes($"{packaged}/res/video/{name}.res", FileUtils.WrapFileBytes(movie.ToArray(), FileEnvelope.Xxtea));
        }
        w = new BattleWorld(packaged);
        // Has to follow the BattleWorld, since the client as built has this flag off.
        GameConst.UseLog = true;
        // The two uids stand for the two sides: movies for 5 and 105 are shown in opposite
        // directions.
        foreach (uint uid in new uint[] { 5, 105 })
        {
            var data = new BatHeroData { uid = uid };
            data.OBJ = heroes[uid] = new Hero(data);
            // Registers the data directly, without a figure in the scene, so that Battlefield
            // finds the recording hero by its uid.
            Single<Battlefield>.Instance.hero_data_dict[uid] = data;
        }
    }

    public void Dispose()
    {
        log.Dispose();
        w.Dispose();
        Directory.Delete(packaged, true);
    }

    /// <summary>
    /// Sets up a movie component with its display node and drawing surface, which are assigned
    /// before the step in which the component starts. With loaded it also returns only once the
    /// bytes of a and b are read; nothing is prepared yet, so a test must call Prepare before a
    /// movie can play.
    /// </summary>
    BattleMovie Scene(bool loaded = true)
    {
        var display = new SceneObject("movie");
        display.Node.LocalScale = new Vector3(-2, 2, 1);
        var surface = new SceneObject("surface", parent: display.Node).AddComponent<SpriteRenderer>();
        var movie = new SceneObject("BattleMovie").AddComponent<BattleMovie>();
        movie.node = display;
        movie.targetMeshes = surface;
        w.Host.Step();
        if (loaded)
        {
            movie.LoadMovieArr("a;b");
            w.StepUntil(() => movie.movie_dict.Values.All(e => e.bytes != null));
        }
        return movie;
    }

    bool Logged(string text) => log.Lines.Exists(l => l.Message == text);

    [Fact]
    public void Movies_asked_for_before_the_scene_load_once_when_it_starts_and_again_in_a_later_scene()
    {
        BattleMovie.SLoadMovieArr("a;b");
        // The second request is joined on, giving "a;b;a", but the table is keyed by name and so
        // holds a once.
        BattleMovie.SLoadMovieArr("a");
        var movie = Scene(loaded: false);
        w.StepUntil(() => movie.movie_dict.Values.All(e => e.bytes != null));
        Assert.Equal(new[] { "a", "b" }, movie.movie_dict.Keys.Order());
        Assert.Equal("a;b;a", BattleMovie.wait_load_str);
        Assert.Equal(-150, movie.targetMeshes!.SortingOrder);
        Assert.Same(movie, BattleMovie.Instance);

        // Destroy takes effect with the step below; only then is the next scene built, and it
        // loads from the names still kept in wait_load_str.
        movie.SceneObject.Destroy();
        w.Host.Step();
        var next = Scene(loaded: false);
        // All holds for an empty table, so the count makes this wait for the two entries as well
        // as their bytes.
        w.StepUntil(() => next.movie_dict.Count == 2 && next.movie_dict.Values.All(e => e.bytes != null));
        Assert.Equal(new[] { "a", "b" }, next.movie_dict.Keys.Order());
    }

    [Fact]
    public void A_movie_file_that_cannot_be_read_is_logged_and_left_without_data()
    {
        var movie = Scene(loaded: false);
        movie.LoadMovieArr("missing");
        w.StepUntil(() => log.Lines.Exists(l => l.Level == LogLevel.Error && l.Message.StartsWith("视频读取失败", StringComparison.Ordinal)));
        // The failed file still has an entry, but without bytes, hence the missing-data message
        // and not the "不存在" one for an unknown name.
        movie.Prepare(0, "missing");
        Assert.True(Logged("视频数据不存在：missing"));
    }

    [Fact]
    public void Preparing_refuses_unknown_and_prepared_movies_and_preparing_with_1_releases_the_others()
    {
        var movie = Scene();
        movie.Prepare(0, "z");
        Assert.True(Logged("不存在:z"));
        movie.Prepare(0, "a");
        // The second call is refused because the movie is already in use, and the first
        // preparation stands.
        movie.Prepare(0, "a");
        Assert.True(Logged("错误使用，应该为空闲状态a"));
        Assert.True(movie.movie_dict["a"].is_use);
        Assert.False(movie.movie_dict["a"].com!.Enabled); // prepared, not drawing
        movie.Prepare(1, "b");
        // Removing the released player needs a frame; after it only the player of b is left on the
        // surface.
        w.Host.Step();
        Assert.False(movie.movie_dict["a"].is_use);
        Assert.Null(movie.movie_dict["a"].com);
        Assert.True(movie.movie_dict["b"].is_use);
        Assert.Single(movie.targetMeshes!.SceneObject.Components.OfType<MoviePlayer>());
    }

    [Theory]
    [InlineData(5u, 2f)]
    [InlineData(105u, -2f)]
    public void A_prepared_movie_plays_mirrored_for_the_right_side_and_its_end_resumes_the_hero_once(uint uid, float xScale)
    {
        var movie = Scene();
        movie.Prepare(0, "a");
        Single<Battlefield>.Instance.MoviePlay(uid, "a");
        Assert.Equal(new Vector3(xScale, 2, 1), movie.node!.Node.LocalScale);
        var player = movie.movie_dict["a"].com!;
        // These frames have zero length, so the movie starts but cannot run out before the checks
        // below.
        w.StepUntil(() => player.Status == MovieStatus.Playing);
        Assert.True(movie.targetMeshes!.Enabled);
        Assert.Same(movie.movie_dict["a"], movie.ago);
        Assert.Equal(new[] { "pause" }, heroes[uid].Calls);
        // Here frames need real length, or playback would never reach its end.
        w.StepUntil(() => heroes[uid].Calls.Count == 2, 1f / 60f);
        // Keeps running after the resume so that a second one would show up in Calls.
        w.Host.Run(0.5f);
        Assert.Equal(new[] { "pause", "next" }, heroes[uid].Calls);
        Assert.False(movie.targetMeshes.Enabled);
        Assert.Null(movie.ago);
        Assert.False(movie.movie_dict["a"].is_use);
        Assert.True(Logged("播放:a"));

        movie.Prepare(0, "a"); // the bytes stayed: it can be prepared again
        Assert.True(movie.movie_dict["a"].is_use);
    }

    [Theory]
    [InlineData("a", "视频错误：a")] // loaded, not prepared
    [InlineData("z", "动画事件有配视频 z ,表格没配视频 uid = 5")]
    public void A_movie_that_cannot_play_resumes_the_hero_at_once_and_shows_nothing(string name, string error)
    {
        var movie = Scene();
        // The hero is paused before the movie is found unplayable, so the failing path has to
        // resume it or it would stay frozen.
        Single<Battlefield>.Instance.MoviePlay(5, name);
        w.Host.Step();
        Assert.Contains(log.Lines, l => l.Message == error && l.Level == LogLevel.Error);
        Assert.Equal(new[] { "pause", "next" }, heroes[5].Calls);
        Assert.False(movie.targetMeshes!.Enabled);
    }

    [Fact]
    public void A_play_during_a_play_stops_the_first_resumes_its_hero_and_starts_after_it_stopped()
    {
        var movie = Scene();
        movie.Prepare(0, "a");
        movie.Prepare(0, "b");
        var field = Single<Battlefield>.Instance;
        field.MoviePlay(5, "a");
        var first = movie.movie_dict["a"].com!;
        w.StepUntil(() => first.Status == MovieStatus.Playing);
        field.MoviePlay(105, "b");
        // Checked before any step: the first hero is resumed within the call that asks for the
        // second movie.
        Assert.Equal(new[] { "pause", "next" }, heroes[5].Calls);
        var second = movie.movie_dict["b"].com!;
        w.StepUntil(() => second.Status == MovieStatus.Playing);
        Assert.Equal(MovieStatus.Stopped, first.Status);
        Assert.Equal(new[] { "pause" }, heroes[105].Calls);
        // Lets the second movie finish; the stopped first one must not resume hero 5 again at the
        // time its own end would have come.
        w.Host.Run(1f);
        Assert.Equal(new[] { "pause", "next" }, heroes[5].Calls);
        Assert.Equal(new[] { "pause", "next" }, heroes[105].Calls);
    }

    [Fact]
    public void Releasing_a_playing_movie_resumes_its_hero_and_hides_the_surface()
    {
        var movie = Scene();
        movie.Prepare(0, "b");
        Single<Battlefield>.Instance.MoviePlay(105, "b");
        // ago is set while a movie is playing and null again after its end, so this waits for the
        // play to be under way.
        w.StepUntil(() => movie.ago != null);
        Single<Battlefield>.Instance.MovieClearAll();
        Assert.Equal(new[] { "pause", "next" }, heroes[105].Calls);
        Assert.False(movie.targetMeshes!.Enabled);
        w.Host.Run(1f);
        Assert.Equal(new[] { "pause", "next" }, heroes[105].Calls);
    }

    [Fact]
    public void Clearing_the_field_under_a_playing_cut_in_resumes_its_hero_while_it_is_still_there()
    {
        var movie = Scene();
        movie.Prepare(0, "a");
        Single<Battlefield>.Instance.MoviePlay(105, "a");
        var player = movie.movie_dict["a"].com!;
        w.StepUntil(() => player.Status == MovieStatus.Playing);
        // The heroes go with the field, so the resume has to come first; the test's own dictionary
        // keeps the recording hero readable afterwards.
        Single<Battlefield>.Instance.ClearField();
        Assert.Equal(new[] { "pause", "next" }, heroes[105].Calls);
        // the scene going away afterwards owes nobody a resume
        movie.SceneObject.Destroy();
        w.Host.Step();
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_movie_asked_for_in_a_scene_without_movie_component_resumes_the_hero_at_once()
    {
        // Scene is not called here, so there is no component to play anything; the later calls
        // must do nothing, without throwing or adding a second resume.
        Single<Battlefield>.Instance.MoviePlay(5, "a");
        Single<Battlefield>.Instance.MoviePrepare(0, "a");
        Single<Battlefield>.Instance.MovieClearAll();
        Assert.Equal(new[] { "pause", "next" }, heroes[5].Calls);
    }
}

/// <summary>
/// Checks the opening player on a UI image: it starts its movie whenever its object is activated
/// and stops it on deactivation.
/// </summary>
public sealed class OpeningMovieTests : IDisposable
{
    readonly string packaged = Path.Combine(Path.GetTempPath(), "opening-movie-" + Guid.NewGuid().ToString("N"));
    readonly BattleWorld w;

    public OpeningMovieTests()
    {
        Directory.CreateDirectory(packaged + "/res/video");
        var movie = new MovieWriter(8, 6, 10);
        for (int i = 0; i < 3; i++) movie.AddFrame(new byte[8 * 6 * 4]);
        // Written without the envelope the battle movies have, so this also covers reading a plain
        // file.
        File.WriteAllBytes(packaged + "/res/video/opening.res", movie.ToArray());
        w = new BattleWorld(packaged);
    }

    public void Dispose()
    {
        w.Dispose();
        Directory.Delete(packaged, true);
    }

    [Fact]
    public void The_opening_movie_plays_on_its_image_at_start_and_again_on_each_activation()
    {
        var o = new SceneObject("opening", new UINode());
        // Kept inactive while path and image are assigned, since activation is what starts the
        // movie.
        o.SetActive(false);
        var cg = o.AddComponent<OpenCGPlayer>();
        cg.cgPath = "video/opening";
        cg.movieImage = o.AddComponent<UIRawImage>();
        o.SetActive(true);
        w.StepUntil(cg.BoolStatusPlaying);
        Assert.True(cg.BoolMovmat());
        Assert.Same(cg.movmat!.Texture, cg.movieImage.Texture);
        w.Host.Step();
        w.Host.Step();
        Assert.True(cg.movieImage.Enabled);
        // Half a second outlasts the three frames; the player stays at PlayEnd until deactivation
        // moves it to Stopped.
        w.Host.Run(0.5f);
        Assert.Equal(MovieStatus.PlayEnd, cg.movmat.Status);

        o.SetActive(false);
        Assert.Equal(MovieStatus.Stopped, cg.movmat.Status);
        o.SetActive(true);
        w.StepUntil(cg.BoolStatusPlaying);
        cg.Stop();
        Assert.False(cg.movieImage.Enabled);
        Assert.False(cg.BoolStatusPlaying());
    }
}
