/*
 * Checks what DesktopAudio.Install leaves as the backend of a loop, both with a working audio
 * device and without one. The first test takes the machine as it is and branches on the result of
 * Install; the second passes a probe that returns false, so the silent path runs on any machine.
 * Both collect the log through Warnings.
 */
using Engine.Desktop;

namespace Engine.Tests.Audio;

/// <summary>The Raylib audio device, where this machine has one, and the fall-back to silence where it has not.</summary>
public class DesktopAudioTests
{
    /// <summary>
    /// Returns the messages logged at exactly Warning level while act runs. The handler sits on a
    /// static event, so it is removed even when act throws; otherwise it would go on collecting
    /// from later tests.
    /// </summary>
    static List<string> Warnings(Action act)
    {
        var lines = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l == LogLevel.Warning) lines.Add(m); }
        Log.MessageReceived += OnLog;
        try { act(); }
        finally { Log.MessageReceived -= OnLog; }
        return lines;
    }

    [Fact]
    public void The_device_opens_and_plays_or_the_loop_stays_silent_with_the_log_line()
    {
        using var host = new HeadlessHost();
        bool opened = false;
        var warnings = Warnings(() => opened = DesktopAudio.Install(host.Loop));
        var audio = AudioSystem.Of(host.Loop);
        if (opened)
        {
            Assert.IsType<RaylibAudioBackend>(audio.Backend);
            Assert.DoesNotContain(DesktopAudio.NoDeviceLine, warnings);
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.Clip = AudioSourceTests.Clip("tone", 0.2f);
            // The clip lasts 0.2 s and 0.5 s are run, so only looping keeps it playing until Stop.
            source.Loop = true;
            source.Play();
            host.Run(0.5f);
            Assert.True(source.IsPlaying);
            source.Stop();
            Assert.False(source.IsPlaying);
        }
        else
        {
            Assert.IsType<SilentAudioBackend>(audio.Backend);
            // one line, with what the audio library said folded in
            Assert.StartsWith(DesktopAudio.NoDeviceLine, Assert.Single(warnings));
        }
    }

    [Fact]
    public void Without_a_device_one_log_line_says_so_and_sounds_play_silently()
    {
        using var host = new HeadlessHost();
        // With the probe saying no, the warning must be the bare line, so it is compared whole and
        // not just by its start.
        var warnings = Warnings(() => Assert.False(DesktopAudio.Install(host.Loop, () => false)));
        Assert.Equal(new[] { DesktopAudio.NoDeviceLine }, warnings);
        var backend = Assert.IsType<SilentAudioBackend>(AudioSystem.Of(host.Loop).Backend);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOneShot(AudioSourceTests.Clip("click", 0.1f));
        // 0.2 s outlasts the 0.1 s click, so the silent backend still has to see both its start
        // and its end.
        host.Run(0.2f);
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Stop }, backend.Records.Where(r => r.Action != AudioAction.Volume).Select(r => r.Action));
    }
}
