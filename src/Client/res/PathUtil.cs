namespace Client;

/// <summary>Folders of the resource tree, relative to the resource root.</summary>
public static class PathUtil
{
    public static string Res = "res/";
    public static string UI = "prefab/ui/";
    public static string Atlas = "image/atlas/";
    public static string Othres = "others/";
    public static string Audio = "audio/";
    public static string Text = "text/";
}

/// <summary>Paths of the second (legacy) bundle loader's files.</summary>
public static class BundlePathUtil
{
    public static string bundle_root = BuiltRoot();
    public static string bundle_endwith = ".unity3d";

    /// <summary>
    /// Points the legacy loader at the folder the content builder writes its bundles to (the content's
    /// legacy/ folders, under "bundle/" of the packaged data directory), which a watched build rewrites.
    /// </summary>
    public static void Init() => bundle_root = BuiltRoot();

    static string BuiltRoot() => (Engine.EngineLoop.CurrentOrNull?.Device.PackagedDataDir.Replace('\\', '/') ?? "") + "/bundle/";

    public static string GetUIPath(string name) => PathUtil.UI + name + bundle_endwith;
    public static string GetAltasPath(string name) => PathUtil.Atlas + name + bundle_endwith;
    public static string GetOthersPath(string name) => PathUtil.Othres + name + bundle_endwith;
    public static string GetAudioPath(string name) => PathUtil.Audio + name + bundle_endwith;
    /// <summary>
    /// ResManager.GetText uses this when given no path, so "tips" is looked up as entry "tips" in
    /// "text/tips.unity3d".
    /// </summary>
    public static string GetTextPath(string name) => PathUtil.Text + name + bundle_endwith;
}
