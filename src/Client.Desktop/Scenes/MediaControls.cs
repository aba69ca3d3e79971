using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Bundles;
using Engine.Movies;
using Engine.Platform;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>
/// The keys and the state lines of the media scene: A click, S hit, D skill cast (one-shots that
/// overlap), M music on and off (looping), P pause and resume the music, C and O play the cut-in and
/// the opening again. The cut-in starts again half a second after each play end.
/// </summary>
public sealed class MediaControls : Component
{
    const string Sounds = "res/sound/";
    readonly List<ScreenLabel> lines = new();
    AudioSource effects = null!, music = null!;
    AudioClip? click, hit, skill;
    float replayAt = -1f;

    public MoviePlayer Cutin { get; set; } = null!;
    public MoviePlayer Opening { get; set; } = null!;

    /// <summary>Takes the sample sounds out of their bundles in the packaged data directory.</summary>
    public void Load(string packagedDataDir)
    {
        effects = SceneObject.AddComponent<AudioSource>();
        music = new SceneObject("Music", null, Node).AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.6f;
        AudioClip? Clip(string key) => Bundle.LoadFromFile(Path.Combine(packagedDataDir, Sounds + key + ".res"))?.LoadAsset<AudioClip>(Path.GetFileName(key));
        click = Clip("shot/click");
        hit = Clip("shot/hit");
        skill = Clip("shot/skill");
        music.Clip = Clip("loop/battle");
        Cutin.AddStatusListener(s => { if (s == MovieStatus.PlayEnd) replayAt = SceneObject.Loop.Time.UnscaledTime + 0.5f; });
        for (int i = 0; i < 5; i++)
        {
            var label = new SceneObject("Line" + i.ToString(CultureInfo.InvariantCulture), null, Node).AddComponent<ScreenLabel>();
            label.Position = new Vector2(24, 520 + i * 30);
            label.FontSize = 20;
            label.Color = new Color(0.85f, 0.9f, 1f);
            lines.Add(label);
        }
    }

    protected override void OnFrame()
    {
        var input = SceneObject.Loop.Input;
        if (input.GetKeyDown(Key.A)) effects.PlayOneShot(click);
        if (input.GetKeyDown(Key.S)) effects.PlayOneShot(hit);
        if (input.GetKeyDown(Key.D)) effects.PlayOneShot(skill);
        if (input.GetKeyDown(Key.M)) { if (music.IsPlaying) music.Stop(); else music.Play(); }
        if (input.GetKeyDown(Key.P)) { if (music.IsPaused) music.Resume(); else music.Pause(); }
        if (input.GetKeyDown(Key.C)) Cutin.Restart();
        if (input.GetKeyDown(Key.O)) Opening.Restart();
        if (replayAt >= 0 && SceneObject.Loop.Time.UnscaledTime >= replayAt)
        {
            replayAt = -1f;
            Cutin.Play();
        }
        var audio = AudioSystem.Of(SceneObject.Loop);
        lines[0].Text = $"cut-in: {Cutin.Status}, frame {Cutin.FrameIndex + 1} of {Cutin.Movie?.FrameCount ?? 0}   (C plays it again)";
        lines[1].Text = $"opening: {Opening.Status}, frame {Opening.FrameIndex + 1} of {Opening.Movie?.FrameCount ?? 0}   (O plays it again)";
        lines[2].Text = $"music: {(music.IsPaused ? "paused" : music.IsPlaying ? "playing" : "stopped")} at {music.Time.ToString("0.0", CultureInfo.InvariantCulture)} s   (M on/off, P pause)";
        lines[3].Text = $"effects: {(effects.IsPlaying ? "playing" : "quiet")}   (A click, S hit, D skill)";
        lines[4].Text = $"audio: {audio.Backend.Name}, {audio.PlayingCount} sounds";
    }
}
