namespace Client;

/// <summary>
/// Where resource paths lie in the content folder that a development build reads loose, with
/// bundles off. A bundle key "res/PATH" is the folder bundles/PATH of the content folder, its
/// review variant "x_res/PATH" the folder bundles_x/PATH; the files in such a folder are the
/// bundle's entries (<see cref="LooseBundle"/>). Without a content folder (every release build)
/// nothing is read loose.
/// </summary>
public static class EditorPathUtil
{
    /// <summary>The content folder, full path with "/" separators; empty when there is none.</summary>
    public static string project = "";
    /// <summary>The folder of "res/" paths; the others are the matching folders below it.</summary>
    public static string root = "", UI = "", Atlas = "", Othres = "", Audio = "", Text = "";
    public static string AssetsUI = "Assets/" + PathUtil.Res + PathUtil.UI;
    public static string AssetsAtlas = "Assets/" + PathUtil.Res + PathUtil.Atlas;
    public static string AssetsOthres = "Assets/" + PathUtil.Res + PathUtil.Othres;
    public static string AssetsAudio = "Assets/" + PathUtil.Res + PathUtil.Audio;
    public static string AssetsText = "Assets/" + PathUtil.Res + PathUtil.Text;

    /// <summary>The content folder's subfolders that hold the bundles and their review variants.</summary>
    public const string BUNDLE_FOLDER = "bundles", REVIEW_FOLDER = "bundles_x";

    public static bool HasProject => project.Length > 0;

    /// <summary>Whether this build may read loose resources: development builds only.</summary>
    internal static bool LooseAllowed = BuildSettings.DevelopmentBuild;

    /// <summary>What makes the entries of recipe files (hero recipes) read loose; none: they are left out.</summary>
    public static IRecipeDrawing? Recipes;

    /// <summary>Reads resources loose from a content folder from now on, recipes drawn by recipes; refused in release builds.</summary>
    public static void Init(string content, IRecipeDrawing? recipes = null)
    {
        if (!LooseAllowed)
        {
            Util.LogError("loose resources are read only in development builds; bundles stay on");
            return;
        }
        Recipes = recipes;
        project = Path.GetFullPath(content).Replace('\\', '/').TrimEnd('/');
        root = project + "/" + BUNDLE_FOLDER + "/";
        UI = root + PathUtil.UI;
        Atlas = root + PathUtil.Atlas;
        Othres = root + PathUtil.Othres;
        Audio = root + PathUtil.Audio;
        Text = root + PathUtil.Text;
    }

    /// <summary>A path under the content folder as the project names it: "/" separators, "Assets" for the folder.</summary>
    public static string GetAssetPath(string path)
    {
        path = path.Replace('\\', '/');
        return HasProject && path.StartsWith(project + "/", StringComparison.Ordinal) ? "Assets" + path[project.Length..] : path;
    }

    /// <summary>
    /// The folder of a bundle key ("res/..." or "x_res/..."), or null when there is no content folder,
    /// the key is of neither kind, or it could leave the content folder. Keys are lower-case, as the
    /// content builder requires of bundle folders, so "res/spine/hero/mage/mage_SkeletonData" is the
    /// folder of the bundle a build names "res/spine/hero/mage/mage_skeletondata".
    /// </summary>
    public static string? FolderOf(string key)
    {
        key = key.ToLowerInvariant();
        if (!HasProject || !BundleKey.IsSafe(key)) return null;
        string? folder = null;
        if (key.StartsWith(PathUtil.Res, StringComparison.Ordinal)) folder = root + key[PathUtil.Res.Length..];
        else if (key.StartsWith(GameConst.RES_AUDIT1 + PathUtil.Res, StringComparison.Ordinal))
            folder = project + "/" + REVIEW_FOLDER + "/" + key[(GameConst.RES_AUDIT1.Length + PathUtil.Res.Length)..];
        if (folder == null) return null;
        // the rule above already keeps out "..", roots and drive letters; the full path is checked as well
        var full = Path.GetFullPath(folder).Replace('\\', '/');
        return full.StartsWith(project + "/", StringComparison.Ordinal) ? full : null;
    }
}
