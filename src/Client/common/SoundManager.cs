
namespace Client;

/// <summary>
/// The game's sounds on three channels — effects ("shot"), music ("loop") and voices ("cv") — with
/// the player's effects and music volumes kept in saved preferences. Voices follow the effects
/// volume. Clips load by resource path through the loading facade, once each: a clip played again
/// comes from the cache, so its bundle is retained once, not once per play.
/// </summary>
public sealed class SoundManager : SingleMono<SoundManager>
{
    public const string SHOT = "res/sound/shot/", LOOP = "res/sound/loop/", CV = "res/sound/cv/", SOUND = "res/sound/";

    public string volume_shot_key = "volume_shot_key";
    public string volume_loop_key = "volume_loop_key";
    public float shot_value = 1f;
    public float loop_value = 1f;
    public float shot_base = 1f;
    public float loop_base = 1f;
    public AudioSource? shot_source;
    public AudioSource? loop_source;
    public AudioSource? cv_source;
    public AudioClip? login_clip;
    public string loop_path = "";

    readonly Dictionary<string, AudioClip> clips = new();
    bool started;

    static Preferences Prefs => EngineLoop.Current.Preferences;

    protected override void OnFirstFrame() => Begin();

    /// <summary>
    /// Takes the login music and the saved volumes once; runs before the first frame, or at the
    /// first call that needs the channels when scripts reach the manager earlier.
    /// </summary>
    void Begin()
    {
        if (started) return;
        started = true;
        shot_source ??= Channel("shot", loop: false);
        loop_source ??= Channel("loop", loop: true);
        cv_source ??= Channel("cv", loop: false);
        login_clip = loop_source.Clip;
        if (Prefs.HasKey(volume_shot_key)) shot_value = Prefs.GetFloat(volume_shot_key);
        if (Prefs.HasKey(volume_loop_key)) loop_value = Prefs.GetFloat(volume_loop_key);
        UpdateVolume();
    }

    /// <summary>A channel of its own when the scene gave none.</summary>
    AudioSource Channel(string name, bool loop)
    {
        var source = new SceneObject(name, null, Node).AddComponent<AudioSource>();
        source.Loop = loop;
        return source;
    }

    public void SetShotVolume(float value, bool isSave)
    {
        Begin();
        shot_value = value;
        shot_source!.Volume = shot_base * value;
        cv_source!.Volume = shot_base * shot_value;
        if (isSave) Store(volume_shot_key, shot_value);
    }

    public void SetLoopVolume(float value, bool isSave)
    {
        Begin();
        loop_value = value;
        loop_source!.Volume = loop_base * value;
        if (isSave) Store(volume_loop_key, loop_value);
    }

    public float GetShotVolume()
    {
        Begin();
        return shot_source!.Volume;
    }

    public float GetLoopVolume()
    {
        Begin();
        return loop_source!.Volume;
    }

    public void UpdateVolume()
    {
        SetShotVolume(shot_value, false);
        SetLoopVolume(loop_value, false);
    }

    public void Save()
    {
        Store(volume_shot_key, shot_value);
        Store(volume_loop_key, loop_value);
    }

    static void Store(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Prefs.Save();
    }

    /// <summary>An effect once on the effects channel, over the others.</summary>
    public void PlayShot(string path, float volume_scale)
    {
        Begin();
        if (Clip(SHOT + path, null) is { } clip) shot_source!.PlayOneShot(clip, volume_scale);
    }

    /// <summary>The clip named name of "res/sound/" + path, once on the effects channel.</summary>
    public void PlayColShot(string path, string name, float volume_scale)
    {
        Begin();
        if (Clip(SOUND + path, name) is { } clip) shot_source!.PlayOneShot(clip, volume_scale);
    }

    /// <summary>A voice replacing the current one, at the effects volume × volume_scale; its length in seconds, 0 when it does not load.</summary>
    public float PlayCV(string path, float volume_scale)
    {
        Begin();
        var clip = Clip(CV + path, null);
        if (clip == null) return 0f;
        cv_source!.Volume = shot_base * shot_value * volume_scale;
        cv_source.Clip = clip;
        cv_source.Play();
        return clip.Length;
    }

    public void PlayCVPause()
    {
        Begin();
        cv_source!.Pause();
    }

    /// <summary>Music on the music channel; the music asked for last is not started again (even when it did not load).</summary>
    public void PlayLoop(string path)
    {
        Begin();
        if (path == loop_path) return;
        loop_path = path;
        if (Clip(LOOP + path, null) is not { } clip) return;
        loop_source!.Clip = clip;
        loop_source.Play();
    }

    AudioClip? Clip(string path, string? name)
    {
        var key = name == null ? path : path + ":" + name;
        if (clips.TryGetValue(key, out var clip)) return clip;
        // a clip that did not load is asked for again next time (an update may bring it)
        clip = LoadUtil.LoadAudioClip(path, name);
        if (clip != null) clips[key] = clip;
        return clip;
    }
}
