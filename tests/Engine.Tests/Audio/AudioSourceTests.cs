/*
 * Plays generated clips through an AudioSource on a HeadlessHost and checks the outcome from two
 * sides: the state of the source and the AudioSystem, and the records kept by the
 * SilentAudioBackend. Each test gets its host, source and backend from World and moves time on
 * with Run or Step, so lengths and positions follow from the time stepped and need no sound
 * device. Clips hold silence, as only their length matters here; the undecodable ones are raw
 * bytes instead.
 */
namespace Engine.Tests.Audio;

/// <summary>Audio sources over the silent backend: what plays, for how long, how loud, in frames.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// Samples per second of the generated clips: 0.25 s makes 2000 samples.
    /// </summary>
    const int Rate = 8000;

    /// <summary>A mono WAV clip of the given seconds.</summary>
    internal static AudioClip Clip(string name, float seconds) =>
        new(name, WavWriter.Write(new short[(int)(seconds * Rate)], 1, Rate));

    /// <summary>
    /// The backend is put in place before the source exists, so its records start with the first
    /// sound. The caller owns the host and has to dispose it.
    /// </summary>
    static (HeadlessHost Host, AudioSource Source, SilentAudioBackend Backend) World()
    {
        var host = new HeadlessHost();
        var backend = new SilentAudioBackend();
        AudioSystem.Of(host.Loop).Backend = backend;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        return (host, source, backend);
    }

    /// <summary>
    /// Volume records are dropped so that a test can compare the exact order of starts, pauses and
    /// stops without counting volume changes.
    /// </summary>
    static IEnumerable<AudioAction> Actions(SilentAudioBackend b, string clip) =>
        b.Records.Where(r => r.Clip == clip && r.Action != AudioAction.Volume).Select(r => r.Action);

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        var (host, source, backend) = World();
        using var _ = host;
        var click = Clip("click", 0.25f);
        source.PlayOneShot(click);
        host.Run(0.1f);
        source.PlayOneShot(click);
        Assert.Equal(2, AudioSystem.Of(host.Loop).PlayingCount);
        host.Run(0.2f); // the first has ended, the second has not
        Assert.Equal(1, AudioSystem.Of(host.Loop).PlayingCount);
        Assert.True(source.IsPlaying);
        // Now 0.4 s in: the second click began at 0.1 s, so it is 0.3 s old and past its 0.25 s.
        host.Run(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Play, AudioAction.Stop, AudioAction.Stop }, Actions(backend, "click"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_looping_clip_starts_over_and_one_that_does_not_loop_ends(bool loop, bool playingAfter)
    {
        var (host, source, _) = World();
        using var _h = host;
        source.Clip = Clip("music", 0.5f);
        source.Loop = loop;
        source.Play();
        // 1.2 s over a 0.5 s clip is two whole passes and 0.2 s of a third, which is the Time
        // expected of the looping case. Without looping the clip ended at 0.5 s.
        host.Run(1.2f, 0.1f);
        Assert.Equal(playingAfter, source.IsPlaying);
        if (loop) Assert.Equal(0.2f, source.Time, 3);
    }

    [Fact]
    public void Pause_and_resume_keep_the_position()
    {
        var (host, source, backend) = World();
        using var _ = host;
        source.Clip = Clip("voice", 2f);
        source.Play();
        host.Run(0.5f, 0.1f);
        source.Pause();
        // This second passes while paused and must not count: Time stays at 0.5 and reaches 0.8
        // only after 0.3 s more of playing.
        host.Run(1f, 0.1f);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 3);
        source.Resume();
        host.Run(0.3f, 0.1f);
        Assert.Equal(0.8f, source.Time, 3);
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Pause, AudioAction.Resume }, Actions(backend, "voice"));
    }

    [Fact]
    public void Listener_source_and_one_shot_volumes_multiply_and_changes_reach_what_plays()
    {
        var (host, source, backend) = World();
        using var _ = host;
        var audio = AudioSystem.Of(host.Loop);
        audio.MasterVolume = 0.5f;
        source.Volume = 0.8f;
        source.PlayOneShot(Clip("hit", 1f), 0.5f);
        // 0.5 master x 0.8 source x 0.5 one-shot = 0.2. Raising the master to 1 gives 0.4, and
        // lowering the source to 0.25 gives 0.125. No frame runs in between, so each setter has to
        // reach the playing sound at once.
        Assert.Equal(0.2f, backend.Records.Last(r => r.Action == AudioAction.Volume).Volume, 4);
        audio.MasterVolume = 1f;
        Assert.Equal(0.4f, backend.Records.Last(r => r.Action == AudioAction.Volume).Volume, 4);
        source.Volume = 0.25f;
        Assert.Equal(0.125f, backend.Records.Last(r => r.Action == AudioAction.Volume).Volume, 4);
    }

    [Fact]
    public void A_stopped_source_reports_stopped_and_so_does_one_whose_object_is_deactivated()
    {
        var (host, source, backend) = World();
        using var _ = host;
        source.Clip = Clip("music", 5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("hit", 1f));
        host.Step();
        // Stop ends the one-shot as well as the looping clip, hence a PlayingCount of 0, and puts
        // Time back to the start.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.Of(host.Loop).PlayingCount);
        source.Play();
        // Deactivating the object has to send a Stop to the backend too; otherwise the looping
        // clip would go on with nothing left to end it.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioAction.Stop, backend.Records[^1].Action);
    }

    /// <summary>
    /// Clip name, bytes and the reason the log must give. The first matches no known format; the
    /// second is a real Ogg file that is recognised but refused for its channel count.
    /// </summary>
    public static TheoryData<string, byte[], string> Undecodable => new()
    {
        { "junk", "not a sound"u8.ToArray(), "neither WAV nor Ogg Vorbis" },
        { "surround.ogg", SoundCorpus.Bytes("ogg-6ch-44100.ogg"), "6-channel Ogg Vorbis" },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_clip_that_does_not_decode_plays_nothing_and_says_so_in_one_log_line(string name, byte[] bytes, string reason)
    {
        var (host, source, backend) = World();
        using var _h = host;
        var lines = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Warning) lines.Add(m); }
        Log.MessageReceived += OnLog;
        try
        {
            source.Clip = new AudioClip(name, bytes);
            source.Play();
            Assert.False(source.IsPlaying);
            // Frames run on after the failed Play to show that the warning is not repeated and
            // that nothing starts late. The backend must end up with no record at all, not even a
            // volume.
            host.Run(0.3f);
        }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Empty(backend.Records);
        var line = Assert.Single(lines);
        Assert.Contains($"'{name}'", line);
        Assert.Contains(reason, line);
    }
}
