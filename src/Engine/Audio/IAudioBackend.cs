namespace Engine.Audio;

/// <summary>
/// The sound device of a loop: it makes one voice per playing sound. The engine keeps each voice's
/// time, volume and end; the backend only makes it heard.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>What the backend is, for the log ("silent", "audio device").</summary>
    string Name { get; }

    /// <summary>A voice for a clip; throws <see cref="AudioFormatException"/> when the clip cannot be decoded.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One sound being played by a backend.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts (or starts again) from a time in seconds.</summary>
    void Start(float seconds, bool loop);
    void Pause();
    void Unpause();
    /// <summary>Falls silent for good; the voice is disposed of next.</summary>
    void Halt();
    /// <summary>The volume heard: the listener's, the source's and the play's, multiplied.</summary>
    void SetVolume(float volume);
    /// <summary>Once a frame while it plays: a streaming backend feeds the device here.</summary>
    void Update();
}
