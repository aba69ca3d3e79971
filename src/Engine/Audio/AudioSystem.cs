using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// The sound of one loop: the backend that is heard (the silent one until a device is installed),
/// the listener's master volume, and every sound playing, moved on once a frame by real (unscaled)
/// time after the per-frame updates. Sounds that end are let go of here.
/// </summary>
public sealed class AudioSystem : IFrameSystem, ILoopService<AudioSystem>, IDisposable
{
    readonly List<AudioPlayback> playing = new();
    IAudioBackend backend = new SilentAudioBackend();
    float masterVolume = 1f;

    AudioSystem(EngineLoop loop) => loop.AddSystem(this, FramePhase.Update);

    static AudioSystem ILoopService<AudioSystem>.Create(EngineLoop loop) => new(loop);

    /// <summary>The audio system of a loop, created on first use.</summary>
    public static AudioSystem Of(EngineLoop loop) => loop.Get<AudioSystem>();

    /// <summary>The audio system of the current loop.</summary>
    public static AudioSystem Current => EngineLoop.Current.Get<AudioSystem>();

    /// <summary>The backend heard; replacing it stops every sound and disposes of the old one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == backend) return;
            StopAll();
            backend.Dispose();
            backend = value;
            Log.Info($"audio: {value.Name}");
        }
    }

    /// <summary>The listener's volume (0 to 1), multiplied into every sound.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            foreach (var p in playing) p.ApplyVolume(p.Source.Volume * masterVolume);
        }
    }

    /// <summary>Sounds playing or paused now.</summary>
    public int PlayingCount => playing.Count;

    internal AudioPlayback? Start(AudioSource source, AudioClip clip, bool loop, float volumeScale, float from)
    {
        IAudioVoice voice;
        try { voice = backend.CreateVoice(clip); }
        catch (AudioFormatException e)
        {
            Log.Error($"audio source '{source.Name}' plays nothing: {e.Message}");
            return null;
        }
        var p = new AudioPlayback(source, clip, voice, loop, volumeScale);
        p.Start(from, source.Volume * masterVolume);
        playing.Add(p);
        return p;
    }

    internal void Remove(AudioPlayback p)
    {
        p.End();
        playing.Remove(p);
    }

    void StopAll()
    {
        // each source forgets its sounds as it stops them
        foreach (var p in playing.ToArray()) p.Source.Stop();
    }

    /// <summary>Stops every sound and closes the backend; the loop does this when it is disposed (as with every service).</summary>
    public void Dispose()
    {
        StopAll();
        backend.Dispose();
    }

    public void Tick(EngineLoop loop)
    {
        float dt = loop.Time.UnscaledDeltaTime;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            bool goesOn;
            try { goesOn = p.Advance(dt); }
            catch (AudioFormatException e)
            {
                Log.Error($"audio source '{p.Source.Name}': clip '{p.Clip.Name}' stops: {e.Message}");
                p.End();
                goesOn = false;
            }
            if (goesOn) continue;
            playing.RemoveAt(i);
            p.Source.Forget(p);
        }
    }
}
