using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through Raylib's audio device: every voice is a device stream fed a block at a time from
/// the clip's samples (<see cref="AudioDecoding"/>), looping seamlessly inside the feed. Open it
/// with <see cref="DesktopAudio.Install"/>, which falls back to silence when no device opens.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Sample frames per device buffer; two buffers per voice, refilled once a frame.</summary>
    public const int BlockFrames = 4096;

    bool closed;

    internal RaylibAudioBackend() => Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);

    public string Name => "audio device";

    public IAudioVoice CreateVoice(AudioClip clip) => new StreamVoice(AudioDecoding.Open(clip));

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseAudioDevice();
    }

    sealed unsafe class StreamVoice : IAudioVoice
    {
        readonly PcmSource pcm;
        readonly AudioStream stream;
        readonly short[] block;
        bool loop;

        public StreamVoice(PcmSource pcm)
        {
            this.pcm = pcm;
            block = new short[BlockFrames * pcm.Channels];
            stream = Raylib.LoadAudioStream((uint)pcm.SampleRate, 16, (uint)pcm.Channels);
        }

        public void Start(float seconds, bool loop)
        {
            this.loop = loop;
            Raylib.StopAudioStream(stream);
            pcm.Seek((long)(seconds * pcm.SampleRate));
            Update();
            Raylib.PlayAudioStream(stream);
        }

        public void Pause() => Raylib.PauseAudioStream(stream);
        public void Unpause() => Raylib.ResumeAudioStream(stream);
        public void Halt() => Raylib.StopAudioStream(stream);
        public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(stream, volume);

        /// <summary>Refills the device buffers it has played (at most both).</summary>
        public void Update()
        {
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                int frames = pcm.ReadLooping(block, loop);
                // after the end of a clip that does not loop the device plays silence until the engine stops it
                block.AsSpan(frames * pcm.Channels).Clear();
                fixed (short* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
            }
        }

        public void Dispose()
        {
            Raylib.UnloadAudioStream(stream);
            pcm.Dispose();
        }
    }
}

/// <summary>
/// Puts a loop's sound on the audio device, or leaves it silent with one log line when none opens:
/// the audio library's own warnings are folded into that line, and the sound library's error lines
/// (see <see cref="SoundLibraryErrors"/>) into one information line.
/// </summary>
public static class DesktopAudio
{
    public const string NoDeviceLine = "no audio device opened: sounds are silent, the game goes on";

    /// <summary>
    /// Opens the device and makes it the loop's audio backend; true when it opened. Without one the
    /// silent backend stays. openDevice stands in for opening Raylib's device (it returns whether a
    /// device is ready).
    /// </summary>
    public static bool Install(EngineLoop loop, Func<bool>? openDevice = null)
    {
        var audio = AudioSystem.Of(loop);
        if (audio.Backend is RaylibAudioBackend) return true;
        bool ready;
        IReadOnlyList<string> said;
        using (var held = RaylibLog.Hold())
        {
            ready = (openDevice ?? OpenRaylibDevice)();
            said = held.Lines;
        }
        if (SoundLibraryErrors.Count > 0)
            Log.Info($"sound library: {SoundLibraryErrors.Count} error lines kept off the console, the first {SoundLibraryErrors.First}");
        if (!ready)
        {
            Log.Warning(said.Count == 0 ? NoDeviceLine : $"{NoDeviceLine} ({RaylibLog.Prefix}{string.Join("; ", said)})");
            return false;
        }
        foreach (var line in said) Log.Warning(RaylibLog.Prefix + line);
        audio.Backend = new RaylibAudioBackend();
        return true;
    }

    static bool OpenRaylibDevice()
    {
        RaylibLog.Route();
        SoundLibraryErrors.Install();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }
}
