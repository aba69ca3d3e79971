using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// Decides where each bundle file lives (packaged or downloaded), loads bundles with their
/// dependencies and counts retains per bundle, so bundles unload once nothing uses them.
/// </summary>
public partial class BundleMananger : Single<BundleMananger>
{
    /// <summary>Mirror of the location flag of "res/lua".</summary>
    public bool use_in_lua = true;
    /// <summary>The root manifest of dependencies, once <see cref="LoadDep"/> ran.</summary>
    public BundleManifest? manifest;
    /// <summary>Location flags: key → true (packaged) or false (downloaded); also the set of existing resources.</summary>
    public Dictionary<string, bool> info_dict = new();
    public Dictionary<string, Bundle> bundle_dict = new();
    /// <summary>Bookkeeping of loaded bundles; always the same keys as <see cref="bundle_dict"/>.</summary>
    public Dictionary<string, BundleInfo> bundleInfo_dict = new();
    public bool _is_async_loaded;
    public int wait_prepare_loaded_ntype;
    public List<BundleInfo> wait_prepare_loaded_list = new();
    /// <summary>Keys already counted by <see cref="GetDepCount"/> since the last clear.</summary>
    public List<string> cache_list = new();

    public bool is_async_loaded { get => false; set => _is_async_loaded = value; }

    /// <summary>The packaged data directory with a trailing "/".</summary>
    public string InPath => Root(EngineLoop.Current.Device.PackagedDataDir);
    /// <summary>The writable data directory with a trailing "/".</summary>
    public string OutPath => Root(EngineLoop.Current.Device.WritableDataDir);

    static string Root(string dir) => dir.Replace('\\', '/') + "/";

    // ---- location flags ----

    /// <summary>Replaces all location flags from a JSON object of key → boolean.</summary>
    public void SetUseBin(string json_content)
    {
        info_dict.Clear();
        using var doc = JsonDocument.Parse(json_content);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new InvalidCastException($"location flag of \"{member.Name}\" is {member.Value.ValueKind}, not a boolean");
            SetUseIn(member.Name.ToLowerInvariant(), member.Value.GetBoolean());
        }
    }

    /// <summary>Replaces all location flags from a parsed version file: key → object with a boolean "bin".</summary>
    public void SetUseBinByJObject(JsonObject jObject)
    {
        info_dict.Clear();
        foreach (var (name, value) in jObject)
        {
            if (value is not JsonObject entry)
                throw new InvalidCastException($"version entry \"{name}\" is not an object");
            SetUseIn(name, entry["bin"]?.GetValue<bool>() ?? false);
        }
    }

    public void SetUseIn(string key, bool use_in)
    {
        if (!CheckSafe(key)) return;
        info_dict[key] = use_in;
        if (key == "res/lua") use_in_lua = use_in;
    }

    /// <summary>The location flag of a key; true (packaged) for a key never set.</summary>
    public bool IsUseIn(string path) => !info_dict.TryGetValue(path, out var useIn) || useIn;

    /// <summary>Root + key + ".res" by the key's location flag, which must be set.</summary>
    string FilePath(string key) => (info_dict[key] ? InPath : OutPath) + key + GameConst.RES_END;

    /// <summary>False, with an error line, for a key that could leave its data directory.</summary>
    static bool CheckSafe(string key)
    {
        if (BundleKey.IsSafe(key)) return true;
        Util.LogError("bundle key refused, it leaves the data directory:" + key);
        return false;
    }

    /// <summary>File path of a movie resource: packaged (mapped) or downloaded.</summary>
    public string GetMoviePath(string name)
    {
        var key = GameConst.RES_ROOT + name;
        if (!CheckSafe(key)) return "";
        if (IsUseIn(key) || Util.isEditor)
            return FileUtils.Mapper(EngineLoop.Current.Device.PackagedDataDir.Replace('\\', '/') + "/" + key + GameConst.RES_END);
        return EngineLoop.Current.Device.WritableDataDir.Replace('\\', '/') + "/" + key + GameConst.RES_END;
    }
}
