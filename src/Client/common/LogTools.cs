
namespace Client;

/// <summary>Appends text to log files under the writable data directory's "Log" folder.</summary>
public static class LogTools
{
    /// <summary>
    /// Appends content and two line breaks to "Log/" + path + ".txt". The name stays inside the Log
    /// folder: rooted names and ".." steps are logged and refused.
    /// </summary>
    public static void WriteLog(string path, string content)
    {
        var name = path.Replace('\\', '/');
        if (Path.IsPathRooted(name) || name.Split('/').Contains(".."))
        {
            Util.LogError($"WriteLog refused: log file name \"{path}\" leaves the Log folder");
            return;
        }
        var file = EngineLoop.Current.Device.WritableDataDir + "/Log/" + name + ".txt";
        LineFile.Append(file, content, "\r\n\r\n");
    }
}
