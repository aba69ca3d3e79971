using Client;

namespace Resource;

/// <summary>
/// Audio clips by bundle path and name. Music and voices (<see cref="ResLoaderBase{T}.dict"/>) are
/// released when idle; sound effects (paths holding "audio/shot/") stay loaded.
/// </summary>
public class ResLoaderAudio : ResLoaderBase<ResAudio>
{
    public const string SHOT = "audio/shot/";

    public OrderedDictionary<string, ResAudio> shot_dict = new();

    protected override string Kind => "ResGameObject";

    public void AddResAudio(string bundle_path, ResAudio res_audio)
    {
        if (dict.ContainsKey(bundle_path) || shot_dict.ContainsKey(bundle_path))
        {
            Util.LogError(Kind + " is already exist, bundle_path:" + bundle_path);
            return;
        }
        Add(bundle_path.Contains(SHOT, StringComparison.Ordinal) ? shot_dict : dict, bundle_path, res_audio);
    }

    /// <summary>A clip; the loop flag is set on music and voice bundles, never on sound effects.</summary>
    public AudioClip? GetAudioClip(string path, string name, bool loop)
    {
        if (!dict.ContainsKey(path)) Single<ResLoader>.Instance.LoadBundle(path, null);
        if (shot_dict.TryGetValue(path, out var shot)) return shot.GetAudioClip(name);
        if (dict.TryGetValue(path, out var entry))
        {
            entry.loop = loop;
            return entry.GetAudioClip(name);
        }
        Util.LogError("bundle no exist bundle_path:" + path);
        return null;
    }
}
