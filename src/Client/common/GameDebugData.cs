using System.Globalization;

namespace Client;

/// <summary>A key/value board with buttons, drawn by a debug panel.</summary>
public sealed class GameDebugData
{
    static GameDebugData? sd;

    public readonly Dictionary<string, string> logs = new();
    public readonly Dictionary<string, Action> onbutton = new();

    /// <summary>The single board, made on first use.</summary>
    public static GameDebugData GetSD() => sd ??= new GameDebugData();

    public static void AddButton(string key, Action cb) => GetSD().addButton(key, cb);

    public static void Log(string key, int value) => GetSD().SetLog(key, value.ToString(CultureInfo.InvariantCulture));
    public static void Log(string key, float value) => GetSD().SetLog(key, value.ToString(CultureInfo.InvariantCulture));
    public static void Log(string key, string value) => GetSD().SetLog(key, value);

    /// <summary>Adds a button; the first callback given for a key stays.</summary>
    public void addButton(string key, Action cb) => onbutton.TryAdd(key, cb);

    public void RemoveButton(string key) => onbutton.Remove(key);

    public void SetLog(string key, string log) => logs[key] = log;
}
