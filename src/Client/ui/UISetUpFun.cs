
namespace Client;

/// <summary>The settings window's helpers: screen sleep, links, clearing the local data, backgrounds.</summary>
public sealed class UISetUpFun : SingleMonoPermanent<UISetUpFun>
{
    /// <summary>Screen sleep after time seconds, or never.</summary>
    public void SetPowerSvaingMode(bool istrue, int time) =>
        EngineLoop.Current.Device.SleepTimeout = istrue ? time : DeviceInfo.NeverSleep;

    /// <summary>Opens an http or https address in the browser; anything else is refused.</summary>
    public void OpenURL(string? url) => Util.OpenURL(url);

    /// <summary>
    /// Deletes everything the application keeps in its writable data directory (downloads, logs,
    /// records) and all saved preferences. Only that directory's own entries go, in the platform's
    /// path form; links inside are removed as links, never followed; a directory that is a drive
    /// root or the user's home folder is refused.
    /// </summary>
    public void Clear()
    {
        var dir = Path.GetFullPath(Util.PersistentDataPath);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Path.GetPathRoot(dir) == dir || (home.Length > 0 && Path.GetFullPath(home).TrimEnd(Path.DirectorySeparatorChar) == dir.TrimEnd(Path.DirectorySeparatorChar)))
        {
            Util.LogError("UISetUpFun.Clear refused: the data directory is not the application's own folder: " + dir);
            return;
        }
        if (Directory.Exists(dir))
        {
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
            {
                try
                {
                    if (entry is DirectoryInfo d && d.LinkTarget == null) d.Delete(recursive: true);
                    else entry.Delete();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Util.LogError("UISetUpFun.Clear: " + entry.FullName + " stays: " + e.Message);
                }
            }
        }
        var prefs = EngineLoop.Current.Preferences;
        prefs.DeleteAll();
        prefs.Save();
    }

    /// <summary>A battle background template cloned under parent.</summary>
    public SceneObject? LoadPrefab(string path, Node? parent) => UIUtil.LoadPrefab(BatConst.res_bg + path, parent);
}
