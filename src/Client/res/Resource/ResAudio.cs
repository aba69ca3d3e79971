
namespace Resource;

/// <summary>
/// A bundle of audio clips. It may be released 10 seconds after its last request unless it is
/// marked loop; its reference count is not consulted.
/// </summary>
public class ResAudio(string path, Bundle? ab) : ResBundle(path, ab)
{
    /// <summary>Seconds after the last request before the bundle may be released.</summary>
    public const float IDLE_DELAY = 10f;

    public Dictionary<string, AudioClip?> dict = new();
    public bool loop;

    public override bool CanRelease() => !loop && wait_time < Now;

    /// <summary>The cached clip, else loaded and cached (a missing one too); each request pushes the release back.</summary>
    public AudioClip? GetAudioClip(string name)
    {
        wait_time = Now + IDLE_DELAY;
        if (dict.TryGetValue(name, out var cached)) return cached;
        return dict[name] = LoadAsset<AudioClip>(name);
    }
}
