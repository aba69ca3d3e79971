namespace Client;

/// <summary>
/// Loads assets straight from the content folder when bundles are off (development builds, see
/// <see cref="EditorPathUtil"/>). A path is a bundle key, naming the bundle's first asset, or a key,
/// "/" and an entry name. Each bundle folder is read into a <see cref="LooseBundle"/> once and read
/// again as soon as one of its files changes, so edited art shows on the next load. Paths are
/// refused, with an error line, when they are not resource paths inside the content folder.
/// </summary>
public static class EditorLoader
{
    /// <summary>Bundle key → the loose bundle of its folder and the folder's stamp when it was read.</summary>
    static Dictionary<string, (string Stamp, Bundle Bundle)> opened = new(StringComparer.Ordinal);

    /// <summary>The asset at path as T; none without a content folder or when it cannot be had.</summary>
    public static T? LoadInEditor<T>(string path) where T : class => LoadInEditor(path, typeof(T)) as T;

    public static object? LoadInEditor(string path, Type type)
    {
        if (Locate(path, true) is not var (bundle, name)) return null;
        name ??= bundle.GetAllAssetNames().FirstOrDefault();
        var asset = name == null ? null : bundle.LoadAsset(name);
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>
    /// The ending of the file that path ("res/PATH/NAME", or "x_res/...") names in its bundle folder:
    /// the first file of the folder, in ordinal order, that is NAME with the ending of an asset kind
    /// (".template.json", ".png", ...; see <see cref="LooseBundle"/>). Empty when there is none or no
    /// content folder; a folder that does not exist is logged when is_log.
    /// </summary>
    public static string GetEditorPath(string path, bool is_log)
    {
        if (!EditorPathUtil.HasProject || FolderOf(path) == null) return "";
        int cut = path.LastIndexOf('/'); // a resource path has one
        string name = path[(cut + 1)..];
        string? folder = EditorPathUtil.FolderOf(path[..cut]);
        if (folder == null || !Directory.Exists(folder))
        {
            if (is_log) Util.LogError("目录不存在:" + (folder ?? path[..cut]));
            return "";
        }
        foreach (var file in LooseBundle.FilesOf(folder))
        {
            var fileName = Path.GetFileName(file);
            if (LooseBundle.EndingOf(fileName) is { } ending && fileName.Length == name.Length + ending.Length
                && fileName.StartsWith(name, StringComparison.Ordinal)) return ending;
        }
        return "";
    }

    /// <summary>path with the ending <see cref="GetEditorPath"/> finds for it, or the empty string.</summary>
    public static string GetFullPath(string path, bool is_log)
    {
        var ending = GetEditorPath(path, is_log);
        return ending.Length > 0 ? path + ending : "";
    }

    /// <summary>In review mode the review variant of a "res/" path when the content has it; else the path.</summary>
    public static string ReviewPath(string path)
    {
        if (!GameConst.isAuditUseAssetsX || !path.StartsWith(PathUtil.Res, StringComparison.Ordinal)) return path;
        var review = GameConst.RES_AUDIT1 + path;
        return Locate(review, false) is var (bundle, name) && (name == null || bundle.Contains(name)) ? review : path;
    }

    /// <summary>The key a loose bundle was read for, or null for another bundle.</summary>
    public static string? KeyOf(Bundle bundle)
    {
        foreach (var (key, entry) in opened)
            if (entry.Bundle == bundle) return key;
        return null;
    }

    /// <summary>The loose bundle a path names and the entry in it (null: the first asset).</summary>
    static (Bundle, string?)? Locate(string path, bool is_log)
    {
        if (!EditorPathUtil.HasProject || FolderOf(path) is not { } folder) return null;
        string key = path;
        string? name = null;
        if (!IsBundleFolder(folder))
        {
            int cut = path.LastIndexOf('/');
            (key, name) = (path[..cut], path[(cut + 1)..]);
            folder = EditorPathUtil.FolderOf(key);
            if (folder == null || !IsBundleFolder(folder))
            {
                if (is_log) Util.LogError("目录不存在:" + (folder ?? key));
                return null;
            }
        }
        return Open(key, folder) is { } bundle ? (bundle, name) : null;
    }

    /// <summary>The folder of a resource path, or null with an error line when it is none inside the content folder.</summary>
    static string? FolderOf(string path)
    {
        var folder = EditorPathUtil.FolderOf(path);
        if (folder == null) Util.LogError("loose path refused, it is no resource path inside the content folder: " + path);
        return folder;
    }

    static bool IsBundleFolder(string folder) =>
        Directory.Exists(folder) && (Directory.EnumerateFiles(folder).Any() || Directory.Exists(Path.Combine(folder, LooseBundle.SPRITE_FOLDER)));

    static Bundle? Open(string key, string folder)
    {
        var stamp = LooseBundle.StampOf(folder);
        opened.TryGetValue(key, out var last);
        if (last.Bundle is { IsLoaded: true } && last.Stamp == stamp) return last.Bundle;
        last.Bundle?.Unload(false); // assets already handed out stay usable
        opened.Remove(key);
        try
        {
            var bundle = LooseBundle.Read(key, folder);
            opened[key] = (stamp, bundle);
            return bundle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or BundleFormatException)
        {
            Util.LogError($"{key}: its folder cannot be read loose ({e.Message})");
            return null;
        }
    }
}
