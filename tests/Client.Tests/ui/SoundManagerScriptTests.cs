
/*
 * Drives the sound manager through Lua and checks the volumes it computes and the play requests
 * that reach the silent backend. Sounds packages four clips and returns the fixture with that
 * backend; a test then runs Lua lines and counts the recorded requests with Plays.
 */
namespace Client.Tests.ui;

/// <summary>The sound manager from Lua over the silent audio backend, which records every request.</summary>
public class SoundManagerScriptTests
{
    /// <summary>
    /// The clips must be added before OpenBundles, which writes the bundles to disk. The caller
    /// owns the fixture and has to dispose it.
    /// </summary>
    static (UIToolkitFixture f, SilentAudioBackend audio) Sounds()
    {
        var f = new UIToolkitFixture();
        f.AddClip("res/sound/loop/login", 4);
        f.AddClip("res/sound/loop/battle", 4);
        f.AddClip("res/sound/shot/click", 0.25f);
        f.AddClip("res/sound/cv/mage", 1.5f);
        f.OpenBundles();
        return (f, (SilentAudioBackend)AudioSystem.Of(f.Host.Loop).Backend);
    }

    /// <summary>
    /// Lua results arrive boxed, as integer or float; a nil result converts to 0.
    /// </summary>
    static double Num(object? o) => Convert.ToDouble(o, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Clips are matched by their file name, such as login, not by the bundle path.
    /// </summary>
    static int Plays(SilentAudioBackend audio, string clip) => audio.Records.Count(r => r.Action == AudioAction.Play && r.Clip == clip);

    [Fact]
    public void Channel_volumes_are_base_times_the_saved_choice_and_voices_follow_the_effects_volume()
    {
        var (f, audio) = Sounds();
        // A deconstructed variable cannot be declared with using, so this second name disposes the
        // fixture.
        using var _ = f;
        f.Host.Loop.Preferences.SetFloat("volume_shot_key", 0.5f);
        f.Eval("SoundManager.Instance.shot_base = 0.8");
        f.Host.Step(0.02f);
        // Base 0.8 × saved 0.5 = 0.4; the loop channel has nothing saved and reads 1.
        Assert.Equal(0.4, Num(f.Eval("return SoundManager.Instance:GetShotVolume()")), 5);
        Assert.Equal(1.0, Num(f.Eval("return SoundManager.Instance:GetLoopVolume()")), 5);

        var length = f.Eval("return UIUtil.PlayCV('mage', 0.5)");
        var cv = SoundManager.Instance.cv_source!;
        Assert.Equal(1.5, Num(length), 3);
        // The voice's own scale comes on top: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, cv.Volume, 5);
        f.Eval("SoundManager.Instance:SetShotVolume(0.25, true) SoundManager.Instance:SetLoopVolume(0.3, true)");
        // 0.8 × 0.25 = 0.2 as well; with the scale of 0.5 kept it would be 0.1.
        Assert.Equal(0.2f, cv.Volume, 5); // the voice's scale is dropped: base × value
        Assert.Equal((0.25f, 0.3f), (f.Host.Loop.Preferences.GetFloat("volume_shot_key"), f.Host.Loop.Preferences.GetFloat("volume_loop_key")));
        Assert.Equal(0.0, Num(f.Eval("return UIUtil.PlayCV('nobody', 1)")));
        Assert.Equal(1, Plays(audio, "mage"));
    }

    [Fact]
    public void The_same_music_is_not_restarted_and_a_clip_played_again_comes_from_the_cache()
    {
        var (f, audio) = Sounds();
        using var _ = f;
        f.Eval("Util.PlayLoop('login') Util.PlayLoop('login')");
        f.Host.Step(0.02f);
        f.Eval("Util.PlayLoop('login') Util.PlayLoop('battle') Util.PlayLoop('login')");
        // Login starts once for the first three calls and again after battle, which makes two.
        Assert.Equal((2, 1), (Plays(audio, "login"), Plays(audio, "battle")));
        Assert.True(SoundManager.Instance.loop_source!.Loop);

        f.Eval("for i = 1, 3 do Util.PlayShot('click') end UIUtil.PlayShotScale('click', 0.5)");
        Assert.Equal(4, Plays(audio, "click"));
        // Four plays hold a single reference on the bundle.
        Assert.Equal(1, Single<BundleMananger>.Instance.getAssetBundleInfo("res/sound/shot/click")!.refCounter);

        // a music that does not load is asked for once: the same path again does nothing
        f.Eval("Util.PlayLoop('silence')");
        var errors = f.Errors.Count();
        Assert.Contains(f.Errors, e => e.Contains("res/sound/loop/silence", StringComparison.Ordinal));
        f.Eval("Util.PlayLoop('silence')");
        Assert.Equal(errors, f.Errors.Count());
    }
}
