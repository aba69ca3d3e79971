/*
 * Runs Lua scripts that create scene objects, add media components by name and drive them, then
 * checks the effect from C#. Binary input is put into the interpreter as a global before the
 * script that reads it runs. The audio test reads what a silent backend recorded; the movie test
 * steps the host loop until the script's player reports its end.
 */
namespace Client.Tests.lua;

/// <summary>Scripts reach audio sources, clips and the movie player by their own names.</summary>
public class MediaScriptTests
{
    static byte[] Movie(int frames)
    {
        var w = new MovieWriter(2, 2, 10);
        for (int i = 0; i < frames; i++) w.AddFrame(new byte[16]);
        return w.ToArray();
    }

    [Fact]
    public void A_script_plays_a_clip_on_a_source_it_adds_and_sets_the_listener_volume()
    {
        using var f = new LuaFixture();
        var backend = new SilentAudioBackend();
        AudioSystem.Of(f.Host.Loop).Backend = backend;
        f.StartWith();
        // 8000 samples in one channel at 8000 per second last one second, hence the expected
        // Length of 1.0.
        f.Lua.luaenv!.Interpreter["wav"] = WavWriter.Write(new short[8000], 1, 8000);
        var r = f.Eval("""
            local o = SceneObject('speaker')
            local source = o:AddComponent('AudioSource')
            source.Clip = AudioClip('hit', wav)
            source.Loop = true
            source.Volume = 0.5
            AudioSystem.Current.MasterVolume = 0.5
            source:Play()
            return source.IsPlaying, source.Clip.Length
            """);
        // A boxed float never equals a boxed double, so floats are widened before the comparison.
        Assert.Equal(new object[] { true, 1.0 }, r.Select(v => v is float x ? (object)(double)x : v).ToArray());
        // The source's 0.5 times the master's 0.5 gives 0.25; the last volume record is the one
        // that reflects both settings.
        Assert.Equal(0.25f, backend.Records.Last(x => x.Action == AudioAction.Volume).Volume, 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_script_plays_a_movie_and_hears_each_state_through_its_function()
    {
        using var f = new LuaFixture();
        f.StartWith();
        f.Lua.luaenv!.Interpreter["movie"] = Movie(3);
        f.Eval("""
            states = {}
            player = SceneObject('cut-in'):AddComponent('MoviePlayer')
            player:AddStatusListener(function(s) states[#states + 1] = s end)
            assert(player:SetBytes(movie, 'cut-in'))
            player.PlaybackSpeed = 2
            player:Play()
            """);
        // Playback needs stepped frames to advance. The 20 second limit stops a stuck player from
        // hanging the run; the state check below then fails.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (f.Eval("return player.Status == MovieStatus.PlayEnd")[0] is false && watch.Elapsed < TimeSpan.FromSeconds(20)) f.Host.Step(1f / 60f);
        Assert.Equal(new object[] { MovieStatus.Ready, MovieStatus.ReadyForRendering, MovieStatus.Playing, MovieStatus.PlayEnd }, f.Eval("return table.unpack(states)"));
        Assert.Equal(new object[] { true }, f.Eval("return states[4] == MovieStatus.PlayEnd"));
        Assert.Empty(f.Errors);
    }
}
