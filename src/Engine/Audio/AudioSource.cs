using Engine.SceneGraph;

namespace Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main sound (<see cref="Clip"/>, looping when asked) that
/// <see cref="Play"/> starts again from the front, and one-shots that overlap it and each other.
/// Pause and resume keep the position; stop ends everything. What is heard is the listener's
/// master volume × <see cref="Volume"/> × the one-shot's scale. Deactivating the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<AudioPlayback> shots = new();
    AudioPlayback? main;
    float volume = 1f;
    bool paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts <see cref="Clip"/> when the object is first active.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The source's volume (0 to 1); applies at once to what it is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            float heard = volume * System.MasterVolume;
            main?.ApplyVolume(heard);
            foreach (var s in shots) s.ApplyVolume(heard);
        }
    }

    /// <summary>The main sound plays or is paused, or a one-shot is still going.</summary>
    public bool IsPlaying => main != null || shots.Count > 0;
    public bool IsPaused => paused && IsPlaying;

    /// <summary>Seconds into the main sound (0 when none); setting it starts the sound from there.</summary>
    public float Time
    {
        get => main?.Time ?? 0f;
        set
        {
            if (Clip == null) return;
            StopMain();
            main = System.Start(this, Clip, Loop, 1f, value);
            if (paused) main?.Pause();
        }
    }

    AudioSystem System => AudioSystem.Of(SceneObject.Loop);

    protected override void OnFirstFrame()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Starts <see cref="Clip"/> from the front, replacing the main sound; one-shots go on.</summary>
    public void Play()
    {
        paused = false;
        foreach (var s in shots) s.Resume();
        if (Clip == null) { StopMain(); return; }
        StopMain();
        main = System.Start(this, Clip, Loop, 1f, 0f);
    }

    /// <summary>Plays a clip once at a volume scale, over whatever plays already.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var shot = System.Start(this, clip, false, Math.Max(volumeScale, 0f), 0f);
        if (shot == null) return;
        if (paused) shot.Pause();
        shots.Add(shot);
    }

    public void Pause()
    {
        paused = true;
        main?.Pause();
        foreach (var s in shots) s.Pause();
    }

    /// <summary>Goes on from where <see cref="Pause"/> stopped.</summary>
    public void Resume()
    {
        paused = false;
        main?.Resume();
        foreach (var s in shots) s.Resume();
    }

    /// <summary>Ends the main sound and every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        StopMain();
        foreach (var s in shots.ToArray()) System.Remove(s);
        shots.Clear();
    }

    void StopMain()
    {
        if (main == null) return;
        System.Remove(main);
        main = null;
    }

    /// <summary>Called by the audio system when a sound of this source has ended by itself.</summary>
    internal void Forget(AudioPlayback p)
    {
        if (main == p) main = null;
        else shots.Remove(p);
    }

    protected override void OnDeactivate() => Stop();
}
