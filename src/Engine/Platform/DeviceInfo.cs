using System.Globalization;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>How the device reaches the network; tests switch it off.</summary>
public enum NetworkReachability { NotReachable = 0, ViaCarrier = 1, ViaLocalArea = 2 }

/// <summary>Languages by the engine's names and numbers.</summary>
public enum SystemLanguage
{
    Unknown = 0, English = 1, ChineseSimplified = 2, ChineseTraditional = 3, Japanese = 4, Korean = 5,
    French = 6, German = 7, Spanish = 8, Portuguese = 9, Russian = 10, Italian = 11, Thai = 12,
    Vietnamese = 13, Indonesian = 14, Turkish = 15, Arabic = 16,
}

/// <summary>Facts about the device and where the application keeps its files.</summary>
public sealed class DeviceInfo
{
    const string UniqueIdKey = "device_unique_id";
    readonly Preferences prefs;
    int sleepTimeout = SystemSleep;
    bool runInBackground, multiTouchEnabled = true;

    internal DeviceInfo(string packagedDataDir, string writableDataDir, Preferences prefs)
    {
        PackagedDataDir = Normalise(packagedDataDir);
        WritableDataDir = Normalise(writableDataDir);
        this.prefs = prefs;
        Language = FromCulture(CultureInfo.CurrentUICulture);
    }

    /// <summary>Read-only data shipped with the application.</summary>
    public string PackagedDataDir { get; }
    /// <summary>Where the application may write (downloads, logs, preferences).</summary>
    public string WritableDataDir { get; }
    public SystemLanguage Language { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;
    public string DeviceName { get; set; } = Environment.MachineName;
    public string DeviceModel { get; set; } = $"{Environment.OSVersion.Platform} {(Environment.Is64BitOperatingSystem ? "x64" : "x86")}";

    /// <summary>The <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;
    /// <summary>The <see cref="SleepTimeout"/> that leaves screen sleep to the device's own setting.</summary>
    public const int SystemSleep = -2;

    /// <summary>
    /// Seconds without input before the screen may sleep, <see cref="NeverSleep"/> or
    /// <see cref="SystemSleep"/>. A change is kept here and logged; a desktop window has no screen to
    /// keep awake, so there the switch does nothing else.
    /// </summary>
    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, SystemSleep);
            if (value == sleepTimeout) return;
            sleepTimeout = value;
            Log.Info("screen sleep: " + value switch
            {
                NeverSleep => "never",
                SystemSleep => "device setting",
                _ => "after " + value.ToString(CultureInfo.InvariantCulture) + " s",
            });
        }
    }

    /// <summary>
    /// Whether the application goes on running while its window is in the background. A desktop
    /// window off: a minimised window stops stepping its loop until it is restored; on: the loop goes
    /// on, at a lower rate while the window is unfocused or minimised. A change is logged.
    /// </summary>
    public bool RunInBackground
    {
        get => runInBackground;
        set => Switch(ref runInBackground, value, "run in background");
    }

    /// <summary>
    /// Whether more than one touch at a time is reported. A change is kept here and logged; desktop
    /// input has one pointer, so there the switch does nothing else.
    /// </summary>
    public bool MultiTouchEnabled
    {
        get => multiTouchEnabled;
        set => Switch(ref multiTouchEnabled, value, "multi-touch");
    }

    static void Switch(ref bool field, bool value, string name)
    {
        if (field == value) return;
        field = value;
        Log.Info(name + ": " + (value ? "on" : "off"));
    }

    /// <summary>A random identifier made once and kept in the saved preferences.</summary>
    public string UniqueId
    {
        get
        {
            var id = prefs.GetString(UniqueIdKey);
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                prefs.SetString(UniqueIdKey, id);
            }
            return id;
        }
    }

    static string Normalise(string dir) => Path.GetFullPath(dir).Replace('\\', '/').TrimEnd('/');

    public static SystemLanguage FromCulture(CultureInfo c)
    {
        for (; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans": case "zh-CN": case "zh-SG": return SystemLanguage.ChineseSimplified;
                case "zh-Hant": case "zh-TW": case "zh-HK": case "zh-MO": return SystemLanguage.ChineseTraditional;
            }
            if (c.Parent.Name.Length == 0 || c.Parent == CultureInfo.InvariantCulture)
            {
                return c.TwoLetterISOLanguageName switch
                {
                    "en" => SystemLanguage.English, "zh" => SystemLanguage.ChineseSimplified, "ja" => SystemLanguage.Japanese,
                    "ko" => SystemLanguage.Korean, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
                    "es" => SystemLanguage.Spanish, "pt" => SystemLanguage.Portuguese, "ru" => SystemLanguage.Russian,
                    "it" => SystemLanguage.Italian, "th" => SystemLanguage.Thai, "vi" => SystemLanguage.Vietnamese,
                    "id" => SystemLanguage.Indonesian, "tr" => SystemLanguage.Turkish, "ar" => SystemLanguage.Arabic,
                    _ => SystemLanguage.Unknown,
                };
            }
        }
        return SystemLanguage.Unknown;
    }
}
