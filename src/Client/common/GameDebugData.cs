using System.Globalization;

namespace Client;

/// <summary>A key/value board with buttons, drawn by a debug panel.</summary>
public sealed class GameDebugData
{
    static GameDebugData? sd;
    readonly EngineLoop? loop = EngineLoop.CurrentOrNull;

    public readonly Dictionary<string, string> logs = new();
    public readonly Dictionary<string, Callback> onbutton = new();

    /// <summary>The single board, made on first use; a new engine loop starts a new board.</summary>
    public static GameDebugData GetSD()
    {
        if (sd == null || sd.loop != EngineLoop.CurrentOrNull) sd = new GameDebugData();
        return sd;
    }

    public static void AddButton(string key, Callback cb) => GetSD().addButton(key, cb);

    public static void Log(string key, int value) => GetSD().SetLog(key, value.ToString(CultureInfo.InvariantCulture));
    public static void Log(string key, float value) => GetSD().SetLog(key, value.ToString(CultureInfo.InvariantCulture));
    public static void Log(string key, string value) => GetSD().SetLog(key, value);

    /// <summary>Adds a button; the first callback given for a key stays.</summary>
    public void addButton(string key, Callback cb) => onbutton.TryAdd(key, cb);

    public void RemoveButton(string key) => onbutton.Remove(key);

    public void SetLog(string key, string log) => logs[key] = log;

    /// <summary>
    /// For a debug panel's immediate-mode pass: a "key:value" label per value, then a button per key
    /// that runs its callback. Nothing drawn here or run from here may break the panel, so errors are dropped.
    /// </summary>
    public void ShowGUI()
    {
        try
        {
            foreach (var kv in logs) Gui.Label(kv.Key + ":" + kv.Value);
            foreach (var kv in onbutton)
                if (Gui.Button(kv.Key)) kv.Value();
        }
        catch (Exception) { }
    }
}
