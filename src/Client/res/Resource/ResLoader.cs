using Client;

namespace Resource;

/// <summary>
/// Opens the legacy loader's bundles from its bundle root, each after the bundles it depends on, and
/// sorts each by the kind folder at the start of its path into one of the typed loaders.
/// </summary>
public class ResLoader
{
    /// <summary>Name of the manifest bundle in the bundle root.</summary>
    public const string MANIFEST_BUNDLE = "Bundle";

    public string bundle_root = "";
    public BundleManifest? manifest;
    /// <summary>Every bundle this loader has loaded, by bundle path.</summary>
    public Dictionary<string, ResBundle> resbundle_dict = new();

    readonly HashSet<string> loading = new(StringComparer.Ordinal);

    public void Init()
    {
        bundle_root = BundlePathUtil.bundle_root;
        var file = bundle_root + MANIFEST_BUNDLE;
        var root = Bundle.LoadFromFile(file);
        manifest = root?.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        root?.Unload(false); // the manifest object stays
        if (manifest == null) Util.LogError("ResLoader: no manifest in " + file);
    }

    string[] Dependencies(string path) => manifest?.GetDirectDependencies(path) ?? Array.Empty<string>();

    /// <summary>Loads a bundle after its dependencies; a bundle loaded as a dependant's dependency gains one reference.</summary>
    public void LoadBundle(string path, string? dep_parent)
    {
        if (!resbundle_dict.TryGetValue(path, out var res))
        {
            if (!BundleKey.IsSafe(path))
            {
                Util.LogError("bundle path refused, it leaves the bundle root:" + path);
                return;
            }
            if (!loading.Add(path))
            {
                Util.LogError("bundle depends on itself, path:" + path);
                return;
            }
            try
            {
                foreach (var dependency in Dependencies(path)) LoadBundle(dependency, path);
            }
            finally { loading.Remove(path); }
            var file = bundle_root + path;
            var bundle = Bundle.LoadFromFile(file);
            if (bundle == null)
            {
                Util.Log("bundle is no exist, path:" + file);
                return;
            }
            resbundle_dict[path] = res = Register(path, bundle);
        }
        if (!string.IsNullOrEmpty(dep_parent)) res.AddRef();
    }

    static ResBundle Register(string path, Bundle bundle)
    {
        if (path.StartsWith(PathUtil.Atlas, StringComparison.Ordinal))
        {
            var atlas = new ResAtlas(path, bundle);
            Single<ResLoaderSprite>.Instance.AddResAtlas(path, atlas);
            return atlas;
        }
        if (path.StartsWith(PathUtil.Text, StringComparison.Ordinal))
        {
            var text = new ResText(path, bundle);
            Single<ResLoaderText>.Instance.AddResText(path, text);
            return text;
        }
        if (path.StartsWith(PathUtil.Audio, StringComparison.Ordinal))
        {
            var audio = new ResAudio(path, bundle);
            Single<ResLoaderAudio>.Instance.AddResAudio(path, audio);
            return audio;
        }
        var objects = new ResGameObject(path, bundle);
        Single<ResLoaderGameObject>.Instance.AddResGameObject(path, objects);
        return objects;
    }

    /// <summary>Drops the references a bundle holds on its dependencies and forgets it.</summary>
    public void DelRef(string bundle_path)
    {
        if (!resbundle_dict.ContainsKey(bundle_path))
        {
            Util.Log("Error ResLoader hadnot load bundle:" + bundle_path);
            return;
        }
        foreach (var dependency in Dependencies(bundle_path))
        {
            if (resbundle_dict.TryGetValue(dependency, out var dep)) dep.DelRef();
            else Util.LogError("def bundle is not exist, dep path: " + dependency);
        }
        resbundle_dict.Remove(bundle_path);
    }
}
