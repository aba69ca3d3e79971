namespace Engine.Audio;

/// <summary>What a silent voice was asked to do.</summary>
public enum AudioAction { Play, Pause, Resume, Stop, Volume }

/// <summary>One request to a silent voice: the clip, the volume it had then and the time it played from.</summary>
public readonly record struct AudioRecord(AudioAction Action, string Clip, float Volume, float Time);

/// <summary>
/// The backend without a device, used headless and when no audio device opens: nothing is heard,
/// every play, pause, resume, stop and volume change is recorded in order, and time goes on as it
/// would with sound (the engine keeps it). A clip that does not decode is refused as the device's
/// backend refuses it.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<AudioRecord> records = new();

    public string Name => "silent";

    /// <summary>Everything asked of the voices so far, oldest first.</summary>
    public IReadOnlyList<AudioRecord> Records => records;

    public void ClearRecords() => records.Clear();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        AudioDecoding.Open(clip).Dispose();
        return new Voice(this, clip.Name);
    }

    public void Dispose() { }

    sealed class Voice(SilentAudioBackend backend, string clip) : IAudioVoice
    {
        float volume = 1f, from;

        void Record(AudioAction action) => backend.records.Add(new AudioRecord(action, clip, volume, from));

        public void Start(float seconds, bool loop) { from = seconds; Record(AudioAction.Play); }
        public void Pause() => Record(AudioAction.Pause);
        public void Unpause() => Record(AudioAction.Resume);
        public void Halt() => Record(AudioAction.Stop);
        public void SetVolume(float v) { volume = v; Record(AudioAction.Volume); }
        public void Update() { }
        public void Dispose() { }
    }
}
