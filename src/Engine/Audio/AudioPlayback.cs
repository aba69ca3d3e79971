namespace Engine.Audio;

/// <summary>
/// One sound started by an audio source: its voice, its own volume scale, and the time the engine
/// keeps for it. It ends by itself at the end of a clip that does not loop.
/// </summary>
internal sealed class AudioPlayback
{
    readonly IAudioVoice voice;
    float heard = -1f;

    public AudioPlayback(AudioSource source, AudioClip clip, IAudioVoice voice, bool loop, float volumeScale)
    {
        Source = source;
        Clip = clip;
        this.voice = voice;
        Loop = loop;
        VolumeScale = volumeScale;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; }
    public float VolumeScale { get; }
    public float Time { get; private set; }
    public bool Paused { get; private set; }
    public bool Ended { get; private set; }

    public void Start(float seconds, float volume)
    {
        Time = Math.Clamp(seconds, 0f, Clip.Length);
        ApplyVolume(volume);
        voice.Start(Time, Loop);
    }

    public void ApplyVolume(float volume)
    {
        volume *= VolumeScale;
        if (volume == heard) return;
        heard = volume;
        voice.SetVolume(volume);
    }

    public void Pause()
    {
        if (Paused || Ended) return;
        Paused = true;
        voice.Pause();
    }

    public void Resume()
    {
        if (!Paused || Ended) return;
        Paused = false;
        voice.Unpause();
    }

    /// <summary>Moves on by dt seconds of playing; false once it has ended.</summary>
    public bool Advance(float dt)
    {
        if (Ended) return false;
        if (Paused) return true;
        Time += dt;
        float length = Clip.Length;
        if (Time >= length)
        {
            if (!Loop || length <= 0f) { End(); return false; }
            Time %= length;
        }
        voice.Update();
        return true;
    }

    /// <summary>Stops the voice and lets it go.</summary>
    public void End()
    {
        if (Ended) return;
        Ended = true;
        Time = 0f;
        voice.Halt();
        voice.Dispose();
    }
}
