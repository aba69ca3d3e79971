using System.Diagnostics;

namespace Client;

/// <summary>Platform flags, device facts, files, the browser and the timer utility.</summary>
public static partial class Util
{
    // the desktop build is neither the development editor nor a phone
    public static bool isEditor => false;
    public static bool isAndroid => false;
    public static bool isIOS => false;

    static DeviceInfo Device => EngineLoop.Current.Device;

    /// <summary>The device's system language by the engine's name.</summary>
    public static string SystemLanguage => Device.Language.ToString();

    /// <summary>The device's system language by the engine's number.</summary>
    public static int IntSystemLanguage => (int)Device.Language;

    /// <summary>The writable data directory.</summary>
    public static string PersistentDataPath => Device.WritableDataDir;

    /// <summary>The package name of this build (a build setting), the one the writable data folder is named after.</summary>
    public static string PackageName => BuildSettings.PackageName;

    /// <summary>Seconds since the current scene was loaded.</summary>
    public static float timeSinceLevelLoad => EngineLoop.Current.Time.TimeSinceSceneLoad;

    public static string GetDeviceName() => Device.DeviceName;
    public static string GetDeviceUniqueIdentifier() => Device.UniqueId;
    public static string GetDeviceModel() => Device.DeviceModel;

    /// <summary>Whether the movie player's H.264 renderer with RGB output runs here; never on the desktop.</summary>
    public static bool AndroidH264RgbIsSupported() => false;

    /// <summary>Starts the system browser on an http or https address; replaced by hosts without one.</summary>
    public static Action<string> UrlLauncher { get; set; } = StartBrowser;

    /// <summary>Opens an http or https address in the system browser; any other address is logged and refused.</summary>
    public static void OpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            LogError($"OpenURL refused: only http and https addresses are opened, not \"{url}\"");
            return;
        }
        UrlLauncher(uri.AbsoluteUri);
    }

    // the address is one argument of the opener, never a command line read by a shell
    static void StartBrowser(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            LogError($"OpenURL: could not start the browser ({e.Message})");
        }
    }

    /// <summary>Replaces the file with content: written beside it first, then moved into place.</summary>
    public static void WriteText(string path, string content) => AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>Calls callback after duration seconds, iterations times (0 means once), on the timer utility.</summary>
    public static TimerHandle DelayCallback(float duration, Callback callback, int iterations) =>
        EngineLoop.Current.Timers.In(duration, callback.Invoke, iterations);

    /// <summary>Stops and forgets every timer of the timer utility.</summary>
    public static void VPTimerDestroyAll() => EngineLoop.Current.Timers.DestroyAll();

    /// <summary>An effect at full scale on the sound manager.</summary>
    public static void PlayShot(string path) => SoundManager.Instance.PlayShot(path, 1f);

    /// <summary>Music on the sound manager (not restarted when it already plays).</summary>
    public static void PlayLoop(string path) => SoundManager.Instance.PlayLoop(path);
}
