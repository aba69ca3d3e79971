/*
 * Plays small in-memory movies through MoviePlayer on a headless loop and checks the states it
 * reports, the frame its texture shows, its sound and its errors. A nested World holds the loop,
 * the player and the recorders for one test. Decoding runs on a worker beside the loop, so tests
 * move time with Host.Step and then wait for the worker with StepUntil, whose frames take no time.
 * With exact frames that wait is not needed, and the last test leaves it out.
 */
using static Engine.Tests.Movies.MovieKit;

namespace Engine.Tests.Movies;

public class MoviePlayerTests
{
    sealed class World : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host is there when the
        /// constructor makes the scene object.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly MoviePlayer Player;
        public readonly List<MovieStatus> States = new();
        public readonly List<string> Errors = new();
        public readonly int MainThread = Environment.CurrentManagedThreadId;
        public bool AllOnMainThread = true;

        public World()
        {
            AudioSystem.Of(Host.Loop).Backend = new SilentAudioBackend();
            Player = new SceneObject("cut-in").AddComponent<MoviePlayer>();
            Player.AddStatusListener(s =>
            {
                States.Add(s);
                AllOnMainThread &= Environment.CurrentManagedThreadId == MainThread;
            });
            // The log event is static and outlives the host, so Dispose has to take the handler
            // off again, or errors of later tests would be added to this list.
            Log.MessageReceived += OnLog;
        }

        void OnLog(string message, string stack, LogLevel level)
        {
            if (level >= LogLevel.Error) Errors.Add(message);
        }

        /// <summary>Plays to the end at 1/60 s frames; the frames from playing to play end.</summary>
        public int PlayToEnd()
        {
            Player.Play();
            // Play has to leave an earlier PlayEnd before it returns, or this wait would end at
            // once on the old state. ReadyForRendering ends the wait too, so the player must have
            // gone on to Playing by the time a step returns.
            StepUntil(Host, () => Player.Status != MovieStatus.Ready);
            int frames = 0;
            while (Player.Status == MovieStatus.Playing && frames < 10_000) { Host.Step(1f / 60f); frames++; }
            return frames;
        }

        public void Dispose()
        {
            Log.MessageReceived -= OnLog;
            Host.Dispose();
        }
    }

    static readonly MovieStatus[] WholePlay = { MovieStatus.Ready, MovieStatus.ReadyForRendering, MovieStatus.Playing, MovieStatus.PlayEnd };

    [Fact]
    public void A_prepare_and_a_play_to_the_end_report_each_state_in_order_on_the_main_thread()
    {
        using var w = new World();
        Assert.True(w.Player.SetData(Movie(5)));
        w.Player.Prepare();
        // Prepare reports Ready before it returns, as no frame has been stepped yet.
        Assert.Equal(new[] { MovieStatus.Ready }, w.States);
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.ReadyForRendering);
        Assert.Equal(0, w.Player.FrameIndex);
        w.PlayToEnd();
        Assert.Equal(WholePlay, w.States);
        Assert.True(w.AllOnMainThread);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_texture_shows_the_frame_due_and_is_opaque_unless_the_surface_alpha_is_applied()
    {
        using var w = new World();
        w.Player.SetData(Movie(5));
        var image = new SceneObject("screen", new UINode()).AddComponent<UIRawImage>();
        w.Player.ShowOn(image);
        w.Player.Prepare();
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.ReadyForRendering);
        Assert.Same(w.Player.Texture, image.Texture);
        // The frame's own alpha is 128; the texture shows it as 1 while ApplySurfaceAlpha is off.
        Assert.Equal(ColorOf(0) with { A = 1f }, image.Texture!.GetPixel(3, 3));

        w.Player.Stop();
        w.Player.ApplySurfaceAlpha = true;
        w.Player.Play();
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.Playing);
        w.Host.Step(0.25f); // 10 frames a second: frame 2 is due
        // The step to 0.25 s * 10 = 2.5 makes frame 2 due; the steps of no time wait for the
        // worker without making frame 3 due.
        StepUntil(w.Host, () => w.Player.FrameIndex == 2);
        Assert.Equal(ColorOf(2), w.Player.Texture!.GetPixel(0, 0));
    }

    [Fact]
    public void Stop_during_play_reports_stopped_and_nothing_more()
    {
        using var w = new World();
        w.Player.SetData(Movie(10));
        w.Player.Play();
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.Playing);
        w.Host.Run(0.3f);
        w.Player.Stop();
        // Two seconds is longer than the one-second movie, so a play end still under way would
        // turn up in States.
        w.Host.Run(2f);
        Assert.Equal(new[] { MovieStatus.Ready, MovieStatus.ReadyForRendering, MovieStatus.Playing, MovieStatus.Stopped }, w.States);
        Assert.Equal(0f, w.Player.Time);
    }

    [Fact]
    public void A_second_play_after_the_play_end_plays_the_whole_movie_again()
    {
        using var w = new World();
        w.Player.SetData(Movie(3));
        int first = w.PlayToEnd();
        int second = w.PlayToEnd();
        Assert.Equal(WholePlay.Concat(WholePlay), w.States);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// A one-second movie takes 60 / speed steps of 1/60 s: 30 at speed 2. With FollowTimeScale a
    /// scale of 0.5 halves the time a step brings, so it takes 120; without it the same scale
    /// changes nothing and 60 remain.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(2f, false, 1f, 30)]
    [InlineData(1f, true, 0.5f, 120)]
    [InlineData(1f, false, 0.5f, 60)]
    public void Playback_speed_and_the_time_scale_set_how_many_frames_a_play_takes(float speed, bool followTimeScale, float timeScale, int frames)
    {
        using var w = new World();
        w.Host.Loop.Time.TimeScale = timeScale;
        w.Player.SetData(Movie(10)); // one second
        w.Player.PlaybackSpeed = speed;
        w.Player.FollowTimeScale = followTimeScale;
        Assert.InRange(w.PlayToEnd(), frames - 1, frames + 1); // a frame either way is float rounding of the summed steps
    }

    [Fact]
    public void The_sound_track_starts_with_the_frames_and_stops_at_the_end()
    {
        using var w = new World();
        var backend = (SilentAudioBackend)AudioSystem.Of(w.Host.Loop).Backend;
        // 8000 samples at 8000 a second last one second, twice the movie's 5 / 10 = 0.5 s, so the
        // Stop comes from the end of the frames and not from the sound running out.
        w.Player.SetData(Movie(5, audio: WavWriter.Write(new short[8000], 1, 8000)), "opening");
        w.PlayToEnd();
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Stop },
            backend.Records.Where(r => r.Clip == "opening sound" && r.Action != AudioAction.Volume).Select(r => r.Action));
    }

    static byte[] Damage(byte[] file, Action<byte[]> how)
    {
        var copy = (byte[])file.Clone();
        how(copy);
        return copy;
    }

    /// <summary>
    /// The third value is a part of the log message expected. Offsets 8 and 10 hold the width and
    /// height, 16 the frame count. A count of 90,000 is allowed as a number but its index would not
    /// fit in the file, whereas uint.MaxValue is refused as a count. A 2048 x 2048 frame needs 2048
    /// * 2048 * 4 = 16,777,216 bytes, far more than the tiny streams can inflate to.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "bad magic", Damage(Movie(3), f => f[0] = (byte)'X'), "bad magic" },
        { "index past the end", Damage(Movie(3), f => BitConverter.TryWriteBytes(f.AsSpan(MovieFile.HeaderLength + 8), 1_000_000u)), "outside the frame data" },
        { "forged count", Damage(Movie(3), f => BitConverter.TryWriteBytes(f.AsSpan(16), 90_000u)), "runs past the end" },
        { "huge count", Damage(Movie(3), f => BitConverter.TryWriteBytes(f.AsSpan(16), uint.MaxValue)), "frame count" },
        { "huge frames", Damage(Movie(3), f => BitConverter.TryWriteBytes(f.AsSpan(8), ushort.MaxValue)), "frame size" },
        { "frames too short for their size", Damage(Movie(3), f => { BitConverter.TryWriteBytes(f.AsSpan(8), (ushort)2048); BitConverter.TryWriteBytes(f.AsSpan(10), (ushort)2048); }), "too few to inflate to a 2048x2048 frame" },
        { "truncated", Movie(3)[..20], "truncated" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_movie_is_refused_with_a_log_line_and_playing_it_does_nothing(string kind, byte[] file, string reason)
    {
        using var w = new World();
        Assert.False(w.Player.SetData(file, kind));
        Assert.Contains(w.Errors, e => e.Contains(reason, StringComparison.Ordinal));
        w.Player.Play();
        w.Host.Run(1f);
        Assert.Empty(w.States);
        Assert.Equal(MovieStatus.Stopped, w.Player.Status);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void A_frame_that_does_not_decode_ends_the_play_with_a_log_line(int broken, bool presetDictionary)
    {
        using var w = new World();
        var file = Movie(4);
        if (presetDictionary) AskForAPresetDictionary(file, broken);
        else DamageDeflateData(file, broken);
        Assert.True(w.Player.SetData(file));
        w.Player.Play();
        // With frame 0 broken the play need never reach Playing, hence the test of the status
        // below; with frame 2 broken it plays first and fails once that frame is due.
        StepUntil(w.Host, () => w.Player.Status != MovieStatus.Ready);
        if (w.Player.Status == MovieStatus.Playing) w.Host.Step(0.25f); // frame 2 is due, and never comes
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.PlayEnd);
        Assert.Equal(MovieStatus.PlayEnd, w.States[^1]);
        Assert.Contains(w.Errors, e => e.Contains($"frame {broken}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_playing_movie_allocates_nothing_on_the_main_thread_from_frame_to_frame()
    {
        using var w = new World();
        new SceneObject("camera").AddComponent<Camera2D>();
        w.Player.ShowOn(w.Player.SceneObject.AddComponent<SpriteRenderer>());
        var movie = new MovieWriter(MovieKit.Width, MovieKit.Height, 60);
        // 600 frames last ten seconds and the test plays about 240 of them, so the movie is still
        // playing at the last check.
        for (int i = 0; i < 600; i++) movie.AddFrame(Frame(i % 12));
        w.Player.SetData(movie.ToArray());
        w.Player.Play();
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.Playing);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // each frame takes a new movie frame: it steps on without time until the worker has it
        void PlayFrames(int count)
        {
            // The wait is written out because StepUntil would allocate a Stopwatch and a capturing
            // lambda on the thread being measured. Both calls share the 20 seconds; once they are
            // up, the waiting stops.
            for (int i = 0; i < count; i++)
            {
                int due = w.Player.FrameIndex + 1;
                w.Host.Step(1f / 60f);
                while (w.Player.FrameIndex < due && watch.Elapsed.TotalSeconds < 20) w.Host.Step(0f);
            }
        }
        PlayFrames(120); // the runtime settles its compiled code
        int shownBefore = w.Player.FrameIndex;
        // The counter covers this thread alone, so what the worker allocates is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shownBefore + 120, w.Player.FrameIndex);
        Assert.Equal(MovieStatus.Playing, w.Player.Status);
    }

    [Fact]
    public void Steps_of_one_frame_each_show_every_frame_in_turn_and_end_after_the_last()
    {
        using var w = new World();
        var movie = new MovieWriter(MovieKit.Width, MovieKit.Height, 60);
        for (int i = 0; i < 90; i++) movie.AddFrame(Frame(i % 12));
        w.Player.SetData(movie.ToArray());
        w.Player.Play();
        StepUntil(w.Host, () => w.Player.Status == MovieStatus.Playing);
        var shown = new List<int> { w.Player.FrameIndex };
        for (int i = 1; i < 90; i++)
        {
            w.Host.Step(1f / 60f);
            StepUntil(w.Host, () => w.Player.FrameIndex == i);
            shown.Add(w.Player.FrameIndex);
            Assert.Equal(ColorOf(i % 12) with { A = 1f }, w.Player.Texture!.GetPixel(1, 1));
        }
        Assert.Equal(Enumerable.Range(0, 90), shown);
        // With the 90 frames shown, one more step brings the time to 90 / 60 = 1.5 s, the end.
        w.Host.Step(1f / 60f);
        Assert.Equal(MovieStatus.PlayEnd, w.Player.Status);
    }

    [Fact]
    public void With_exact_frames_each_step_shows_the_frame_due_however_far_behind_the_decoding_is()
    {
        using var w = new World();
        w.Host.Loop.Time.ExactFrames = true;
        // frames big enough that decoding one takes far longer than a step of this loop
        const int width = 640, height = 360, frames = 30;
        var movie = new MovieWriter(width, height, 60);
        for (int i = 0; i < frames; i++)
        {
            // Red wraps past frame 12 (frame 13 gives 270 - 256 = 14) but does not repeat within
            // 30 frames, so a wrong frame can be told from the right one.
            var c = ColorOf(i);
            movie.AddFrame(Enumerable.Range(0, width * height).SelectMany(_ => new[] { c.R8, c.G8, c.B8, c.A8 }).ToArray());
        }
        w.Player.SetData(movie.ToArray());
        w.Player.Play();
        for (int i = 0; i < frames; i++)
        {
            w.Host.Step(1f / 60f);
            // The first step starts the play and shows frame 0, and later ones move on by one
            // frame. There is no StepUntil here, so the check holds only if Step itself returns
            // with the due frame decoded.
            Assert.Equal((MovieStatus.Playing, i), (w.Player.Status, w.Player.FrameIndex));
            Assert.Equal(ColorOf(i) with { A = 1f }, w.Player.Texture!.GetPixel(width - 1, height - 1));
        }
        w.Host.Step(1f / 60f);
        Assert.Equal(MovieStatus.PlayEnd, w.Player.Status);
    }
}
